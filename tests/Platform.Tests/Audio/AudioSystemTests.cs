/*
 * Checks how elapsed time becomes rendered audio frames, that mixing does not allocate, and which
 * listener is in force. Two tests step a headless host and read the engine's frame counter, while
 * the carry-over test calls Render on a bare AudioSystem. The allocation test builds its sources
 * in a host but then calls Render itself, so the rest of the engine's step stays out of the
 * measurement.
 */
namespace Platform.Tests.Audio;

public class AudioSystemTests
{
    [Theory]
    [InlineData(1f / 60f, 60, 48000)]
    [InlineData(1f / 7f, 7, 48000)]
    [InlineData(0.001f, 1000, 48000)]
    [InlineData(1f / 30f, 90, 144000)]
    public void RendersExactlyTheElapsedTime(float step, int frames, long expected)
    {
        using var host = new HeadlessHost(step: step);
        host.StepFrames(frames);
        // Summing a float step can land just beside a whole frame, so one frame either way is
        // accepted: 90 steps of 1/30 s make 3 s, or 144000 frames.
        Assert.InRange(host.Engine.Audio.FramesRendered, expected - 1, expected + 1);
    }

    [Fact]
    public void RendersUnscaledTimeWhileTheGameIsPaused()
    {
        var (host, _) = AudioTestKit.Host();
        using var hostScope = host;
        host.Engine.Time.TimeScale = 0f;
        var source = AudioTestKit.Source(AudioTestKit.Constant(0.5f, 4800));
        source.Play();
        host.StepFrames(6);
        // Six steps render 4800 frames, exactly the clip's length, so the source has just ended
        // although game time stood still.
        Assert.False(source.IsPlaying);
        Assert.Equal(4800, host.Engine.Audio.FramesRendered);
    }

    [Fact]
    public void FractionalFramesCarryOver()
    {
        var audio = new AudioSystem();
        for (var i = 0; i < 3; i++)
        {
            // Three calls of 1.5 frames make 4.5, so 4 whole frames come out; dropping the
            // remainder on each call would give 3.
            audio.Render(1.5 / AudioSystem.SampleRate);
        }
        Assert.Equal(4, audio.FramesRendered);
        audio.Render(0);
        audio.Render(-1);
        audio.Render(double.NaN);
        Assert.Equal(4, audio.FramesRendered);
    }

    [Fact]
    public void MixingAllocatesNothing()
    {
        var (host, _) = AudioTestKit.Host();
        using var hostScope = host;
        host.Engine.Audio.Sink = new SilentSink();
        AudioClip[] clips =
        [
            AudioTestKit.Constant(0.1f, 30000),
            AudioTestKit.Ramp(9000),
            AudioTestKit.Constant(0.2f, 4000, rate: 22050),
            new AudioClip("stereo", new float[2 * 20000], 2, AudioSystem.SampleRate),
        ];
        for (var i = 0; i < 48; i++)
        {
            var source = AudioTestKit.Source(clips[i % clips.Length]);
            source.Loop = i % 3 == 0;
            source.Pitch = 0.8f + i * 0.01f;
            source.SpatialBlend = i % 2;
            source.Play();
        }
        var audio = host.Engine.Audio;
        audio.Mixer.Limiter = new PeakLimiter();
        // Renders once before measuring, so that one-time setup is not counted as steady
        // allocation.
        audio.Render(0.1);
        // Three windows of 40 frames: the clips end during the first, the looping ones play on.
        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (var f = 0; f < 40; f++)
            {
                audio.Render(1.0 / 60);
            }
        }));
    }

    [Fact]
    public void FirstEnabledListenerHears()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A").AddComponent<AudioListener>();
        var b = new SceneObject("B").AddComponent<AudioListener>();
        Assert.Same(a, host.Engine.Audio.Listener);
        a.Enabled = false;
        Assert.Same(b, host.Engine.Audio.Listener);
        EngineObject.DestroyImmediate(b.SceneObject);
        Assert.Null(host.Engine.Audio.Listener);
    }
}
