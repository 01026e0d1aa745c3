using VelmoEngine;

/// <summary>
/// The base of the game's screens: fits an optional panel to the device's safe area, plays button animations, and
/// offers its buttons to D-pad navigation (ScreenBaseProject.Navigation.cs).
/// </summary>
public partial class ScreenBaseProject : ScreenBase
{
    // Set in the screen.
    protected internal RectTransform? _screenSafeRect;
    protected internal string _nameForAnalytics = "";

    [NonSerialized] protected List<Button> _allButtons = new();
    [NonSerialized] protected Rect _lastSafeArea;

    /// <summary>The screen's name for analytics.</summary>
    public string _pNameForAnalytics => _nameForAnalytics;

    /// <summary>Whether the screen fits a panel to the safe area.</summary>
    public bool _pUseSafeArea => _screenSafeRect != null;

    /// <summary>Plays <paramref name="anim"/> and returns its clip's length in seconds; 0 without an animation.</summary>
    public float PlayButtonAnimation(ClipPlayer? anim)
    {
        if (anim == null || !EngineObject.Exists(anim))
        {
            return 0f;
        }
        anim.Play();
        return anim.CurrentClip?.Duration ?? anim.Clip?.Duration ?? 0f;
    }

    /// <summary>A button's feedback: the haptic selection tick and, when the sound system runs, the button press sound.</summary>
    public static void DoButtonFeedback()
    {
        HapticManager.DoHaptic(eHapticType.SELECTION);
        if (SoundFacade._pExists)
        {
            SoundFacade._pInstance!.PlayOneShotSFX(GlobalDefines.AUDIOGROUP_BUTTON_PRESS);
        }
    }

    /// <summary>The device's safe area in pixels from the bottom left: the whole screen on a device without cut-outs.</summary>
    public Rect GetSafeArea() => Engine?.Screen.SafeArea ?? default;

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        if (_pUseSafeArea)
        {
            RefreshSafeArea();
        }
        ScreenNavigator._pInstance?._pDpad.OnShowScreen(this);
    }

    protected override void OnScreenShowComplete()
    {
        CollectDpadElements();
        base.OnScreenShowComplete();
        ScreenNavigator._pInstance?.OnScreenShown(this);
    }

    protected override void OnExitScreen()
    {
        base.OnExitScreen();
        ScreenNavigator._pInstance?._pDpad.OnExitScreen(this);
    }

    protected override void OnScreenExitComplete()
    {
        base.OnScreenExitComplete();
        ScreenNavigator._pInstance?._pDpad.OnExitScreenComplete(this);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_pUseSafeArea)
        {
            RefreshSafeArea();
        }
    }

    /// <summary>Refits the safe-area panel when the safe area differs from the one last applied.</summary>
    private void RefreshSafeArea()
    {
        if (_screenSafeRect == null)
        {
            return;
        }
        var area = GetSafeArea();
        if (area == _lastSafeArea)
        {
            return;
        }
        _lastSafeArea = area;
        var screen = Engine!.Screen;
        float w = screen.Width;
        float h = screen.Height;
        _screenSafeRect.AnchorMin = new System.Numerics.Vector2(area.X / w, area.Y / h);
        _screenSafeRect.AnchorMax = new System.Numerics.Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
    }
}
