namespace Platform.Animation;

/// <summary>
/// A number that changes along keys, as a clip's curve does, sampled by time (or by any input, such as a ramp's
/// position from 0 to 1). Before the first key and after the last the end values hold; a curve without keys gives 0.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] _keys = [];
    private CurveInterpolation _interpolation = CurveInterpolation.Smooth;
    [NonSerialized] private CompiledCurve? _compiled;

    /// <summary>A curve without keys.</summary>
    public AnimationCurve()
    {
    }

    /// <summary>A curve through <paramref name="keys"/> (in increasing time).</summary>
    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>The keys in increasing time; setting them takes a copy.</summary>
    public Keyframe[] Keys
    {
        get => _keys;
        set
        {
            var keys = (Keyframe[])(value ?? []).Clone();
            for (var i = 1; i < keys.Length; i++)
            {
                if (!(keys[i].Time > keys[i - 1].Time))
                {
                    throw new ArgumentException($"Key {i} of a curve must come after key {i - 1} in time.", nameof(value));
                }
            }
            _keys = keys;
            _compiled = null;
        }
    }

    /// <summary>How the value moves between keys.</summary>
    public CurveInterpolation Interpolation
    {
        get => _interpolation;
        set
        {
            _interpolation = value;
            _compiled = null;
        }
    }

    /// <summary>A straight line from <paramref name="value0"/> at <paramref name="time0"/> to <paramref name="value1"/> at <paramref name="time1"/>.</summary>
    public static AnimationCurve Linear(float time0, float value0, float time1, float value1) =>
        new(new Keyframe(time0, value0), new Keyframe(time1, value1)) { Interpolation = CurveInterpolation.Linear };

    /// <summary>From <paramref name="value0"/> to <paramref name="value1"/>, leaving and arriving flat.</summary>
    public static AnimationCurve EaseInOut(float time0, float value0, float time1, float value1) =>
        new(new Keyframe(time0, value0, 0f, 0f), new Keyframe(time1, value1, 0f, 0f));

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return 0f;
        }
        _compiled ??= new CompiledCurve(new ClipCurve { Interpolation = _interpolation, Keys = new List<Keyframe>(_keys) }, false, 0f);
        return _compiled.Evaluate(time);
    }

    /// <summary>Takes a copy of <paramref name="source"/>'s keys and interpolation.</summary>
    public void CopyFrom(AnimationCurve source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _keys = (Keyframe[])source._keys.Clone();
        _interpolation = source._interpolation;
        _compiled = null;
    }
}
