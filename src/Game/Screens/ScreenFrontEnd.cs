using VelmoEngine;

/// <summary>
/// The front end: start, the totals, the level list, the shop, and a settings panel with the sound, music, vibration
/// and ghost switches and the reset. The back button closes an open panel.
/// </summary>
public sealed class ScreenFrontEnd : ScreenBaseProject<ScreenFrontEnd>
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[ScreenFrontEnd] ";

    /// <summary>The vibration label's text when vibration is on.</summary>
    public const string VIBRATE_ON = "Vibrate: On";

    /// <summary>The vibration label's text when vibration is off.</summary>
    public const string VIBRATE_OFF = "Vibrate: Off";

    // Set in the screen.
    internal SceneObject? _settingsPanel;
    internal Text? _vibrateText;
    internal Text? _soundText;
    internal Text? _musicText;
    internal Text? _ghostText;
    internal ShopPanel? _shopPanel;
    internal LevelListPanel? _levelsPanel;
    internal AccessPanel? _accessPanel;

    /// <summary>The settings panel, if the screen has one.</summary>
    public SceneObject? _pSettingsPanel => _settingsPanel;

    /// <summary>The shop card, if the screen has one.</summary>
    public ShopPanel? _pShopPanel => _shopPanel;

    /// <summary>The level list, if the screen has one.</summary>
    public LevelListPanel? _pLevelsPanel => _levelsPanel;

    /// <summary>The accessibility card, if the screen has one.</summary>
    public AccessPanel? _pAccessPanel => _accessPanel;

    /// <summary>The vibration label, if the screen has one.</summary>
    public Text? _pVibrateText => _vibrateText;

    /// <summary>The sound switch's label, if the screen has one.</summary>
    public Text? _pSoundText => _soundText;

    /// <summary>The music switch's label, if the screen has one.</summary>
    public Text? _pMusicText => _musicText;

    /// <summary>The ghost switch's label, if the screen has one.</summary>
    public Text? _pGhostText => _ghostText;

    /// <summary>Start button: plays the current level.</summary>
    public void OnBtnStartPressed()
    {
        DoButtonFeedback();
        LevelController.LoadLevel();
    }

    /// <summary>Settings button: opens the settings panel.</summary>
    public void OnBtnSettingsPressed()
    {
        SetSettingsShown(true);
        DoButtonFeedback();
    }

    /// <summary>Close button of the settings panel.</summary>
    public void OnBtnCloseSettingsPressed()
    {
        SetSettingsShown(false);
        DoButtonFeedback();
    }

    /// <summary>Vibration switch: turns vibration on or off and shows the new state.</summary>
    public void OnBtnVibratePressed()
    {
        DoButtonFeedback();
        HapticManager.ToggleVibrate();
        RefreshVibrateText();
    }

    /// <summary>Sound switch: mutes or unmutes the sound effects and shows the new state.</summary>
    public void OnBtnSoundPressed()
        => AudioSwitches.PressSound(_soundText, _musicText);

    /// <summary>Music switch: mutes or unmutes the music and shows the new state.</summary>
    public void OnBtnMusicPressed()
        => AudioSwitches.PressMusic(_soundText, _musicText);

    /// <summary>Ghost switch: shows or hides the ghost of each level's best run and shows the new state.</summary>
    public void OnBtnGhostPressed()
    {
        DoButtonFeedback();
        GhostSetting.Toggle();
        RefreshGhostText();
    }

    /// <summary>Reset button: back to level 1, stored, and level 1 loaded.</summary>
    public void OnBtnResetGamePressed()
    {
        DoButtonFeedback();
        LevelController.Reset();
    }

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        SetSettingsShown(false);
        if (EngineObject.Exists(_shopPanel))
        {
            _shopPanel!.SetShown(false);
        }
        if (EngineObject.Exists(_levelsPanel))
        {
            _levelsPanel!.SetShown(false);
        }
        if (EngineObject.Exists(_accessPanel))
        {
            _accessPanel!.SetShown(false);
        }
        RefreshVibrateText();
        RefreshGhostText();
        AudioSwitches.RefreshLabels(_soundText, _musicText);
        // A level started from the command line goes on to it at once.
        if (!EndlessMode.LoadLaunched())
        {
            LevelController.LoadLaunchedLevel();
        }
    }

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        if (!isHandled && CloseOpenPanel())
        {
            isHandled = true;
            DoButtonFeedback();
        }
    }

    /// <summary>Closes the panel open over the front end, if any; the back button's way out of a panel.</summary>
    private bool CloseOpenPanel()
    {
        // The accessibility card lies over the settings.
        if (EngineObject.Exists(_accessPanel) && _accessPanel!.HandleBack())
        {
            return true;
        }
        if (EngineObject.Exists(_levelsPanel) && _levelsPanel!.SceneObject.ActiveSelf)
        {
            _levelsPanel.SetShown(false);
            return true;
        }
        if (EngineObject.Exists(_shopPanel) && _shopPanel!.SceneObject.ActiveSelf)
        {
            _shopPanel.SetShown(false);
            return true;
        }
        if (EngineObject.Exists(_settingsPanel) && _settingsPanel!.ActiveSelf)
        {
            SetSettingsShown(false);
            return true;
        }
        return false;
    }

    private void SetSettingsShown(bool shown)
    {
        if (EngineObject.Exists(_settingsPanel))
        {
            _settingsPanel!.SetActive(shown);
        }
    }

    private void RefreshGhostText()
    {
        if (EngineObject.Exists(_ghostText))
        {
            _ghostText!.Value = GhostSetting.Label;
        }
    }

    private void RefreshVibrateText()
    {
        if (EngineObject.Exists(_vibrateText))
        {
            _vibrateText!.Value = HapticManager.IsActive ? VIBRATE_ON : VIBRATE_OFF;
        }
    }
}
