namespace VelmoEngine;

/// <summary>
/// The ramp of an analog button: while held its position rises from 0 to 1 over the down time, once released it falls
/// back over the up time, and the output is the matching curve at that position.
/// </summary>
public class AnalogButtonCore
{
    /// <summary>Tag that starts the class's log lines.</summary>
    public const string LOG_TAG = "[AnalogButtonCore] ";

    protected readonly AnalogButtonParams _params = new();
    protected bool _buttonDown;
    protected float _currTime;

    /// <summary>The output: the down curve at the ramp position while held, else the up curve.</summary>
    public float _pValue => _buttonDown ? _params._pDownCurve.Evaluate(_currTime) : _params._pUpCurve.Evaluate(_currTime);

    /// <summary>The ramp position, 0 (up) to 1 (down).</summary>
    public float _pCurrTime => _currTime;

    /// <summary>Whether the button was held at the last update.</summary>
    public bool _pIsButtonDown => _buttonDown;

    /// <summary>The core's own copy of the ramp settings.</summary>
    public AnalogButtonParams _pParams => _params;

    /// <summary>Takes a copy of <paramref name="parameters"/>.</summary>
    public void SetParams(AnalogButtonParams parameters) => _params.CopyFrom(parameters);

    /// <summary>Released, with the ramp back at its start.</summary>
    public void SetFullyUp()
    {
        _buttonDown = false;
        _currTime = 0f;
    }

    /// <summary>Moves the ramp by <paramref name="dt"/> seconds with the button held or not.</summary>
    public void Update(bool buttonDown, float dt)
    {
        _buttonDown = buttonDown;
        if (buttonDown)
        {
            var downTime = _params._pDownTime;
            _currTime = downTime > 0f ? MathF.Min(1f, _currTime + dt / downTime) : 1f;
        }
        else
        {
            var upTime = _params._pUpTime;
            _currTime = upTime > 0f ? MathF.Max(0f, _currTime - dt / upTime) : 0f;
        }
    }
}
