/*
 * Checks that the console level filters only what the log echoes to standard error, while
 * listeners get all three lines in order with their levels.
 */
namespace Platform.Tests.Logging;

public class EngineLogTests
{
    [Theory]
    [InlineData(LogLevel.Message, false)]
    [InlineData(LogLevel.Verbose, true)]
    public void VerboseLinesReachTheTerminalOnlyWhenAskedForAndTheListenersAlways(LogLevel consoleLevel, bool echoed)
    {
        var log = new EngineLog { EchoToConsole = true, ConsoleLevel = consoleLevel };
        var heard = new List<(string, LogLevel)>();
        log.MessageLogged += (message, _, level) => heard.Add((message, level));
        // Console.Error belongs to the whole process, so the finally block must put it back, or
        // later output would land in this writer.
        var error = Console.Error;
        var terminal = new StringWriter();
        Console.SetError(terminal);
        try
        {
            log.Verbose("[SaveDataGroup(global)] OnKeyListChanged: LCCLI:INT");
            log.Message("a message");
            log.Warning("a warning");
        }
        finally
        {
            Console.SetError(error);
        }
        var lines = terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // At Message level the verbose line is left out: two lines remain and the first is "a
        // message".
        Assert.Equal(echoed ? 3 : 2, lines.Length);
        Assert.Equal(echoed, lines[0].Contains("OnKeyListChanged", StringComparison.Ordinal));
        Assert.Equal("warning: a warning", lines[^1]);
        Assert.Equal([("[SaveDataGroup(global)] OnKeyListChanged: LCCLI:INT", LogLevel.Verbose), ("a message", LogLevel.Message),
            ("a warning", LogLevel.Warning)], heard);
    }
}
