/*
 * Checks FrameTimeStats by feeding it known times through Record and comparing the totals, rate,
 * percentiles and printed summary with figures worked out by hand. Record takes seconds for engine
 * work, drawing and waiting, while Milliseconds answers in milliseconds, so the tests divide by
 * 1000 on the way in. Results are rounded before comparison because the sums are floating point.
 */
namespace Platform.Tests.Timing;

public sealed class FrameTimeStatsTests
{
    [Fact]
    public void TheSummaryGivesRateMedianPercentileAndWorstOfEachPart()
    {
        // The capacity of 4 forces growth during the 100 records, and the falling order means the
        // percentiles can only be right if the times are sorted first.
        var stats = new FrameTimeStats(capacity: 4);
        // Frames of 1 to 100 ms of engine work, a tenth of that drawing, 2 ms waiting; growing past the capacity.
        for (var i = 100; i >= 1; i--)
        {
            stats.Record(i / 1000.0, i / 10000.0, 0.002);
        }

        Assert.Equal(100, stats.Count);
        // In milliseconds, 5050 is 1 + 2 + ... + 100, the factor 1.1 adds the drawing tenth and
        // 200 is 100 waits of 2: 5755 ms, or 5.755 s.
        var total = (5050 * 1.1 + 200) / 1000.0;
        Assert.Equal(total, stats.TotalSeconds, 9);
        Assert.Equal(100 / total, stats.FramesPerSecond, 9);
        var (median, p95, worst) = stats.Milliseconds(FramePart.Engine);
        // With 100 frames the median is the mean of the 50th and 51st values, and the 95th
        // percentile is the 95th value itself, not an interpolation.
        Assert.Equal((50.5, 95.0, 100.0), (Math.Round(median, 9), Math.Round(p95, 9), Math.Round(worst, 9)));
        (median, p95, worst) = stats.Milliseconds(FramePart.Drawing);
        Assert.Equal((5.05, 9.5, 10.0), (Math.Round(median, 9), Math.Round(p95, 9), Math.Round(worst, 9)));
        Assert.Equal((2.0, 2.0, 2.0), stats.Milliseconds(FramePart.Waiting));
        (median, _, worst) = stats.Milliseconds(FramePart.Total);
        // Medians of the total come from whole frames: 50.5 * 1.1 + 2 = 57.55, and the worst is
        // 100 + 10 + 2 = 112.
        Assert.Equal((57.55, 112.0), (Math.Round(median, 9), Math.Round(worst, 9)));

        var summary = stats.Summary();
        Assert.Contains("Frames: 100 in 5.76 s, 17.4 frames per second", summary);
        Assert.Contains("  engine frame     50.50   95.00  100.00", summary);
        Assert.Contains("  drawing           5.05    9.50   10.00", summary);
        Assert.Contains("  waiting           2.00    2.00    2.00", summary);
    }

    [Theory]
    [InlineData(new double[] { 7 }, 7, 7, 7)]
    [InlineData(new double[] { 3, 1, 2 }, 2, 3, 3)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5, 4, 4)]
    public void SmallRunsUseTheNearestRank(double[] ms, double median, double p95, double worst)
    {
        // For four values the 95th percentile has rank 0.95 * 4 = 3.8, rounded up to 4, hence the
        // largest.
        var stats = new FrameTimeStats();
        foreach (var m in ms)
        {
            stats.Record(m / 1000.0, 0, 0);
        }
        var (a, b, c) = stats.Milliseconds(FramePart.Total);
        Assert.Equal((median, p95, worst), (Math.Round(a, 9), Math.Round(b, 9), Math.Round(c, 9)));
    }

    [Fact]
    public void NoFramesGiveZeroesAndNegativeTimesCountAsNone()
    {
        var stats = new FrameTimeStats();
        Assert.Equal(0.0, stats.FramesPerSecond);
        Assert.Equal((0.0, 0.0, 0.0), stats.Milliseconds(FramePart.Total));
        // The -1 s is counted as zero, leaving only the 1 ms of drawing in the total.
        stats.Record(-1.0, 0.001, 0.0);
        Assert.Equal(0.001, stats.TotalSeconds, 12);
    }

    [Fact]
    public void RecordingWithinTheCapacityAllocatesNothing()
    {
        var stats = new FrameTimeStats(capacity: 1000);
        stats.Record(0.001, 0.001, 0.001);
        // Three windows of 300 stay within the capacity.
        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                stats.Record(0.001, 0.002, 0.003);
            }
        }));
        // One record before the measurement plus three windows of 300 makes 901, which also shows
        // that the measured delegate really ran.
        Assert.Equal(901, stats.Count);
    }
}
