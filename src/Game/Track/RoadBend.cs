using VelmoEngine;

/// <summary>
/// A trigger that bends the world's horizon sideways when the player squad passes: the last bend passed sets the
/// target, and every bend eases the curved-world controller towards it each frame.
/// </summary>
public sealed class RoadBend : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[RoadBend] ";

    private static float _currentBendAmount;
    private static float _currentBendSpeed;
    private static int _liveBends;

    // Set in the scene.
    internal float _bendAmount;
    internal float _bendSpeed = 1f;

    [NonSerialized] private CurvedWorldController? _controller;
    [NonSerialized] private bool _isCounted;

    static RoadBend() => StaticStateReset.Register(static () =>
    {
        _currentBendAmount = 0f;
        _currentBendSpeed = 0f;
        _liveBends = 0;
    });

    /// <summary>The bend every bend eases the horizon towards.</summary>
    public static float _pCurrentBendAmount => _currentBendAmount;

    /// <summary>How fast the horizon eases towards the target.</summary>
    public static float _pCurrentBendSpeed => _currentBendSpeed;

    protected override void OnCreate()
    {
        base.OnCreate();
        _liveBends++;
        _isCounted = true;
        _controller = Engine!.FindFirst<CurvedWorldController>();
    }

    protected override void OnDestroy()
    {
        if (!_isCounted)
        {
            base.OnDestroy();
            return;
        }
        _isCounted = false;
        _liveBends--;
        if (_liveBends <= 0)
        {
            // The target belongs to the level: the next one starts straight.
            _liveBends = 0;
            _currentBendAmount = 0f;
            _currentBendSpeed = 0f;
        }
        base.OnDestroy();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        var squad = TrackTriggers.SquadOf(other);
        if (squad == null || squad._pPlayerType != GlobalDefines.EPlayerType.PLAYER)
        {
            return;
        }
        _currentBendAmount = _bendAmount;
        _currentBendSpeed = _bendSpeed;
    }

    protected override void OnUpdate()
    {
        if (_controller == null || !EngineObject.Exists(_controller))
        {
            return;
        }
        _controller.HorizontalBendSize = MathX.Lerp(_controller.HorizontalBendSize, _currentBendAmount, Engine!.Time.DeltaTime * _currentBendSpeed);
    }
}
