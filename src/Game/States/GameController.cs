using System.Numerics;
using VelmoEngine;

/// <summary>
/// Runs a level through its states (intro, running, win, game over): starts the music, raises the static state
/// events, shows the ending overlays after their delays, shakes the follow camera and switches the joystick. One per
/// level scene: it is created and destroyed with its scene.
/// </summary>
public sealed partial class GameController : VelmoMonoSingleton<GameController>
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[GameController] ";

    /// <summary>Seconds from game over to the game-over overlay.</summary>
    public const float GAME_OVER_SCREEN_DELAY = 2.0f;

    /// <summary>Seconds from win to the level-complete overlay.</summary>
    public const float LEVEL_COMPLETE_SCREEN_DELAY = 8.0f;

    /// <summary>Tag of the object whose virtual camera follows the squad.</summary>
    public const string FOLLOW_CAMERA_TAG = "FollowCamera";

    /// <summary>Name the on-screen joystick is registered under.</summary>
    public const string JOYSTICK_NAME = "Joystick";

    // Set in the scene.
    internal VirtualCamera? _introCamera;
    internal MeshRenderer? _deathZone;

    [NonSerialized] private EndPoint? _endPoint;
    [NonSerialized] private VirtualCamera? _followCamera;
    [NonSerialized] private EGameState _gameState;
    [NonSerialized] private SquadBase? _playerSquad;
    [NonSerialized] private Joystick? _screenJoystick;

    static GameController() => StaticStateReset.Register(static () =>
    {
        _OnWin = null;
        _OnGameOver = null;
        _OnGameRunning = null;
    });

    /// <summary>A level's controller: not kept across scene loads, and made again by the next level.</summary>
    public GameController()
    {
        _dontDestroyOnLoad = false;
        _allowBeingDestroyed = true;
    }

    /// <summary>Raised on entering <see cref="EGameState.WIN"/>.</summary>
    public static event Action? _OnWin;

    /// <summary>Raised on entering <see cref="EGameState.GAME_OVER"/>.</summary>
    public static event Action? _OnGameOver;

    /// <summary>Raised on entering <see cref="EGameState.RUNNING"/>.</summary>
    public static event Action? _OnGameRunning;

    /// <summary>The current state; gameplay acts only while it is <see cref="EGameState.RUNNING"/>.</summary>
    public EGameState _pGameState => _gameState;

    /// <summary>The player squad.</summary>
    public SquadBase? _pPlayerSquad => EngineObject.Exists(_playerSquad) ? _playerSquad : null;

    /// <summary>How far along the track the squad is: its z over the end point's z; 0 without either or with the end at z 0.</summary>
    public float _pLevelProgress
    {
        get
        {
            if (!EngineObject.Exists(_playerSquad) || !EngineObject.Exists(_endPoint))
            {
                return 0f;
            }
            var end = _endPoint!.Transform.Position.Z;
            return end == 0f ? 0f : _playerSquad!.Transform.Position.Z / end;
        }
    }

    /// <summary>The chest's transform, or null without an end point or chest.</summary>
    public Transform? _pChestTrans
    {
        get
        {
            var chest = EngineObject.Exists(_endPoint) ? _endPoint!._pChestTrans : null;
            return chest != null && EngineObject.Exists(chest.SceneObject) ? chest : null;
        }
    }

    /// <summary>The chest's world position, or zero without an end point or chest.</summary>
    public Vector3 _pChestPosition => _pChestTrans?.Position ?? Vector3.Zero;

    /// <summary>The end point found when the controller woke.</summary>
    public EndPoint? _pEndPoint => EngineObject.Exists(_endPoint) ? _endPoint : null;

    /// <summary>Stores the new state (the same one may be entered again) and performs its entry actions.</summary>
    public void SwitchState(EGameState gameState)
    {
        _gameState = gameState;
        switch (gameState)
        {
            case EGameState.INTRO:
                StartRoutine(IntroRoutine());
                break;
            case EGameState.RUNNING:
                _OnGameRunning?.Invoke();
                break;
            case EGameState.WIN:
                ToggleJoystick(false);
                ScheduleEndingOverlay(EGameState.WIN, LEVEL_COMPLETE_SCREEN_DELAY);
                // A win banks the level's gold (once) with the bought bonus; a loss banks nothing.
                if (CurrencyController._pExists)
                {
                    CurrencyController._pInstance!.BankCollectedGold(Shop._pBonusPercent);
                }
                LevelProgress.RecordWin(LevelController.LevelIndexOf(SceneObject.Scene?.Name) + 1, _pPlayerSquad?._pCharacters.Count ?? 0);
                if (LevelController._pExists)
                {
                    LevelController._pInstance!.IncrementLevel();
                }
                if (SoundFacade._pExists)
                {
                    var sound = SoundFacade._pInstance!;
                    sound.FadeMusicOut(2.0f);
                    sound.PlayLoopingSFX(GlobalDefines.AUDIOGROUP_CHEER, 0f);
                    sound.PlayOneShotSFX(GlobalDefines.AUDIOGROUP_WIN, 2.0f);
                }
                _OnWin?.Invoke();
                break;
            case EGameState.GAME_OVER:
                ToggleJoystick(false);
                EndlessMode.OnGameOver();
                ScheduleEndingOverlay(EGameState.GAME_OVER, GAME_OVER_SCREEN_DELAY);
                if (SoundFacade._pExists)
                {
                    SoundFacade._pInstance!.StopAllLoopingAudio();
                    SoundFacade._pInstance!.FadeMusicOut(2.0f);
                }
                _OnGameOver?.Invoke();
                break;
        }
    }

    /// <summary>Enables or disables the on-screen joystick (input and drawing); nothing without a joystick.</summary>
    public void ToggleJoystick(bool isActive)
    {
        if (EngineObject.Exists(_screenJoystick))
        {
            _screenJoystick!.Enabled = isActive;
        }
    }

    /// <summary>Shows or hides only the joystick's drawing; its input keeps working.</summary>
    public void ToggleJoystickVisual(bool showVisual)
    {
        if (EngineObject.Exists(_screenJoystick))
        {
            _screenJoystick!.ShowVisual = showVisual;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!_pIsRegisteredInstance)
        {
            // A second controller in the scene is removed by the singleton; it finds nothing and plays nothing.
            return;
        }
        var engine = Engine!;
        AccessPalette.Apply(engine);
        _playerSquad = engine.FindFirst<SquadPlayer>();
        _followCamera = engine.FindWithTag(FOLLOW_CAMERA_TAG)?.GetComponent<VirtualCamera>();
        _endPoint = engine.FindFirst<EndPoint>();
        if (_deathZone != null)
        {
            _deathZone.Enabled = false;
        }
        if (SoundFacade._pExists)
        {
            SoundFacade._pInstance!.PlayMusic(GlobalDefines.AUDIOGROUP_MUSIC, 0f, false);
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        _screenJoystick = Joystick.Find(JOYSTICK_NAME);
        SwitchState(EGameState.INTRO);
    }

    /// <summary>Fades the camera shakes; shows the ending overlay when its delay is over.</summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        UpdateShakes();
        UpdateEndingOverlay();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (SoundFacade._pExists)
        {
            SoundFacade._pInstance!.StopAllLoopingAudio();
        }
    }
}
