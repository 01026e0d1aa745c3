using VelmoEngine;

/// <summary>The front end: start, the totals, the shop, and a settings panel with the vibration switch and the reset.</summary>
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
    internal ShopPanel? _shopPanel;

    /// <summary>The settings panel, if the screen has one.</summary>
    public SceneObject? _pSettingsPanel => _settingsPanel;

    /// <summary>The shop card, if the screen has one.</summary>
    public ShopPanel? _pShopPanel => _shopPanel;

    /// <summary>The vibration label, if the screen has one.</summary>
    public Text? _pVibrateText => _vibrateText;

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
        RefreshVibrateText();
        // A level started from the command line goes on to it at once.
        LevelController.LoadLaunchedLevel();
    }

    private void SetSettingsShown(bool shown)
    {
        if (EngineObject.Exists(_settingsPanel))
        {
            _settingsPanel!.SetActive(shown);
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
