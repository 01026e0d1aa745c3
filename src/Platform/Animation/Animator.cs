namespace Platform.Animation;

/// <summary>
/// Plays a controller's state machine on its object and the objects below it: parameters set by code choose the
/// states through transitions, and the states' clips are sampled, cross-faded and written to the members they bind
/// to once per frame (after the per-frame hooks and routines, before the late hooks). Binding happens once, when the
/// animator first wakes enabled with a controller or when it is given another; a disabled animator writes nothing.
/// </summary>
public sealed partial class Animator : Component, IAnimated
{
    private AnimatorController? _controller;

    /// <summary>The state machine played; setting another binds it afresh.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }
            _controller = value;
            if (_bound)
            {
                Rebind();
            }
        }
    }

    /// <summary>
    /// Whether the clips' movement of this object itself (its LocalPosition keys) moves it from where it is, frame by
    /// frame in its own facing; off, those keys place it as they are.
    /// </summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Playback speed of the whole animator (1 = normal).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Which clock drives the animator.</summary>
    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Whether the animator has a controller that binds.</summary>
    public bool IsBound => _plan != null;

    /// <summary>A parameter name's id: the same for the same name in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // 32-bit FNV-1a over the UTF-16 code units.
        var hash = 2166136261u;
        foreach (var ch in name)
        {
            hash = (hash ^ (ch & 0xFFu)) * 16777619u;
            hash = (hash ^ (uint)(ch >> 8)) * 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>Binds the controller afresh: every parameter to its default and the default state from its start (at the next enable for a disabled animator).</summary>
    public void Rebind()
    {
        Unbind();
        if (IsActiveAndEnabled)
        {
            Bind();
        }
    }

    /// <summary>
    /// Starts the bound controller afresh without binding it again: every parameter to its default and the default
    /// state from its start, its first pose written at once; what played stops without its exit hooks. Nothing for an
    /// animator that is not bound.
    /// </summary>
    public void Restart()
    {
        if (_plan == null)
        {
            return;
        }
        ResetParameters();
        ResetPlayback();
        Evaluate();
        _layout!.Write(_pose, includeRoot: !ApplyRootMotion);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_bound)
        {
            Bind();
        }
        Engine?.Animations.Add(this);
    }

    protected override void OnDisable()
    {
        Engine?.Animations.Remove(this);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Unbind();
        base.OnDestroy();
    }

    [NonSerialized] private int _liveSlot = -1;

    int IAnimated.LiveSlot
    {
        get => _liveSlot;
        set => _liveSlot = value;
    }

    /// <summary>Advances the animator by one frame of the engine's clocks.</summary>
    void IAnimated.Advance(float scaledDelta, float unscaledDelta) =>
        Step((UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * Speed);

    private void Bind()
    {
        _bound = true;
        var controller = _controller;
        if (controller == null)
        {
            return;
        }
        ControllerPlan plan;
        try
        {
            plan = controller.Plan;
        }
        catch (AssetValidationException e)
        {
            var message = $"Animator on [{SceneObject.Path}]: controller [{controller.Name}] cannot play: {e.Message}.";
            if (Engine != null)
            {
                Engine.Animations.ReportOnce(controller, -1, message);
            }
            else
            {
                Log.Error(message);
            }
            return;
        }
        var layout = new PoseLayout(this, Engine?.Animations);
        var clips = new BoundClip[plan.States.Length][];
        var behaviours = new StateBehaviour[plan.States.Length][];
        var maxMotions = 1;
        for (var s = 0; s < plan.States.Length; s++)
        {
            var state = plan.States[s];
            clips[s] = new BoundClip[state.Motions.Length];
            for (var m = 0; m < state.Motions.Length; m++)
            {
                clips[s][m] = layout.Bind(state.Motions[m].Clip!);
            }
            maxMotions = Math.Max(maxMotions, state.Motions.Length);
            var sources = state.Source.Behaviours;
            behaviours[s] = new StateBehaviour[sources.Count];
            for (var b = 0; b < sources.Count; b++)
            {
                behaviours[s][b] = sources[b].CopyForAnimator();
            }
        }
        layout.Finish();
        _plan = plan;
        _layout = layout;
        _clips = clips;
        _behaviours = behaviours;
        _weights = new float[maxMotions];
        _fromWeights = new float[maxMotions];
        _pose = new float[layout.ChannelCount];
        _fromPose = new float[layout.ChannelCount];
        _frozen = new float[layout.ChannelCount];
        ResetParameters();
        ResetPlayback();
    }

    private void Unbind()
    {
        _bound = false;
        _plan = null;
        _layout = null;
        _clips = [];
        _behaviours = [];
        _warned?.Clear();
    }
}
