using VelmoEngine;

/// <summary>
/// Pauses a level: the back button, a gamepad's start button, the in-game pause button, losing the window's focus and
/// minimising it place a request for the pause overlay (<see cref="ScreenOverlayPause"/>, through the screens layer's
/// overlay requests); start resumes as well.
/// While paused the level's time stands still (time scale 0), the joystick is off and the looping sounds are
/// stopped; nothing stored changes. Resuming gives all three back; leaving for home keeps the level still until
/// its scene has gone. It sits on the persistent UI root, so it hears focus and minimising in every scene.
/// </summary>
public sealed class GamePause : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[GamePause] ";

    /// <summary>The request source of a pause asked for by the player (back button, pause button).</summary>
    public const string SOURCE_PLAYER = "Player";

    /// <summary>The request source of a pause on losing the window's focus.</summary>
    public const string SOURCE_FOCUS = "Focus";

    /// <summary>The request source of a pause on minimising the window.</summary>
    public const string SOURCE_MINIMISED = "Minimised";

    private static GamePause? _instance;

    [NonSerialized] private ScreenOverlayRequests? _requests;
    [NonSerialized] private ScreenOverlayPause? _requestsFor;
    [NonSerialized] private bool _isFrozen;
    [NonSerialized] private bool _isLeaving;
    [NonSerialized] private float _timeScaleBefore = 1f;
    [NonSerialized] private bool _joystickWasOn;
    [NonSerialized] private GameController? _frozenLevel;

    static GamePause() => StaticStateReset.Register(static () => _instance = null);

    /// <summary>The pause of the running program, if its UI root has one.</summary>
    public static GamePause? _pInstance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>Whether a level is paused (still), the overlay showing or the level on its way out.</summary>
    public static bool _pIsPaused => _pInstance is { _isFrozen: true };

    /// <summary>Whether a level can be paused now: one is playing (intro or running, not ended) on the in-game screen and the pause overlay exists.</summary>
    public static bool _pCanPause
    {
        get
        {
            if (_pInstance == null || !GameController._pExists || !EngineObject.Exists(ScreenOverlayPause._pInstance))
            {
                return false;
            }
            var state = GameController._pInstance!._pGameState;
            if (state != EGameState.INTRO && state != EGameState.RUNNING)
            {
                return false;
            }
            return Facades<ScreenFacade>.Instance != null && ScreenGame._pInstance is { _pIsShowing: true };
        }
    }

    /// <summary>Opens the pause overlay and stops the level, when a level can be paused (or is paused); false otherwise.</summary>
    public static bool Pause(string source)
    {
        var pause = _pInstance;
        if (pause == null || (!_pCanPause && !_pIsPaused) || pause._isLeaving)
        {
            return false;
        }
        var requests = pause.RequestsFor(ScreenOverlayPause._pInstance!);
        if (!pause._isFrozen)
        {
            pause.Freeze();
        }
        Platform.Logging.Log.Message(DEBUG_LOG_PREFIX + "Paused [" + source + "]");
        requests.RequestState(true, source, BooleanStateRequests.DEFAULT_PRIORITY, true);
        return true;
    }

    /// <summary>Closes the pause overlay and lets the level go on where it stopped.</summary>
    public static void Resume()
    {
        var pause = _pInstance;
        if (pause == null || !pause._isFrozen || pause._isLeaving)
        {
            return;
        }
        pause._requests?.Clear();
        pause.Thaw();
        Platform.Logging.Log.Message(DEBUG_LOG_PREFIX + "Resumed");
    }

    /// <summary>Closes the pause overlay and goes home; the level stays still until its scene has gone.</summary>
    public static void LeaveLevel()
    {
        var pause = _pInstance;
        if (pause == null || !pause._isFrozen)
        {
            LevelController.LoadFrontEnd();
            return;
        }
        pause._isLeaving = true;
        LevelController.LoadFrontEnd();
        pause._requests?.Clear();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_pInstance != null && _pInstance != this)
        {
            Platform.Logging.Log.Error(DEBUG_LOG_PREFIX + "A second pause on [" + SceneObject.Path + "] is removed");
            Destroy(this);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_isFrozen)
        {
            Thaw();
        }
        if (_instance == this)
        {
            _instance = null;
        }
        base.OnDestroy();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Engine!.Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            // A gamepad's start button pauses and resumes, as the back button does in a level.
            if (_isFrozen && OverlayShowing())
            {
                Resume();
                return;
            }
            Pause(SOURCE_PLAYER);
        }
        if (!_isFrozen)
        {
            return;
        }
        if (!EngineObject.Exists(_frozenLevel))
        {
            // The level went (home, or a load from elsewhere): the next one plays.
            _requests?.Clear();
            Thaw();
        }
        else if (!_isLeaving && !OverlayShowing() && EngineObject.Exists(ScreenOverlayPause._pInstance))
        {
            // Paused again while the overlay was still leaving (or it was closed another way): it opens again,
            // since only resuming lets the level go on.
            // A request placed again is seen as new, so the overlay state is looked at afresh.
            var requests = RequestsFor(ScreenOverlayPause._pInstance!);
            requests.RequestState(false, SOURCE_PLAYER, BooleanStateRequests.DEFAULT_PRIORITY, true);
            requests.RequestState(true, SOURCE_PLAYER, BooleanStateRequests.DEFAULT_PRIORITY, true);
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        base.OnApplicationFocus(focused);
        if (!focused)
        {
            Pause(SOURCE_FOCUS);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (paused)
        {
            Pause(SOURCE_MINIMISED);
        }
    }

    private static bool OverlayShowing() => ScreenOverlayPause._pInstance is { _pIsShowing: true };

    private ScreenOverlayRequests RequestsFor(ScreenOverlayPause overlay)
    {
        if (_requests == null || _requestsFor != overlay)
        {
            _requests = new ScreenOverlayRequests(overlay);
            _requestsFor = overlay;
        }
        return _requests;
    }

    /// <summary>Stops the level: time, joystick and looping sounds.</summary>
    private void Freeze()
    {
        _isFrozen = true;
        _isLeaving = false;
        _frozenLevel = GameController._pInstance;
        var time = Engine!.Time;
        _timeScaleBefore = time.TimeScale > 0f ? time.TimeScale : 1f;
        time.TimeScale = 0f;
        var joystick = Joystick.Find(GameController.JOYSTICK_NAME);
        _joystickWasOn = joystick is { Enabled: true };
        _frozenLevel?.ToggleJoystick(false);
        if (SoundFacade._pExists)
        {
            SoundFacade._pInstance!.StopAllLoopingAudio();
        }
    }

    /// <summary>Gives the level back its time, its joystick and, while the squad runs, its running loop.</summary>
    private void Thaw()
    {
        _isFrozen = false;
        var leaving = _isLeaving;
        _isLeaving = false;
        Engine!.Time.TimeScale = _timeScaleBefore;
        var level = _frozenLevel;
        _frozenLevel = null;
        if (leaving || !EngineObject.Exists(level) || !GameController._pExists || level != GameController._pInstance)
        {
            return;
        }
        if (_joystickWasOn)
        {
            level!.ToggleJoystick(true);
        }
        if (level!._pPlayerSquad is { _pWall: null } squad)
        {
            squad.ToggleRunningAudio(true);
        }
    }
}
