using VelmoEngine;

/// <summary>
/// The pause overlay of a level, opened by <see cref="GamePause"/>: resume, go home, and the sound and music
/// switches. The back button resumes (and, while the overlay is still leaving, pauses again).
/// </summary>
public sealed class ScreenOverlayPause : ScreenBaseProject<ScreenOverlayPause>
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[ScreenOverlayPause] ";

    // Set in the screen.
    internal Text? _soundText;
    internal Text? _musicText;

    /// <summary>The sound switch's label, if the screen has one.</summary>
    public Text? _pSoundText => _soundText;

    /// <summary>The music switch's label, if the screen has one.</summary>
    public Text? _pMusicText => _musicText;

    /// <summary>Resume button: play goes on where it stopped.</summary>
    public void OnBtnResumePressed()
    {
        DoButtonFeedback();
        GamePause.Resume();
    }

    /// <summary>Home button: back to the front-end menu; the level stays still until it has gone.</summary>
    public void OnBtnHomePressed()
    {
        DoButtonFeedback();
        GamePause.LeaveLevel();
    }

    /// <summary>Sound switch: mutes or unmutes the sound effects.</summary>
    public void OnBtnSoundPressed()
        => AudioSwitches.PressSound(_soundText, _musicText);

    /// <summary>Music switch: mutes or unmutes the music.</summary>
    public void OnBtnMusicPressed()
        => AudioSwitches.PressMusic(_soundText, _musicText);

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        RefreshLabels();
    }

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        if (isHandled)
        {
            return;
        }
        isHandled = true;
        if (GamePause._pIsPaused)
        {
            OnBtnResumePressed();
        }
        else
        {
            // Still leaving after a resume: the back button pauses again.
            GamePause.Pause(GamePause.SOURCE_PLAYER);
        }
    }

    private void RefreshLabels() => AudioSwitches.RefreshLabels(_soundText, _musicText);
}
