namespace Platform.Device;

/// <summary>Which vibrator operation a logged call was.</summary>
public enum VibrationCallKind
{
    /// <summary>vibrate(milliseconds): one pulse at the default strength.</summary>
    Duration,

    /// <summary>vibrate(pattern, repeat): off and on timings at the default strength.</summary>
    Pattern,

    /// <summary>vibrate(effect) with a one-shot effect.</summary>
    OneShotEffect,

    /// <summary>vibrate(effect) with a waveform effect.</summary>
    WaveformEffect,

    /// <summary>cancel().</summary>
    Cancel,

    /// <summary>The engine's standard handheld vibration.</summary>
    Standard,
}
