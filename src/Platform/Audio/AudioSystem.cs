namespace Platform.Audio;

/// <summary>
/// The engine's software mixer: every frame it renders exactly the elapsed unscaled time of every playing source,
/// through the mixer groups, as 48 kHz interleaved stereo floats into its sink (and recorder, when set).
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Output sample frames per second.</summary>
    public const int SampleRate = 48000;

    /// <summary>Output channels (interleaved left, right).</summary>
    public const int Channels = 2;

    /// <summary>Largest block mixed at once, in frames.</summary>
    public const int BlockFrames = 2048;

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly List<AudioClip> _clips = new();
    private readonly float[] _block = new float[BlockFrames * Channels];
    private double _pendingFrames;
    private IAudioSink _sink;
    private bool _disposed;

    /// <summary>Creates the software mixer with a mixer of only a master group, writing to a silent sink.</summary>
    public AudioSystem()
    {
        Mixer = new AudioMixer("Mixer");
        _sink = new SilentSink();
    }

    /// <summary>The mixer groups and exposed parameters sources play through; the program installs its own through the engine.</summary>
    public AudioMixer Mixer { get; internal set; }

    /// <summary>
    /// Whether a source started on a deferred clip that is not made yet waits for it there and then (true: the
    /// output is the same on every run) or starts playing when the clip is ready, without holding up the frame.
    /// </summary>
    public bool WaitForClips { get; set; } = true;

    /// <summary>Where deferred clips with a design key are read from once made, and written to when made; null for none.</summary>
    public SynthesisCache? Cache { get; set; }

    /// <summary>The clips registered through the engine, in registration order.</summary>
    public IReadOnlyList<AudioClip> Clips => _clips;

    /// <summary>Where mixed sound goes; replacing it does not dispose the previous sink.</summary>
    public IAudioSink Sink
    {
        get => _sink;
        set => _sink = value ?? throw new ArgumentNullException(nameof(value), "Use a SilentSink for no output.");
    }

    /// <summary>A second sink that receives the same sound, such as a WAV file; null for none.</summary>
    public IAudioSink? Recorder { get; set; }

    /// <summary>The listener spatial sources are heard by: the first enabled one, or null (then the world origin hears).</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>Sources on enabled components, playing or not.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Sample frames rendered since the start.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Highest absolute sample of the last block, after the master limiter (if any) and clipping.</summary>
    public float LastPeak { get; private set; }

    /// <summary>Number of sources playing now.</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _sources.Count; i++)
            {
                if (_sources[i].IsPlaying)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Renders <paramref name="seconds"/> of sound; the fraction of a sample frame left over carries to the next call.</summary>
    public void Render(double seconds)
    {
        if (_disposed || !(seconds > 0))
        {
            return;
        }
        _pendingFrames += seconds * SampleRate;
        var frames = (long)Math.Floor(_pendingFrames + 1e-9);
        _pendingFrames = Math.Max(0, _pendingFrames - frames);
        RenderFrames(frames);
    }

    /// <summary>Renders exactly <paramref name="frames"/> sample frames.</summary>
    public void RenderFrames(long frames)
    {
        var pose = CurrentPose();
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, BlockFrames);
            MixBlock(n, pose);
            frames -= n;
        }
    }

    private void MixBlock(int frames, in ListenerPose pose)
    {
        var samples = frames * Channels;
        var block = _block;
        Array.Clear(block, 0, samples);
        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].MixInto(block, frames, SampleRate, pose);
        }
        Mixer.Limiter?.Process(block, frames);
        var peak = 0f;
        for (var i = 0; i < samples; i++)
        {
            var s = block[i];
            if (s > 1f)
            {
                s = 1f;
            }
            else if (s < -1f)
            {
                s = -1f;
            }
            else if (float.IsNaN(s))
            {
                s = 0f;
            }
            block[i] = s;
            var a = Math.Abs(s);
            if (a > peak)
            {
                peak = a;
            }
        }
        LastPeak = peak;
        FramesRendered += frames;
        var span = new ReadOnlySpan<float>(block, 0, samples);
        _sink.Write(span);
        Recorder?.Write(span);
    }

    private ListenerPose CurrentPose()
    {
        var listener = Listener;
        return listener == null ? ListenerPose.Origin : new ListenerPose(listener.Transform.Position, listener.Transform.Rotation);
    }

    /// <summary>Starts making every registered deferred clip on worker threads, so that none waits when first played.</summary>
    public void PrepareClips()
    {
        for (var i = 0; i < _clips.Count; i++)
        {
            _clips[i].Prepare(Cache);
        }
    }

    internal void AddClip(AudioClip clip)
    {
        if (!_clips.Contains(clip))
        {
            _clips.Add(clip);
        }
    }

    internal void AddSource(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void RemoveSource(AudioSource source) => _sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>Disposes the sink and the recorder; nothing is rendered afterwards.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _sink.Dispose();
        Recorder?.Dispose();
    }
}
