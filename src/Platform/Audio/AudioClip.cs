namespace Platform.Audio;

/// <summary>
/// A sound held in memory: interleaved float samples of one or two channels at a sample rate. A deferred clip makes
/// its samples the first time they are needed, or ahead of that on a worker thread once <see cref="Prepare"/> is
/// called; its name, channels and rate are known from the start.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;
    private int _preparing;
    private volatile bool _failed;

    /// <summary>Wraps <paramref name="samples"/> (interleaved when stereo); the clip keeps the array and never changes it.</summary>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(name, channels, sampleRate);
        CheckSamples(name, samples, channels);
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(samples);
    }

    /// <summary>
    /// A deferred clip: <paramref name="render"/> makes its samples once, on first use or on a worker thread after
    /// <see cref="Prepare"/>. It must give whole frames of <paramref name="channels"/>; one that fails or does not
    /// makes every use of the samples throw, naming the clip.
    /// </summary>
    public AudioClip(string name, int channels, int sampleRate, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        Check(name, channels, sampleRate);
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(() => Render(name, channels, render), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The clip's name, also its resource name when registered.</summary>
    public string Name { get; }

    /// <summary>1 for mono, 2 for interleaved stereo.</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Whether the samples are in memory; a deferred clip is not until it has been made.</summary>
    public bool IsReady => _samples.IsValueCreated;

    /// <summary>Whether making the deferred clip's samples on a worker failed; using the samples throws the reason.</summary>
    public bool HasFailed => _failed;

    /// <summary>Number of sample frames (one sample per channel each); makes a deferred clip's samples first.</summary>
    public int Frames => Data.Length / Channels;

    /// <summary>Length in seconds; makes a deferred clip's samples first.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The samples, interleaved when stereo; makes a deferred clip's samples first (or waits for a worker making them).</summary>
    public ReadOnlySpan<float> Samples => Data;

    internal float[] Data => _samples.Value;

    /// <summary>Starts making a deferred clip's samples on a worker thread, once; does nothing for a clip that is ready.</summary>
    public void Prepare()
    {
        if (IsReady || Interlocked.Exchange(ref _preparing, 1) == 1)
        {
            return;
        }
        ThreadPool.QueueUserWorkItem(static clip =>
        {
            try
            {
                _ = clip._samples.Value;
            }
            catch (InvalidOperationException)
            {
                // Kept by the lazy value: the next use of the samples throws it on the caller's thread.
                clip._failed = true;
            }
        }, this, preferLocal: false);
    }

    /// <summary>Names the clip, its length once made, and its channels.</summary>
    public override string ToString() => IsReady ? $"{Name} ({Length:0.###} s, {Channels} ch)" : $"{Name} (not made yet, {Channels} ch)";

    private static void Check(string name, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }
        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be from 8000 to 192000 Hz.");
        }
    }

    private static void CheckSamples(string name, float[] samples, int channels)
    {
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"The sample count [{samples.Length}] of the clip [{name}] is not a multiple of the channel count [{channels}].", nameof(samples));
        }
    }

    private static float[] Render(string name, int channels, Func<float[]> render)
    {
        float[]? samples;
        try
        {
            samples = render();
        }
        catch (Exception e)
        {
            throw new InvalidOperationException($"The clip [{name}] could not be made: {e.Message}", e);
        }
        if (samples == null || samples.Length % channels != 0)
        {
            throw new InvalidOperationException(
                $"The clip [{name}] was made with [{samples?.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "no"}] samples, not whole frames of [{channels}] channels.");
        }
        return samples;
    }
}
