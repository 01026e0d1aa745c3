/*
 * Checks how the host without a window runs frames, quits, paces itself and looks after the engine
 * given to it. Quitting is final: it raises its event once, and later runs add no frames.
 */
namespace Platform.Tests.Hosts;

public class HeadlessHostTests
{
    /// <summary>
    /// Even a run of zero frames ends in a quit. The second Run and the extra Quit below must then
    /// change nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(25, 25)]
    public void RunRunsTheFramesThenQuitsOnce(int frames, int expected)
    {
        using var t = new TestHost();
        var quits = 0;
        t.Engine.Quitting += () => quits++;
        t.Host.Run(frames);
        Assert.Equal((expected, expected, true, 1), (t.Host.FramesRun, t.Engine.Time.FrameCount, t.Host.HasQuit, quits));
        t.Host.Run(5);
        t.Host.Quit();
        Assert.Equal((expected, 1), (t.Host.FramesRun, quits));
    }

    [Fact]
    public void AQuitAskedForDuringAFrameEndsTheRunBeforeTheNext()
    {
        using var t = new TestHost();
        t.Engine.FrameEnded += () =>
        {
            // FrameEnded is raised before the frame is added to FramesRun. A value of 2 is
            // therefore seen during the third frame, which still completes, and the run stops at
            // 3.
            if (t.Host.FramesRun == 2)
            {
                t.Host.RequestQuit();
            }
        };
        t.Host.Run();
        Assert.Equal(3, t.Host.FramesRun);
        Assert.True(t.Host.HasQuit);
    }

    [Fact]
    public void AHostedEngineIsRunAndDisposedWithTheHost()
    {
        var engine = new Engine(new EngineOptions { InMemoryPreferences = true, Seed = 3 });
        using (var host = new HeadlessHost(engine, step: 0.25f))
        {
            Assert.Same(engine, host.Engine);
            host.Run(4);
            // Four steps of 0.25 s add up to one second, whatever real time the run takes.
            Assert.Equal(1f, engine.Time.UnscaledTime, 5);
        }
        Assert.Null(Engine.Current);
    }

    [Fact]
    public void MisuseFailsNamingWhatToDoInstead()
    {
        using var host = new HeadlessHost();
        Assert.False(host.CanScreenshot);
        var shot = Assert.Throws<NotSupportedException>(() => host.RequestScreenshot("a.png"));
        Assert.Contains("window host", shot.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Run(-1));
        // The cast chooses the constructor that takes an engine, as a bare null would not say
        // which one is meant.
        Assert.Throws<ArgumentNullException>(() => new HeadlessHost((Engine)null!));
    }

    [Fact]
    public void APacedRunTakesAStepOfRealTimePerFrame()
    {
        using var host = new HeadlessHost(step: 1f / 60f) { Paced = true };
        var clock = System.Diagnostics.Stopwatch.StartNew();

        host.Run(12);

        Assert.Equal(12, host.FramesRun);
        // Twelve frames have eleven waits between them, so at least 11 / 60 s, about 0.183 s, must
        // pass. There is no upper limit, as a busy machine may take longer.
        Assert.True(clock.Elapsed.TotalSeconds >= 11 / 60.0, $"12 paced frames took {clock.Elapsed.TotalSeconds:F3} s");
        Assert.True(host.HasQuit);
    }
}
