using System.Globalization;
using VelmoEngine;

/// <summary>
/// The player's sound and music switches, shared by the front end's settings and the pause overlay: each is the
/// sound facade's user mute of a channel (effects: SFX_MASTER, music:
/// MUSIC_MASTER), stored at once under the facade's own "sfm_" key so it holds at the
/// next start even when the program does not close normally.
/// </summary>
public static class AudioSwitches
{
    /// <summary>The sound label's text when effects play.</summary>
    public const string SOUND_ON = "Sound: On";

    /// <summary>The sound label's text when effects are muted.</summary>
    public const string SOUND_OFF = "Sound: Off";

    /// <summary>The music label's text when music plays.</summary>
    public const string MUSIC_ON = "Music: On";

    /// <summary>The music label's text when music is muted.</summary>
    public const string MUSIC_OFF = "Music: Off";

    /// <summary>Whether sound effects play (the player has not muted them).</summary>
    public static bool IsSoundOn => !SoundFacade.IsChannelMutedByUser(SoundFacade.eVolumeChannels.SFX_MASTER);

    /// <summary>Whether music plays (the player has not muted it).</summary>
    public static bool IsMusicOn => !SoundFacade.IsChannelMutedByUser(SoundFacade.eVolumeChannels.MUSIC_MASTER);

    /// <summary>Mutes or unmutes the sound effects and stores the choice.</summary>
    public static void ToggleSound() => SetMuted(SoundFacade.eVolumeChannels.SFX_MASTER, IsSoundOn);

    /// <summary>Mutes or unmutes the music and stores the choice.</summary>
    public static void ToggleMusic() => SetMuted(SoundFacade.eVolumeChannels.MUSIC_MASTER, IsMusicOn);

    /// <summary>The sound switch's button: flips it, shows both labels, and gives the button feedback (heard once sound is on).</summary>
    public static void PressSound(Text? sound, Text? music)
    {
        ToggleSound();
        RefreshLabels(sound, music);
        ScreenBaseProject.DoButtonFeedback();
    }

    /// <summary>The music switch's button: the button feedback, then the switch flipped and both labels shown.</summary>
    public static void PressMusic(Text? sound, Text? music)
    {
        ScreenBaseProject.DoButtonFeedback();
        ToggleMusic();
        RefreshLabels(sound, music);
    }

    /// <summary>Shows both switches' states on their labels; missing labels are skipped.</summary>
    public static void RefreshLabels(Text? sound, Text? music)
    {
        if (EngineObject.Exists(sound))
        {
            sound!.Value = IsSoundOn ? SOUND_ON : SOUND_OFF;
        }
        if (EngineObject.Exists(music))
        {
            music!.Value = IsMusicOn ? MUSIC_ON : MUSIC_OFF;
        }
    }

    private static void SetMuted(SoundFacade.eVolumeChannels channel, bool mute)
    {
        if (!SoundFacade._pExists)
        {
            return;
        }
        SoundFacade.UserMuteChannel(channel, mute);
        var key = SoundFacade.PREFS_KEY_PREFIX_MUTE + ((int)channel).ToString(CultureInfo.InvariantCulture);
        Engine.Current?.Prefs.SetInt(key, mute ? 1 : 0);
    }
}
