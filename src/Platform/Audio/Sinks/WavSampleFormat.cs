namespace Platform.Audio.Sinks;

/// <summary>How a WAV file stores its samples.</summary>
public enum WavSampleFormat
{
    /// <summary>16-bit signed integers (rounded, clipped to full scale).</summary>
    Pcm16 = 0,

    /// <summary>32-bit IEEE floats, exactly as mixed.</summary>
    Float32 = 1,
}
