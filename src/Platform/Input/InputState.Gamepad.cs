using System.Numerics;

namespace Platform.Input;

public sealed partial class InputState
{
    /// <summary>Number of gamepad button codes, <see cref="GamepadButton.None"/> included.</summary>
    public static readonly int GamepadButtonCount = (int)Enum.GetValues<GamepadButton>().Max() + 1;

    /// <summary>Number of gamepad axes.</summary>
    public static readonly int GamepadAxisCount = (int)Enum.GetValues<GamepadAxis>().Max() + 1;

    private readonly bool[] _rawPad = new bool[GamepadButtonCount];
    private readonly bool[] _padPressed = new bool[GamepadButtonCount];
    private readonly bool[] _padReleased = new bool[GamepadButtonCount];
    private readonly bool[] _pad = new bool[GamepadButtonCount];
    private readonly bool[] _padDown = new bool[GamepadButtonCount];
    private readonly bool[] _padUp = new bool[GamepadButtonCount];
    private readonly float[] _rawPadAxes = new float[GamepadAxisCount];
    private readonly float[] _padAxes = new float[GamepadAxisCount];
    private bool _rawPadConnected;
    private float _deadZone = 0.2f;

    /// <summary>Whether the source reports a gamepad this frame.</summary>
    public bool IsGamepadConnected { get; private set; }

    /// <summary>Whether any gamepad button went down this frame.</summary>
    public bool AnyGamepadButtonDown { get; private set; }

    /// <summary>
    /// How far a stick must lean, 0 to 0.9 of its reach, before it reads anything; past it the reading rises from 0 to
    /// 1 at the edge, so a stick at rest that drifts a little reads 0 and the whole range stays usable.
    /// </summary>
    public float GamepadDeadZone
    {
        get => _deadZone;
        set => _deadZone = value is >= 0f and <= 0.9f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A dead zone is 0 to 0.9 of the stick's reach.");
    }

    /// <summary>Whether the gamepad button is held this frame.</summary>
    public bool GetGamepadButton(GamepadButton button) => _pad[PadIndex(button)];

    /// <summary>Whether the gamepad button went down this frame.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) => _padDown[PadIndex(button)];

    /// <summary>Whether the gamepad button was released this frame.</summary>
    public bool GetGamepadButtonUp(GamepadButton button) => _padUp[PadIndex(button)];

    /// <summary>A gamepad axis this frame, past the dead zone: sticks -1 to 1 (Y up), triggers 0 to 1.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => _padAxes[AxisSlot(axis)];

    /// <summary>
    /// Whether the device's back button went down this frame: the Escape key or the player's back key, or a gamepad's
    /// select button or the player's gamepad back button (the right face button unless changed).
    /// </summary>
    public bool GetBackButtonDown() =>
        GetKeyDown(Key.Escape) || GetKeyDown(Bindings.KeyFor(InputAction.Back)) ||
        GetGamepadButtonDown(Bindings.ButtonFor(InputAction.Back)) || GetGamepadButtonDown(GamepadButton.Select);

    /// <summary>Reports whether a gamepad is there; one going away lets go of its buttons and centres its axes.</summary>
    public void SetGamepadConnected(bool connected)
    {
        if (connected != _rawPadConnected)
        {
            Tap?.GamepadConnected(connected);
        }
        _rawPadConnected = connected;
        if (!connected)
        {
            // Heard as the one report: a replay of it lets go the same way.
            var releasing = _releasingAll;
            _releasingAll = true;
            try
            {
                ReleaseGamepad();
            }
            finally
            {
                _releasingAll = releasing;
            }
        }
    }

    /// <summary>Reports a gamepad button held or released.</summary>
    public void SetGamepadButton(GamepadButton button, bool down)
    {
        var i = PadIndex(button);
        if (i == 0 || _rawPad[i] == down)
        {
            return;
        }
        if (!_releasingAll)
        {
            Tap?.GamepadButton(button, down);
        }
        _rawPad[i] = down;
        if (down)
        {
            _padPressed[i] = true;
        }
        else
        {
            _padReleased[i] = true;
        }
    }

    /// <summary>Reports a gamepad axis: sticks -1 to 1 with Y up, triggers 0 to 1; values beyond are clamped.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A gamepad axis value must be finite.");
        }
        var i = AxisSlot(axis);
        value = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? Math.Clamp(value, 0f, 1f) : Math.Clamp(value, -1f, 1f);
        if (value != _rawPadAxes[i])
        {
            Tap?.GamepadAxis(axis, value);
        }
        _rawPadAxes[i] = value;
    }

    private void ReleaseGamepad()
    {
        for (var i = 1; i < GamepadButtonCount; i++)
        {
            SetGamepadButton((GamepadButton)i, false);
        }
        Array.Clear(_rawPadAxes);
    }

    private void SampleGamepad()
    {
        IsGamepadConnected = _rawPadConnected;
        var anyDown = false;
        for (var i = 1; i < GamepadButtonCount; i++)
        {
            _pad[i] = _rawPad[i];
            _padDown[i] = _padPressed[i];
            _padUp[i] = _padReleased[i];
            _padPressed[i] = false;
            _padReleased[i] = false;
            anyDown |= _padDown[i];
        }
        AnyGamepadButtonDown = anyDown;
        SampleStick(GamepadAxis.LeftX, GamepadAxis.LeftY);
        SampleStick(GamepadAxis.RightX, GamepadAxis.RightY);
        _padAxes[(int)GamepadAxis.LeftTrigger] = PastDeadZone(_rawPadAxes[(int)GamepadAxis.LeftTrigger]);
        _padAxes[(int)GamepadAxis.RightTrigger] = PastDeadZone(_rawPadAxes[(int)GamepadAxis.RightTrigger]);
    }

    // A stick's dead zone is round: its lean as a whole is measured, so a diagonal reads as one.
    private void SampleStick(GamepadAxis x, GamepadAxis y)
    {
        var raw = new Vector2(_rawPadAxes[(int)x], _rawPadAxes[(int)y]);
        var length = raw.Length();
        var scaled = length > 0f ? raw * (MathF.Min(PastDeadZone(length), 1f) / length) : Vector2.Zero;
        _padAxes[(int)x] = scaled.X;
        _padAxes[(int)y] = scaled.Y;
    }

    private float PastDeadZone(float amount) => amount <= _deadZone ? 0f : (amount - _deadZone) / (1f - _deadZone);

    private static int PadIndex(GamepadButton button)
    {
        var i = (int)button;
        if ((uint)i >= (uint)GamepadButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Not a gamepad button the input reads.");
        }
        return i;
    }

    private static int AxisSlot(GamepadAxis axis)
    {
        var i = (int)axis;
        if ((uint)i >= (uint)GamepadAxisCount)
        {
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "Not a gamepad axis the input reads.");
        }
        return i;
    }
}
