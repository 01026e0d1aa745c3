namespace Platform.Animation;

/// <summary>A curve's keys as arrays, with every slope settled, ready to sample without allocating.</summary>
internal sealed class CompiledCurve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _in;
    private readonly float[] _out;
    private readonly CurveInterpolation _interpolation;

    public CompiledCurve(ClipCurve curve, bool loop, float duration)
    {
        Curve = curve;
        var n = curve.Keys.Count;
        _times = new float[n];
        _values = new float[n];
        _in = new float[n];
        _out = new float[n];
        _interpolation = curve.Interpolation;
        for (var i = 0; i < n; i++)
        {
            _times[i] = curve.Keys[i].Time;
            _values[i] = curve.Keys[i].Value;
        }
        for (var i = 0; i < n; i++)
        {
            var key = curve.Keys[i];
            var smooth = SmoothSlope(i, loop, duration);
            _in[i] = float.IsNaN(key.InTangent) ? smooth : key.InTangent;
            _out[i] = float.IsNaN(key.OutTangent) ? smooth : key.OutTangent;
        }
    }

    public ClipCurve Curve { get; }

    /// <summary>The value at <paramref name="time"/> seconds; before the first key and after the last the end values hold.</summary>
    public float Evaluate(float time)
    {
        var times = _times;
        var last = times.Length - 1;
        if (time <= times[0])
        {
            return _values[0];
        }
        if (time >= times[last])
        {
            return _values[last];
        }
        // Binary search for the segment [lo, lo + 1] holding the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        var t0 = times[lo];
        var span = times[hi] - t0;
        var u = (time - t0) / span;
        var v0 = _values[lo];
        var v1 = _values[hi];
        switch (_interpolation)
        {
            case CurveInterpolation.Step:
                return v0;
            case CurveInterpolation.Linear:
                return v0 + (v1 - v0) * u;
            default:
                // Cubic Hermite with slopes in value per second.
                var u2 = u * u;
                var u3 = u2 * u;
                var h00 = 2 * u3 - 3 * u2 + 1;
                var h10 = u3 - 2 * u2 + u;
                var h01 = -2 * u3 + 3 * u2;
                var h11 = u3 - u2;
                return h00 * v0 + h10 * span * _out[lo] + h01 * v1 + h11 * span * _in[hi];
        }
    }

    // Catmull-Rom slope, flat at a peak or dip so the motion does not overshoot its keys; a looping clip's ends see
    // each other across the wrap.
    private float SmoothSlope(int i, bool loop, float duration)
    {
        var n = _times.Length;
        if (n < 2)
        {
            return 0;
        }
        float tPrev, vPrev, tNext, vNext;
        if (i > 0)
        {
            tPrev = _times[i - 1];
            vPrev = _values[i - 1];
        }
        else if (loop && n > 2 && _times[n - 1] >= duration - 1e-4f)
        {
            tPrev = _times[n - 2] - duration;
            vPrev = _values[n - 2];
        }
        else
        {
            return 0;
        }
        if (i < n - 1)
        {
            tNext = _times[i + 1];
            vNext = _values[i + 1];
        }
        else if (loop && n > 2 && _times[0] <= 1e-4f)
        {
            tNext = _times[1] + duration;
            vNext = _values[1];
        }
        else
        {
            return 0;
        }
        var v = _values[i];
        if ((v >= vPrev && v >= vNext) || (v <= vPrev && v <= vNext))
        {
            return 0;
        }
        return (vNext - vPrev) / (tNext - tPrev);
    }
}
