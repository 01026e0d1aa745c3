using VelmoEngine;

/// <summary>
/// The game's mixer: Master feeds Music (Music1, Music2) and SFX (GUI, Game); each group's level is exposed in
/// decibels under the parameter name the sound facade uses, and a look-ahead limiter on the master bus keeps every
/// sum under the ceiling.
/// </summary>
public static class GameMixer
{
    /// <summary>Name of the mixer, also its name in the resource folder.</summary>
    public const string Name = "GameMixer";

    /// <summary>Builds a new game mixer with every level at 0 dB.</summary>
    public static AudioMixer Create()
    {
        // The limiter keeps the sum of any number of effects under -1 dBFS; the music alone never reaches it.
        var mixer = new AudioMixer(Name) { Limiter = new PeakLimiter() };
        var music = mixer.AddGroup("Music");
        var music1 = mixer.AddGroup("Music1", music);
        var music2 = mixer.AddGroup("Music2", music);
        var sfx = mixer.AddGroup("SFX");
        var gui = mixer.AddGroup("GUI", sfx);
        var game = mixer.AddGroup("Game", sfx);
        mixer.ExposeVolume(SoundFacade.MIXER_PARAM_VOL_MASTER, mixer.Master);
        mixer.ExposeVolume(SoundFacade.MIXER_PARAM_VOL_MUSIC_MASTER, music);
        mixer.ExposeVolume(SoundFacade.MIXER_PARAM_VOL_MUSIC1, music1);
        mixer.ExposeVolume(SoundFacade.MIXER_PARAM_VOL_MUSIC2, music2);
        mixer.ExposeVolume(SoundFacade.MIXER_PARAM_VOL_SFX_MASTER, sfx);
        mixer.ExposeVolume(SoundFacade.MIXER_PARAM_VOL_SFX_GUI, gui);
        mixer.ExposeVolume(SoundFacade.MIXER_PARAM_VOL_SFX_GAME, game);
        return mixer;
    }
}
