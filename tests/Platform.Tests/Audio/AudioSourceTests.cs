/*
 * Tests audio sources by rendering into a sink whose samples can be read by index. A test creates
 * a host, sets up a source with a constant or ramp clip, calls Play and steps frames. Each step
 * renders 800 output samples, so indexes 0 to 799 belong to the first step and 800 to 1599 to the
 * second. From these samples the tests verify duration, looping, levels, distance, panning and
 * playback state.
 */
using System.Numerics;

namespace Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// A step uses up 800 clip samples at pitch 1, so 4000 last five steps and 4001 need a sixth.
    /// Pitch 2 uses 1600 per step, and a clip at 24000 Hz only 400, which is why 2400 of its
    /// samples also last six steps.
    /// </summary>
    [Theory]
    [InlineData(4800, 1f, AudioSystem.SampleRate, 6)]
    [InlineData(4000, 1f, AudioSystem.SampleRate, 5)]
    [InlineData(4001, 1f, AudioSystem.SampleRate, 6)]
    [InlineData(4800, 2f, AudioSystem.SampleRate, 3)]
    [InlineData(2400, 1f, 24000, 6)]
    [InlineData(4800, 0.5f, AudioSystem.SampleRate, 12)]
    public void OneShotPlaysUntilItsLastSampleIsRendered(int frames, float pitch, int rate, int framesUntilOver)
    {
        var (host, _) = AudioTestKit.Host();
        using var hostScope = host;
        var source = AudioTestKit.Source(AudioTestKit.Constant(0.5f, frames, rate));
        source.Pitch = pitch;
        source.Play();
        var played = 0;
        // The limit of 100 makes a source that never finishes fail the assertion below instead of
        // hanging the run.
        while (source.IsPlaying && played < 100)
        {
            host.StepFrame();
            played++;
        }
        Assert.Equal(framesUntilOver, played);
        Assert.Equal(0, source.TimeSamples);
    }

    [Fact]
    public void LoopKeepsPlayingAndWraps()
    {
        var (host, sink) = AudioTestKit.Host();
        using var hostScope = host;
        var source = AudioTestKit.Source(AudioTestKit.Ramp(1000));
        source.Loop = true;
        source.Play();
        host.StepFrames(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(2400 % 1000, source.TimeSamples);
        // Frame 1000 of the output is frame 0 of the clip again.
        Assert.Equal(0f, sink.Left(1000), 6);
        // The ramp rises by 0.0001 per sample, so the last sample before the wrap is 0.0999.
        Assert.Equal(999e-4f, sink.Left(999), 5);
    }

    /// <summary>
    /// Panning lowers the far channel and leaves the near one alone: pan 0.5 halves the left and
    /// keeps the right at 0.5. Halving the source's own group or one above it halves the output,
    /// while the GUI group lies on another branch and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, null, 0.5f, 0.5f)]
    [InlineData(0.5f, 0f, null, 0.25f, 0.25f)]
    [InlineData(1f, -1f, null, 0.5f, 0f)]
    [InlineData(1f, 0.5f, null, 0.25f, 0.5f)]
    [InlineData(1f, 0f, "SFXGameVolume", 0.25f, 0.25f)]
    [InlineData(1f, 0f, "SFXMaster", 0.25f, 0.25f)]
    [InlineData(1f, 0f, "MasterVolume", 0.25f, 0.25f)]
    [InlineData(1f, 0f, "SFXGUIVolume", 0.5f, 0.5f)]
    public void LevelFollowsVolumePanAndGroups(float volume, float pan, string? halvedParameter, float left, float right)
    {
        var (host, sink) = AudioTestKit.Host();
        using var hostScope = host;
        var mixer = MixerFixture.InstallIn(host);
        var source = AudioTestKit.Source(AudioTestKit.Constant(0.5f, 48000));
        source.OutputGroup = mixer.FindGroup("Game");
        source.Volume = volume;
        source.PanStereo = pan;
        if (halvedParameter != null)
        {
            mixer.SetFloat(halvedParameter, Decibels.FromGain(0.5f));
        }
        source.Play();
        host.StepFrame();
        // Sample 400 lies in the first step, so levels set before Play must apply from the start,
        // without a ramp up from an earlier value.
        Assert.Equal(left, sink.Left(400), 4);
        Assert.Equal(right, sink.Right(400), 4);
    }

    [Fact]
    public void ParameterChangeRampsOverOneFrameWithoutAJump()
    {
        var (host, sink) = AudioTestKit.Host();
        using var hostScope = host;
        var mixer = MixerFixture.InstallIn(host);
        var source = AudioTestKit.Source(AudioTestKit.Constant(0.5f, 48000));
        source.OutputGroup = mixer.FindGroup("Game");
        source.Play();
        host.StepFrame();
        mixer.SetFloat("SFXGameVolume", Decibels.Silent);
        host.StepFrame();
        host.StepFrame();
        // Sample 799 is the last one before the change. Sample 1200 is halfway through the second
        // step, where the ramp from 0.5 to 0 has reached about 0.25, and 1700 lies in the third
        // step, which is silent.
        Assert.Equal(0.5f, sink.Left(799), 4);
        Assert.InRange(sink.Left(1200), 0.2f, 0.3f);
        Assert.Equal(0f, sink.Left(1700), 6);
    }

    /// <summary>
    /// Logarithmic gain is 1 divided by the distance, with the distance held between 1 and 500: 4
    /// gives 0.25, 0.5 gives 1 and 1000 gives 0.002. Linear gain falls from 1 to 0 over that range,
    /// so 250.5 gives 249.5 / 499 = 0.5. A blend of 0.5 averages the attenuated and the full level:
    /// (0.25 + 1) / 2 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 4f, 0f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 0.5f, 0f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1000f, 0f, 0.002f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 250.5f, 0f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 600f, 0f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 4f, 0f, 0.625f)]
    public void DistanceFromTheListenerAttenuates(AudioRolloffMode mode, float blend, float distance, float _, float expectedGain)
    {
        var (host, sink) = AudioTestKit.Host();
        using var hostScope = host;
        var listener = new SceneObject("Ears");
        listener.AddComponent<AudioListener>();
        // Moving the listener off the origin shows that distance is measured from it; the source
        // below shares its x, so only z separates them.
        listener.Transform.Position = new Vector3(10, 0, 0);
        var source = AudioTestKit.Source(AudioTestKit.Constant(1f, 48000));
        source.SpatialBlend = blend;
        source.RolloffMode = mode;
        source.Spread = 360f;
        source.Transform.Position = new Vector3(10, 0, distance);
        source.Play();
        host.StepFrame();
        Assert.Equal(expectedGain, sink.Left(400), 3);
        Assert.Equal(expectedGain, sink.Right(400), 3);
    }

    /// <summary>
    /// At yaw 0 the listener's right is +x, and turning by 180 degrees swaps the sides. A distance
    /// of 3 leaves a gain of 1/3, which goes entirely to the nearer side.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f, 0.333f)]
    [InlineData(0f, -3f, 0.333f, 0f)]
    [InlineData(180f, 3f, 0.333f, 0f)]
    public void DirectionPansByTheListenersFacing(float listenerYaw, float x, float left, float right)
    {
        var (host, sink) = AudioTestKit.Host();
        using var hostScope = host;
        var listener = new SceneObject("Ears");
        listener.AddComponent<AudioListener>();
        listener.Transform.EulerAngles = new Vector3(0, listenerYaw, 0);
        var source = AudioTestKit.Source(AudioTestKit.Constant(1f, 48000));
        source.SpatialBlend = 1f;
        source.Transform.Position = new Vector3(x, 0, 0);
        source.Play();
        host.StepFrame();
        Assert.Equal(left, sink.Left(400), 3);
        Assert.Equal(right, sink.Right(400), 3);
    }

    /// <summary>
    /// The steps build on one another with a single source, so their order matters: each block
    /// starts in the state the previous one left.
    /// </summary>
    [Fact]
    public void StateChangesStopOrKeepPlayback()
    {
        var (host, _) = AudioTestKit.Host();
        using var hostScope = host;
        var clip = AudioTestKit.Ramp(48000);
        var source = AudioTestKit.Source(clip);
        source.Play();
        host.StepFrame();
        Assert.Equal(800, source.TimeSamples);

        source.Pause();
        host.StepFrame();
        Assert.False(source.IsPlaying);
        Assert.Equal(800, source.TimeSamples);
        source.UnPause();
        host.StepFrame();
        Assert.Equal(1600, source.TimeSamples);

        // Play on a source that is already playing restarts it from the beginning, unlike UnPause,
        // which went on from 800.
        source.Play();
        Assert.Equal(0, source.TimeSamples);

        source.Clip = AudioTestKit.Ramp(10);
        Assert.False(source.IsPlaying);

        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = clip;
        source.Play();
        // Disabling stops the source and takes it off the engine's list, and Play has no effect
        // while it stays disabled.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, host.Engine.Audio.Sources);
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void MuteSilencesButKeepsPosition()
    {
        var (host, sink) = AudioTestKit.Host();
        using var hostScope = host;
        var source = AudioTestKit.Source(AudioTestKit.Constant(0.5f, 48000));
        source.Mute = true;
        source.Play();
        host.StepFrame();
        Assert.Equal(0f, sink.Left(400));
        // A muted source still advances by a full step, so unmuting continues where the sound
        // would have been.
        Assert.Equal(800, source.TimeSamples);
    }

    /// <summary>
    /// Volume is kept between 0 and 1, and NaN becomes 0. The source needs no clip for this.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeIsClamped(float set, float expected)
    {
        using var host = new HeadlessHost();
        var source = AudioTestKit.Source(null!);
        source.Volume = set;
        Assert.Equal(expected, source.Volume);
    }

    [Fact]
    public void ClippedSumStaysInRange()
    {
        var (host, sink) = AudioTestKit.Host();
        using var hostScope = host;
        for (var i = 0; i < 4; i++)
        {
            AudioTestKit.Source(AudioTestKit.Constant(0.5f, 48000)).Play();
        }
        host.StepFrame();
        // Four sources at 0.5 add up to 2, which is cut to 1 in the output; the reported peak is
        // taken after that limit.
        Assert.Equal(1f, sink.Left(100));
        Assert.Equal(1f, host.Engine.Audio.LastPeak);
    }
}
