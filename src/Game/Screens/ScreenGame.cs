using System.Collections;
using System.Globalization;
using System.Text;
using VelmoEngine;

/// <summary>
/// The in-game screen: the level caption for four seconds, then the first-touch hint until the player touches the
/// screen or presses a steering key (which also shows the joystick), and the progress bar while the game runs. Its
/// pause button and the back button pause the level (<see cref="GamePause"/>).
/// </summary>
public sealed class ScreenGame : ScreenBaseProject<ScreenGame>
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[ScreenGame] ";

    /// <summary>The caption's format; {0} is the level's number from 1.</summary>
    public const string LEVEL_CAPTION_FORMAT = "Level {0}";

    /// <summary>Seconds the caption shows before the hint.</summary>
    public const float LEVEL_CAPTION_SECONDS = 4.0f;

    /// <summary>The least the progress bar shows, so it never looks empty.</summary>
    public const float MIN_PROGRESS = 0.05f;

    private static readonly CompositeFormat CaptionFormat = CompositeFormat.Parse(LEVEL_CAPTION_FORMAT);

    // Set in the screen.
    internal Slider? _progressBar;
    internal Text? _levelText;
    internal SceneObject? _ftue;
    internal SceneObject? _ghost;
    internal Text? _ghostLead;

    /// <summary>The lead's colour while the squad is ahead of the ghost, and while it is behind.</summary>
    public static readonly Color LEAD_AHEAD = new(0.55f, 1f, 0.62f, 1f), LEAD_BEHIND = new(1f, 0.66f, 0.45f, 1f);

    [NonSerialized] private Action? _onWin;
    [NonSerialized] private Action? _onGameOver;
    [NonSerialized] private Action? _onGameRunning;
    [NonSerialized] private Routine? _firstTouch;
    [NonSerialized] private GhostRun? _ghostRun;

    /// <summary>The progress bar, if the screen has one.</summary>
    public Slider? _pProgressBar => _progressBar;

    /// <summary>The level caption, if the screen has one.</summary>
    public Text? _pLevelText => _levelText;

    /// <summary>The first-touch hint, if the screen has one.</summary>
    public SceneObject? _pFtue => _ftue;

    /// <summary>The lead over the level's ghost, if the screen has one.</summary>
    public Text? _pGhostLead => _ghostLead;

    /// <summary>Pause button: opens the pause overlay.</summary>
    public void OnBtnPausePressed()
    {
        DoButtonFeedback();
        GamePause.Pause(GamePause.SOURCE_PLAYER);
    }

    /// <summary>The level's keys steer; the pause button is reached with the back button, not the D-pad.</summary>
    protected override bool _pIsNavigable => false;

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        if (!isHandled && GamePause.Pause(GamePause.SOURCE_PLAYER))
        {
            isHandled = true;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        SetProgressBarShown(false);
        _onWin = () =>
        {
            SetProgressBarShown(false);
            EndFirstTouch();
        };
        _onGameOver = EndFirstTouch;
        _onGameRunning = () =>
        {
            SetProgressBarShown(true);
            _ghostRun = Engine?.FindFirst<GhostRun>();
        };
        GameController._OnWin += _onWin;
        GameController._OnGameOver += _onGameOver;
        GameController._OnGameRunning += _onGameRunning;
    }

    protected override void OnDestroy()
    {
        GameController._OnWin -= _onWin;
        GameController._OnGameOver -= _onGameOver;
        GameController._OnGameRunning -= _onGameRunning;
        base.OnDestroy();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (GameController._pExists && EngineObject.Exists(_progressBar))
        {
            _progressBar!.Value = MathF.Max(MIN_PROGRESS, GameController._pInstance!._pLevelProgress);
        }
        ShowLead();
    }

    /// <summary>The lead over the ghost while one runs.</summary>
    private void ShowLead()
    {
        if (!EngineObject.Exists(_ghost))
        {
            return;
        }
        var lead = EngineObject.Exists(_ghostRun) ? _ghostRun!._pLead : null;
        var shown = lead != null;
        if (_ghost!.ActiveSelf != shown)
        {
            _ghost.SetActive(shown);
        }
        if (shown && EngineObject.Exists(_ghostLead))
        {
            _ghostLead!.Value = GhostLeadText.Of(lead!.Value);
            var colour = lead.Value >= 0.05f ? LEAD_AHEAD : lead.Value <= -0.05f ? LEAD_BEHIND : Color.White;
            if (_ghostLead.Color != colour)
            {
                _ghostLead.Color = colour;
            }
        }
    }

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        SetShown(_ftue, false);
        // A new show ends the routine of the one before it.
        StopFirstTouch();
        _firstTouch = StartRoutine(FirstTouchRoutine());
    }

    protected override void OnExitScreen()
    {
        StopFirstTouch();
        base.OnExitScreen();
    }

    private void StopFirstTouch()
    {
        if (_firstTouch != null)
        {
            StopRoutine(_firstTouch);
            _firstTouch = null;
        }
    }

    // The level has ended: neither the caption nor the hint stays under the ending's overlay.
    private void EndFirstTouch()
    {
        StopFirstTouch();
        _ghostRun = null;
        SetShown(_ftue, false);
        SetShown(_levelText?.SceneObject, false);
    }

    private IEnumerator FirstTouchRoutine()
    {
        if (!EngineObject.Exists(_levelText))
        {
            yield break;
        }
        _levelText!.SceneObject.SetActive(true);
        _levelText.Value = EndlessMode._pCaption ?? string.Format(CultureInfo.InvariantCulture, CaptionFormat, LevelController._pPlayingLevelIndex + 1);
        yield return Wait.Seconds(LEVEL_CAPTION_SECONDS);
        SetShown(_levelText.SceneObject, false);
        SetShown(_ftue, true);
        while (true)
        {
            var input = Engine!.Input;
            // Presses on the pause overlay are not the player's first steer.
            if (!GamePause._pIsPaused && (input.GetMouseButtonDown(0) || FirstTouchBegan(input) || SteeringKeyHeld()))
            {
                SetShown(_ftue, false);
                if (GameController._pExists)
                {
                    GameController._pInstance!.ToggleJoystickVisual(true);
                }
                _firstTouch = null;
                yield break;
            }
            yield return null;
        }
    }

    private static bool SteeringKeyHeld() => Joystick.Find(GameController.JOYSTICK_NAME) is { IsActiveAndEnabled: true, IsKeySteering: true };

    private static bool FirstTouchBegan(InputState input) => input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began;

    private void SetProgressBarShown(bool shown)
    {
        if (EngineObject.Exists(_progressBar))
        {
            _progressBar!.SceneObject.SetActive(shown);
        }
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (EngineObject.Exists(obj))
        {
            obj!.SetActive(shown);
        }
    }
}
