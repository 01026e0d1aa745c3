/*
 * Tests a bounded list of log lines that announces each line it adds or removes. Each test builds
 * its own list and feeds it through OnLog, without an engine, then checks the stored lines or the
 * order of the events.
 */
using VelmoEngine;

namespace Framework.Tests.Diagnostics;

public sealed class LogDataTests
{
    [Fact]
    public void AFullListRecyclesItsOldestLineAndReportsItFirst()
    {
        var data = new LogData(poolSize: 3, partMessageLength: 4);
        var events = new List<string>();
        // The handlers note the text at once and not the line object, because a pooled line may
        // carry another text later.
        data._pOnLineAdded += line => events.Add("+" + line._pFullMessage);
        data._pOnLineRemoved += line => events.Add("-" + line._pFullMessage);

        data.OnLog("first", "", LogLevel.Message);
        data.OnLog("second", "", LogLevel.Warning);
        data.OnLog("third", "trace", LogLevel.Error);
        // With room for three lines, the fourth pushes out "first", whose removal is reported
        // before the new line is added. Its short text is cut to the four characters "four".
        data.OnLog("fourth line", "", LogLevel.Exception);

        Assert.Equal(["+first", "+second", "+third", "-first", "+fourth line"], events);
        Assert.Equal(["second", "third", "fourth line"], data.Select(l => l._pFullMessage));
        Assert.Equal(("four", LogLevel.Exception), (data._pLastLine!._pPartMessage, data._pLastLine._pLogType));
        Assert.Equal("trace", data.ElementAt(1)._pStackTrace);
    }

    [Fact]
    public void PausedOrFilteredLinesAreNotRecorded()
    {
        var data = new LogData(8, 100);
        data._pIsLoggingPaused = true;
        data.OnLog("paused", "", LogLevel.Message);
        data._pIsLoggingPaused = false;
        // Lets through whatever is not a plain message, and plain messages only if they start with
        // a bracket.
        data._pLineFilter = (message, _, type) => type != LogLevel.Message || message.StartsWith('[');
        data.OnLog("dropped", "", LogLevel.Message);
        data.OnLog("[Tag] kept", "", LogLevel.Message);
        data.OnLog("warning kept", "", LogLevel.Warning);

        Assert.Equal(["[Tag] kept", "warning kept"], data.Select(l => l._pFullMessage));
    }

    [Fact]
    public void AResetReportsEveryLineRemoved()
    {
        var data = new LogData(4, 10);
        data.OnLog("a", "", LogLevel.Message);
        data.OnLog("b", "", LogLevel.Message);
        var removed = new List<string>();
        // Subscribed after the lines are in, so the list holds only what Reset reports, oldest
        // first.
        data._pOnLineRemoved += line => removed.Add(line._pFullMessage);

        data.Reset();

        Assert.Equal(["a", "b"], removed);
        Assert.Empty(data);
        Assert.Null(data._pLastLine);
    }
}
