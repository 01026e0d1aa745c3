using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Keys, pointer, touches, a gamepad and axes as seen by one frame. Sources and tests report the device state through the
/// injection methods at any time; the engine samples it once at the start of each frame, so that a press reads
/// as down for exactly one frame, then held, and a release as up for one frame. A press and release between two
/// frames still reads as down (and up) in the next one. Pointer positions are pixels from the bottom left.
/// </summary>
public sealed partial class InputState
{
    /// <summary>Mouse buttons read: 0 primary, 1 secondary, 2 middle, 3 and 4 side buttons.</summary>
    public const int MouseButtonCount = 5;

    private static readonly int KeyCount = (int)Enum.GetValues<Key>().Max() + 1;

    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keyPressed = new bool[KeyCount];
    private readonly bool[] _keyReleased = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysUp = new bool[KeyCount];

    private readonly bool[] _rawButtons = new bool[MouseButtonCount];
    private readonly bool[] _buttonPressed = new bool[MouseButtonCount];
    private readonly bool[] _buttonReleased = new bool[MouseButtonCount];
    private readonly bool[] _buttons = new bool[MouseButtonCount];
    private readonly bool[] _buttonsDown = new bool[MouseButtonCount];
    private readonly bool[] _buttonsUp = new bool[MouseButtonCount];
    private Vector2 _rawMouse;
    private Vector2 _rawScroll;
    private bool _mouseSeen;
    private bool _mouseReported;

    private readonly Dictionary<string, int> _axisIndex = new(StringComparer.Ordinal);
    private InputAxis[] _axes = new InputAxis[8];
    private float[] _axisValue = new float[8];
    private float[] _axisRaw = new float[8];
    private float[] _axisAnalog = new float[8];
    private int _axisCount;

    public InputState()
    {
        Bindings = new InputBindings();
        DefineMoveAxes();
        Bindings.Changed += DefineMoveAxes;
        DefineAxis(new InputAxis("Pointer X", InputAxisKind.PointerX, 0.1f));
        DefineAxis(new InputAxis("Pointer Y", InputAxisKind.PointerY, 0.1f));
        DefineAxis(new InputAxis("Scroll", InputAxisKind.Scroll, 0.1f));
    }

    /// <summary>The player's keys and gamepad buttons for steering, confirming and going back.</summary>
    public InputBindings Bindings { get; }

    /// <summary>The device polled before each sample; the desktop host sets its keyboard and mouse here.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Hears every report made to the input, in order (an input recording); null when none listens.</summary>
    internal IInputTap? Tap { get; set; }

    /// <summary>Whether a report is being made by <see cref="ReleaseAll"/>, which the tap hears as one.</summary>
    private bool _releasingAll;

    /// <summary>Whether the source is being polled: reports made meanwhile belong to the frame being sampled.</summary>
    internal bool IsPolling { get; private set; }

    /// <summary>Pointer position this frame.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer movement since the last frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Scroll since the last frame: Y up, X right.</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Whether any key or mouse button is held.</summary>
    public bool AnyKey { get; private set; }

    /// <summary>Whether any key or mouse button went down this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <summary>Acceleration of the device in units of gravity; zero where there is no sensor.</summary>
    public Vector3 Acceleration { get; private set; }

    /// <summary>Whether the key is held this frame.</summary>
    public bool GetKey(Key key) => _keys[KeyIndex(key)];

    /// <summary>Whether the key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _keysDown[KeyIndex(key)];

    /// <summary>Whether the key was released this frame.</summary>
    public bool GetKeyUp(Key key) => _keysUp[KeyIndex(key)];

    /// <summary>Whether the mouse button is held this frame.</summary>
    public bool GetMouseButton(int button) => _buttons[ButtonIndex(button)];

    /// <summary>Whether the mouse button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => _buttonsDown[ButtonIndex(button)];

    /// <summary>Whether the mouse button was released this frame.</summary>
    public bool GetMouseButtonUp(int button) => _buttonsUp[ButtonIndex(button)];

    /// <summary>The smoothed value of a named axis, -1 to 1 for key axes, with its stick and any analog value added.</summary>
    public float GetAxis(string name)
    {
        var i = AxisIndex(name);
        return Combined(i, _axisValue[i]);
    }

    /// <summary>The unsmoothed value of a named axis: -1, 0 or 1 from keys and buttons, plus its stick and any analog value.</summary>
    public float GetAxisRaw(string name)
    {
        var i = AxisIndex(name);
        return Combined(i, _axisRaw[i]);
    }

