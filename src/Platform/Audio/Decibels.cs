namespace Platform.Audio;

/// <summary>Conversions between linear gain and decibels as the mixer uses them: -80 dB and below is silence.</summary>
public static class Decibels
{
    /// <summary>The level the mixer treats as silent.</summary>
    public const float Silent = -80f;

    /// <summary>The highest level a mixer parameter takes.</summary>
    public const float Max = 20f;

    /// <summary>Linear gain of a level; 0 at or below <see cref="Silent"/>.</summary>
    public static float ToGain(float decibels) =>
        decibels <= Silent || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>Level of a linear gain; <see cref="Silent"/> for gains at or below 0.0001.</summary>
    public static float FromGain(float gain) =>
        gain <= 0.0001f || float.IsNaN(gain) ? Silent : 20f * MathF.Log10(gain);
}
