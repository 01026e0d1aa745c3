namespace VelmoEngine;

/// <summary>
/// How an analog button ramps: the seconds it takes to go fully down and fully up, and the curves from the ramp's
/// position (0 to 1) to the output value while held and while released.
/// </summary>
[Serializable]
public class AnalogButtonParams
{
    /// <summary>Tag that starts the class's log lines.</summary>
    public const string LOG_TAG = "[AnalogButtonParams] ";

    protected float _downTime = 0.2f;
    protected AnimationCurve _downCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    protected float _upTime = 0.2f;
    protected AnimationCurve _upCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Seconds to ramp from fully up to fully down while held; 0 or less goes down at once.</summary>
    public float _pDownTime
    {
        get => _downTime;
        set => _downTime = value;
    }

    /// <summary>Seconds to ramp from fully down to fully up once released; 0 or less goes up at once.</summary>
    public float _pUpTime
    {
        get => _upTime;
        set => _upTime = value;
    }

    /// <summary>Output value by ramp position while held.</summary>
    public AnimationCurve _pDownCurve => _downCurve;

    /// <summary>Output value by ramp position while released.</summary>
    public AnimationCurve _pUpCurve => _upCurve;

    /// <summary>Copies both times and both curves' keys from <paramref name="src"/>.</summary>
    public void CopyFrom(AnalogButtonParams src)
    {
        ArgumentNullException.ThrowIfNull(src);
        _downTime = src._downTime;
        _upTime = src._upTime;
        _downCurve.CopyFrom(src._downCurve);
        _upCurve.CopyFrom(src._upCurve);
    }
}
