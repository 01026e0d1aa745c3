namespace Platform.Logging;

/// <summary>Writes to the log of the current engine; lines written with no engine running go to a fallback log.</summary>
public static class Log
{
    private static readonly EngineLog Fallback = new() { EchoToConsole = true };

    /// <summary>The log lines go to now: the current engine's, or the fallback.</summary>
    public static EngineLog Current => Engine.Current?.Log ?? Fallback;

    public static void Verbose(string message) => Current.Verbose(message);
    public static void Message(string message) => Current.Message(message);
    public static void Warning(string message) => Current.Warning(message);
    public static void Error(string message) => Current.Error(message);
    public static void Exception(Exception exception) => Current.Exception(exception);
}
