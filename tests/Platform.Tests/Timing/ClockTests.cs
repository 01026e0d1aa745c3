
/*
 * Checks the engine clock and the seeded random source. TestHost moves time on by a fixed step per
 * frame, so the expected values follow from the step and the number of frames, not from real time.
 */
namespace Platform.Tests.Timing;

public class ClockTests
{
    [Fact]
    public void ScaledAndUnscaledClocksAdvance()
    {
        using var t = new TestHost(step: 0.1f);
        t.Host.StepFrames(3);
        t.Engine.Time.TimeScale = 0.5f;
        t.Host.StepFrames(2);
        var c = t.Engine.Time;
        Assert.Equal(5, c.FrameCount);
        Assert.Equal(0.5f, c.UnscaledTime, 4);
        // Three frames at full scale and two at half: 0.3 + 2 × 0.05 = 0.4.
        Assert.Equal(0.4f, c.Time, 4);
        Assert.Equal(0.05f, c.DeltaTime, 4);
        Assert.Equal(0.1f, c.UnscaledDeltaTime, 4);
        Assert.Equal(0.5, c.RealtimeSinceStartup, 4);
    }

    [Fact]
    public void ALongFrameIsCappedAndNegativeScaleRefused()
    {
        using var t = new TestHost(step: 2f);
        t.Host.StepFrame();
        // The two-second step is longer than the cap, so the frame reports the cap.
        Assert.Equal(t.Engine.Time.MaximumDeltaTime, t.Engine.Time.DeltaTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Engine.Time.TimeScale = -1);
    }

    [Fact]
    public void FixedStepsFitTheScaledTime()
    {
        using var t = new TestHost(step: 0.05f);
        var steps = 0;
        t.Engine.Time.FixedDeltaTime = 0.02f;
        t.Engine.FixedStep += _ => steps++;
        t.Host.StepFrames(4);
        // Four frames of 0.05 make 0.2, or ten steps of 0.02. A frame holds two and a half steps,
        // so the remainder must carry over; dropping it would give eight.
        Assert.Equal(10, steps);
    }

    [Fact]
    public void WallClockFollowsTheManualClock()
    {
        using var t = new TestHost(step: 0.5f);
        t.Engine.Time.SetStartUtc(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        t.Host.StepFrames(4);
        // Four frames of half a second move the start time on by two seconds.
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 2, DateTimeKind.Utc), t.Engine.Time.UtcNow);
    }

    [Fact]
    public void RandomSourceRepeatsForASeed()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 5).Select(_ => b.Range(0, 1000)));
    }
}
