using System.Numerics;

/// <summary>
/// Takes the loose character below it across the track while the level runs: from where it stands it walks
/// <see cref="_pDistance"/> metres along x (to the left when negative) and back, again and again, at
/// <see cref="_pSpeed"/> metres a second, facing the way it goes, until the squad picks the character up. Before the
/// run starts and after it ends the character stands and waits as any loose character does.
/// </summary>
public sealed class Pacer : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[Pacer] ";

    /// <summary>The animator's speed while pacing: the run's blend at a walk.</summary>
    public const float WALK_BLEND = 0.15f;

    // Set in the scene.
    internal float _distance = 2f;
    internal float _speed = 1.2f;

    [NonSerialized] private Character? _character;
    [NonSerialized] private Animator? _animator;
    [NonSerialized] private float _startX;
    [NonSerialized] private float _along;
    [NonSerialized] private bool _pacing;
    [NonSerialized] private int _waitingId;
    [NonSerialized] private int _speedId;

    /// <summary>How far it walks along x from its start, and back.</summary>
    public float _pDistance => _distance;

    /// <summary>The local x it started from, once awake.</summary>
    public float _pStartX => _startX;

    /// <summary>Metres a second it walks.</summary>
    public float _pSpeed => _speed;

    /// <summary>The character it walks, until the squad takes it.</summary>
    public Character? _pCharacter => _character;

    /// <summary>Whether it is walking now.</summary>
    public bool _pIsPacing => _pacing;

    protected override void OnCreate()
    {
        base.OnCreate();
        _character = GetComponentInChildren<Character>();
        _animator = _character?.GetComponentInChildren<Animator>();
        _startX = Transform.LocalPosition.X;
        _waitingId = Animator.StringToHash("IsWaiting");
        _speedId = Animator.StringToHash("Speed");
    }

    // After the character's own hook, which turns a waiting character to the squad.
    protected override void OnLateUpdate()
    {
        var waiting = _character != null && EngineObject.Exists(_character) && _character._pCurrentState == Character.EState.WAITING;
        var running = GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING;
        if (!waiting || !running || _speed <= 0f || _distance == 0f)
        {
            if (_pacing)
            {
                _pacing = false;
                if (waiting)
                {
                    _animator?.SetBool(_waitingId, true);
                }
            }
            return;
        }
        if (!_pacing)
        {
            _pacing = true;
            _animator?.SetBool(_waitingId, false);
            _animator?.SetFloat(_speedId, WALK_BLEND);
        }
        var span = MathF.Abs(_distance);
        _along = (_along + (_speed * Engine!.Time.DeltaTime)) % (2f * span);
        var outward = _along <= span;
        var offset = outward ? _along : (2f * span) - _along;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(_startX + (MathF.Sign(_distance) * offset), p.Y, p.Z);
        var heading = outward == _distance > 0f ? 90f : -90f;
        _character!.Transform.Rotation = Quaternion.CreateFromAxisAngle(MathX.Up, heading * MathX.Deg2Rad);
    }
}
