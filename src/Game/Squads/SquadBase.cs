using System.Numerics;
using VelmoEngine;

/// <summary>
/// A squad: the crowd of <see cref="Character"/>s that runs along the track. Its sphere collider meets the track's
/// triggers and grows by <see cref="RADIUS_STEP"/> per member; its character mover carries it forward, sideways by
/// the steering, and holds it still while it pays for a wall.
/// </summary>
public partial class SquadBase : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[SquadBase] ";

    /// <summary>Change of the sphere's radius per member added or removed.</summary>
    public const float RADIUS_STEP = 0.2f;

    /// <summary>Seconds between the members that walk up to a wall, nearest first.</summary>
    public const float BREAK_WALL_INTERVAL = 0.25f;

    // Set in the scene.
    protected internal GlobalDefines.EPlayerType _playerType;
    protected internal Color _colour = Color.White;
    protected internal float _moveSpeed = 6f;
    protected internal float _rotationSpeed = 4f;
    protected internal float _slideSpeed = 6f;
    protected internal SphereCollider? _collider;
    protected internal TextLabel? _characterCountText;
    protected internal SceneObject?[] _markers = [];
    protected internal float _gravity = 10f;

    [NonSerialized] protected CharacterMover? _characterController;
    [NonSerialized] protected Vector3 _inputDirection;
    [NonSerialized] protected Vector3 _rotationDirection;
    [NonSerialized] protected Vector3 _velocity;
    [NonSerialized] protected Vector3 _relativeInput;
    [NonSerialized] protected List<Character> _characters = new(64);
    [NonSerialized] private readonly List<Vector3> _endingSpots = new(64);
    [NonSerialized] private TakenSpots? _takenSpots;
    [NonSerialized] private int _roomKept;
    [NonSerialized] protected Wall? _wall;
    [NonSerialized] private Action? _onEnd;
    [NonSerialized] private Action? _onRunning;

    /// <summary>The steering input: (horizontal, 0, 1) for the player squad.</summary>
    public Vector3 _pInputDirection => _inputDirection;

    /// <summary>The kind of squad.</summary>
    public GlobalDefines.EPlayerType _pPlayerType => _playerType;

    /// <summary>The tint members take as they join.</summary>
    public Color _pColour => _colour;

    /// <summary>The wall being paid for, or null once it is gone.</summary>
    public Wall? _pWall => EngineObject.Exists(_wall) ? _wall : null;

    /// <summary>The members, in list order.</summary>
    public IReadOnlyList<Character> _pCharacters => _characters;

    /// <summary>Where the members stand at the chest, in the order they took their places; cleared by <see cref="Win"/>.</summary>
    public List<Vector3> _pEndingSpots => _endingSpots;

    /// <summary>The ending places with a grid over them, to find a clear one among the places nearby.</summary>
    internal TakenSpots _pTakenSpots => _takenSpots ??= new TakenSpots(_endingSpots, Character.MEMBER_WIDTH);

    /// <summary>The squad's sphere collider.</summary>
    public SphereCollider? _pCollider => _collider;

    /// <summary>Velocity of the last movement step.</summary>
    public Vector3 _pVelocity => _velocity;

    /// <summary>Adds a member (once); grows the sphere, shows the new count and gives a light haptic in every case.</summary>
    public void AddCharacter(Character character)
    {
        if (!_characters.Contains(character))
        {
            _characters.Add(character);
            KeepRoomForAll();
        }
        ChangeRadius(RADIUS_STEP);
        ShowCount();
        HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
    }

    /// <summary>The lists filled with one entry per member (at a join, at a wall, at the chest) grow with the member list, not then.</summary>
    private void KeepRoomForAll()
    {
        var room = _characters.Capacity;
        if (room <= _roomKept)
        {
            return;
        }
        _roomKept = room;
        _pTakenSpots.Reserve(room);
        KeepRoomByDistance(room);
        // Members leave the squad for the top of the scene at a wall, at death and at the chest: room for as many as
        // the member list holds, so the roots grow only when the list does, not at each join.
        SceneObject.Scene?.ReserveRoots(SceneObject.Scene.RootCount + room);
        // Members joining become the squad's children.
        Transform.ReserveChildren(Transform.ChildCount + room);
    }

    /// <summary>Removes a member if present; shrinks the sphere and shows the new count in every case.</summary>
    public void RemoveCharacter(Character character)
    {
        _characters.Remove(character);
        ChangeRadius(-RADIUS_STEP);
        ShowCount();
    }

    /// <summary>Kills every member, last first, with the given velocity.</summary>
    public void Kill(Vector3 force)
    {
        for (var i = _characters.Count - 1; i >= 0; i--)
        {
            if (i < _characters.Count)
            {
                _characters[i].Kill(force);
            }
        }
    }

    /// <summary>Sends every member, last first, to the chest.</summary>
    public void Win()
    {
        _pTakenSpots.Clear();
        for (var i = _characters.Count - 1; i >= 0; i--)
        {
            if (i < _characters.Count)
            {
                _characters[i].SwitchState(Character.EState.WIN, null);
            }
        }
    }

    /// <summary>Stops the running loop; starts it again when asked to and the game is running.</summary>
    public void ToggleRunningAudio(bool isActive)
    {
        if (!GameController._pExists || !SoundFacade._pExists)
        {
            return;
        }
        var sound = SoundFacade._pInstance!;
        sound._pLoopingPool?.StopAllByGroupName(GlobalDefines.AUDIOGROUP_RUN);
        if (isActive && GameController._pInstance!._pGameState == EGameState.RUNNING)
        {
            sound.PlayLoopingSFX(GlobalDefines.AUDIOGROUP_RUN);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _characterController = GetComponent<CharacterMover>();
        _characters.Clear();
        SceneObject.GetComponentsInChildren(_characters);
        KeepRoomForAll();
        _onWallBroken = () => ToggleRunningAudio(true);
        _onEnd = OnGameEnded;
        _onRunning = OnGameRunning;
        GameController._OnWin += _onEnd;
        GameController._OnGameOver += _onEnd;
        GameController._OnGameRunning += _onRunning;
        ShowCount();
    }

    protected override void OnDestroy()
    {
        GameController._OnWin -= _onEnd;
        GameController._OnGameOver -= _onEnd;
        GameController._OnGameRunning -= _onRunning;
        base.OnDestroy();
    }

    protected override void OnUpdate()
    {
        if (GameController._pExists && GameController._pInstance!._pGameState != EGameState.RUNNING)
        {
            return;
        }
        Move();
        if (_characters.Count == 0 && GameController._pExists)
        {
            GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        }
    }

    /// <summary>Turns towards the steering, advances along +z, slides sideways, falls, and holds still at a wall.</summary>
    private void Move()
    {
        if (_characterController == null || !_characterController.IsActiveAndEnabled)
        {
            return;
        }
        var dt = Engine!.Time.DeltaTime;
        var t = Transform;
        if (_relativeInput != Vector3.Zero)
        {
            _rotationDirection = new Vector3(_relativeInput.X, 0f, _relativeInput.Z);
            if (_rotationDirection.LengthSquared() > 1e-8f)
            {
                var look = MathX.LookRotation(_rotationDirection, MathX.Up);
                t.Rotation = Quaternion.Slerp(t.Rotation, look, Math.Clamp(dt * _rotationSpeed, 0f, 1f));
            }
        }
        _velocity = new Vector3(_relativeInput.X * _slideSpeed, -_gravity, t.Forward.Z * _moveSpeed);
        if (_pWall != null)
        {
            _velocity = Vector3.Zero;
        }
        _characterController.Move(_velocity * dt);
    }

    private void ChangeRadius(float change)
    {
        if (_collider != null)
        {
            _collider.Radius += change;
        }
    }

    private void ShowCount()
    {
        if (EngineObject.Exists(_characterCountText))
        {
            _characterCountText!.SetNumber(_characters.Count);
        }
    }

    private void OnGameEnded()
    {
        for (var i = 0; i < _markers.Length; i++)
        {
            if (EngineObject.Exists(_markers[i]))
            {
                _markers[i]!.SetActive(false);
            }
        }
        if (EngineObject.Exists(_characterCountText))
        {
            _characterCountText!.Enabled = false;
        }
        ToggleRunningAudio(false);
    }

    private void OnGameRunning() => ToggleRunningAudio(true);
}
