using System.Globalization;
using VelmoEngine;

/// <summary>
/// Keeps one line per level that ended in an engine, as the bot reports it ("Lvl 1: WIN in 25.6 s, 13 members, 12
/// gold", or LOSE and what ended the run): the time from the level's first frame to its end, the members the squad
/// had then and the gold collected. It watches the frames, so whoever plays (a player, the bot, a recording played
/// back) the lines are the same for the same run.
/// </summary>
public sealed class LevelResults
{
    private readonly Engine _engine;
    private readonly List<string> _lines = new();
    private readonly Action _onFrameEnded;
    private GameController? _level;
    private string _levelName = "";
    private float _levelStart;
    private bool _ended;

    private LevelResults(Engine engine)
    {
        _engine = engine;
        _onFrameEnded = OnFrameEnded;
        engine.FrameEnded += _onFrameEnded;
    }

    /// <summary>The lines so far, one per level ended, in order.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Starts following the levels of <paramref name="engine"/>.</summary>
    public static LevelResults Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new LevelResults(engine);
    }

    /// <summary>Stops following.</summary>
    public void Detach() => _engine.FrameEnded -= _onFrameEnded;

    /// <summary>A level's result line: its name, won or lost in so many seconds, the members and gold, and what ended a loss.</summary>
    public static string Line(string level, bool won, float seconds, int members, int gold, string? cause)
    {
        var line = string.Format(CultureInfo.InvariantCulture, "{0}: {1} in {2:F1} s, {3} members, {4} gold",
            level, won ? "WIN" : "LOSE", seconds, members, gold);
        return cause != null ? line + " (" + cause + ")" : line;
    }

    /// <summary>The line of the level of <paramref name="game"/> ending now, <paramref name="seconds"/> after its start.</summary>
    public static string LineOf(GameController game, string level, float seconds, string? cause = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        var won = game._pGameState == EGameState.WIN;
        var squad = game._pPlayerSquad;
        var gold = CurrencyController._pExists ? CurrencyController._pInstance!._pCollectedGold : 0;
        return Line(level, won, seconds, squad?._pCharacters.Count ?? 0, gold, cause ?? (won ? null : AutoplayBot.Cause(squad)));
    }

    /// <summary>The scene name of the level a controller belongs to.</summary>
    public static string NameOf(GameController game) => game.SceneObject.Scene?.Name ?? "level";

    private void OnFrameEnded()
    {
        if (!GameController._pExists)
        {
            return;
        }
        var game = GameController._pInstance!;
        var now = _engine.Time.Time;
        if (!ReferenceEquals(game, _level))
        {
            _level = game;
            _levelName = NameOf(game);
            // The frame the controller is first seen in counts: the level began as it started.
            _levelStart = now - _engine.Time.DeltaTime;
            _ended = false;
        }
        if (!_ended && game._pGameState is EGameState.WIN or EGameState.GAME_OVER)
        {
            _ended = true;
            _lines.Add(LineOf(game, _levelName, now - _levelStart));
        }
    }
}
