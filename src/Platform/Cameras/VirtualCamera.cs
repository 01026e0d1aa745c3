using System.Numerics;

namespace Platform.Cameras;

/// <summary>
/// A camera placement the <see cref="CameraBrain"/> may put the main camera in. While enabled it is a candidate; the
/// enabled one with the highest priority is live (the most recently enabled wins a tie). Its pose comes from its
/// transform, or a <see cref="TrackedDolly"/> on its object, or a follow target plus an offset; with a look-at
/// target it turns to face that target. A <see cref="CameraNoise"/> on its object shakes the pose.
/// </summary>
public sealed class VirtualCamera : Component
{
    private float _fieldOfView = 60f;
    [NonSerialized] private CameraPose _rawPose = new(Vector3.Zero, Quaternion.Identity, 60f);

    [NonSerialized] internal int ActivationOrder;

    /// <summary>The higher priority is live among enabled cameras.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>Target whose position, plus <see cref="FollowOffset"/>, places the camera; null keeps its own position.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Offset from the follow target, in world axes or (with <see cref="OffsetInTargetSpace"/>) the target's.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>Whether <see cref="FollowOffset"/> turns with the follow target.</summary>
    public bool OffsetInTargetSpace { get; set; }

    /// <summary>Target the camera faces; null keeps its own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Offset, in world axes, of the point looked at from the look-at target's position.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Vertical field of view in degrees the main camera takes while this camera is live.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value is > 0f and < 180f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view is an angle in degrees above 0 and below 180.");
    }

    /// <summary>Whether a brain shows this camera (alone or as the target of a blend).</summary>
    [field: NonSerialized]
    public bool IsLive { get; internal set; }

    /// <summary>The pose of the last frame, without noise.</summary>
    public CameraPose RawPose => _rawPose;

    /// <summary>The pose of the last frame, noise included: what the brain shows.</summary>
    [field: NonSerialized]
    public CameraPose Pose { get; private set; } = new(Vector3.Zero, Quaternion.Identity, 60f);

    /// <summary>Works out this frame's pose: dolly or follow target for the position, look-at target for the rotation, then noise.</summary>
    internal void UpdatePose(float deltaTime)
    {
        var transform = Transform;
        var dolly = GetComponent<TrackedDolly>();
        if (dolly != null && dolly.IsActiveAndEnabled && dolly.Path != null)
        {
            dolly.Place();
        }
        else if (Follow != null && EngineObject.Exists(Follow.SceneObject))
        {
            var offset = OffsetInTargetSpace ? Follow.TransformDirection(FollowOffset) : FollowOffset;
            transform.Position = Follow.Position + offset;
        }
        var position = transform.Position;
        var aim = Vector3.Zero;
        var hasAim = false;
        if (LookAt != null && EngineObject.Exists(LookAt.SceneObject))
        {
            aim = LookAt.Position + LookAtOffset;
            var direction = aim - position;
            if (direction.LengthSquared() > 1e-10f)
            {
                transform.Rotation = MathX.LookRotation(direction, MathX.Up);
                hasAim = true;
            }
        }
        _rawPose = new CameraPose(position, transform.Rotation, _fieldOfView) { Aim = aim, HasAim = hasAim };
        var noise = GetComponent<CameraNoise>();
        Pose = noise != null && noise.IsActiveAndEnabled ? noise.Shake(_rawPose, deltaTime) : _rawPose;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var engine = Engine;
        if (engine != null)
        {
            engine.Cameras.Add(this);
            UpdatePose(0f);
        }
    }

    protected override void OnDisable()
    {
        Engine?.Cameras.Remove(this);
        IsLive = false;
        base.OnDisable();
    }
}
