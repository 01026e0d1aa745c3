/*
 * Builds an engine with a configured sound facade for the audio tests and waits until that facade
 * has initialised. The facade's object is created inactive, its fields are filled in, and only
 * then is it activated. The other properties reach through the scope or the facade, and the static
 * helpers build sound and music groups from constant clips.
 */
using VelmoEngine;

namespace Framework.Tests.Audio;

/// <summary>A host with a sound facade on the engine's mixer (the scope's facade mixer), started through the start-up runner, its output captured.</summary>
public sealed class SoundRig : IDisposable
{
    /// <summary>Frames of the clips named "len" + frames in <see cref="Group"/>.</summary>
    public SoundRig(float step = 1f / 60f, int oneShots = 32, int loops = 16, bool saveLevels = false,
        Action<SoundFacade>? configure = null, EngineScope? scope = null)
    {
        // A scope passed in is taken over: Dispose disposes it just like one created here.
        Scope = scope ?? new EngineScope(step);
        Sink = new CaptureSink();
        Engine.Audio.Sink = Sink;
        var obj = Scope.CreateInactive("SoundFacade");
        Facade = obj.AddComponent<SoundFacade>();
        Facade._mixerProject = Engine.Audio.Mixer;
        Facade._mixerGroupMusicTrack1 = Mixer.FindGroup("Music1");
        Facade._mixerGroupMusicTrack2 = Mixer.FindGroup("Music2");
        Facade._oneShotPoolSize = oneShots;
        Facade._loopingPoolSize = loops;
        Facade._saveLevels = saveLevels;
        // Runs after the defaults above and before activation, so a test can override any of them
        // in time for start-up.
        configure?.Invoke(Facade);
        obj.SetActive(true);
        // Initialisation takes frames, so the host runs until it is done. The limit of 10 turns a
        // facade that never initialises into a failed assertion instead of an endless loop.
        Assert.True(Scope.Host.RunUntil(() => Facade._pInitialised, 10), "the facade did not initialise");
    }

    public EngineScope Scope { get; }

    public Engine Engine => Scope.Engine;

    public HeadlessHost Host => Scope.Host;

    public CapturingLogSink Log => Scope.Log;

    public CaptureSink Sink { get; }

    public SoundFacade Facade { get; }

    public AudioMixer Mixer => Engine.Audio.Mixer;

    public SoundFacadePool OneShots => Facade._pOneShotPool!;

    public SoundFacadePool Loops => Facade._pLoopingPool!;

    public float Db(string parameter)
    {
        Assert.True(Mixer.GetFloat(parameter, out var db));
        return db;
    }

    /// <summary>A sound-effect group of constant clips of the given lengths in frames (names "len" + frames).</summary>
    public static SoundFacadeSoundEffectInfo Group(string name, int priority = 0, string mixerGroup = "Game", AudioMixer? mixer = null,
        params int[] clipFrames)
    {
        var info = new SoundFacadeSoundEffectInfo { soundGroupName = name, poolPriority = priority };
        // Without a mixer argument there must be a current engine, so build the rig first or pass
        // a mixer.
        info.mixer = (mixer ?? Engine.Current!.Audio.Mixer).FindGroup(mixerGroup);
        foreach (var frames in clipFrames)
        {
            info.audioClips.Add(AudioTestKit.Constant(0.25f, frames, name: "len" + frames));
        }
        return info;
    }

    public static SoundFacadeMusicInfo Music(string name, params string[] clipNames)
    {
        var info = new SoundFacadeMusicInfo { musicGroupName = name };
        foreach (var clip in clipNames)
        {
            // Each clip is 192000 frames long, far longer than the sound-effect clips most tests
            // step through.
            info.audioClips.Add(AudioTestKit.Constant(0.25f, 48000 * 4, name: clip));
        }
        return info;
    }

    public void Dispose() => Scope.Dispose();
}
