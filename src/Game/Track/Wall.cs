using VelmoEngine;

/// <summary>
/// A breakable wall across the track, made of <see cref="Destructable"/> pieces: a squad pays one member per piece to
/// break it, and each piece broken is worth one gold. Walls of a <see cref="WallGroup"/> stand side by side; only the
/// first one entered is paid for.
/// </summary>
public sealed class Wall : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[Wall] ";

    /// <summary>Seconds from the start of the breaking sequence to the first piece's turn.</summary>
    public const float BREAK_START_DELAY = 0.5f;

    /// <summary>Seconds between pieces.</summary>
    public const float PIECE_INTERVAL = 0.25f;

    /// <summary>Seconds from the last piece to the gold and the wall's removal.</summary>
    public const float BREAK_END_DELAY = 0.1f;

    /// <summary>The least cost a wall may ask.</summary>
    public const int MIN_COST = 1;

    /// <summary>The greatest cost a wall may ask.</summary>
    public const int MAX_COST = 50;

    // Set in the scene.
    internal GlobalDefines.EPlayerType _playerType;
    internal TextLabel? _requiredText;

    // A wall given a cost builds that many pieces across its width as it wakes; one without keeps the pieces it has.
    private int _cost;
    internal float _width = WallLayout.FULL_WIDTH;
    internal Material? _brickMaterial;

    [NonSerialized] private Destructable[] _destructables = [];
    [NonSerialized] private bool _isDestroyed;
    [NonSerialized] private WallGroup? _group;
    [NonSerialized] private Action? _onBroken;
    [NonSerialized] private int _breakStep = NOT_BREAKING;
    [NonSerialized] private double _breakStepAt;

    /// <summary>The breaking sequence's step while it has not started or is over.</summary>
    private const int NOT_BREAKING = -1;

    /// <summary>A step is due this close before its time, as a wait on the clock would end.</summary>
    private const double TIME_TOLERANCE = 1e-6;

#pragma warning disable CS0067 // Declared for listeners; the wall never raises them.
    /// <summary>Declared; never raised.</summary>
    public event Action? _OnDeath;

    /// <summary>Raised when a squad starts paying for this wall.</summary>
    public event Action? _OnPlayerEnter;

    /// <summary>Declared; never raised.</summary>
    public event Action? _OnPlayerExit;
#pragma warning restore CS0067

    /// <summary>The number of pieces: what the wall costs in members.</summary>
    public int _pRequiredHits => _destructables.Length;

    /// <summary>
    /// The cost the wall asks (<see cref="MIN_COST"/> to <see cref="MAX_COST"/>), built as that many pieces when it
    /// wakes; 0 for a wall that keeps the pieces it was made with. Before it wakes, <see cref="_pPlannedCost"/> tells
    /// either kind's cost.
    /// </summary>
    public int _pCost
    {
        get => _cost;
        set => _cost = value is >= MIN_COST and <= MAX_COST
            ? value
            : throw new ArgumentException($"a wall costs from {MIN_COST} to {MAX_COST} members, not {value}");
    }

    /// <summary>What the wall will cost once awake: its cost, or else the pieces it holds.</summary>
    public int _pPlannedCost => _destructables.Length > 0 ? _destructables.Length
        : _cost > 0 ? _cost : SceneObject.GetComponentsInChildren<Destructable>(includeInactive: true).Count;

    /// <summary>The wall's width across the track, in metres.</summary>
    public float _pWidth => _width;

    /// <summary>The kind of squad that may break the wall.</summary>
    public GlobalDefines.EPlayerType _pPlayerType => _playerType;

    /// <summary>Whether the breaking sequence has started.</summary>
    public bool _pIsDestroyed => _isDestroyed;

    /// <summary>The group the wall stands in, or null.</summary>
    public WallGroup? _pGroup => _group;

    /// <summary>The pieces, in order.</summary>
    public IReadOnlyList<Destructable> _pDestructables => _destructables;

    /// <summary>Starts the breaking sequence once; later calls do nothing and never call their <paramref name="onComplete"/>.</summary>
    public void Destroy(Action? onComplete)
    {
        if (_isDestroyed)
        {
            return;
        }
        _isDestroyed = true;
        _onBroken = onComplete;
        _breakStep = 0;
        _breakStepAt = Engine!.Time.TimeAsDouble + BREAK_START_DELAY;
    }

    /// <summary>
    /// The breaking sequence, a step each time its wait ends: after the start delay one piece every interval, each with
    /// a camera shake, a heavy vibration and the breaking sound; then the gold, the caller's completion and the wall's removal.
    /// </summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_breakStep == NOT_BREAKING || Engine!.Time.TimeAsDouble < _breakStepAt - TIME_TOLERANCE)
        {
            return;
        }
        var step = _breakStep;
        if (step > 0 && step <= _destructables.Length)
        {
            BreakPiece(step - 1);
        }
        if (step < _destructables.Length)
        {
            _breakStep = step + 1;
            _breakStepAt = Engine.Time.TimeAsDouble + PIECE_INTERVAL;
            return;
        }
        if (step == _destructables.Length)
        {
            _breakStep = step + 1;
            _breakStepAt = Engine.Time.TimeAsDouble + BREAK_END_DELAY;
            return;
        }
        _breakStep = NOT_BREAKING;
        if (CurrencyController._pExists)
        {
            CurrencyController._pInstance!.AddCollectedGold(_destructables.Length);
        }
        var onBroken = _onBroken;
        _onBroken = null;
        onBroken?.Invoke();
        EngineObject.Destroy(SceneObject);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _group = GetComponentInParent<WallGroup>();
        if (_cost > 0 && SceneObject.GetComponentInChildren<Destructable>(includeInactive: true) == null)
        {
            WallLayout.Build(this, _cost, _width, _brickMaterial);
        }
        _destructables = SceneObject.GetComponentsInChildren<Destructable>().ToArray();
        // The fracture service makes its fragment pool when first used: make it with the level, not at the first break.
        _ = Engine?.Fracture;
        if (_requiredText != null)
        {
            _requiredText.SetNumber(_destructables.Length);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (_group != null && _group._pIsComplete)
        {
            return;
        }
        var squad = TrackTriggers.SquadOf(other);
        if (squad == null || squad._pPlayerType != _playerType || squad._pWall != null)
        {
            return;
        }
        var wall = _group != null ? _group.Facing(squad, this) : this;
        squad.ToggleBreakWall(wall);
        if (_group != null)
        {
            _group._pIsComplete = true;
        }
        wall._OnPlayerEnter?.Invoke();
    }

    /// <summary>Whether a sphere at <paramref name="centre"/> (world) of <paramref name="radius"/> touches the wall's trigger.</summary>
    internal bool Touches(System.Numerics.Vector3 centre, float radius) =>
        SceneObject.GetComponent<BoxCollider>() is { IsTrigger: true } trigger && TrackTriggers.Touches(trigger, centre, radius);

    private void BreakPiece(int index)
    {
        _destructables[index].Destroy();
        if (GameController._pExists)
        {
            GameController._pInstance!.ShakeCamera(0f);
        }
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        if (SoundFacade._pExists)
        {
            SoundFacade._pInstance!.PlayOneShotSFX(GlobalDefines.AUDIOGROUP_WALL_BREAK);
        }
    }
}
