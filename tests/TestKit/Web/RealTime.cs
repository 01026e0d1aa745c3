using System.Diagnostics;

namespace TestKit.Web;

/// <summary>Runs a headless host's frames at the pace of real time, for tests that wait on real sockets and files.</summary>
public static class RealTime
{
    /// <summary>
    /// Steps frames, each starting once a frame's step of real time has passed since the last, until the condition holds
    /// or <paramref name="timeoutSeconds"/> of real time are over; returns the condition's last value. The engine's clocks
    /// so keep up with the wall clock, and a stall timer measures what a server really does.
    /// </summary>
    public static bool RunUntil(HeadlessHost host, Func<bool> condition, double timeoutSeconds = 15)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        var frames = 0L;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
            {
                return condition();
            }
            var due = TimeSpan.FromSeconds((frames + 1) * (double)host.Step);
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
            host.StepFrame();
            frames++;
        }
        return true;
    }

    /// <summary>Steps frames at real-time pace for <paramref name="seconds"/>.</summary>
    public static void Run(HeadlessHost host, double seconds)
    {
        var clock = Stopwatch.StartNew();
        RunUntil(host, () => clock.Elapsed.TotalSeconds >= seconds, seconds + 5);
    }
}
