using VelmoEngine;

namespace Game.Tests.Audio;

/// <summary>Tests that touch the framework's static state (the sound facade) run one at a time in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkStateCollection
{
    public const string Name = "Framework static state";
}

/// <summary>A host with the game's mixer and clips and a sound facade over them, as the game's scenes set it up; its output captured.</summary>
public sealed class GameSoundRig : IDisposable
{
    public GameSoundRig(Action<SoundFacade> configure)
    {
        StaticStateReset.ResetAll();
        Host = new HeadlessHost();
        GameAudio.Install(Engine);
        Sink = new CaptureSink();
        Engine.Audio.Sink = Sink;
        var obj = new SceneObject("SoundFacade", Engine);
        obj.SetActive(false);
        Facade = obj.AddComponent<SoundFacade>();
        Facade._mixerProject = Engine.Resources.Load<AudioMixer>(GameMixer.Name);
        Facade._mixerGroupMusicTrack1 = Facade._mixerProject!.FindGroup("Music1");
        Facade._mixerGroupMusicTrack2 = Facade._mixerProject.FindGroup("Music2");
        configure(Facade);
        obj.SetActive(true);
        Assert.True(Host.RunUntil(() => Facade._pInitialised, 10), "the facade did not initialise");
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public CaptureSink Sink { get; }

    public SoundFacade Facade { get; }

    public SoundFacadePool OneShots => Facade._pOneShotPool!;

    public SoundFacadePool Loops => Facade._pLoopingPool!;

    public void Dispose()
    {
        Host.Dispose();
        StaticStateReset.ResetAll();
    }
}
