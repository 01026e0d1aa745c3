using System.Diagnostics;

namespace Platform.Logging;

/// <summary>The engine log of one host: message, warning, error and exception lines, raised as an event.</summary>
public sealed class EngineLog
{
    /// <summary>Raised for every line, with its message, stack trace and level.</summary>
    public event Action<string, string, LogLevel>? MessageLogged;

    /// <summary>Whether lines also go to the standard error stream (the program turns this on), control characters escaped.</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>The least level echoed to the standard error stream; <see cref="LogLevel.Verbose"/> echoes every line.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Message;

    private bool _inHandler;

    public void Verbose(string message) => Write(message, LogLevel.Verbose, null);
    public void Message(string message) => Write(message, LogLevel.Message, null);
    public void Warning(string message) => Write(message, LogLevel.Warning, null);
    public void Error(string message) => Write(message, LogLevel.Error, null);

    public void Exception(Exception exception)
    {
        Write(exception.GetType().FullName + ": " + exception.Message, LogLevel.Exception, exception.StackTrace ?? "");
    }

    private void Write(string message, LogLevel level, string? stackTrace)
    {
        message ??= "";
        // Errors carry the stack they were logged from; messages and warnings go without, which keeps them cheap.
        stackTrace ??= level >= LogLevel.Error ? new StackTrace(2, false).ToString() : "";
        if (EchoToConsole && level >= ConsoleLevel)
        {
            // Messages carry outside text (names, paths, file content): it must not drive the terminal.
            Console.Error.WriteLine(level switch
            {
                LogLevel.Warning => "warning: ",
                LogLevel.Error => "error: ",
                LogLevel.Exception => "exception: ",
                _ => "",
            } + ConsoleText.Escape(message));
        }
        var handlers = MessageLogged;
        if (handlers == null)
        {
            return;
        }
        // A handler that logs would otherwise recurse for ever; its own lines still reach the console.
        if (_inHandler)
        {
            return;
        }
        _inHandler = true;
        try
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<string, string, LogLevel>)handler)(message, stackTrace, level);
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine("exception in log handler: " + e);
                }
            }
        }
        finally
        {
            _inHandler = false;
        }
    }
}
