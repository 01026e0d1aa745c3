using System.Numerics;
using VelmoEngine;

/// <summary>
/// One person on the track: waiting to be picked up, running with a squad, walking up to a wall to break it, dying,
/// slumping at a defeat or cheering at the chest. Members follow their squad with their navigation agent.
/// </summary>
public sealed partial class Character : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[Character] ";

    /// <summary>Squared distance from the squad's centre at and beyond which a member counts as still joining.</summary>
    public const float REGROUP_DIST_SQRD = 10.0f;

    /// <summary>Seconds between hits (kept with the class; the wall sets the pace of the strikes).</summary>
    public const float HIT_INTERVAL = 0.5f;

    /// <summary>Length of the ray that looks for ground below a member, cast from one unit above it.</summary>
    public const float GROUND_RAY_LENGTH = 5f;

    /// <summary>Layer mask of the ground the ray looks for (layer 9).</summary>
    public const int GROUND_LAYER_MASK = 1 << 9;

    /// <summary>The states of a character.</summary>
    public enum EState
    {
        NULL = 0,
        WAITING = 1,
        SQUAD = 2,
        BREAK_WALL = 3,
        DEFEAT = 4,
        DEAD = 5,
        TIRED = 6,
        WIN = 7,
    }

    /// <summary>Where a member that was sent to a wall is on its way.</summary>
    private enum EWallStep
    {
        NONE = 0,
        WAITING = 1,
        WALKING = 2,
    }

    /// <summary>Animator parameter ids of "Attack", "Speed", "IsDead", "Win", "Defeat", "IsWaiting" and "Kick".</summary>
    public readonly int ATTACKING_STRINGTOHASH;
    public readonly int SPEED_STRINGTOHASH;
    public readonly int IS_DEAD_STRINGTOHASH;
    public readonly int WIN_STRINGTOHASH;
    public readonly int DEFEAT_STRINGTOHASH;
    public readonly int IS_WAITING_STRINGTOHASH;
    public readonly int KICK_STRINGTOHASH;

    // Set in the scene.
    internal SceneObject? _pickupPfx;

    [NonSerialized] private MeshRenderer? _renderer;

    // Set in the template: the ring under a loose runner in the colour-blind palette.
    internal SceneObject? _marker;
    [NonSerialized] private EWallStep _wallStep;
    [NonSerialized] private double _wallStepEnd;
    [NonSerialized] private double _kickAt = -1;
    [NonSerialized] private SquadBase? _squad;
    [NonSerialized] private Animator? _animator;
    [NonSerialized] private EState _currentState;
    [NonSerialized] private NavAgent? _agent;
    [NonSerialized] private Collider? _collider;
    [NonSerialized] private RigidBody? _body;
    [NonSerialized] private PhysicsPuppet? _physicsPuppet;
    [NonSerialized] private bool _isJoiningGroup;
    [NonSerialized] private float _breakWallDelay;
    [NonSerialized] private Vector3 _killForce;
    [NonSerialized] private Vector3 _wallPosition;
    [NonSerialized] private int _walkableMask;
    [NonSerialized] private int _walkableOrDeathMask;
    [NonSerialized] private readonly List<AudioSource> _soundsPlaying = new(PickupSound.MAX_AT_ONCE * 2);

    /// <summary>Computes the animator parameter ids.</summary>
    public Character()
    {
        ATTACKING_STRINGTOHASH = Animator.StringToHash("Attack");
        SPEED_STRINGTOHASH = Animator.StringToHash("Speed");
        IS_DEAD_STRINGTOHASH = Animator.StringToHash("IsDead");
        WIN_STRINGTOHASH = Animator.StringToHash("Win");
        DEFEAT_STRINGTOHASH = Animator.StringToHash("Defeat");
        IS_WAITING_STRINGTOHASH = Animator.StringToHash("IsWaiting");
        KICK_STRINGTOHASH = Animator.StringToHash("Kick");
    }

    /// <summary>The current state.</summary>
    public EState _pCurrentState => _currentState;

    /// <summary>The squad it belongs or belonged to.</summary>
    public SquadBase? _pSquad => _squad;

    /// <summary>Whether the member is still catching up with its squad.</summary>
    public bool _pIsJoiningGroup => _isJoiningGroup;

    /// <summary>The renderer whose material colour shows the state.</summary>
    public MeshRenderer? _pRenderer => _renderer;

    /// <summary>The character's navigation agent, if any.</summary>
    public NavAgent? _pAgent => _agent;

    /// <summary>Dies with <paramref name="force"/> as the body's velocity.</summary>
    public void Kill(Vector3 force)
    {
        _killForce = force;
        SwitchState(EState.DEAD, null);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _squad = GetComponentInParent<SquadBase>();
        _animator = GetComponentInChildren<Animator>();
        _agent = GetComponent<NavAgent>();
        _collider = GetComponent<Collider>();
        _body = GetComponent<RigidBody>();
        _physicsPuppet = GetComponentInChildren<PhysicsPuppet>();
        FindRenderer();
        _walkableMask = NavAreas.GetAreaMask("Walkable");
        _walkableOrDeathMask = _walkableMask | NavAreas.GetAreaMask("Death");
        if (_physicsPuppet != null)
        {
            _physicsPuppet.Mode = PuppetMode.Disabled;
        }
        if (_pickupPfx != null)
        {
            _pickupPfx.SetActive(false);
        }
        SwitchState(_squad != null ? EState.SQUAD : EState.WAITING, null);
    }

    /// <summary>
    /// The first mesh renderer below is the one whose colour shows the state; the parts drawn with the same material
    /// (the arms of the body) share its own copy, so the whole figure takes the tint.
    /// </summary>
    private void FindRenderer()
    {
        _renderer = GetComponentInChildren<MeshRenderer>();
        if (_renderer == null)
        {
            return;
        }
        var shared = _renderer.SharedMaterial;
        var own = _renderer.Material;
        if (shared == null)
        {
            return;
        }
        var renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var r in renderers)
        {
            if (r != _renderer && ReferenceEquals(r.SharedMaterial, shared))
            {
                r.SharedMaterial = own;
            }
        }
    }

    /// <summary>The animator once it has bound its controller (it binds when it wakes, after this component).</summary>
    private Animator? Bound() => _animator != null && _animator.IsBound ? _animator : null;

    /// <summary>The animator woke after the entry into the first state: give it that state's pose.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        Bound()?.SetBool(IS_WAITING_STRINGTOHASH, _currentState == EState.WAITING);
    }

    protected override void OnUpdate()
    {
        AdvanceTimedSteps();
        if (!GameController._pExists)
        {
            return;
        }
        var game = GameController._pInstance!;
        var state = game._pGameState;
        if (state == EGameState.INTRO)
        {
            return;
        }
        if (state == EGameState.GAME_OVER)
        {
            if (_currentState != EState.BREAK_WALL)
            {
                SwitchState(EState.DEFEAT, null);
            }
            return;
        }
        if (_currentState == EState.SQUAD)
        {
            FollowSquad();
            if (_currentState == EState.SQUAD && !_isJoiningGroup && !HasGroundBelow())
            {
                SwitchState(EState.DEAD, null);
            }
        }
        if (_agent != null)
        {
            _agent.AreaMask = _currentState == EState.SQUAD && !_isJoiningGroup ? _walkableOrDeathMask : _walkableMask;
        }
        if (_currentState == EState.WAITING)
        {
            var squad = game._pPlayerSquad;
            if (squad != null)
            {
                Transform.LookAt(squad.Transform.Position);
            }
        }
    }

    /// <summary>Runs after the squad: joins up, matches its heading and heads for one unit behind its centre.</summary>
    private void FollowSquad()
    {
        if (!EngineObject.Exists(_squad))
        {
            return;
        }
        var squadTransform = _squad!.Transform;
        var centre = squadTransform.Position;
        var d2 = Vector3.DistanceSquared(Transform.Position, centre);
        _isJoiningGroup = d2 >= REGROUP_DIST_SQRD;
        if (Bound() is { } animator)
        {
            var speed = _isJoiningGroup
                ? (_agent != null ? _agent.Velocity.Length() : 0f)
                : _squad._pInputDirection.Length() * 0.1f;
            animator.SetFloat(SPEED_STRINGTOHASH, speed);
        }
        var dt = Engine!.Time.DeltaTime;
        var rotation = Transform.Rotation;
        var target = squadTransform.Rotation;
        // Once it has turned with the squad there is nothing to ease (and the figure below need not be moved again).
        if (MathF.Abs(Quaternion.Dot(rotation, target)) < 0.9999999f)
        {
            Transform.Rotation = Quaternion.Slerp(rotation, target, Math.Clamp(dt * 10f, 0f, 1f));
        }
        if (_agent != null && _agent.IsActiveAndEnabled)
        {
            _agent.SetDestination(centre - squadTransform.Forward);
        }
    }

    private bool HasGroundBelow()
    {
        var origin = Transform.Position + MathX.Up;
        return Engine!.Physics.Raycast(origin, -MathX.Up, GROUND_RAY_LENGTH, GROUND_LAYER_MASK);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (!other.CompareTag(GlobalDefines.PLAYER_TAG))
        {
            return;
        }
        var squad = other.SceneObject.GetComponent<SquadBase>();
        if (squad == null)
        {
            return;
        }
        if (SoundFacade._pExists)
        {
            PickupSound.Play(SoundFacade._pInstance!, _soundsPlaying);
        }
        if (_pickupPfx != null)
        {
            _pickupPfx.SetActive(true);
        }
        _squad = squad;
        squad.AddCharacter(this);
        SwitchState(EState.SQUAD, null);
    }
}
