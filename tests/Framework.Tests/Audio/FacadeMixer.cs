using static VelmoEngine.SoundFacade;

namespace Framework.Tests.Audio;

/// <summary>A mixer with a group behind each of the sound facade's parameters: Master → Music (Music1, Music2), SFX (GUI, Game).</summary>
public static class FacadeMixer
{
    public static AudioMixer Create()
    {
        var mixer = new AudioMixer("FacadeMixer");
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("SFX");
        mixer.ExposeVolume(MIXER_PARAM_VOL_MASTER, mixer.Master);
        mixer.ExposeVolume(MIXER_PARAM_VOL_MUSIC_MASTER, music);
        mixer.ExposeVolume(MIXER_PARAM_VOL_MUSIC1, mixer.AddGroup("Music1", music));
        mixer.ExposeVolume(MIXER_PARAM_VOL_MUSIC2, mixer.AddGroup("Music2", music));
        mixer.ExposeVolume(MIXER_PARAM_VOL_SFX_MASTER, sfx);
        mixer.ExposeVolume(MIXER_PARAM_VOL_SFX_GUI, mixer.AddGroup("GUI", sfx));
        mixer.ExposeVolume(MIXER_PARAM_VOL_SFX_GAME, mixer.AddGroup("Game", sfx));
        return mixer;
    }
}
