/*
 * Checks the allocation-counting helpers against workloads whose size is known beforehand.
 * SteadyBytes repeats one action, and OneOffBytes runs a preparation before each measured action;
 * both make three runs unless told otherwise. The frame tests drive a TestHost, while the others
 * allocate directly from a lambda.
 */
namespace Platform.Tests;

public class AllocationsTests
{
    /// <summary>Keeps one new array a frame alive, as a careless per-frame hook would.</summary>
    private sealed class Wasteful : Component
    {
        public object? Last { get; private set; }

        protected override void OnUpdate() => Last = new int[8];
    }

    /// <summary>
    /// Storing each array in a field lets it escape the lambda, so the JIT cannot remove the
    /// allocation being measured.
    /// </summary>
    private object? _kept;

    [Fact]
    public void APerFrameAllocationShowsInEveryWindow()
    {
        using var t = new TestHost();
        new SceneObject("Wasteful", t.Engine).AddComponent<Wasteful>();
        // Frames run before measuring let first-time allocations happen outside the counted
        // windows.
        t.Host.StepFrames(10);
        var bytes = Allocations.SteadyBytes(() => t.Host.StepFrames(30));
        // Thirty arrays of eight ints: at least 30 × (8 × 4) bytes of payload.
        Assert.True(bytes >= 30 * 32, $"counted {bytes} bytes");
    }

    [Fact]
    public void SteadyFramesWithoutAllocationCountZero()
    {
        using var t = new TestHost();
        new SceneObject("Quiet", t.Engine).AddComponent<HookRecorder>();
        t.Host.StepFrames(10);
        Assert.Equal(0, Allocations.SteadyBytes(() => t.Host.StepFrames(30)));
    }

    [Fact]
    public void AnAllocationInOneRunOnlyIsLeftOutAndOneInEachIsCounted()
    {
        var run = 0;
        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            // The counter starts at 0, so only the second of the three runs allocates, and the
            // result must still be 0.
            if (run++ == 1)
            {
                _kept = new byte[4096];
            }
        }));
        Assert.Equal(3, run);

        var each = Allocations.SteadyBytes(() => _kept = new byte[4096], windows: 4);
        // The 64 spare bytes leave room for the array's header and alignment.
        Assert.InRange(each, 4096, 4096 + 64);
        Assert.NotNull(_kept);
    }

    [Fact]
    public void AOneOffCountsOnlyTheMeasuredPart()
    {
        var prepared = 0;
        var bytes = Allocations.OneOffBytes(
            () =>
            {
                prepared++;
                _kept = new byte[10_000];
            },
            () => _kept = new long[100]);
        // The preparation runs once per try, yet its 10,000 bytes must not appear: only the 100
        // longs, 800 bytes plus header, may count.
        Assert.Equal(3, prepared);
        Assert.InRange(bytes, 800, 800 + 64);

        Assert.Equal(0, Allocations.OneOffBytes(() => _kept = new byte[10_000], () => _kept = null));
    }

    /// <summary>
    /// One run gives nothing to compare with, so 1 is refused like 0 and negatives. The helpers
    /// name their count parameters differently, hence the two ParamName checks.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void FewerThanTwoRunsAreRefused(int runs)
    {
        var steady = Assert.Throws<ArgumentOutOfRangeException>(() => Allocations.SteadyBytes(() => { }, runs));
        Assert.Equal("windows", steady.ParamName);
        Assert.Contains("at least 2 runs", steady.Message);
        var oneOff = Assert.Throws<ArgumentOutOfRangeException>(() => Allocations.OneOffBytes(() => { }, () => { }, runs));
        Assert.Equal("tries", oneOff.ParamName);
    }
}