    private float Combined(int i, float keys)
    {
        var axis = _axes[i];
        if (axis.Kind != InputAxisKind.Keys)
        {
            return keys + _axisAnalog[i];
        }
        var stick = axis.Stick is { } s ? GetGamepadAxis(s) : 0f;
        return Math.Clamp(keys + stick + _axisAnalog[i], -1f, 1f);
    }

    /// <summary>Whether an axis of that name is set up.</summary>
    public bool HasAxis(string name) => _axisIndex.ContainsKey(name);

    /// <summary>Adds an axis, or replaces the one of the same name.</summary>
    public void DefineAxis(InputAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (_axisIndex.TryGetValue(axis.Name, out var existing))
        {
            _axes[existing] = axis;
            _axisValue[existing] = 0f;
            _axisRaw[existing] = 0f;
            return;
        }
        if (_axisCount == _axes.Length)
        {
            var size = _axes.Length * 2;
            Array.Resize(ref _axes, size);
            Array.Resize(ref _axisValue, size);
            Array.Resize(ref _axisRaw, size);
            Array.Resize(ref _axisAnalog, size);
        }
        _axisIndex[axis.Name] = _axisCount;
        _axes[_axisCount++] = axis;
    }

    /// <summary>Reports a key held or released.</summary>
    public void SetKey(Key key, bool down)
    {
        var i = KeyIndex(key);
        if (i == 0 || _rawKeys[i] == down)
        {
            return;
        }
        if (!_releasingAll)
        {
            Tap?.Key(key, down);
        }
        _rawKeys[i] = down;
        if (down)
        {
            _keyPressed[i] = true;
        }
        else
        {
            _keyReleased[i] = true;
        }
    }

    public void PressKey(Key key) => SetKey(key, true);

    public void ReleaseKey(Key key) => SetKey(key, false);

