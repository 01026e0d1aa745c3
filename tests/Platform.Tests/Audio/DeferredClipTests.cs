/*
 * Checks clips whose samples come from a delegate that runs on first use or on a worker after
 * Prepare, and how sources, the clip registry and installed mixers behave around them. CountedRamp
 * supplies the clips for the successful cases: its gate can hold a render back, and its counters
 * tell how often and on which thread it ran. Tests that rely on a worker poll the clip's state up
 * to a shared timeout before they assert. The last test covers mixers, which are found by name
 * through the same resources as clips.
 */
namespace Platform.Tests.Audio;

public class DeferredClipTests
{
    /// <summary>
    /// Upper limit for polling a worker. SpinUntil returns as soon as its condition holds and gives
    /// false on timeout, which fails the assertion around it.
    /// </summary>
    private static readonly TimeSpan WorkerTimeout = TimeSpan.FromSeconds(30);

    /// <summary>A deferred mono ramp 0, 1, 2 ... (scaled) of <paramref name="frames"/> frames whose renders are counted.</summary>
    private sealed class CountedRamp
    {
        public int Renders;
        public int RenderThread;
        // Open unless a test holds it: a held render waits on its worker until released.
        public volatile TaskCompletionSource Gate = Opened();

        /// <summary>
        /// The gate is read when the render runs, not when the clip is made, so a test may replace
        /// it until the clip is first used or prepared. With a closed gate, a use that renders on
        /// the calling thread would block that thread.
        /// </summary>
        public AudioClip Clip(int frames = 4800, string name = "ramp") => new(name, 1, AudioSystem.SampleRate, () =>
        {
            Gate.Task.Wait();
            // Renders can run on worker threads, so the count is raised atomically; a clip
            // rendered twice at once would still show 2.
            Interlocked.Increment(ref Renders);
            RenderThread = Environment.CurrentManagedThreadId;
            return AudioTestKit.Ramp(frames).Samples.ToArray();
        });

        private static TaskCompletionSource Opened()
        {
            var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Completed before it is handed out, so Wait returns at once unless a test swaps in an
            // open-ended gate.
            gate.SetResult();
            return gate;
        }
    }

    [Fact]
    public void ADeferredClipIsMadeOnFirstUseAndOnlyOnce()
    {
        var ramp = new CountedRamp();
        var clip = ramp.Clip();
        Assert.False(clip.IsReady);
        Assert.Equal((1, AudioSystem.SampleRate, "ramp"), (clip.Channels, clip.SampleRate, clip.Name));
        // The name, channels and rate were given to the constructor, so reading them must not
        // start a render.
        Assert.Equal(0, ramp.Renders);
        // Frames needs the samples, so this read makes the clip. The later reads of Length (4800 /
        // 48000 = 0.1 s) and Samples reuse them, which keeps the count at 1.
        Assert.Equal(4800, clip.Frames);
        Assert.True(clip.IsReady);
        Assert.Equal(0.1f, clip.Length, 5);
        Assert.Equal(1e-4f, clip.Samples[1], 6);
        Assert.Equal(1, ramp.Renders);
    }

    [Fact]
    public void APreparedClipIsMadeOnAWorkerOnce()
    {
        var ramp = new CountedRamp();
        var clip = ramp.Clip();
        clip.Prepare();
        // The second call may come while the first render is still running, and the third comes
        // after it is done; neither may start another.
        clip.Prepare();
        Assert.True(SpinWait.SpinUntil(() => clip.IsReady, WorkerTimeout));
        clip.Prepare();
        Assert.Equal(1, ramp.Renders);
        Assert.NotEqual(Environment.CurrentManagedThreadId, ramp.RenderThread);
    }

    /// <summary>
    /// Each row pairs a part of the expected message with a delegate that fails in its own way: by
    /// throwing, by returning 3 samples, which is one and a half stereo frames, or by returning
    /// null.
    /// </summary>
    public static TheoryData<string, Func<float[]>> BadDesigns => new()
    {
        { "could not be made: out of tune", () => throw new ArithmeticException("out of tune") },
        { "not whole frames of [2] channels", () => new float[3] },
        { "made with [no] samples", () => null! },
    };

    [Theory]
    [MemberData(nameof(BadDesigns))]
    public void AClipThatCannotBeMadeThrowsNamingItOnEveryUse(string reason, Func<float[]> render)
    {
        var clip = new AudioClip("broken", 2, AudioSystem.SampleRate, render);
        // The second round shows that a failed clip keeps reporting its reason instead of turning
        // ready or giving another error.
        for (var i = 0; i < 2; i++)
        {
            var e = Assert.Throws<InvalidOperationException>(() => clip.Frames);
            Assert.Contains("[broken]", e.Message, StringComparison.Ordinal);
            Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        }
        Assert.False(clip.IsReady);
    }

