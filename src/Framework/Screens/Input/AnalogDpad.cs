namespace VelmoEngine;

/// <summary>
/// Four digital directions from two input axes: a direction is pressed while its axis leans past the threshold, with
/// events for a direction becoming pressed and becoming released. Its owner calls <see cref="OnUpdate"/> once a frame.
/// The axes are read unsmoothed, so a key moves at once and a stick must lean most of the way.
/// </summary>
public class AnalogDpad
{
    /// <summary>Tag that starts the class's log lines.</summary>
    public const string LOG_TAG = "[AnalogDpad] ";

    /// <summary>The horizontal axis read by default.</summary>
    public const string HORZ_AXIS_DEFAULT = "Horizontal";

    /// <summary>The vertical axis read by default.</summary>
    public const string VERT_AXIS_DEFAULT = "Vertical";

    /// <summary>How far an axis must lean for its direction to count as pressed, by default.</summary>
    public const float PRESS_VALUE_THRESHOLD_DEFAULT = 0.9f;

    protected string _horzAxis;
    protected string _vertAxis;
    protected float _pressValueThreshold;
    protected bool _isPressedUp;
    protected bool _isPressedDown;
    protected bool _isPressedLeft;
    protected bool _isPressedRight;
    protected bool _wasPressedUp;
    protected bool _wasPressedDown;
    protected bool _wasPressedLeft;
    protected bool _wasPressedRight;

    /// <summary>Directions from the axes named <paramref name="horzAxis"/> and <paramref name="vertAxis"/>, pressed at <paramref name="pressValueThreshold"/>.</summary>
    public AnalogDpad(string horzAxis = HORZ_AXIS_DEFAULT, string vertAxis = VERT_AXIS_DEFAULT, float pressValueThreshold = PRESS_VALUE_THRESHOLD_DEFAULT)
    {
        _horzAxis = horzAxis;
        _vertAxis = vertAxis;
        _pressValueThreshold = pressValueThreshold;
    }

    /// <summary>Up became pressed.</summary>
    public event Action? _pOnJustPressedUp;

    /// <summary>Up stopped being pressed.</summary>
    public event Action? _pOnJustReleasedUp;

    /// <summary>Down became pressed.</summary>
    public event Action? _pOnJustPressedDown;

    /// <summary>Down stopped being pressed.</summary>
    public event Action? _pOnJustReleasedDown;

    /// <summary>Left became pressed.</summary>
    public event Action? _pOnJustPressedLeft;

    /// <summary>Left stopped being pressed.</summary>
    public event Action? _pOnJustReleasedLeft;

    /// <summary>Right became pressed.</summary>
    public event Action? _pOnJustPressedRight;

    /// <summary>Right stopped being pressed.</summary>
    public event Action? _pOnJustReleasedRight;

    /// <summary>How far an axis must lean for its direction to count as pressed.</summary>
    public float _pPressValueThreshold => _pressValueThreshold;

    public bool _pIsPressedUp => _isPressedUp;

    public bool _pIsJustPressedUp => _isPressedUp && !_wasPressedUp;

    public bool _pIsJustReleasedUp => !_isPressedUp && _wasPressedUp;

    public bool _pIsPressedDown => _isPressedDown;

    public bool _pIsJustPressedDown => _isPressedDown && !_wasPressedDown;

    public bool _pIsJustReleasedDown => !_isPressedDown && _wasPressedDown;

    public bool _pIsPressedLeft => _isPressedLeft;

    public bool _pIsJustPressedLeft => _isPressedLeft && !_wasPressedLeft;

    public bool _pIsJustReleasedLeft => !_isPressedLeft && _wasPressedLeft;

    public bool _pIsPressedRight => _isPressedRight;

    public bool _pIsJustPressedRight => _isPressedRight && !_wasPressedRight;

    public bool _pIsJustReleasedRight => !_isPressedRight && _wasPressedRight;

    /// <summary>Reads the axes and raises the just-pressed and just-released events, up, down, left, right.</summary>
    public void OnUpdate()
    {
        _wasPressedUp = _isPressedUp;
        _wasPressedDown = _isPressedDown;
        _wasPressedLeft = _isPressedLeft;
        _wasPressedRight = _isPressedRight;
        var input = Engine.Current?.Input;
        var horizontal = input?.GetAxisRaw(_horzAxis) ?? 0f;
        var vertical = input?.GetAxisRaw(_vertAxis) ?? 0f;
        _isPressedDown = vertical <= -_pressValueThreshold;
        _isPressedLeft = horizontal <= -_pressValueThreshold;
        _isPressedUp = vertical >= _pressValueThreshold;
        _isPressedRight = horizontal >= _pressValueThreshold;
        Raise(_isPressedUp, _wasPressedUp, _pOnJustPressedUp, _pOnJustReleasedUp);
        Raise(_isPressedDown, _wasPressedDown, _pOnJustPressedDown, _pOnJustReleasedDown);
        Raise(_isPressedLeft, _wasPressedLeft, _pOnJustPressedLeft, _pOnJustReleasedLeft);
        Raise(_isPressedRight, _wasPressedRight, _pOnJustPressedRight, _pOnJustReleasedRight);
    }

    private static void Raise(bool now, bool before, Action? pressed, Action? released)
    {
        if (now && !before)
        {
            pressed?.Invoke();
        }
        else if (!now && before)
        {
            released?.Invoke();
        }
    }
}
