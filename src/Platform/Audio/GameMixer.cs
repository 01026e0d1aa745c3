namespace Platform.Audio;

/// <summary>
/// The game's mixer: Master feeds Music (Music1, Music2) and SFX (GUI, Game); each group's level is exposed
/// in decibels under the name the sound code uses.
/// </summary>
public static class GameMixer
{
    /// <summary>Name of the mixer, also its name in the resource folder.</summary>
    public const string Name = "GameMixer";

    /// <summary>Builds a new game mixer with every level at 0 dB.</summary>
    public static AudioMixer Create()
    {
        var mixer = new AudioMixer(Name);
        var music = mixer.AddGroup("Music");
        var music1 = mixer.AddGroup("Music1", music);
        var music2 = mixer.AddGroup("Music2", music);
        var sfx = mixer.AddGroup("SFX");
        var gui = mixer.AddGroup("GUI", sfx);
        var game = mixer.AddGroup("Game", sfx);
        mixer.ExposeVolume("MasterVolume", mixer.Master);
        mixer.ExposeVolume("MusicMasterVolume", music);
        mixer.ExposeVolume("Music1Volume", music1);
        mixer.ExposeVolume("Music2Volume", music2);
        mixer.ExposeVolume("SFXMaster", sfx);
        mixer.ExposeVolume("SFXGUIVolume", gui);
        mixer.ExposeVolume("SFXGameVolume", game);
        return mixer;
    }
}
