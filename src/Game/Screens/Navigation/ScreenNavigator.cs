using System.Numerics;
using VelmoEngine;

/// <summary>
/// Drives every screen without a pointer: the arrow keys (and the player's steering keys, W and S), a gamepad's D-pad
/// and left stick move the focus between the buttons of the screens showing (<see cref="DpadUI"/>, the directions read
/// by an <see cref="AnalogDpad"/>, held ones repeating), Enter and the player's confirm key and gamepad button (Space
/// and the lowest face button unless changed, <see cref="InputBindings"/>) press the focused one as a tap would
/// (<see cref="SimulateButtonPress"/>), and a <see cref="FocusRing"/> shows where the focus is. The ring appears with the
/// first key or button and goes when the pointer is used; that first direction only shows it. A focused button in a
/// scrolling list is scrolled into view. A notice for the player is dismissed by the confirm key before anything is
/// pressed. It sits on the persistent UI root.
/// </summary>
public sealed class ScreenNavigator : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[ScreenNavigator] ";

    /// <summary>Seconds a direction is held before it repeats.</summary>
    public const float REPEAT_DELAY = 0.42f;

    /// <summary>Seconds between repeats of a held direction.</summary>
    public const float REPEAT_INTERVAL = 0.12f;

    /// <summary>Pixels the pointer must move in a frame to count as the player taking up the pointer.</summary>
    public const float POINTER_MOVE_PIXELS = 4f;

    private static ScreenNavigator? _instance;

    // Set in the scene.
    internal FocusRing? _ring;

    [NonSerialized] private DpadUI _dpad = new("Screens");
    [NonSerialized] private AnalogDpad _directions = new();
    [NonSerialized] private readonly List<ScreenBaseProject> _shown = new();
    [NonSerialized] private readonly Dictionary<DpadLayer, DpadUI.IElement?> _focusBeforeLayer = new();
    [NonSerialized] private DpadLayer? _pendingLayer;
    [NonSerialized] private int _pendingUntil;
    [NonSerialized] private bool _ringWanted;
    [NonSerialized] private Vector2 _held;
    [NonSerialized] private double _repeatAt;
    [NonSerialized] private int _pressFrame = -10;

    static ScreenNavigator() => StaticStateReset.Register(static () => _instance = null);

    /// <summary>The navigator of the running program, if its UI root has one.</summary>
    public static ScreenNavigator? _pInstance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>The focus navigation over the screens.</summary>
    public DpadUI _pDpad => _dpad;

    /// <summary>The button with the focus, or null.</summary>
    public Button? _pFocusButton => (_dpad._pFocusElement as DpadButton)?._pButton;

    /// <summary>Whether the focus ring is wanted: the player is using keys or a gamepad.</summary>
    public bool _pIsRingWanted => _ringWanted;

    /// <summary>The ring, if the scene gives one.</summary>
    public FocusRing? _pRing => _ring;

    /// <summary>Moves the focus one step in <paramref name="direction"/>, the ring shown.</summary>
    public void Move(Vector2 direction)
    {
        // The player's own move wins over a panel's opening focus still waiting.
        _pendingLayer = null;
        // Where everything is now, after this frame's scrolling and panels.
        Engine!.UI.Layout();
        RefreshRects();
        _dpad.ChangeFocus(direction);
        _ringWanted = true;
        RevealFocus();
    }

    /// <summary>Presses the focused button as a tap would: it clicks on the next frame but one, if a tap there would.</summary>
    public bool PressFocused()
    {
        var button = _pFocusButton;
        if (button == null || !EngineObject.Exists(button) || Engine!.Time.FrameCount - _pressFrame < 3)
        {
            return false;
        }
        _pressFrame = Engine.Time.FrameCount;
        RevealFocus();
        SimulateButtonPress.SimulateButtonPressAttempt(button);
        return true;
    }

    /// <summary>Puts the focus on <paramref name="button"/> if it is a button of a screen showing and can take it.</summary>
    public bool Focus(Button? button)
    {
        foreach (var screen in _shown)
        {
            var element = screen.DpadElementOf(button);
            if (element != null && _dpad.IsElementActive(element))
            {
                ((DpadUI.IElement)element).RefreshRect();
                if (_dpad.IsElementTargetable(element))
                {
                    _dpad._pFocusElement = element;
                    RevealFocus();
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Buttons were made or removed on <paramref name="screen"/>: they are taken afresh.</summary>
    public void ContentChanged(ScreenBaseProject screen)
    {
        if (!_shown.Contains(screen))
        {
            return;
        }
        screen.CollectDpadElements();
        _dpad.OnScreenLayoutChanged(screen, true);
    }

    /// <summary>A screen has finished showing: its buttons join (the screen told the navigation itself).</summary>
    internal void OnScreenShown(ScreenBaseProject screen)
    {
        if (!_shown.Contains(screen))
        {
            _shown.Add(screen);
        }
        _dpad.OnShowScreenComplete(screen);
    }

    /// <summary>A panel opened or closed: the focus goes onto it, or back to where it was before it opened.</summary>
    internal void OnLayerChanged(DpadLayer layer, bool opened)
    {
        var screen = layer.SceneObject.GetComponentInParent<ScreenBaseProject>();
        if (screen == null || !_shown.Contains(screen))
        {
            return;
        }
        if (opened)
        {
            _focusBeforeLayer[layer] = _dpad._pFocusElement;
        }
        ContentChanged(screen);
        if (opened)
        {
            // Its buttons are laid out from the next frame on.
            _pendingLayer = layer;
            _pendingUntil = Engine!.Time.FrameCount + 30;
        }
        else if (_focusBeforeLayer.Remove(layer, out var before))
        {
            _pendingLayer = null;
            if (before != null && _dpad.IsElementActive(before))
            {
                before.RefreshRect();
                if (_dpad.IsElementTargetable(before))
                {
                    _dpad._pFocusElement = before;
                }
            }
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_pInstance != null && _pInstance != this)
        {
            Platform.Logging.Log.Error(DEBUG_LOG_PREFIX + "A second navigator on [" + SceneObject.Path + "] is removed");
            Destroy(this);
            return;
        }
        _instance = this;
        _dpad = new DpadUI("Screens");
        _directions = new AnalogDpad();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
        base.OnDestroy();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        ForgetHiddenScreens();
        var input = Engine!.Input;
        if (VelmoDebugMenuManager._pCurrent is { _pIsShowing: true })
        {
            // The developer menu over the game takes the keys.
            _held = Vector2.Zero;
            ShowRing();
            return;
        }
        if (PointerTakenUp(input))
        {
            _ringWanted = false;
        }
        KeepAValidFocus();
        ResolvePendingLayer();
        _directions.OnUpdate();
        var direction = Direction();
        var now = Engine.Time.UnscaledTimeAsDouble;
        if (direction == Vector2.Zero)
        {
            _held = Vector2.Zero;
        }
        else if (direction != _held)
        {
            _held = direction;
            _repeatAt = now + REPEAT_DELAY;
            Step(direction);
        }
        else if (now >= _repeatAt)
        {
            _repeatAt = now + REPEAT_INTERVAL;
            Step(direction);
        }
        if (input.GetConfirmButtonDown())
        {
            if (Engine.Notices.Count > 0)
            {
                // A notice over everything is read and put away first.
                Engine.Notices.Dismiss();
            }
            else
            {
                _ringWanted |= PressFocused();
            }
        }
        ShowRing();
    }

    /// <summary>One step of a held direction: the first one a player makes shows the ring where the focus already is.</summary>
    private void Step(Vector2 direction)
    {
        if (!_ringWanted && _dpad._pFocusElement != null)
        {
            _ringWanted = true;
            RevealFocus();
            return;
        }
        Move(direction);
    }

    // The direction pressed now: a diagonal of the stick counts as its stronger axis.
    private Vector2 Direction()
    {
        var d = _directions;
        var x = (d._pIsPressedRight ? 1f : 0f) - (d._pIsPressedLeft ? 1f : 0f);
        var y = (d._pIsPressedUp ? 1f : 0f) - (d._pIsPressedDown ? 1f : 0f);
        if (x != 0f && y != 0f)
        {
            // Keep the direction already held, so a roll across a diagonal does not jump.
            return _held.X != 0f ? new Vector2(x, 0f) : new Vector2(0f, y);
        }
        return new Vector2(x, y);
    }

    private static bool PointerTakenUp(InputState input)
    {
        foreach (var touch in input.Touches)
        {
            if (touch.Phase == TouchPhase.Began && touch.FingerId != SimulateButtonPress.FINGER_ID)
            {
                return true;
            }
        }
        return input.MouseDelta.LengthSquared() > POINTER_MOVE_PIXELS * POINTER_MOVE_PIXELS;
    }

    /// <summary>A focus on a button that has gone (a closed card, a recycled row) moves to one that can take it.</summary>
    private void KeepAValidFocus()
    {
        var focus = _dpad._pFocusElement;
        if (focus != null && _dpad.IsElementTargetable(focus))
        {
            return;
        }
        var top = TopScreen();
        if (top != null)
        {
            _dpad.OnScreenLayoutChanged(top);
        }
    }

    /// <summary>A panel just opened puts the focus on the button it names, once that button can take it (for a short while).</summary>
    private void ResolvePendingLayer()
    {
        var layer = _pendingLayer;
        if (layer == null)
        {
            return;
        }
        if (!EngineObject.Exists(layer) || !layer.IsActiveAndEnabled || Engine!.Time.FrameCount > _pendingUntil)
        {
            _pendingLayer = null;
            return;
        }
        var screen = layer.SceneObject.GetComponentInParent<ScreenBaseProject>();
        if (screen == null || layer._pInitialFocus == null)
        {
            return;
        }
        var wanted = screen.DpadElementOf(layer._pInitialFocus);
        if (wanted == null)
        {
            // Made since the panel opened (a list's rows): the screen's buttons are taken afresh.
            ContentChanged(screen);
            wanted = screen.DpadElementOf(layer._pInitialFocus);
            if (wanted == null)
            {
                return;
            }
        }
        ((DpadUI.IElement)wanted).RefreshRect();
        if (_dpad.IsElementTargetable(wanted))
        {
            _dpad._pFocusElement = wanted;
            _pendingLayer = null;
            RevealFocus();
        }
    }

    private ScreenBaseProject? TopScreen()
    {
        ScreenBaseProject? top = null;
        foreach (var screen in _shown)
        {
            if (top == null || screen._pDepth >= top._pDepth)
            {
                top = screen;
            }
        }
        return top;
    }

    private void ForgetHiddenScreens()
    {
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            if (!EngineObject.Exists(_shown[i]) || !_shown[i]._pIsShowing)
            {
                _shown.RemoveAt(i);
            }
        }
    }

    private void RefreshRects()
    {
        foreach (var screen in _shown)
        {
            foreach (var element in screen._pDpadElements)
            {
                ((DpadUI.IElement)element).RefreshRect();
            }
        }
    }

    /// <summary>Scrolls a focused list row fully into its list's view.</summary>
    private void RevealFocus()
    {
        if (_dpad._pFocusElement is not DpadButton { _pList: { _pScrollRect: { } view, _pViewport: { } viewport, _pContent: { } content } list } focus)
        {
            return;
        }
        Engine!.UI.Layout();
        // The whole row the button is on comes into view.
        var row = focus._pButton.Transform;
        while (row.Parent != null && row.Parent != content.Transform)
        {
            row = row.Parent;
        }
        var rect = RectTransform.Of(row.SceneObject).ScreenRect;
        var area = viewport.ScreenRect;
        var units = viewport.LocalRect;
        // Pixels per unit of the list, however its card is scaled to the window.
        var k = units.Height > 0f ? area.Height / units.Height : 1f;
        if (k <= 0f)
        {
            return;
        }
        // The list's own padding shows beside the row too, so the first and last rows come to rest where they began.
        var pad = list._listPadding;
        var delta = Vector2.Zero;
        if (rect.YMax > area.YMax - pad.Top * k)
        {
            delta.Y = -(rect.YMax - area.YMax + pad.Top * k);
        }
        else if (rect.YMin < area.YMin + pad.Bottom * k)
        {
            delta.Y = area.YMin + pad.Bottom * k - rect.YMin;
        }
        if (rect.XMax > area.XMax - pad.Right * k)
        {
            delta.X = -(rect.XMax - area.XMax + pad.Right * k);
        }
        else if (rect.XMin < area.XMin + pad.Left * k)
        {
            delta.X = area.XMin + pad.Left * k - rect.XMin;
        }
        if (delta != Vector2.Zero)
        {
            view.ScrollBy(delta / k);
        }
    }

    private void ShowRing()
    {
        if (_ring == null)
        {
            return;
        }
        var button = _pFocusButton;
        var debugMenu = VelmoDebugMenuManager._pCurrent is { _pIsShowing: true };
        if (_ringWanted && !debugMenu && button != null && EngineObject.Exists(button))
        {
            _ring.Show(RectTransform.Of(button.SceneObject).ScreenRect);
        }
        else if (_ring._pIsShown)
        {
            _ring.Hide();
        }
    }
}
