using System.Diagnostics;
using System.Globalization;
using VelmoEngine;

/// <summary>
/// Plays the levels by itself through the joystick, as a player would: it reads the track ahead, steers, and
/// reports each level's result in one line ("Lvl 1: WIN in 31.4 s, 17 members, 40 gold", or LOSE and what ended
/// the run, and ", loaded in 30 ms" when the level came behind the loading screen). Between levels it taps the
/// buttons a player would (Start on the front end, Continue after a win, Replay after a loss) through the pointer.
/// After the levels asked for, once the last ending has played, it hands back an exit code: 0 when every level was
/// won, 5 when one was lost.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Exit code of a won level.</summary>
    public const int EXIT_WIN = 0;

    /// <summary>Exit code of a lost level.</summary>
    public const int EXIT_LOSE = 5;

    /// <summary>Seconds the win plays on after the result (the chest opens, coins fly).</summary>
    public const float WIN_OUTRO = 5f;

    /// <summary>Seconds a loss plays on after the result.</summary>
    public const float LOSE_OUTRO = 2.5f;

    /// <summary>Seconds of running after which a level counts as lost.</summary>
    public const float TIME_LIMIT = 300f;

    /// <summary>Seconds a button is looked at, once its screen has shown, before the tap.</summary>
    public const float BUTTON_DWELL = 0.5f;

    private readonly Engine _engine;
    private readonly Action<string> _report;
    private readonly Action<int> _finished;
    private readonly AutoplayInput _input;
    private readonly TrackReader _track = new();
    private readonly Action _onFrameEnded;
    private GameController? _level;
    private string _levelName = "";
    private float _levelStart;
    private float _finishAt = float.PositiveInfinity;
    private readonly int _levels;
    private int _levelsPlayed;
    private bool _anyLost;
    private bool _reported;
    private bool _finishedCalled;
    private Button? _button;
    private float _buttonSeenAt;
    private long _loadStart;
    private double? _loadMilliseconds;

    private AutoplayBot(Engine engine, Action<string> report, Action<int> finished, int levels)
    {
        _engine = engine;
        _report = report;
        _finished = finished;
        _levels = levels;
        _input = new AutoplayInput(engine.Input.Source) { Screen = engine.Screen };
        engine.Input.Source = _input;
        _onFrameEnded = OnFrameEnded;
        engine.FrameEnded += _onFrameEnded;
    }

    /// <summary>What the bot sees of the track and plans over it.</summary>
    public TrackReader Track => _track;

    /// <summary>The last result line, or empty before the first.</summary>
    public string LastResult { get; private set; } = "";

    /// <summary>Level results reported so far.</summary>
    public int LevelsPlayed => _levelsPlayed;

    /// <summary>The last level's load time in milliseconds, from the loading screen shown to the level's first frame; null when it had none.</summary>
    public double? LastLoadMilliseconds => _loadMilliseconds;

    /// <summary>
    /// Puts a bot on <paramref name="engine"/>: it prints each result through <paramref name="report"/> and, once the
    /// ending of the <paramref name="levels"/>-th level has played, calls <paramref name="finished"/> with the exit code.
    /// </summary>
    public static AutoplayBot Attach(Engine engine, Action<string> report, Action<int> finished, int levels = 1)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(finished);
        ArgumentOutOfRangeException.ThrowIfLessThan(levels, 1);
        return new AutoplayBot(engine, report, finished, levels);
    }

    /// <summary>Takes the bot's hand off the controls.</summary>
    public void Detach()
    {
        _engine.FrameEnded -= _onFrameEnded;
        if (ReferenceEquals(_engine.Input.Source, _input))
        {
            _engine.Input.Source = _input.Inner;
        }
    }

    private void OnFrameEnded()
    {
        var now = _engine.Time.Time;
        WatchLoading();
        if (!GameController._pExists)
        {
            _input.Steering = null;
            PressButtons(now);
            return;
        }
        var game = GameController._pInstance!;
        if (!ReferenceEquals(game, _level))
        {
            StartLevel(game, now);
        }
        var squad = game._pPlayerSquad;
        switch (game._pGameState)
        {
            case EGameState.RUNNING:
                _track.Observe();
                // While the level's caption shows the finger stays up, so the first touch lands on the hint that follows.
                _input.Steering = CaptionShowing() ? null : squad != null ? _track.Steer(squad) : 0f;
                if (now - _levelStart > TIME_LIMIT && !_reported)
                {
                    Report(false, squad, "timed out", now);
                }
                break;
            case EGameState.WIN:
                _input.Steering = null;
                if (!_reported)
                {
                    Report(true, squad, null, now);
                }
                break;
            case EGameState.GAME_OVER:
                _input.Steering = null;
                if (!_reported)
                {
                    Report(false, squad, Cause(squad), now);
                }
                break;
            default:
                _input.Steering = 0f;
                break;
        }
        if (_reported && now >= _finishAt && !_finishedCalled)
        {
            _finishedCalled = true;
            _finished(_anyLost ? EXIT_LOSE : EXIT_WIN);
        }
        if (_reported && game._pGameState is EGameState.WIN or EGameState.GAME_OVER)
        {
            PressButtons(now);
        }
    }

    private static bool CaptionShowing() =>
        ScreenGame._pInstance is { _pIsShowing: true } screen && screen._pLevelText is { SceneObject.ActiveInHierarchy: true };

    /// <summary>Starts the load clock when the loading screen has shown.</summary>
    private void WatchLoading()
    {
        var loading = ScreenLoading._pInstance;
        if (_loadStart == 0 && EngineObject.Exists(loading) && loading!._pIsShowing && !loading._pIsTweening)
        {
            _loadStart = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>
    /// Taps Start, Continue or Replay (or HOME on a load that failed) once its screen has shown and the button has
    /// been in view a moment.
    /// </summary>
    private void PressButtons(float now)
    {
        if (_finishedCalled || _input.IsClicking)
        {
            return;
        }
        var button = Pressable(ScreenOverlayLevelComplete._pInstance, "Panel/Continue")
            ?? Pressable(ScreenOverlayGameOver._pInstance, "Panel/Replay")
            ?? Pressable(ScreenFrontEnd._pInstance, "Safe/Column/Play/Start")
            ?? Pressable(ScreenLoading._pInstance, "Safe/Middle/Error/Home");
        if (!ReferenceEquals(button, _button))
        {
            _button = button;
            _buttonSeenAt = now;
            return;
        }
        if (button == null || now - _buttonSeenAt < BUTTON_DWELL)
        {
            return;
        }
        var rect = button.RectTransform.ScreenRect;
        _input.Click(new System.Numerics.Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f)));
        _button = null;
    }

    /// <summary>The button at <paramref name="path"/> of a screen that has shown and takes input, else null.</summary>
    private static Button? Pressable(ScreenBase? screen, string path)
    {
        if (!EngineObject.Exists(screen) || !screen!._pIsShowing || screen._pIsTweening)
        {
            return null;
        }
        var button = screen.Transform.Find(path)?.SceneObject.GetComponent<Button>();
        return button != null && button.IsActiveAndEnabled && button.IsInteractable && button.RectTransform.IsLaidOut ? button : null;
    }

    private void StartLevel(GameController game, float now)
    {
        _level = game;
        _levelName = LevelResults.NameOf(game);
        _levelStart = now - _engine.Time.DeltaTime;
        _reported = false;
        _finishAt = float.PositiveInfinity;
        _track.Read(_engine);
        _input.Joystick = Joystick.Find(GameController.JOYSTICK_NAME);
        _loadMilliseconds = _loadStart != 0 ? Stopwatch.GetElapsedTime(_loadStart).TotalMilliseconds : null;
        _loadStart = 0;
    }

    private void Report(bool won, SquadBase? squad, string? cause, float now)
    {
        _reported = true;
        _anyLost |= !won;
        _levelsPlayed++;
        // After the last level asked for, or when there are no screens to go on with, the bot quits after the ending.
        var last = _levelsPlayed >= _levels || Facades<ScreenFacade>.Instance == null;
        _finishAt = last ? now + (won ? WIN_OUTRO : LOSE_OUTRO) : float.PositiveInfinity;
        var members = squad?._pCharacters.Count ?? 0;
        var gold = CurrencyController._pExists ? CurrencyController._pInstance!._pCollectedGold : 0;
        var line = LevelResults.Line(_levelName, won, now - _levelStart, members, gold, cause);
        if (_loadMilliseconds is { } ms)
        {
            line += string.Format(CultureInfo.InvariantCulture, ", loaded in {0:F0} ms", ms);
        }
        LastResult = line;
        _report(line);
    }

    /// <summary>What ended a lost run, as far as the track shows it.</summary>
    internal static string Cause(SquadBase? squad)
    {
        if (squad == null)
        {
            return "no squad";
        }
        var wall = squad._pWall;
        var members = squad._pCharacters.Count;
        if (wall != null && members < wall._pRequiredHits)
        {
            // A wall being broken was paid: the squad spent its last member on it.
            return wall._pIsDestroyed
                ? string.Format(CultureInfo.InvariantCulture, "spent every member on a wall of {0}", wall._pRequiredHits)
                : string.Format(CultureInfo.InvariantCulture, "a wall of {0} met {1} members", wall._pRequiredHits, members);
        }
        var p = squad.Transform.Position;
        if (p.Y < -0.5f)
        {
            return "fell into a hole";
        }
        var reach = (squad._pCollider?.WorldRadius ?? 1f) + 3f;
        foreach (var saw in squad.Engine!.FindAll<Saw>())
        {
            if (saw._pBlade != null && System.Numerics.Vector3.Distance(saw._pBlade.Position, p) < reach)
            {
                return "hit a saw";
            }
        }
        return "ran out of members";
    }
}
