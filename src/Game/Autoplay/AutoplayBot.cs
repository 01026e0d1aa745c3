using System.Globalization;
using VelmoEngine;

/// <summary>
/// Plays the levels by itself through the joystick, as a player would: it reads the track ahead, steers, and
/// reports each level's result in one line ("Lvl 1: WIN in 31.4 s, 17 members, 40 gold", or LOSE and what ended
/// the run). After the ending has played for a few seconds it hands back an exit code: 0 for a win, 5 for a loss.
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
    private int _exitCode;
    private bool _reported;
    private bool _finishedCalled;

    private AutoplayBot(Engine engine, Action<string> report, Action<int> finished)
    {
        _engine = engine;
        _report = report;
        _finished = finished;
        _input = new AutoplayInput(engine.Input.Source) { Screen = engine.Screen };
        engine.Input.Source = _input;
        _onFrameEnded = OnFrameEnded;
        engine.FrameEnded += _onFrameEnded;
    }

    /// <summary>The last result line, or empty before the first.</summary>
    public string LastResult { get; private set; } = "";

    /// <summary>
    /// Puts a bot on <paramref name="engine"/>: it prints each result through <paramref name="report"/> and, once the
    /// ending has played, calls <paramref name="finished"/> with the exit code.
    /// </summary>
    public static AutoplayBot Attach(Engine engine, Action<string> report, Action<int> finished)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(finished);
        return new AutoplayBot(engine, report, finished);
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
        if (!GameController._pExists)
        {
            _input.Steering = null;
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
                _input.Steering = squad != null ? _track.Steer(squad, 7f) : 0f;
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
            _finished(_exitCode);
        }
    }

    private void StartLevel(GameController game, float now)
    {
        _level = game;
        _levelName = game.SceneObject.Scene?.Name ?? "level";
        _levelStart = now - _engine.Time.DeltaTime;
        _reported = false;
        _finishAt = float.PositiveInfinity;
        _track.Read(_engine);
        _input.Joystick = Joystick.Find(GameController.JOYSTICK_NAME);
    }

    private void Report(bool won, SquadBase? squad, string? cause, float now)
    {
        _reported = true;
        _exitCode = won ? EXIT_WIN : EXIT_LOSE;
        _finishAt = now + (won ? WIN_OUTRO : LOSE_OUTRO);
        var members = squad?._pCharacters.Count ?? 0;
        var gold = CurrencyController._pExists ? CurrencyController._pInstance!._pCollectedGold : 0;
        var line = string.Format(CultureInfo.InvariantCulture, "{0}: {1} in {2:F1} s, {3} members, {4} gold",
            _levelName, won ? "WIN" : "LOSE", now - _levelStart, members, gold);
        if (cause != null)
        {
            line += " (" + cause + ")";
        }
        LastResult = line;
        _report(line);
    }

    /// <summary>What ended a lost run, as far as the track shows it.</summary>
    private static string Cause(SquadBase? squad)
    {
        if (squad == null)
        {
            return "no squad";
        }
        var wall = squad._pWall;
        var members = squad._pCharacters.Count;
        if (wall != null && members < wall._pRequiredHits)
        {
            return string.Format(CultureInfo.InvariantCulture, "a wall of {0} met {1} members", wall._pRequiredHits, members);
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
