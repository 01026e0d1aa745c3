namespace Platform.Tests.Audio;

/// <summary>A small mixer tree for the mixer and source tests: Master → SFX → (GUI, Game), each level exposed.</summary>
internal static class MixerFixture
{
    public static AudioMixer Create()
    {
        var mixer = new AudioMixer("TestMixer");
        var sfx = mixer.AddGroup("SFX");
        var gui = mixer.AddGroup("GUI", sfx);
        var game = mixer.AddGroup("Game", sfx);
        mixer.ExposeVolume("MasterVolume", mixer.Master);
        mixer.ExposeVolume("SFXMaster", sfx);
        mixer.ExposeVolume("SFXGUIVolume", gui);
        mixer.ExposeVolume("SFXGameVolume", game);
        return mixer;
    }

    /// <summary>Installs a fresh fixture mixer in the host's engine and returns it.</summary>
    public static AudioMixer InstallIn(HeadlessHost host)
    {
        var mixer = Create();
        host.Engine.InstallMixer(mixer);
        return mixer;
    }
}
