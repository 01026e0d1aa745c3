namespace Platform.Cameras;

/// <summary>
/// Puts the camera on its object in the pose of the live <see cref="VirtualCamera"/>: the enabled one with the highest
/// priority. The first live camera cuts in; a newly live one blends in over <see cref="BlendTime"/> seconds, easing
/// in and out, from wherever the picture was (a blend cut short blends on from its midway pose).
/// </summary>
public sealed class CameraBrain : Component
{
    private float _blendTime = 2f;
    // Run-time state: a copy of the brain starts with no camera and no blend.
    [NonSerialized] private VirtualCamera? _from;
    [NonSerialized] private CameraPose _fromPose;
    [NonSerialized] private CameraPose _fromStill;
    [NonSerialized] private float _elapsed;
    [NonSerialized] private bool _hasOutput;

    /// <summary>Seconds a blend to a newly live camera takes; 0 cuts.</summary>
    public float BlendTime
    {
        get => _blendTime;
        set => _blendTime = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A blend time is 0 seconds or more.");
    }

    /// <summary>Whether blends run on unscaled time, so a paused game still blends.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The live camera, or null before any camera has been enabled.</summary>
    [field: NonSerialized]
    public VirtualCamera? ActiveCamera { get; private set; }

    /// <summary>Whether a blend is under way.</summary>
    [field: NonSerialized]
    public bool IsBlending { get; private set; }

    /// <summary>How far the blend under way has come, 0 to 1 before easing; 1 when not blending.</summary>
    public float BlendProgress => IsBlending && _blendTime > 0f ? Math.Clamp(_elapsed / _blendTime, 0f, 1f) : 1f;

    /// <summary>Whether the brain has posed its camera at least once.</summary>
    public bool HasOutput => _hasOutput;

    /// <summary>The pose the camera was given last.</summary>
    [field: NonSerialized]
    public CameraPose OutputPose { get; private set; }

    /// <summary>The pose the camera was given last without the cameras' noise: the one drawn with reduced motion.</summary>
    [field: NonSerialized]
    public CameraPose StillPose { get; private set; }

    /// <summary>
    /// The pose the picture is drawn from: <see cref="StillPose"/> with the engine's reduced motion, else
    /// <see cref="OutputPose"/>. The camera's transform always takes the output pose, so whatever steers by the camera
    /// (the squad steers relative to it) plays the same either way.
    /// </summary>
    public CameraPose DrawnPose => Engine is { ReducedMotion: true } ? StillPose : OutputPose;

    /// <summary>Picks the live camera and moves its object to this frame's pose.</summary>
    internal void Advance(VirtualCamera? best, float deltaTime)
    {
        if (best != ActiveCamera)
        {
            if (best != null && _hasOutput && _blendTime > 0f)
            {
                // Blend on from the previous camera as it moves, or from the midway pose of a blend cut short.
                _from = IsBlending ? null : ActiveCamera;
                _fromPose = OutputPose;
                _fromStill = StillPose;
                _elapsed = 0f;
                IsBlending = true;
            }
            else
            {
                IsBlending = false;
            }
            ActiveCamera = best;
        }
        if (ActiveCamera == null)
        {
            return;
        }
        ActiveCamera.IsLive = true;
        var pose = ActiveCamera.Pose;
        var still = ActiveCamera.RawPose;
        if (IsBlending)
        {
            _elapsed += deltaTime;
            var t = _elapsed / _blendTime;
            if (t >= 1f - 1e-5f)
            {
                IsBlending = false;
                _from = null;
            }
            else
            {
                // A previous camera switched off holds the pose it had.
                var from = _fromPose;
                var fromStill = _fromStill;
                if (_from != null && EngineObject.Exists(_from) && _from.IsActiveAndEnabled)
                {
                    from = _from.Pose;
                    fromStill = _from.RawPose;
                    _from.IsLive = true;
                }
                pose = CameraPose.Lerp(from, pose, EaseInOut(t));
                still = CameraPose.Lerp(fromStill, still, EaseInOut(t));
            }
        }
        StillPose = still;
        Apply(pose);
    }

    /// <summary>The eased weight of a blend: slow at both ends, half way at half time.</summary>
    public static float EaseInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine?.Cameras.Add(this);
    }

    protected override void OnDisable()
    {
        Engine?.Cameras.Remove(this);
        base.OnDisable();
    }

    private void Apply(in CameraPose pose)
    {
        OutputPose = pose;
        _hasOutput = true;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var camera = GetComponent<Camera>();
        if (camera != null)
        {
            camera.FieldOfView = pose.FieldOfView;
        }
    }
}
