namespace Platform.Audio;

/// <summary>
/// A sound held in memory: interleaved float samples of one or two channels at a sample rate. A deferred clip makes
/// its samples the first time they are needed, or ahead of that on a worker thread once <see cref="Prepare"/> is
/// called; its name, channels and rate are known from the start.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _render;
    private readonly Lock _making = new();
    private float[]? _samples;
    private InvalidOperationException? _failure;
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
        _samples = samples;
    }

    /// <summary>
    /// A deferred clip: <paramref name="render"/> makes its samples once, on first use or on a worker thread after
    /// <see cref="Prepare"/>. It must give whole frames of <paramref name="channels"/>; one that fails or does not
    /// makes every use of the samples throw, naming the clip. With a <paramref name="designKey"/> (see
    /// <see cref="SynthesisCache.DesignKey"/>) the samples can come from, and go to, a <see cref="SynthesisCache"/>.
    /// </summary>
    public AudioClip(string name, int channels, int sampleRate, Func<float[]> render, string? designKey = null)
    {
        ArgumentNullException.ThrowIfNull(render);
        Check(name, channels, sampleRate);
        if (designKey != null && (designKey.Length != 64 || !designKey.All(char.IsAsciiHexDigitLower)))
        {
            throw new ArgumentException($"The design key of the clip [{name}] is not a lower-case hex SHA-256.", nameof(designKey));
        }
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        DesignKey = designKey;
        _render = render;
    }

    /// <summary>The key its samples are cached under; null for a clip that is not cached.</summary>
    public string? DesignKey { get; }

    /// <summary>The clip's name, also its resource name when registered.</summary>
    public string Name { get; }

    /// <summary>1 for mono, 2 for interleaved stereo.</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Whether the samples are in memory; a deferred clip is not until it has been made.</summary>
    public bool IsReady => Volatile.Read(ref _samples) != null;

    /// <summary>Whether making the deferred clip's samples on a worker failed; using the samples throws the reason.</summary>
    public bool HasFailed => _failed;

    /// <summary>Number of sample frames (one sample per channel each); makes a deferred clip's samples first.</summary>
    public int Frames => Data.Length / Channels;

    /// <summary>Length in seconds; makes a deferred clip's samples first.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The samples, interleaved when stereo; makes a deferred clip's samples first (or waits for a worker making them).</summary>
    public ReadOnlySpan<float> Samples => Data;

    internal float[] Data => Volatile.Read(ref _samples) ?? Make(null);

    /// <summary>Makes a deferred clip's samples now if they are not yet made: read from <paramref name="cache"/> when it has them, else rendered (and written to it).</summary>
    public void EnsureMade(SynthesisCache? cache)
    {
        if (!IsReady)
        {
            Make(cache);
        }
    }

    /// <summary>Starts making a deferred clip's samples on a worker thread, once; does nothing for a clip that is ready.</summary>
    public void Prepare(SynthesisCache? cache = null)
    {
        if (IsReady || Interlocked.Exchange(ref _preparing, 1) == 1)
        {
            return;
        }
        ThreadPool.QueueUserWorkItem(static state =>
        {
            try
            {
                state.Clip.Make(state.Cache);
            }
            catch (InvalidOperationException)
            {
                // Kept: the next use of the samples throws it on the caller's thread.
                state.Clip._failed = true;
            }
        }, (Clip: this, Cache: cache), preferLocal: false);
    }

    /// <summary>Makes the samples once; a second caller waits for the first. A failure is kept and thrown to every caller.</summary>
    private float[] Make(SynthesisCache? cache)
    {
        lock (_making)
        {
            if (_samples != null)
            {
                return _samples;
            }
            if (_failure != null)
            {
                throw _failure;
            }
            try
            {
                var samples = DesignKey != null ? cache?.TryRead(this) : null;
                if (samples == null)
                {
                    samples = Render(Name, Channels, _render!);
                    if (DesignKey != null)
                    {
                        cache?.Write(this, samples);
                    }
                }
                Volatile.Write(ref _samples, samples);
                return samples;
            }
            catch (InvalidOperationException e)
            {
                _failure = e;
                throw;
            }
        }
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
