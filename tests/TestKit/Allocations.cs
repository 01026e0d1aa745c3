namespace TestKit;

/// <summary>Bytes allocated on the test's thread by code under measure, read so that the runtime's noise is left out.</summary>
/// <remarks>
/// The thread's count (<see cref="GC.GetAllocatedBytesForCurrentThread"/>) now and then jumps by a few kilobytes that
/// nothing in the measured code allocated: when the runtime suspends threads it retires the unused rest of the
/// thread's allocation buffer, and that rest is counted as allocated. A jump is rare and lands in one run only, while
/// code that allocates allocates in every run, so the fewest bytes over a few runs is the true count.
/// </remarks>
public static class Allocations
{
    /// <summary>Runs a steady window of work <paramref name="windows"/> times and returns the fewest bytes one run allocated.</summary>
    public static long SteadyBytes(Action window, int windows = 3)
    {
        ArgumentNullException.ThrowIfNull(window);
        CheckRuns(windows, nameof(windows));
        var fewest = long.MaxValue;
        for (var i = 0; i < windows; i++)
        {
            fewest = Math.Min(fewest, Count(window));
        }
        return fewest;
    }

    /// <summary>
    /// Measures a one-off <paramref name="tries"/> times: each try runs <paramref name="prepare"/> (not counted), then
    /// counts <paramref name="measured"/>; returns the fewest bytes one try allocated.
    /// </summary>
    public static long OneOffBytes(Action prepare, Action measured, int tries = 3)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        ArgumentNullException.ThrowIfNull(measured);
        CheckRuns(tries, nameof(tries));
        var fewest = long.MaxValue;
        for (var i = 0; i < tries; i++)
        {
            prepare();
            fewest = Math.Min(fewest, Count(measured));
        }
        return fewest;
    }

    private static long Count(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void CheckRuns(int runs, string name)
    {
        if (runs < 2)
        {
            throw new ArgumentOutOfRangeException(name, runs,
                "Give at least 2 runs: a single run cannot tell the runtime's occasional jump from an allocation.");
        }
    }
}