    /// <summary>Reports the pointer's position.</summary>
    public void SetMousePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, "A pointer position must be finite.");
        }
        if (position != _rawMouse || !_mouseReported)
        {
            Tap?.MousePosition(position);
        }
        _mouseReported = true;
        _rawMouse = position;
    }

    /// <summary>Reports a mouse button held or released.</summary>
    public void SetMouseButton(int button, bool down)
    {
        var i = ButtonIndex(button);
        if (_rawButtons[i] == down)
        {
            return;
        }
        if (!_releasingAll)
        {
            Tap?.MouseButton(button, down);
        }
        _rawButtons[i] = down;
        if (down)
        {
            _buttonPressed[i] = true;
        }
        else
        {
            _buttonReleased[i] = true;
        }
    }

    public void PressMouseButton(int button) => SetMouseButton(button, true);

    public void ReleaseMouseButton(int button) => SetMouseButton(button, false);

    /// <summary>Reports scrolling; it adds up until the next frame.</summary>
    public void AddScroll(Vector2 delta)
    {
        Tap?.Scroll(delta);
        _rawScroll += delta;
    }

    /// <summary>Sets an analog contribution to an axis (a stick, a test), added to what its keys give.</summary>
    public void SetAxisValue(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "An axis value must be finite.");
        }
        var i = AxisIndex(name);
        if (_axisAnalog[i] != value)
        {
            Tap?.Axis(name, value);
        }
        _axisAnalog[i] = value;
    }

    /// <summary>Reports the device's acceleration.</summary>
    public void SetAcceleration(Vector3 acceleration)
    {
        if (acceleration != Acceleration)
        {
            Tap?.Acceleration(acceleration);
        }
        Acceleration = acceleration;
    }

    /// <summary>Releases every key, button, gamepad button and touch and clears analog axis values (on focus loss, between tests).</summary>
    public void ReleaseAll()
    {
        Tap?.ReleaseAll();
        _releasingAll = true;
        try
        {
            for (var i = 1; i < KeyCount; i++)
            {
                SetKey((Key)i, false);
            }
            for (var i = 0; i < MouseButtonCount; i++)
            {
                SetMouseButton(i, false);
            }
            ReleaseAllTouches();
            ReleaseGamepad();
            Array.Clear(_axisAnalog);
        }
        finally
        {
            _releasingAll = false;
        }
    }

    /// <summary>Polls the source and turns what was reported since the last frame into this frame's state.</summary>
    internal void Sample(float deltaTime, double time)
    {
        IsPolling = true;
        try
        {
            Source?.Poll(this);
        }
        finally
        {
            IsPolling = false;
        }

        var any = false;
        var anyDown = false;
        for (var i = 1; i < KeyCount; i++)
        {
            _keys[i] = _rawKeys[i];
            _keysDown[i] = _keyPressed[i];
            _keysUp[i] = _keyReleased[i];
            _keyPressed[i] = false;
            _keyReleased[i] = false;
        }
        for (var i = 0; i < MouseButtonCount; i++)
        {
            _buttons[i] = _rawButtons[i];
            _buttonsDown[i] = _buttonPressed[i];
            _buttonsUp[i] = _buttonReleased[i];
            _buttonPressed[i] = false;
            _buttonReleased[i] = false;
            any |= _buttons[i];
            anyDown |= _buttonsDown[i];
        }
        SampleCapture();
        for (var i = 1; i < KeyCount; i++)
        {
            any |= _keys[i];
            anyDown |= _keysDown[i];
        }
        AnyKey = any;
        AnyKeyDown = anyDown;

        // The first position reported is where the pointer starts, not a jump from the origin.
        MouseDelta = _mouseSeen ? _rawMouse - MousePosition : Vector2.Zero;
        _mouseSeen = true;
        MousePosition = _rawMouse;
        MouseScrollDelta = _rawScroll;
        _rawScroll = Vector2.Zero;

        SampleGamepad();
        SampleCapturedButtons();
        SampleAxes(deltaTime);
        SampleTouches(deltaTime, time);
    }

    // Steering and moving: the player's steering keys and the arrows, W and S unless the player gave them to an action.
    private void DefineMoveAxes()
    {
        var b = Bindings;
        DefineAxis(new InputAxis("Horizontal", [b.KeyFor(InputAction.SteerLeft), Key.LeftArrow], [b.KeyFor(InputAction.SteerRight), Key.RightArrow])
        {
            NegativeButtons = [GamepadButton.DpadLeft],
            PositiveButtons = [GamepadButton.DpadRight],
            Stick = GamepadAxis.LeftX,
        });
        DefineAxis(new InputAxis("Vertical", b.IsBound(Key.S) ? [Key.DownArrow] : [Key.S, Key.DownArrow], b.IsBound(Key.W) ? [Key.UpArrow] : [Key.W, Key.UpArrow])
        {
            NegativeButtons = [GamepadButton.DpadDown],
            PositiveButtons = [GamepadButton.DpadUp],
            Stick = GamepadAxis.LeftY,
        });
    }

    private void SampleAxes(float deltaTime)
    {
        for (var i = 0; i < _axisCount; i++)
        {
            var axis = _axes[i];
            switch (axis.Kind)
            {
                case InputAxisKind.Keys:
                    var target = (AnyHeld(axis.Positive) || AnyHeld(axis.PositiveButtons) ? 1f : 0f) -
                        (AnyHeld(axis.Negative) || AnyHeld(axis.NegativeButtons) ? 1f : 0f);
                    var value = _axisValue[i];
                    if (target != 0f)
                    {
                        if (axis.Snap && value * target < 0f)
                        {
                            value = 0f;
                        }
                        value = Toward(value, target, axis.Sensitivity * deltaTime, axis.Sensitivity);
                    }
                    else
                    {
                        value = Toward(value, 0f, axis.Gravity * deltaTime, axis.Gravity);
                    }
                    _axisValue[i] = value;
                    _axisRaw[i] = target;
                    break;
                case InputAxisKind.PointerX:
                    _axisValue[i] = _axisRaw[i] = MouseDelta.X * axis.Sensitivity;
                    break;
                case InputAxisKind.PointerY:
                    _axisValue[i] = _axisRaw[i] = MouseDelta.Y * axis.Sensitivity;
                    break;
                case InputAxisKind.Scroll:
                    _axisValue[i] = _axisRaw[i] = MouseScrollDelta.Y * axis.Sensitivity;
                    break;
            }
        }
    }

    private bool AnyHeld(Key[] keys)
    {
        foreach (var key in keys)
        {
            if (_keys[KeyIndex(key)])
            {
                return true;
            }
        }
        return false;
    }

    private bool AnyHeld(GamepadButton[] buttons)
    {
        foreach (var button in buttons)
        {
            if (_pad[PadIndex(button)])
            {
                return true;
            }
        }
        return false;
    }

    // A rate of 0 or less moves at once.
    private static float Toward(float value, float target, float step, float rate) =>
        rate <= 0f ? target : MathX.MoveTowards(value, target, step);

    private static int KeyIndex(Key key)
    {
        var i = (int)key;
        if ((uint)i >= (uint)KeyCount)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key the input reads.");
        }
        return i;
    }

    private static int ButtonIndex(int button)
    {
        if ((uint)button >= MouseButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, $"Mouse buttons are numbered 0 to {MouseButtonCount - 1}.");
        }
        return button;
    }

    private int AxisIndex(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _axisIndex.TryGetValue(name, out var i)
            ? i
            : throw new ArgumentException($"The input axis [{name}] is not set up.", nameof(name));
    }
}
