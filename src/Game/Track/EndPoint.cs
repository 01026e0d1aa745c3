using System.Collections;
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
        StartRoutine(FinishRoutine());
    }

    private IEnumerator FinishRoutine()
    {
        if (_camera != null)
        {
            _camera.Priority = FINISH_CAMERA_PRIORITY;
        }
        yield return Wait.Seconds(CHEST_DELAY);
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
        yield return Wait.Seconds(CAMERA_RIDE_DELAY);
        _moveCamera = true;
    }
}
