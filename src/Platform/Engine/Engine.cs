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
    private int _liveHoles;
    private double _fixedAccumulator;
    private Scene? _surviving;
    private bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new EngineLog();
        Time = new Clock(Options.StartUtc ?? Clock.SystemUtcNow());
        Time.FixedDeltaTime = Options.FixedDeltaTime;
        Routines = new RoutineRunner(this);
        Random = new RandomSource(Options.Seed);
        ActiveScene = new Scene("Untitled", -1, null);
        _scenes.Add(ActiveScene);
        MakeCurrent();
        InitServices();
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

    /// <summary>Raised after the clocks advance and input is sampled.</summary>
    public event Action? FrameBegan;

    /// <summary>Raised once per fixed step with the step's length; physics runs here.</summary>
    public event Action<float>? FixedStep;

    /// <summary>Raised after the late per-frame hooks: the camera brain and the mixer run here.</summary>
    public event Action? LateFrame;

    /// <summary>Raised when the render list is due; a drawing host draws after it.</summary>
    public event Action? Rendering;

    /// <summary>Raised last in a frame, after deferred destroys.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised when the application is paused (true) or resumed (false).</summary>
    public event Action<bool>? Paused;

    /// <summary>Raised when the application gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised when the application quits, after the components' quit hooks.</summary>
    public event Action? Quitting;

    /// <summary>Makes this engine the one static lookups and new objects use on this thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame of <paramref name="realSeconds"/>, in the engine's frame order.</summary>
    public void Frame(double realSeconds)
    {
        if (_current != this)
        {
            MakeCurrent();
        }
        // 1. Clocks and input.
        Time.Advance(realSeconds);
        SampleInput();
        Raise(FrameBegan);

        // 2. Fixed steps.
        _fixedAccumulator += Time.DeltaTime;
        var step = Time.FixedDeltaTime;
        var steps = 0;
        while (step > 0 && _fixedAccumulator >= step - 1e-7 && steps < 16)
        {
            _fixedAccumulator -= step;
            steps++;
            Invoke(FixedStep, step);
        }
        if (steps == 16)
        {
            _fixedAccumulator = 0;
        }

        // 3. First-frame hooks.
        RunPendingStarts();

        // 4. Per-frame hooks.
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _live[i];
            if (c != null && (c.Hooks & HookMask.Update) != 0)
            {
                try
                {
                    c.CallUpdate();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }

        // 5. Routines.
        Routines.Resume(endOfFrame: false);

        // 6. Animation, then late per-frame hooks.
        AdvanceAnimation();
        count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _live[i];
            if (c != null && (c.Hooks & HookMask.LateUpdate) != 0)
            {
                try
                {
                    c.CallLateUpdate();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }

        // 7. Camera brain and mixer.
        Raise(LateFrame);

        // 8. Render list, drawing, GUI pass.
        Raise(Rendering);
        if (!SuppressGuiPass)
        {
            RunGuiHooks();
        }

        // 9. End of frame.
        Routines.Resume(endOfFrame: true);
        FlushDestroys();
        CompactLive();
        Raise(FrameEnded);
    }

    /// <summary>Set by a drawing host that runs the GUI pass itself, inside its drawing.</summary>
    public bool SuppressGuiPass { get; set; }

    /// <summary>Calls every live component's GUI hook.</summary>
    public void RunGuiHooks()
    {
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _live[i];
            if (c != null && (c.Hooks & HookMask.Gui) != 0)
            {
                try
                {
                    c.CallGui();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    /// <summary>Tells every component and service that the application paused or resumed.</summary>
    public void RaisePause(bool paused)
    {
        ForEachActiveComponent(c => c.CallApplicationPause(paused));
        Invoke(Paused, paused);
    }

    /// <summary>Tells every component and service that the focus changed.</summary>
    public void RaiseFocus(bool focused)
    {
        ForEachActiveComponent(c => c.CallApplicationFocus(focused));
        Invoke(FocusChanged, focused);
    }

    /// <summary>Tells every component and service that the application quits.</summary>
    public void RaiseQuit()
    {
        ForEachActiveComponent(static c => c.CallApplicationQuit());
        Raise(Quitting);
    }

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

    private void ForEachActiveComponent(Action<Component> action)
    {
        var all = new List<Component>();
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(all);
            }
        }
        foreach (var c in all)
        {
            if (c.IsActiveAndEnabled)
            {
                try
                {
                    action(c);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    private void Raise(Action? handlers)
    {
        if (handlers == null)
        {
            return;
        }
        try
        {
            handlers();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void Invoke<T>(Action<T>? handlers, T arg)
    {
        if (handlers == null)
        {
            return;
        }
        try
        {
            handlers(arg);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    partial void SampleInput();

    partial void AdvanceAnimation();

    private void InitServices()
    {
        InitStorage();
        InitResources();
        InitScenes();
        InitInput();
        InitRendering();
        InitTweens();
        InitUI();
        InitGui();
        InitAudio();
        InitPhysics();
    }

    partial void InitStorage();
    partial void InitResources();
    partial void InitScenes();
    partial void InitInput();
    partial void InitRendering();
    partial void InitTweens();
    partial void InitUI();
    partial void InitGui();
    partial void InitAudio();
    partial void InitPhysics();

    private void DisposeServices()
    {
        DisposeStorage();
        DisposeAudio();
    }

    partial void DisposeStorage();
    partial void DisposeAudio();
}
