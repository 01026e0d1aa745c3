namespace Platform.Device;

/// <summary>A vibration described by timings and amplitudes, made by the vibrator's factory methods (API level 26 and later).</summary>
public sealed class VibrationEffect
{
    /// <summary>Amplitude value meaning the device's default strength.</summary>
    public const int DefaultAmplitude = -1;

    internal VibrationEffect(long[] timings, int[] amplitudes, int repeat, bool oneShot)
    {
        Timings = timings;
        Amplitudes = amplitudes;
        Repeat = repeat;
        IsOneShot = oneShot;
        // What the vibrator plays, made once: the default strength as full strength, a one-shot as off then on.
        var played = new int[amplitudes.Length];
        for (var i = 0; i < played.Length; i++)
        {
            played[i] = amplitudes[i] == DefaultAmplitude ? FullAmplitude : amplitudes[i];
        }
        PlayTimings = oneShot ? [0, timings[0]] : timings;
        PlayAmplitudes = oneShot ? [0, played[0]] : played;
        LoggedTimings = oneShot ? [] : timings;
        LoggedAmplitudes = amplitudes;
    }

    internal const int FullAmplitude = 255;

    /// <summary>Segment lengths as played; never changed once made.</summary>
    internal long[] PlayTimings { get; }

    /// <summary>Amplitudes as played (the default strength made full); never changed once made.</summary>
    internal int[] PlayAmplitudes { get; }

    /// <summary>The timings a logged call of this effect carries (none for a one-shot).</summary>
    internal IReadOnlyList<long> LoggedTimings { get; }

    /// <summary>The amplitudes a logged call carries: those the caller asked for.</summary>
    internal IReadOnlyList<int> LoggedAmplitudes { get; }

    /// <summary>Segment lengths in milliseconds.</summary>
    public IReadOnlyList<long> Timings { get; }

    /// <summary>Amplitude of each segment: 0 off, 1 to 255, or <see cref="DefaultAmplitude"/>.</summary>
    public IReadOnlyList<int> Amplitudes { get; }

    /// <summary>Index the waveform repeats from, or -1 to play once.</summary>
    public int Repeat { get; }

    /// <summary>Whether the effect is one pulse.</summary>
    public bool IsOneShot { get; }

    internal static void CheckAmplitude(int amplitude, string name)
    {
        if (amplitude != DefaultAmplitude && amplitude is < 1 or > 255)
        {
            throw new ArgumentOutOfRangeException(name, amplitude, "An amplitude must be 1 to 255 or DefaultAmplitude.");
        }
    }
}
