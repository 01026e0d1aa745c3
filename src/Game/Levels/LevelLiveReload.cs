using System.Numerics;
using VelmoEngine;

/// <summary>
/// Live editing of the level that plays, in the window: the files it was made from (its scene file, every template,
/// material and texture it read, and the level file a scene was made from, see <see cref="LevelMaker"/>) are watched
/// through the host's <see cref="FileWatcher"/>; a saved change reloads the level in place, the squad back at its
/// start, without the loading screen. A saved level file is made into its scene again first. An edit that breaks the
/// level keeps the level before running and shows its one-line reason (the file and the JSON path) at the top of the
/// picture until a later save loads. A run without a watcher (headless) has none of this.
/// </summary>
public sealed class LevelLiveReload : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[LevelLiveReload] ";

    /// <summary>The name of the surviving object that holds it.</summary>
    public const string OBJECT_NAME = "Level Live Reload";

    /// <summary>The heading over a reload's error.</summary>
    public const string ERROR_HEADING = "NOT RELOADED: THE LEVEL BEFORE PLAYS ON";

    // An average glyph of the bold face is under half as wide as it is high.
    private const float GlyphWidth = 0.52f;

    private static readonly Color Fill = new(0.55f, 0.06f, 0.08f, 0.94f);
    private static readonly Color Edge = new(1f, 0.82f, 0.3f, 1f);
    private static readonly Color Ink = new(1f, 1f, 1f, 1f);

    private readonly List<string> _changes = new();
    private readonly Dictionary<string, LevelSource> _madeFrom = new(StringComparer.Ordinal);
    private FileSet _files = new();
    private SceneLoadOperation? _reload;
    private LevelMaker.Job? _making;
    private string[] _errorLines = [];
    private (int Width, int Height) _laidOutFor;

    /// <summary>The scene name of the level watched, or null while no level plays.</summary>
    public string? _pLevel { get; private set; }

    /// <summary>Why the last reload failed (one line: the file, the JSON path and the reason), or null.</summary>
    public string? _pError { get; private set; }

    /// <summary>How many reloads have loaded.</summary>
    public int _pReloads { get; private set; }

    /// <summary>Whether a reload (or the making of its scene) is under way.</summary>
    public bool _pIsReloading => _reload != null || _making != null;

    /// <summary>The files watched now, with the stamps they are watched against.</summary>
    public IReadOnlyList<FileStamp> _pWatched => _files.Stamps;

    /// <summary>
    /// Puts live editing into a run whose host watches files (the window); null, and nothing done, without a watcher.
    /// Installed once; a second call gives the first.
    /// </summary>
    public static LevelLiveReload? Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.FileWatcher == null)
        {
            return null;
        }
        if (Find(engine) is { } installed)
        {
            return installed;
        }
        var holder = new SceneObject(OBJECT_NAME, engine) { HideFlags = HideOptions.HideAndDontSave };
        holder.MarkSurviveSceneLoads();
        return holder.AddComponent<LevelLiveReload>();
    }

    /// <summary>The live editing installed in <paramref name="engine"/>, or null.</summary>
    public static LevelLiveReload? Find(Engine engine) => engine.FindFirst<LevelLiveReload>(includeInactive: true);

    /// <summary>
    /// Tells it that the scene <paramref name="sceneName"/> was made by <paramref name="maker"/> from the level file
    /// as <paramref name="read"/> stamps it: a saved level file makes the scene again before the level reloads.
    /// </summary>
    public void MadeFromLevelFile(string sceneName, FileStamp read, LevelMaker maker)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(maker);
        _madeFrom[sceneName] = new LevelSource(read.Path, maker) { Read = read };
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Engine!.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (Engine is { } engine)
        {
            engine.Scenes.SceneLoaded -= OnSceneLoaded;
            engine.FileWatcher?.Clear();
        }
        base.OnDestroy();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!IsLevel(scene))
        {
            if (mode == LoadSceneMode.Single)
            {
                Stop();
            }
            return;
        }
        var reloaded = _reload != null && scene.Name == _pLevel;
        _pLevel = scene.Name;
        _files = new FileSet(scene.Files);
        if (_madeFrom.TryGetValue(scene.Name, out var source))
        {
            _files.Add(source.Read);
        }
        Engine!.FileWatcher?.Watch(_files.Stamps);
        if (reloaded)
        {
            _pReloads++;
            SetError(null);
            EndEndings();
            Log.Message(DEBUG_LOG_PREFIX + "Reloaded [" + scene.Name + "]");
        }
    }

    protected override void OnUpdate()
    {
        if (_making != null)
        {
            if (!_making.IsDone)
            {
                return;
            }
            var job = _making;
            _making = null;
            if (job.Error != null)
            {
                Failed(job.Error, []);
                return;
            }
            StartReload();
            return;
        }
        if (_reload != null)
        {
            if (!_reload.IsDone)
            {
                return;
            }
            var load = _reload;
            _reload = null;
            if (!load.Succeeded)
            {
                Failed(load.Error ?? "the level could not be loaded", load.Files);
            }
            return;
        }
        var watcher = Engine!.FileWatcher;
        if (watcher == null || _pLevel == null || !watcher.HasChanges)
        {
            return;
        }
        _changes.Clear();
        if (!watcher.TakeChanges(_changes) || _changes.Count == 0)
        {
            return;
        }
        Log.Message(DEBUG_LOG_PREFIX + "[" + _changes[0] + "]" + (_changes.Count > 1 ? " and " + (_changes.Count - 1) + " more" : "") +
                    " changed: reloading [" + _pLevel + "]");
        if (_madeFrom.TryGetValue(_pLevel, out var source) && _changes.Contains(source.LevelFile))
        {
            // The scene is made again from the level file saved; the reload follows.
            source.Read = FileStamp.Of(source.LevelFile);
            _making = source.Maker.Start(source.LevelFile);
            return;
        }
        StartReload();
    }

    private void StartReload() => _reload = Engine!.Scenes.LoadSceneAsync(_pLevel!);

    /// <summary>A reload that failed: the level before plays on, the reason shows, and the files are watched for the next save.</summary>
    private void Failed(string error, IReadOnlyList<FileStamp> read)
    {
        Log.Warning(DEBUG_LOG_PREFIX + "[" + _pLevel + "] not reloaded; the level before plays on: " + error);
        SetError(error);
        // What the failed load read, as it read it; the rest as it is now, so the same broken save does not count twice.
        var files = new FileSet(read);
        foreach (var stamp in _files.Stamps)
        {
            if (!files.Contains(stamp.Path))
            {
                files.Add(_pLevel != null && _madeFrom.TryGetValue(_pLevel, out var source) && source.LevelFile == stamp.Path
                    ? source.Read
                    : FileStamp.Of(stamp.Path));
            }
        }
        _files = files;
        Engine!.FileWatcher?.Watch(_files.Stamps);
    }

    private void Stop()
    {
        _pLevel = null;
        _files = new FileSet();
        SetError(null);
        Engine!.FileWatcher?.Clear();
    }

    /// <summary>The ending overlays of the level before close: the level plays again from its start.</summary>
    private static void EndEndings()
    {
        CloseIfShown(ScreenOverlayGameOver._pInstance);
        CloseIfShown(ScreenOverlayLevelComplete._pInstance);
    }

    private static void CloseIfShown(ScreenBase? overlay)
    {
        if (EngineObject.Exists(overlay) && overlay!._pIsShowing)
        {
            overlay.EndFlow(null);
        }
    }

    private static bool IsLevel(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponentInChildren<SquadPlayer>(includeInactive: true) != null)
            {
                return true;
            }
        }
        return false;
    }

    private void SetError(string? error)
    {
        _pError = error;
        _errorLines = [];
        _laidOutFor = default;
    }

    protected override void OnGui()
    {
        if (_pError == null)
        {
            return;
        }
        var gui = Engine!.Gui;
        var width = MathF.Max(gui.Width, 1);
        var height = MathF.Max(gui.Height, 1);
        var margin = MathF.Max(6f, MathF.Min(width, height) * 0.025f);
        var boxWidth = width - (2f * margin);
        var padding = MathF.Max(6f, MathF.Min(width, height) * 0.022f);
        var size = MathF.Max(12f, MathF.Min(width, height) * 0.03f);
        if (_laidOutFor != (gui.Width, gui.Height))
        {
            // Laid out once for each error and picture size, so a steady frame allocates nothing.
            _errorLines = Wrap(_pError, (int)((boxWidth - (2f * padding)) / (size * GlyphWidth)));
            _laidOutFor = (gui.Width, gui.Height);
        }
        var heading = size * 0.8f;
        var boxHeight = (2f * padding) + (heading * 1.4f) + (_errorLines.Length * size * 1.3f);
        var layer = gui.Layer;
        gui.Layer = GuiLayer.Top;
        gui.FillRoundedRect(margin, margin, boxWidth, boxHeight, padding * 0.6f, Fill);
        gui.StrokeRoundedRect(margin, margin, boxWidth, boxHeight, padding * 0.6f, MathF.Max(1.5f, size * 0.1f), Edge);
        var y = margin + padding;
        gui.Text(ERROR_HEADING, new Vector2(margin + padding, y), heading, Edge);
        y += heading * 1.4f;
        foreach (var line in _errorLines)
        {
            gui.Text(line, new Vector2(margin + padding, y), size, Ink);
            y += size * 1.3f;
        }
        gui.Layer = layer;
    }

    /// <summary>A level file a scene is made from, and the stamp of its last read.</summary>
    private sealed class LevelSource(string levelFile, LevelMaker maker)
    {
        public string LevelFile { get; } = levelFile;

        public LevelMaker Maker { get; } = maker;

        public FileStamp Read { get; set; }
    }

    /// <summary>
    /// The text in lines of at most <paramref name="columns"/> characters, broken after blanks and slashes where it can
    /// be; together the lines are the text.
    /// </summary>
    public static string[] Wrap(string text, int columns)
    {
        ArgumentNullException.ThrowIfNull(text);
        columns = Math.Max(columns, 8);
        var lines = new List<string>();
        var start = 0;
        while (text.Length - start > columns)
        {
            var cut = -1;
            for (var i = start + columns; i > start; i--)
            {
                if (text[i - 1] is ' ' or '/')
                {
                    cut = i;
                    break;
                }
            }
            if (cut < 0)
            {
                cut = start + columns;
            }
            lines.Add(text[start..cut]);
            start = cut;
        }
        if (start < text.Length)
        {
            lines.Add(text[start..]);
        }
        return lines.ToArray();
    }
}
