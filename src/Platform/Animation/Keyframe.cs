namespace Platform.Animation;

/// <summary>
/// One key of a curve: a value at a time, with the slopes on either side. Keys made without slopes get smooth ones
/// when the clip is compiled (flat at a peak or a dip, so motion eases in and out of its extremes).
/// </summary>
[Serializable]
public struct Keyframe
{
    /// <summary>A key with smooth slopes chosen from its neighbours.</summary>
    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
        InTangent = float.NaN;
        OutTangent = float.NaN;
    }

    /// <summary>A key with the given slopes (value change per second) before and after it.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; set; }

    /// <summary>The value at that time.</summary>
    public float Value { get; set; }

    /// <summary>Slope arriving at the key; NaN for a smooth slope.</summary>
    public float InTangent { get; set; }

    /// <summary>Slope leaving the key; NaN for a smooth slope.</summary>
    public float OutTangent { get; set; }
}
