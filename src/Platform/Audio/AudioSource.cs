namespace Platform.Audio;

/// <summary>
/// Plays a clip into a mixer group: volume, pitch (by resampling), loop, stereo pan and a spatial blend
/// that places the sound relative to the listener. Stops on its own when a clip that does not loop ends.
/// </summary>
public sealed partial class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _spread;
    private float _dopplerLevel = 1f;
    private float _reverbZoneMix = 1f;
    private double _position;
    private bool _playing;
    private bool _paused;
    private bool _registered;

    /// <summary>The clip played; assigning another clip stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            _clip = value;
            Stop();
        }
    }

    /// <summary>Linear level, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Clamp(value, 0f, 1f, 0f);
    }

    /// <summary>Playback speed and pitch factor, 0 to 3 (2 plays an octave up and twice as fast).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Clamp(value, 0f, 3f, 1f);
    }

    /// <summary>Stereo position of the flat part of the sound: -1 left, 0 centre, 1 right.</summary>
    public float PanStereo
    {
        get => _pan;
        set => _pan = Clamp(value, -1f, 1f, 0f);
    }

    /// <summary>0 plays flat (no distance or direction), 1 fully placed in the world relative to the listener.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Clamp(value, 0f, 1f, 0f);
    }

    /// <summary>How the spatial level falls with distance.</summary>
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Distance within which the spatial level is full.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = Clamp(value, 0f, float.MaxValue, 1f);
    }

    /// <summary>Distance past which the spatial level falls no further (linear rolloff: reaches 0).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Clamp(value, 0.01f, float.MaxValue, 500f);
    }

    /// <summary>Spread of a spatial sound in degrees, 0 to 360: 0 pans fully by direction, 360 not at all.</summary>
    public float Spread
    {
        get => _spread;
        set => _spread = Clamp(value, 0f, 360f, 0f);
    }

    /// <summary>Doppler factor, 0 to 5; kept for the sound's settings, the mixer applies no pitch shift by motion.</summary>
    public float DopplerLevel
    {
        get => _dopplerLevel;
        set => _dopplerLevel = Clamp(value, 0f, 5f, 1f);
    }

    /// <summary>Send level to reverb zones, 0 to 1.1; kept for the sound's settings, the mixer has no reverb zones.</summary>
    public float ReverbZoneMix
    {
        get => _reverbZoneMix;
        set => _reverbZoneMix = Clamp(value, 0f, 1.1f, 1f);
    }

    /// <summary>Whether the clip starts again at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>The mixer group the source plays into; null plays straight to the output, past every mixer level.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Whether the source is playing: from <see cref="Play"/> until it is stopped, paused or a clip that does not loop ends.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>Play position in seconds of the clip.</summary>
    public float Time
    {
        get => _clip == null ? 0f : (float)(_position / _clip.SampleRate);
        set => SetPosition(_clip == null ? 0 : value * (double)_clip.SampleRate);
    }

    /// <summary>Play position in sample frames of the clip.</summary>
    public int TimeSamples
    {
        get => (int)_position;
        set => SetPosition(value);
    }

    /// <summary>
    /// Starts the clip from the current position; a playing source starts again from the beginning. A deferred clip
    /// not made yet is made now, or, when the mixer does not wait for clips, the source plays from when it is ready.
    /// </summary>
    public void Play()
    {
        if (_playing && !_paused)
        {
            _position = 0;
        }
        _paused = false;
        var clip = _clip;
        if (clip == null || !IsActiveAndEnabled)
        {
            _playing = false;
            _position = 0;
            return;
        }
        if (!clip.IsReady)
        {
            var audio = Engine?.Audio;
            if (audio is { WaitForClips: false })
            {
                clip.Prepare(audio.Cache);
                _playing = true;
                ResetRamp();
                return;
            }
            clip.EnsureMade(audio?.Cache);
        }
        if (clip.Frames == 0)
        {
            _playing = false;
            _position = 0;
            return;
        }
        if (_position >= clip.Frames)
        {
            _position = 0;
        }
        _playing = true;
        ResetRamp();
    }

    /// <summary>Stops and rewinds to the beginning.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
    }

    /// <summary>Holds the position; <see cref="UnPause"/> goes on from it.</summary>
    public void Pause()
    {
        if (_playing)
        {
            _paused = true;
        }
    }

    public void UnPause()
    {
        if (_playing && _paused)
        {
            _paused = false;
            ResetRamp();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_registered && Engine != null)
        {
            Engine.Audio.AddSource(this);
            _registered = true;
        }
    }

    protected override void OnDisable()
    {
        Unregister();
        Stop();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Unregister();
        Stop();
        base.OnDestroy();
    }

    private void Unregister()
    {
        if (_registered)
        {
            Engine?.Audio.RemoveSource(this);
            _registered = false;
        }
    }

    private void SetPosition(double frames)
    {
        if (_clip == null || double.IsNaN(frames))
        {
            _position = 0;
            return;
        }
        // The end of a clip that is not made yet is not known: the mixer wraps or ends a position past it.
        _position = _clip.IsReady ? Math.Clamp(frames, 0, Math.Max(0, _clip.Frames - 1)) : Math.Max(0, frames);
    }

    private static float Clamp(float value, float min, float max, float nanValue) =>
        float.IsNaN(value) ? nanValue : Math.Clamp(value, min, max);
}
