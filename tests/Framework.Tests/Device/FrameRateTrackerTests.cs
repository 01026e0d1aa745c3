/*
 * Checks that FrameRateTracker counts frames over a fixed period and reports them as a rate. The
 * scope moves time by 1/50 of a second a frame, and Frames steps the host before each tracker
 * update, so the expected figures can be worked out by hand.
 */
using VelmoEngine;

namespace Framework.Tests.Device;

[Collection(StaticStateCollection.Name)]
public sealed class FrameRateTrackerTests : IDisposable
{
    private readonly EngineScope _scope = new(step: 1f / 50f);

    public void Dispose() => _scope.Dispose();

    private void Frames(FrameRateTracker tracker, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _scope.Host.StepFrame();
            tracker.Update();
        }
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-2f, 0.5f)]
    [InlineData(1f, 1f)]
    public void APeriodOfZeroOrLessIsHalfASecond(float period, float expected)
    {
        Assert.Equal(expected, new FrameRateTracker(period)._pMeasurePeriod);
        Assert.Equal(FrameRateTracker.MEASURE_PERIOD_DEFAULT, new FrameRateTracker()._pMeasurePeriod);
    }

    [Fact]
    public void TheRateIsTheFramesCountedOverThePeriod()
    {
        var tracker = new FrameRateTracker();

        Frames(tracker, 25);
        // 25 frames of 0.02 seconds only reach the half-second mark; a figure appears once it is
        // passed.
        Assert.Equal(0f, tracker._pCurrentFps);
        Frames(tracker, 1);

        // 26 frames at 50 a second have passed the half-second mark: counted over the period, not the time elapsed.
        Assert.Equal(52f, tracker._pCurrentFps);
        // Another 26 frames fill a second period, and 26 / 0.5 gives 52 again.
        Frames(tracker, 26);
        Assert.Equal(52f, tracker._pCurrentFps);

        tracker.Reset();
        Assert.Equal(0f, tracker._pCurrentFps);
    }
}
