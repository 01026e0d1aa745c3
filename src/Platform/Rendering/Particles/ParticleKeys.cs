namespace Platform.Rendering.Particles;

/// <summary>A colour at a point of a particle's life (0 at birth, 1 at death).</summary>
[Serializable]
public struct ColorKey
{
    public ColorKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }

    public float Time;

    public Color Color;
}

/// <summary>A value at a point of a particle's life (0 at birth, 1 at death).</summary>
[Serializable]
public struct CurveKey
{
    public CurveKey(float time, float value)
    {
        Time = time;
        Value = value;
    }

    public float Time;

    public float Value;
}

/// <summary>Reading values over a particle's life from keys, straight lines between them.</summary>
public static class ParticleKeys
{
    /// <summary>The colour at <paramref name="t"/>; white without keys, the end keys before the first and after the last.</summary>
    public static Color Evaluate(ReadOnlySpan<ColorKey> keys, float t)
    {
        if (keys.Length == 0)
        {
            return Color.White;
        }
        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }
        for (var i = 1; i < keys.Length; i++)
        {
            if (t < keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                return Color.Lerp(a.Color, b.Color, (t - a.Time) / (b.Time - a.Time));
            }
        }
        return keys[^1].Color;
    }

    /// <summary>The value at <paramref name="t"/>; 1 without keys, the end keys before the first and after the last.</summary>
    public static float Evaluate(ReadOnlySpan<CurveKey> keys, float t)
    {
        if (keys.Length == 0)
        {
            return 1f;
        }
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (var i = 1; i < keys.Length; i++)
        {
            if (t < keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                return a.Value + (b.Value - a.Value) * ((t - a.Time) / (b.Time - a.Time));
            }
        }
        return keys[^1].Value;
    }

    /// <summary>Throws unless the key times rise from 0 to 1.</summary>
    internal static void CheckTimes(string what, int count, Func<int, float> time)
    {
        var last = float.NegativeInfinity;
        for (var i = 0; i < count; i++)
        {
            var t = time(i);
            if (!(t >= 0f && t <= 1f) || t < last)
            {
                throw new ArgumentException($"The keys of {what} need times from 0 to 1 in rising order; key {i} has time [{t}].");
            }
            last = t;
        }
    }
}
