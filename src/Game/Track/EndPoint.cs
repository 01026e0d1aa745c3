using VelmoEngine;

/// <summary>
/// The finish: the squad reaching it wins the level; a camera takes over and rides its dolly, and the chest opens in a
/// burst of coins and confetti.
/// </summary>
public sealed class EndPoint : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[EndPoint] ";

    /// <summary>Priority of the finish camera once the squad has arrived.</summary>
    public const int FINISH_CAMERA_PRIORITY = 50;

    /// <summary>Seconds from the arrival to the chest opening.</summary>
    public const float CHEST_DELAY = 1.5f;

    /// <summary>Seconds from the chest opening to the camera's ride.</summary>
    public const float CAMERA_RIDE_DELAY = 2.0f;

    // Set in the scene.
    internal ClipPlayer? _chestAnimation;
    internal Transform? _chestTrans;
    internal ParticleSystem? _goldCoinPfx;
    internal VirtualCamera? _camera;
    internal float _camSpeed = 0.2f;
    internal SceneObject? _confetti;

    [NonSerialized] private TrackedDolly? _dolly;
    [NonSerialized] private bool _moveCamera;
    [NonSerialized] private FinishStep _finishStep;
    [NonSerialized] private double _finishStepAt;

    /// <summary>Where the finish sequence stands: each step waits for its time, then does its part.</summary>
    private enum FinishStep
    {
        NONE,
        OPEN_CHEST,
        RIDE,
    }

    /// <summary>The chest's transform.</summary>
    public Transform? _pChestTrans => _chestTrans;

    /// <summary>The finish camera.</summary>
    public VirtualCamera? _pCamera => _camera;

    /// <summary>Whether the finish camera rides its dolly.</summary>
    public bool _pMoveCamera => _moveCamera;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_camera != null)
        {
            _camera.Priority = 0;
            _dolly = _camera.GetComponent<TrackedDolly>();
        }
    }

    protected override void OnUpdate()
    {
        if (_moveCamera && _dolly != null)
        {
            _dolly.PathPosition += Engine!.Time.DeltaTime * _camSpeed;
        }
        UpdateFinish();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        var squad = TrackTriggers.SquadOf(other);
        if (squad == null)
        {
            return;
        }
        squad.Win();
        if (GameController._pExists)
        {
            GameController._pInstance!.SwitchState(EGameState.WIN);
        }
        if (_finishStep == FinishStep.NONE && !_moveCamera)
        {
            if (_camera != null)
            {
                _camera.Priority = FINISH_CAMERA_PRIORITY;
            }
            _finishStep = FinishStep.OPEN_CHEST;
            _finishStepAt = Engine!.Time.TimeAsDouble + CHEST_DELAY;
        }
    }

    /// <summary>
    /// The finish sequence, a step each time its wait ends: the chest opens with its coins, confetti, sound, vibration
    /// and shake after <see cref="CHEST_DELAY"/>; the camera starts its ride <see cref="CAMERA_RIDE_DELAY"/> later.
    /// Stepped per frame rather than as a routine, so the level's end allocates nothing.
    /// </summary>
    private void UpdateFinish()
    {
        if (_finishStep == FinishStep.NONE || Engine!.Time.TimeAsDouble < _finishStepAt - 1e-6)
        {
            return;
        }
        if (_finishStep == FinishStep.RIDE)
        {
            _finishStep = FinishStep.NONE;
            _moveCamera = true;
            return;
        }
        _finishStep = FinishStep.RIDE;
        _finishStepAt = Engine.Time.TimeAsDouble + CAMERA_RIDE_DELAY;
        _chestAnimation?.Play();
        _confetti?.SetActive(true);
        _goldCoinPfx?.Play();
        if (SoundFacade._pExists)
        {
            SoundFacade._pInstance!.PlayOneShotSFX(GlobalDefines.AUDIOGROUP_WALL_BREAK);
        }
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        if (GameController._pExists)
        {
            GameController._pInstance!.ShakeCamera(0f);
        }
    }
}
