/*
 * Checks how DeviceAnalyser turns processor count, system memory and graphics memory into scores.
 * Facts builds the machine, CalculateScores fills the three part scores and the overall score, and
 * the asserts read them back. Score is also called directly, with one table and a selector for the
 * column to compare. The last test pins the table rows, because the expected numbers in the other
 * tests are worked out from them.
 */
using VelmoEngine;

namespace Framework.Tests.Device;

public sealed class DeviceAnalyserTests
{
    private static DeviceFacts Facts(int processors, int systemMb, int graphicsMb) => new()
    {
        ProcessorCount = processors,
        SystemMemoryMegabytes = systemMb,
        Graphics = new GraphicsFacts("Test GPU", "Test", "4.6", graphicsMb),
    };

    // The reference rows score their own score in every part; between rows the scale is a straight line, beyond the
    // last it keeps the last row's ratio, below the first it falls to 0.
    [Theory]
    [InlineData(2, 500, 128, 250f, 250f, 250f, 250)]
    [InlineData(4, 2000, 512, 500f, 500f, 500f, 500)]
    [InlineData(8, 3000, 1024, 1000f, 1000f, 1000f, 1000)]
    [InlineData(6, 2500, 768, 750f, 750f, 750f, 750)]
    [InlineData(3, 1250, 320, 375f, 375f, 375f, 375)]
    [InlineData(16, 6000, 2048, 2000f, 2000f, 2000f, 2000)]
    [InlineData(1, 250, 0, 125f, 125f, 0f, 83)]
    [InlineData(15, 24099, 0, 1875f, 8033f, 0f, 3302)]
    public void ScoresFollowTheReferenceTable(int processors, int systemMb, int graphicsMb, float cpu, float ram, float gpu, int overall)
    {
        var analyser = new DeviceAnalyser(Facts(processors, systemMb, graphicsMb));

        analyser.CalculateScores();

        Assert.Equal(cpu, analyser._pProcessorScore, 0.5f);
        Assert.Equal(ram, analyser._pRAMScore, 0.5f);
        Assert.Equal(gpu, analyser._pGraphicsRAMScore, 0.5f);
        // The overall score is the mean of the three parts and the cast drops its fraction: 1875 +
        // 8033 + 0 = 9908, a third of which is 3302.67, so 3302.
        Assert.Equal(overall, (int)analyser._pOverallScore);
    }

    [Fact]
    public void SystemMemoryOf4096MbScoresAbout1365()
    {
        // 4096 MB lies beyond the last row, 3000 MB for 1000 points, so that row's ratio carries
        // on: 4096 * 1000 / 3000 = 1365.3.
        Assert.Equal(1365.3f, DeviceAnalyser.Score(4096, DeviceAnalyser.ANDROID_BENCHMARKS, b => b._systemMemory), 0.1f);
    }

    [Fact]
    public void ScoresAreZeroUntilCalculated()
    {
        var analyser = new DeviceAnalyser(Facts(8, 3000, 1024));

        Assert.Equal((0f, 0f, 0f, 0f), (analyser._pOverallScore, analyser._pProcessorScore, analyser._pRAMScore, analyser._pGraphicsRAMScore));
    }

    [Fact]
    public void TheTablesHoldTheReferenceRows()
    {
        static int[] Row(DeviceAnalyser.Benchmark b) => [b._benchmarkScore, b._numProcessors, b._systemMemory, b._graphicsMemory];

        Assert.Equal(new[] { new[] { 250, 2, 500, 128 }, [500, 4, 2000, 512], [1000, 8, 3000, 1024] }, DeviceAnalyser.ANDROID_BENCHMARKS.Select(Row));
        Assert.Equal(new[] { new[] { 250, 1, 500, 128 }, [1000, 2, 1000, 250] }, DeviceAnalyser.IOS_BENCHMARKS.Select(Row));
    }
}
