using System.Numerics;

/// <summary>A spinning blade sliding back and forth across the track; touching it kills the whole squad.</summary>
public sealed class Saw : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[Saw] ";

    /// <summary>Degrees per second the blade spins about its forward axis.</summary>
    public const float SPIN_SPEED = 120f;

    /// <summary>Velocity given to every member the saw kills: thrown backwards.</summary>
    public static readonly Vector3 KILL_FORCE = new(0f, 0f, -1f);

    // Set in the scene.
    internal float _duration = 1f;
    internal float _posX;
    internal Transform? _blade;

    [NonSerialized] private Tween _slide;
    [NonSerialized] private float _startX;

    /// <summary>The blade.</summary>
    public Transform? _pBlade => _blade;

    /// <summary>The blade's local x where its slide starts.</summary>
    public float _pStartX => _startX;

    /// <summary>The blade's local x where its slide turns back.</summary>
    public float _pPosX => _posX;

    /// <summary>Seconds of one slide.</summary>
    public float _pDuration => _duration;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_blade != null)
        {
            _startX = _blade.LocalPosition.X;
            _slide = Engine!.Tweens.YoyoLocal(_blade, Axis.X, _posX, _duration);
        }
    }

    protected override void OnUpdate()
    {
        if (_blade != null)
        {
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SPIN_SPEED * MathX.Deg2Rad * Engine!.Time.DeltaTime);
            _blade.LocalRotation *= spin;
        }
    }

    protected override void OnDestroy()
    {
        _slide.Kill();
        base.OnDestroy();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        TrackTriggers.SquadOf(other)?.Kill(KILL_FORCE);
    }
}
