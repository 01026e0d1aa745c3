namespace Platform;

/// <summary>
/// One running world: its scenes and objects, clocks, routines, log and services, stepped one frame at a time by a host.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;

    private readonly List<Scene> _scenes = new();
    private readonly List<Component?> _live = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<Component> _destroyingComponents = new(64);
    private readonly List<Transform> _destroyingChildren = new(64);
    private int _liveHoles;
    private double _fixedAccumulator;
    private Scene? _surviving;
    private bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = Options.Log ?? new EngineLog();
        Time = new Clock(Options.StartUtc ?? Clock.SystemUtcNow());
        Time.FixedDeltaTime = Options.FixedDeltaTime;
        Routines = new RoutineRunner(this);
        Random = new RandomSource(Options.Seed);
        ActiveScene = new Scene("Untitled", -1, null);
        _scenes.Add(ActiveScene);
        var previous = _current;
        MakeCurrent();
        try
        {
            InitServices();
        }
        catch
        {
            // A refused start (the data folder in use) leaves no half-built engine behind as the current one.
            if (_current == this)
            {
                _current = previous;
            }
            throw;
        }
    }

    /// <summary>The engine of the running host on this thread.</summary>
    public static Engine? Current => _current;

    public EngineOptions Options { get; }

    public EngineLog Log { get; }

    public Clock Time { get; }

    /// <summary>The one seedable source of random numbers.</summary>
    public RandomSource Random { get; }

    internal RoutineRunner Routines { get; }

    /// <summary>The scene new objects are created in.</summary>
    public Scene ActiveScene { get; set; }

    /// <summary>Loaded scenes in load order, the scene of survivors last.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    /// <summary>The scene that holds objects marked to survive replacing loads.</summary>
    public Scene SurvivingScene
    {
        get
        {
            if (_surviving == null)
            {
                _surviving = new Scene("SurviveLoads", -1, null);
                _scenes.Add(_surviving);
            }
            return _surviving;
        }
    }

    /// <summary>Number of routines running.</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>Makes this engine the one static lookups and new objects use on this thread.</summary>
    public void MakeCurrent() => _current = this;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        DisposeServices();
        if (_current == this)
        {
            _current = null;
        }
    }

    private void InitServices()
    {
        InitStorage();
        InitResources();
        InitScenes();
        InitWeb();
        InitInput();
        InitRendering();
        InitTweens();
        InitUI();
        InitGui();
        InitNotices();
        InitAudio();
        InitNavigation();
        InitCameras();
        InitControls();
    }

    partial void InitStorage();
    partial void InitResources();
    partial void InitScenes();
    partial void InitWeb();
    partial void InitInput();
    partial void InitRendering();
    partial void InitTweens();
    partial void InitUI();
    partial void InitGui();
    partial void InitNotices();
    partial void InitAudio();
    partial void InitNavigation();
    partial void InitCameras();
    partial void InitControls();

    private void DisposeServices()
    {
        DisposeStorage();
        DisposeWeb();
        DisposeAudio();
        DisposePhysics();
    }

    partial void DisposeStorage();
    partial void DisposeWeb();
    partial void DisposeAudio();
    partial void DisposePhysics();
}
