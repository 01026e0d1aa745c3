namespace Platform.Animation;

/// <summary>
/// Plays clips by name on its object and the objects below it, one at a time, without a state machine (a chest lid
/// opening, a door). A clip that does not loop stops at its end and leaves its last pose; a looping one plays until
/// stopped. Clips bind once, when the player first wakes enabled; a disabled player writes nothing.
/// </summary>
public sealed class ClipPlayer : Component, IAnimated
{
    [NonSerialized] private int _liveSlot = -1;
    [NonSerialized] private PoseLayout? _layout;
    [NonSerialized] private BoundClip? _playing;
    [NonSerialized] private float[] _pose = [];
    [NonSerialized] private float _time;
    [NonSerialized] private bool _fresh;
    [NonSerialized] private bool _isPlaying;

    /// <summary>The clip <see cref="Play()"/> plays and <see cref="PlayAutomatically"/> starts; also playable by name.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Further clips playable by name.</summary>
    public List<AnimationClip> Clips { get; set; } = new();

    /// <summary>Whether the default clip starts when the player first wakes.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Playback speed (1 = the clip's own pace).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Which clock drives the player.</summary>
    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Whether a clip is playing.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>The clip playing or last played, or null.</summary>
    public AnimationClip? CurrentClip => _playing?.Clip;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => _time;

    int IAnimated.LiveSlot
    {
        get => _liveSlot;
        set => _liveSlot = value;
    }

    /// <summary>The clip of that name among <see cref="Clip"/> and <see cref="Clips"/>, or null.</summary>
    public AnimationClip? GetClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Clip != null && Clip.Name == name)
        {
            return Clip;
        }
        foreach (var clip in Clips)
        {
            if (clip != null && clip.Name == name)
            {
                return clip;
            }
        }
        return null;
    }

    /// <summary>Seconds the named clip lasts; 0 (with a warning) when the player has no clip of that name.</summary>
    public float GetLength(string name)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            Warn(name);
            return 0;
        }
        return clip.Duration;
    }

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        if (Clip == null)
        {
            (Engine?.Log ?? Log.Current).Warning($"ClipPlayer on [{SceneObject?.Path}] has no default clip to play.");
            return false;
        }
        return Start(Clip);
    }

    /// <summary>Plays the named clip from its start, replacing the one playing; false (with a warning) when there is none of that name.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            Warn(name);
            return false;
        }
        return Start(clip);
    }

    /// <summary>Whether the named clip is the one playing.</summary>
    public bool IsPlayingClip(string name) => _isPlaying && _playing!.Clip.Name == name;

    /// <summary>Stops playback where it is; the pose stays as last written.</summary>
    public void Stop() => _isPlaying = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        var first = _layout == null;
        if (first)
        {
            Bind();
        }
        Engine?.Animations.Add(this);
        if (first && PlayAutomatically && Clip != null)
        {
            Start(Clip);
        }
    }

    protected override void OnDisable()
    {
        Engine?.Animations.Remove(this);
        base.OnDisable();
    }

    void IAnimated.Advance(float scaledDelta, float unscaledDelta)
    {
        var playing = _playing;
        if (!_isPlaying || playing == null)
        {
            return;
        }
        var dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * Speed;
        var before = _fresh ? _time - 1e-6f : _time;
        _fresh = false;
        _time = MathF.Max(0, _time + dt);
        var end = !playing.Loop && _time >= playing.Duration;
        if (end)
        {
            _time = playing.Duration;
        }
        var rest = _layout!.Rest;
        Array.Copy(rest, _pose, rest.Length);
        playing.Accumulate(_pose, rest, _time, 1f);
        _layout.Write(_pose, includeRoot: true);
        if (end)
        {
            _isPlaying = false;
        }
        playing.FireEvents(before, _time);
    }

    private bool Start(AnimationClip clip)
    {
        if (_layout == null || !_layout.Has(clip))
        {
            // Not awake yet (a play asked for before the first frame is kept), or a clip added since binding.
            Bind();
        }
        _playing = _layout!.Bind(clip);
        _time = 0;
        _fresh = true;
        _isPlaying = true;
        return true;
    }

    private void Bind()
    {
        var layout = new PoseLayout(this, Engine?.Animations);
        if (Clip != null)
        {
            layout.Bind(Clip);
        }
        foreach (var clip in Clips)
        {
            if (clip != null)
            {
                layout.Bind(clip);
            }
        }
        layout.Finish();
        _layout = layout;
        _pose = new float[layout.ChannelCount];
    }

    private void Warn(string name) =>
        (Engine?.Log ?? Log.Current).Warning($"ClipPlayer on [{SceneObject?.Path}] has no clip [{name}].");
}
