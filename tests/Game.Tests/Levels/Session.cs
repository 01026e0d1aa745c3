using System.Text.RegularExpressions;
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Game.Tests.Levels;

/// <summary>
/// The program's start scene "Main" on a headless host over a scratch copy of the assets, with "Lvl 2" ... "Lvl N"
/// added to the build as copies of "Lvl 1", and the bot attached. It records the scenes loaded, the result lines and
/// what the in-game screen shows frame by frame.
/// </summary>
internal sealed partial class Session : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("squadrush-session-");

    public Session(int levels = 1, int botLevels = 1, int? stored = null, bool bot = true, string? dataFolder = null, int? launch = null,
                   Action<PreferenceStore>? prefs = null)
    {
        StaticStateReset.ResetAll();
        if (launch is { } launched)
        {
            // As the program does for a level named on the command line.
            LevelController.LaunchAt(launched);
        }
        var assets = AssetsFolder = Path.Combine(_root.FullName, "Assets");
        Copy(Path.Combine(AppContext.BaseDirectory, "Assets"), assets);
        var level = File.ReadAllText(Path.Combine(assets, "Scenes", "Lvl 1.json"));
        var build = new List<string> { "Main", "FrontEnd", "Empty" };
        for (var i = 1; i <= levels; i++)
        {
            build.Add("Lvl " + i);
            if (i > 1)
            {
                File.WriteAllText(Path.Combine(assets, "Scenes", "Lvl " + i + ".json"), SceneName().Replace(level, "\"scene\": \"Lvl " + i + "\", \"level\": " + i, 1));
            }
        }
        File.WriteAllText(Path.Combine(assets, "build.json"), "{ \"scenes\": [" + string.Join(", ", build.Select(s => "\"" + s + "\"")) + "] }");
        // With a data folder the save file is real: written there and read back by the next session on it.
        Host = new HeadlessHost(new EngineOptions
        {
            AssetsFolder = assets,
            InMemoryPreferences = dataFolder == null,
            DataFolder = dataFolder,
            Seed = 1,
        }, Step);
        Log = new CapturingLogSink(Engine.Log);
        GameTypes.Register(Engine);
        GameAudio.Install(Engine);
        Engine.Scenes.SceneLoaded += (scene, _) => Loads.Add(scene.Name);
        if (stored is { } index)
        {
            Engine.Prefs.SetInt(LevelController.SAVE_KEY, index);
        }
        prefs?.Invoke(Engine.Prefs);
        Assert.NotNull(Engine.Scenes.LoadScene("Main"));
        if (bot)
        {
            Bot = AutoplayBot.Attach(Engine, Lines.Add, code => ExitCode = code, botLevels);
        }
        Engine.FrameEnded += Observe;
    }

    public HeadlessHost Host { get; }

    /// <summary>The session's own copy of the assets, which a test may change under the running game.</summary>
    public string AssetsFolder { get; }

    public Engine Engine => Host.Engine;

    public CapturingLogSink Log { get; }

    public AutoplayBot? Bot { get; }

    public int? ExitCode { get; private set; }

    /// <summary>Every scene loaded, in order ("Main" first).</summary>
    public List<string> Loads { get; } = new();

    /// <summary>The bot's result lines.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>What the player saw, each change once: "front end", "loading", "caption Level 2", "hint", "running".</summary>
    public List<string> Seen { get; } = new();

    /// <summary>The stored level index.</summary>
    public int Stored => Engine.Prefs.GetInt(LevelController.SAVE_KEY, -1);

    /// <summary>The stored index when each caption was first seen.</summary>
    public List<int> StoredAtCaption { get; } = new();

    /// <summary>The least value the progress bar showed while visible.</summary>
    public float LeastProgress { get; private set; } = float.MaxValue;

    public bool RunUntil(Func<bool> condition, float seconds = 120) => Host.RunUntil(condition, (int)(seconds / Step));

    private readonly HashSet<string> _on = new();
    private readonly HashSet<string> _now = new();

    private void Observe()
    {
        _now.Clear();
        if (ScreenFrontEnd._pInstance is { _pIsShowing: true })
        {
            _now.Add("front end");
        }
        if (ScreenLoading._pInstance is { _pIsShowing: true })
        {
            _now.Add("loading");
        }
        var game = ScreenGame._pInstance;
        if (game is { _pIsShowing: true })
        {
            if (game._pLevelText is { SceneObject.ActiveInHierarchy: true } caption)
            {
                _now.Add("caption " + caption.Value);
            }
            if (game._pFtue is { ActiveInHierarchy: true })
            {
                _now.Add("hint");
            }
            if (game._pProgressBar is { SceneObject.ActiveInHierarchy: true } bar)
            {
                LeastProgress = MathF.Min(LeastProgress, bar.Value);
            }
        }
        if (GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING)
        {
            _now.Add("running");
        }
        // Each state is noted as it begins, in a fixed order within a frame.
        foreach (var what in Order)
        {
            Rise(what);
        }
        foreach (var what in _now)
        {
            if (what.StartsWith("caption ", StringComparison.Ordinal) && Rise(what))
            {
                StoredAtCaption.Add(Stored);
            }
        }
        _on.Clear();
        _on.UnionWith(_now);
    }

    private static readonly string[] Order = ["front end", "loading", "hint", "running"];

    private bool Rise(string what)
    {
        if (!_now.Contains(what) || _on.Contains(what))
        {
            return false;
        }
        Seen.Add(what);
        return true;
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }

    [GeneratedRegex("\"scene\"\\s*:\\s*\"Lvl 1\",\\s*\"level\"\\s*:\\s*1")]
    private static partial Regex SceneName();

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        StaticStateReset.ResetAll();
        try
        {
            _root.Delete(recursive: true);
        }
        catch (IOException)
        {
            // Left to the system's temp clean-up.
        }
    }
}
