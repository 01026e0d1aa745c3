/// <summary>
/// The front end's accessibility card: a key-capture row for each of the player's keys (steer left, steer right,
/// confirm, back) and gamepad buttons (confirm, back), and switches for the colour-blind palette, reduced motion,
/// captions and the UI scale. Pressing a capture row waits for the next key (or gamepad button): it binds it, or shows
/// why not (a key bound to another action, or a fixed one); Escape, a click or the other kind of device cancels. The
/// back button closes the card while it is not waiting.
/// </summary>
public sealed class AccessPanel : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[AccessPanel] ";

    /// <summary>The message while the card waits for a key (<paramref name="pad"/>: a gamepad button) for <paramref name="action"/>.</summary>
    public static string PressMessage(InputAction action, bool pad) =>
        (pad ? "Press a gamepad button for " : "Press a key for ") + InputBindings.NameOf(action) + ". Escape cancels.";

    /// <summary>The message once a capture is cancelled.</summary>
    public static string KeptMessage(InputAction action, string kept) => InputBindings.NameOf(action) + " stays " + kept + ".";

    /// <summary>The message once a key or button is bound.</summary>
    public static string BoundMessage(InputAction action, string bound) => InputBindings.NameOf(action) + " is now " + bound + ".";

    /// <summary>The message when nothing is going on.</summary>
    public const string IDLE = "Choose a row to change it.";

    // Set in the screen: the labels of the rows, in the order of InputBindings.Actions, then PadActions.
    internal Text?[] _keyTexts = [];
    internal Text?[] _padTexts = [];
    internal Text? _paletteText;
    internal Text? _motionText;
    internal Text? _captionsText;
    internal Text? _scaleText;
    internal Text? _messageText;

    [NonSerialized] private int _capturing = -1;
    [NonSerialized] private bool _capturingPad;

    /// <summary>Whether the card waits for a key or a button.</summary>
    public bool _pIsCapturing => _capturing >= 0;

    /// <summary>The message line's text.</summary>
    public string _pMessage => _messageText?.Value ?? "";

    /// <summary>Opens or closes the card.</summary>
    public void SetShown(bool shown) => SceneObject.SetActive(shown);

    /// <summary>Accessibility button of the settings: opens the card.</summary>
    public void OnBtnAccessPressed()
    {
        SetShown(true);
        ScreenBaseProject.DoButtonFeedback();
    }

    /// <summary>Close button of the card.</summary>
    public void OnBtnCloseAccessPressed()
    {
        SetShown(false);
        ScreenBaseProject.DoButtonFeedback();
    }

    public void OnBtnSteerLeftPressed() => BeginCapture(InputAction.SteerLeft, false);

    public void OnBtnSteerRightPressed() => BeginCapture(InputAction.SteerRight, false);

    public void OnBtnConfirmPressed() => BeginCapture(InputAction.Confirm, false);

    public void OnBtnBackPressed() => BeginCapture(InputAction.Back, false);

    public void OnBtnPadConfirmPressed() => BeginCapture(InputAction.Confirm, true);

    public void OnBtnPadBackPressed() => BeginCapture(InputAction.Back, true);

    /// <summary>Palette switch.</summary>
    public void OnBtnPalettePressed()
    {
        AccessSettings.SetPalette(!AccessSettings._pPalette);
        Feedback();
    }

    /// <summary>Reduced motion switch.</summary>
    public void OnBtnMotionPressed()
    {
        AccessSettings.SetReducedMotion(!AccessSettings._pReducedMotion);
        Feedback();
    }

    /// <summary>Captions switch.</summary>
    public void OnBtnCaptionsPressed()
    {
        AccessSettings.SetCaptions(!AccessSettings._pCaptions);
        Feedback();
    }

    /// <summary>UI scale: the next step up, back to 100 % after the largest.</summary>
    public void OnBtnScalePressed()
    {
        AccessSettings.SetUiScale(AccessSettings.NextUiScale(AccessSettings._pUiScale));
        Feedback();
    }

    /// <summary>Puts every key and button back to its default.</summary>
    public void OnBtnResetKeysPressed()
    {
        CancelCapture();
        AccessSettings.ResetBindings();
        SetMessage("Keys and buttons are back to their defaults.");
        Feedback();
    }

    /// <summary>Starts waiting for the key (or gamepad button, <paramref name="pad"/>) of <paramref name="action"/>.</summary>
    public void BeginCapture(InputAction action, bool pad)
    {
        var input = Engine!.Input;
        ScreenBaseProject.DoButtonFeedback();
        _capturing = (int)action;
        _capturingPad = pad;
        input.BeginCapture();
        SetMessage(PressMessage(action, pad));
        Refresh();
    }

    /// <summary>Shows every row's state.</summary>
    public void Refresh()
    {
        var bindings = Engine?.Input.Bindings;
        if (bindings == null)
        {
            return;
        }
        for (var i = 0; i < InputBindings.Actions.Length && i < _keyTexts.Length; i++)
        {
            var action = InputBindings.Actions[i];
            var shown = _capturing == (int)action && !_capturingPad ? "..." : InputBindings.KeyName(bindings.KeyFor(action));
            SetText(_keyTexts[i], InputBindings.NameOf(action).ToUpperInvariant() + ": " + shown);
        }
        for (var i = 0; i < InputBindings.PadActions.Length && i < _padTexts.Length; i++)
        {
            var action = InputBindings.PadActions[i];
            var shown = _capturing == (int)action && _capturingPad ? "..." : InputBindings.ButtonName(bindings.ButtonFor(action));
            SetText(_padTexts[i], "PAD " + InputBindings.NameOf(action).ToUpperInvariant() + ": " + shown);
        }
        SetText(_paletteText, AccessSettings._pPalette ? "PALETTE: COLOUR-BLIND" : "PALETTE: STANDARD");
        SetText(_motionText, AccessSettings._pReducedMotion ? "REDUCED MOTION: ON" : "REDUCED MOTION: OFF");
        SetText(_captionsText, AccessSettings._pCaptions ? "CAPTIONS: ON" : "CAPTIONS: OFF");
        SetText(_scaleText, "UI SCALE: " + AccessSettings._pUiScale + "%");
    }

    /// <summary>Takes the back button while waiting (Escape cancels the wait, which the input hides) and otherwise closes the card.</summary>
    public bool HandleBack()
    {
        if (!SceneObject.ActiveSelf)
        {
            return false;
        }
        SetShown(false);
        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetMessage(IDLE);
        Refresh();
    }

    protected override void OnDisable()
    {
        CancelCapture();
        base.OnDisable();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_capturing < 0)
        {
            return;
        }
        var input = Engine!.Input;
        var action = (InputAction)_capturing;
        var key = input.CapturedKey;
        var button = input.CapturedButton;
        if (key == Key.None && button == GamepadButton.None)
        {
            if (input.GetMouseButtonDown(0) || !input.IsCapturing)
            {
                Cancel(action);
            }
            return;
        }
        _capturing = -1;
        string? refused;
        string bound;
        if (key == Key.Escape || (_capturingPad ? button == GamepadButton.None : key == Key.None))
        {
            Cancel(action);
            return;
        }
        if (_capturingPad)
        {
            refused = AccessSettings.Bind(action, button);
            bound = InputBindings.ButtonName(button);
        }
        else
        {
            refused = AccessSettings.Bind(action, key);
            bound = InputBindings.KeyName(key);
        }
        SetMessage(refused ?? BoundMessage(action, bound));
        if (refused != null)
        {
            Platform.Logging.Log.Message(DEBUG_LOG_PREFIX + "Refused [" + bound + "] for [" + action + "]: " + refused);
        }
        Refresh();
    }

    private void Cancel(InputAction action)
    {
        var pad = _capturingPad;
        CancelCapture();
        var bindings = Engine!.Input.Bindings;
        var kept = pad ? InputBindings.ButtonName(bindings.ButtonFor(action)) : InputBindings.KeyName(bindings.KeyFor(action));
        SetMessage(KeptMessage(action, kept));
        Refresh();
    }

    private void CancelCapture()
    {
        if (_capturing >= 0)
        {
            Engine?.Input.CancelCapture();
        }
        _capturing = -1;
    }

    private void Feedback()
    {
        CancelCapture();
        Refresh();
        ScreenBaseProject.DoButtonFeedback();
    }

    private void SetMessage(string message) => SetText(_messageText, message);

    private static void SetText(Text? text, string value)
    {
        if (EngineObject.Exists(text))
        {
            text!.Value = value;
        }
    }
}
