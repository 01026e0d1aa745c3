using System.Runtime.InteropServices;
using SquadRush;

namespace Desktop.Tests;

/// <summary>The stop-signal watchdog: a run whose main thread is blocked still ends; a live one quits in its own time.</summary>
public class StopSignalsTests
{
    private static readonly TimeSpan Grace = TimeSpan.FromMilliseconds(200);

    [Theory]
    [InlineData(PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGHUP, 129)]
    public void AMainThreadThatShowsNoLifeAfterASignalIsEndedByTheWatchdog(PosixSignal signal, int code)
    {
        var exited = new ManualResetEventSlim();
        var exitCode = 0;
        using var stop = new StopSignals(Grace, c =>
        {
            exitCode = c;
            exited.Set();
        });
        var clock = System.Diagnostics.Stopwatch.StartNew();

        stop.Stop(signal);

        Assert.True(exited.Wait(TimeSpan.FromSeconds(5)), "the watchdog never ended the run");
        Assert.Equal(code, exitCode);
        // A timed wait may wake a timer tick early; the watchdog must not cut the run well before the grace.
        Assert.InRange(clock.Elapsed, Grace * 0.9, Grace * 10);
        Assert.True(stop.Requested);
    }

    [Fact]
    public void AMainThreadThatKeepsWorkingIsLeftToQuitAndARunThatEndedIsNeverCut()
    {
        var exits = 0;
        var stop = new StopSignals(Grace, _ => Interlocked.Increment(ref exits));
        using var host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, Seed = 1 });
        stop.Attach(host);

        stop.Stop(PosixSignal.SIGTERM);
        // The frames go on (each one a sign of life) for several times the grace, as a slow quit would.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < Grace * 4)
        {
            host.StepFrame();
            Thread.Sleep(10);
        }
        stop.Dispose();
        Thread.Sleep(Grace * 3);

        Assert.Equal(0, Volatile.Read(ref exits));
    }
}
