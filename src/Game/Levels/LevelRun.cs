using System.Globalization;
using VelmoEngine;

/// <summary>
/// One level loaded on its own in a headless engine on the fixed clock, played by the bot or with the steering held
/// one way, with a trace of the squad's count along the track. The framework's static state is reset around it, so
/// runs one after another are independent.
/// </summary>
public sealed class LevelRun : IDisposable
{
    private readonly List<string> _changes = new();
    private int _lastCount = -1;

    /// <summary>
    /// Loads <paramref name="level"/> from the assets (or from <paramref name="file"/>, a scene file outside them, or
    /// from <paramref name="sceneText"/>, a scene made in memory) with frames of <paramref name="step"/> seconds, after
    /// <paramref name="prepare"/> (say, stored upgrades) has run on the new engine; a level that cannot load throws its
    /// <see cref="SceneLoadException"/>. With <paramref name="outcomeOnly"/> the engine skips the warm-up that keeps
    /// steady play free of allocation (<see cref="EngineOptions.WarmPhysicsPools"/>): the run's outcome is the same.
    /// With <paramref name="dataFolder"/> the saved data (and the ghosts) are kept there, else in memory.
    /// </summary>
    public LevelRun(string assetsFolder, string level, float step, string? file = null, Action? prepare = null, string? sceneText = null,
        bool outcomeOnly = false, string? dataFolder = null)
    {
        ArgumentNullException.ThrowIfNull(assetsFolder);
        ArgumentNullException.ThrowIfNull(level);
        StaticStateReset.ResetAll();
        var options = new EngineOptions
        {
            AssetsFolder = assetsFolder,
            InMemoryPreferences = dataFolder == null,
            DataFolder = dataFolder,
            Seed = 1,
            WarmPhysicsPools = !outcomeOnly,
        };
        Host = new HeadlessHost(options, step);
        Log = new CapturingLogSink(Engine.Log);
        try
        {
            GameTypes.Register(Engine);
            GameAudio.Install(Engine);
            // As the program does: scored before the level wakes, high fidelity.
            GameFidelity.Prepare(FidelityChoice.High);
            prepare?.Invoke();
            if (sceneText != null)
            {
                Engine.Scenes.AddSceneText(level, sceneText, level + ".json");
            }
            _scene = file != null ? Engine.Scenes.AddSceneFile(file) : level;
            _source = file ?? level;
            Load();
        }
        catch
        {
            Dispose();
            throw;
        }
        Engine.FrameEnded += NoteCount;
    }

    private readonly string _scene = "";
    private readonly string _source = "";

    private void Load()
    {
        if (Engine.Scenes.LoadScene(_scene) == null)
        {
            throw new SceneLoadException(_source, "$", $"there is no scene [{_scene}] in the build");
        }
        Track = TrackLayout.Read(Engine.Scenes.GetSceneAt(0).RootObjects);
        Host.StepFrame();
        Squad = Engine.FindFirst<SquadPlayer>() ?? throw new InvalidOperationException($"{_scene} has no player squad.");
        Game = GameController._pInstance ?? throw new InvalidOperationException($"{_scene} has no game controller.");
    }

    /// <summary>
    /// Loads the level again over itself in the same engine, as Replay does in the game (its templates already read),
    /// for another run; the trace starts again.
    /// </summary>
    public void Replay()
    {
        Load();
        _changes.Clear();
        _lastCount = -1;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>Every line the engine logged.</summary>
    public CapturingLogSink Log { get; }

    /// <summary>The level's track as it was loaded.</summary>
    public TrackLayout Track { get; private set; } = null!;

    public SquadPlayer Squad { get; private set; } = null!;

    public GameController Game { get; private set; } = null!;

    /// <summary>The squad's count each time it changed, with where: "12@(-2.1,40)".</summary>
    public string Trace() => string.Join(" ", _changes);

    /// <summary>
    /// Lets the bot play until it has finished (with <paramref name="untilResult"/>, until the result, without the
    /// ending that plays after it), or <paramref name="seconds"/> of play have passed.
    /// </summary>
    public LevelResult PlayBot(float seconds, bool untilResult = false)
    {
        var lines = new List<string>();
        var exit = -1;
        var bot = AutoplayBot.Attach(Engine, lines.Add, code => exit = code);
        try
        {
            Host.RunUntil(() => exit >= 0 || (untilResult && lines.Count > 0), Frames(seconds));
        }
        finally
        {
            bot.Detach();
        }
        return Result(exit < 0 && !(untilResult && lines.Count > 0) ? "did not finish" : null, lines.Count > 0 ? lines[0] : null);
    }

    /// <summary>Holds the steering at <paramref name="steering"/> (-1 hard left, 1 hard right) from the start until the level ends.</summary>
    public LevelResult Hold(float steering, float seconds)
    {
        var input = new AutoplayInput(Engine.Input.Source) { Screen = Engine.Screen };
        Engine.Input.Source = input;
        Action steer = () =>
        {
            input.Joystick ??= Joystick.Find(GameController.JOYSTICK_NAME);
            input.Steering = Game._pGameState == EGameState.RUNNING ? steering : null;
        };
        Engine.FrameEnded += steer;
        try
        {
            var ended = Host.RunUntil(() => Game._pGameState is EGameState.GAME_OVER or EGameState.WIN, Frames(seconds));
            return Result(ended ? null : "did not end", null);
        }
        finally
        {
            Engine.FrameEnded -= steer;
            Engine.Input.Source = input.Inner;
        }
    }

    private int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.Step);

    private LevelResult Result(string? unfinished, string? line)
    {
        var won = unfinished == null && Game._pGameState == EGameState.WIN;
        var cause = unfinished ?? (won ? null : AutoplayBot.Cause(Squad));
        var p = Squad.Transform.Position;
        return new LevelResult(won, Engine.Time.Time, Squad._pCharacters.Count, cause, p.Z, line);
    }

    private void NoteCount()
    {
        var count = Squad._pCharacters.Count;
        if (count != _lastCount && _changes.Count < 200)
        {
            var p = Squad.Transform.Position;
            _changes.Add(string.Format(CultureInfo.InvariantCulture, "{0}@({1:F1},{2:F0})", count, p.X, p.Z));
            _lastCount = count;
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        StaticStateReset.ResetAll();
    }
}

/// <summary>How a run of a level ended: won or not, when (seconds since the load), with how many members, what ended a loss, where.</summary>
public readonly record struct LevelResult(bool Won, float Seconds, int Members, string? Cause, float Z, string? BotLine);