    [Fact]
    public void ASourceMakesItsClipAtPlayWhenTheMixerWaitsForClips()
    {
        var (host, sink) = AudioTestKit.Host();
        using var hostScope = host;
        Assert.True(host.Engine.Audio.WaitForClips);
        var source = AudioTestKit.Source(new CountedRamp().Clip());
        source.Play();
        // No frame has been stepped yet, so Play itself must have made the clip.
        Assert.True(source.Clip!.IsReady);
        host.StepFrame();
        // One step renders 800 frames. The last, index 799, holds 799 × 0.0001, so the ramp began
        // at the first frame.
        Assert.Equal(799e-4f, sink.Left(799), 5);
        Assert.Equal(800, source.TimeSamples);
    }

    [Fact]
    public void WithoutWaitingASourceIsSilentUntilItsClipIsReadyThenPlaysFromTheStart()
    {
        var (host, sink) = AudioTestKit.Host();
        using var hostScope = host;
        host.Engine.Audio.WaitForClips = false;
        var ramp = new CountedRamp();
        // The gate has to be replaced before Play, since the render waits on whichever gate it
        // finds when it starts.
        ramp.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var source = AudioTestKit.Source(ramp.Clip());
        source.Play();
        host.StepFrames(3);
        Assert.True(source.IsPlaying);
        Assert.False(source.Clip!.IsReady);
        // The position stays at 0 while the clip is pending, so no part of the sound is skipped.
        Assert.Equal(0, source.TimeSamples);
        Assert.Equal(0, sink.Rms(0, sink.Frames));

        ramp.Gate.SetResult();
        Assert.True(SpinWait.SpinUntil(() => source.Clip.IsReady, WorkerTimeout));
        host.StepFrame();
        // The three silent steps filled frames 0 to 2399, so the ramp's first sample lands at 2400
        // and its 800th at 3199.
        Assert.Equal(0f, sink.Left(2400), 6);
        Assert.Equal(799e-4f, sink.Left(2400 + 799), 5);
        Assert.Equal(800, source.TimeSamples);
    }

    [Fact]
    public void WithoutWaitingASourceOfAClipThatCannotBeMadeStopsWithAnError()
    {
        using var t = new TestHost();
        t.Engine.Audio.WaitForClips = false;
        var clip = new AudioClip("broken", 1, AudioSystem.SampleRate, () => throw new ArithmeticException("out of tune"));
        var source = AudioTestKit.Source(clip);
        source.Play();
        // The exception is thrown on a worker, so the test waits for HasFailed before it steps the
        // host and looks at the source.
        Assert.True(SpinWait.SpinUntil(() => clip.HasFailed, WorkerTimeout));
        t.Host.StepFrame();
        Assert.False(source.IsPlaying);
        Assert.True(t.LogSink.Contains("The clip [broken] could not be made", LogLevel.Error));
    }

    [Fact]
    public void RegisteredClipsAreFoundByNameMadeByNothingButPlayOrPrepare()
    {
        using var host = new HeadlessHost();
        var ramps = new[] { new CountedRamp(), new CountedRamp(), new CountedRamp() };
        for (var i = 0; i < ramps.Length; i++)
        {
            host.Engine.RegisterClip(ramps[i].Clip(name: "ramp " + i));
        }
        host.StepFrames(5);
        Assert.Equal(["ramp 0", "ramp 1", "ramp 2"], host.Engine.Audio.Clips.Select(c => c.Name));
        Assert.Same(host.Engine.Audio.Clips[1], host.Engine.Resources.Load<AudioClip>("ramp 1"));
        // Registering, stepping, listing and loading by name have all happened by now, and none
        // may render a clip.
        Assert.All(ramps, r => Assert.Equal(0, r.Renders));

        host.Engine.Audio.PrepareClips();
        Assert.True(SpinWait.SpinUntil(() => host.Engine.Audio.Clips.All(c => c.IsReady), WorkerTimeout));
        Assert.All(ramps, r => Assert.Equal(1, r.Renders));
    }

    [Fact]
    public void AnInstalledMixerIsFoundByNameAndReplacesTheOneBefore()
    {
        using var host = new HeadlessHost();
        var resources = host.Engine.Resources;
        var first = MixerFixture.InstallIn(host);
        Assert.Same(first, host.Engine.Audio.Mixer);
        Assert.Same(first, resources.Load<AudioMixer>("TestMixer"));
        // A group's path is the mixer's name followed by the group names from Master downwards.
        Assert.Same(first.FindGroup("Game"), resources.Load<AudioMixerGroup>("TestMixer/Master/SFX/Game"));

        var second = new AudioMixer("Other");
        host.Engine.InstallMixer(second);
        Assert.Same(second, host.Engine.Audio.Mixer);
        Assert.Same(second.Master, resources.Load<AudioMixerGroup>("Other/Master"));
        // Installing the second mixer must also withdraw the first one's names, or lookups would
        // return groups that no longer belong to the engine's mixer.
        Assert.Null(resources.Load<AudioMixer>("TestMixer"));
        Assert.Null(resources.Load<AudioMixerGroup>("TestMixer/Master/SFX/Game"));
    }
}
