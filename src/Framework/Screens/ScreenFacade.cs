using System.Numerics;
using System.Text;
using VelmoEngine;

/// <summary>
/// The one component of the persistent UI root: registers every screen and keeps them in depth order, owns the
/// main flow and a pool of overlay flows, works out the current screen and the dotted location string, routes the
/// device back button to the current screen, and instantiates screen templates on request.
/// </summary>
public sealed partial class ScreenFacade : Component
{
    /// <summary>Whether the facade's debug-log hook is on (it writes nothing either way).</summary>
    public const bool DO_DEBUG = true;

    /// <summary>Orders flows by their current screens' depth, flows without a screen last.</summary>
    public static readonly Comparison<ScreenFlow> _sCompareScreenFlowDepth = CompareScreenFlowDepth;

    private static readonly List<ScreenBase> _sSortedScreens = new();

    /// <summary>Scene setting: parent for instantiated screens and canvas for screen-to-world conversion.</summary>
    internal Canvas? _uguiMainCanvas;

    /// <summary>Scene setting: the camera that renders the UI.</summary>
    internal Camera? _uguiUICamera;

    /// <summary>Scene setting, optional: parent for screens that ask for the secondary canvas.</summary>
    internal Canvas? _secondaryCanvas;

    /// <summary>Scene setting: the number of flows in the pool (the main flow is one of them).</summary>
    internal int _screenFlowCountMax = 4;

    private List<ScreenBase> _screens = null!;
    private Dictionary<Type, ScreenBase> _screenSingletons = null!;
    private JobCounter _screenRegistrationJobs = null!;
    private ObjectPool<ScreenFlow>? _screenFlowPool;
    private ScreenFlow? _mainScreenFlow;
    private List<ScreenFlow> _activeScreenFlows = null!;
    private ScreenBase? _currentScreen;
    private StringBuilder _currentLocationBuilder = null!;
    private string? _currentLocation;
    private string? _previousLocation;
    private Action<ScreenBase>? _depthHandler;

    static ScreenFacade() => StaticStateReset.Register(static () =>
    {
        _pOnRegisterScreen = null;
        _pOnCurrentScreenChanged = null;
        _pOnCurrentLocationChanged = null;
        _sSortedScreens.Clear();
    });

    /// <summary>Raised with each screen just registered.</summary>
    public static event Action<ScreenBase>? _pOnRegisterScreen;

    /// <summary>Raised when the current screen changes.</summary>
    public static event Action? _pOnCurrentScreenChanged;

    /// <summary>Raised when the location string changes.</summary>
    public static event Action? _pOnCurrentLocationChanged;

    /// <summary>The camera that renders the UI.</summary>
    public Camera? _pMainUICamera => _uguiUICamera;

    /// <summary>The topmost settled screen that is not a layer.</summary>
    public ScreenBase? _pCurrentScreen => _currentScreen;

    /// <summary>The current screens' names, lowest flow first, joined by points.</summary>
    public string? _pCurrentLocation => _currentLocation;

    /// <summary>The location before the last change.</summary>
    public string? _pPreviousLocation => _previousLocation;

    /// <summary>The flow of ordinary screens.</summary>
    public ScreenFlow? _pMainScreenFlow => _mainScreenFlow;

    /// <summary>Whether an overlay flow is open.</summary>
    public bool _pMoreThanOneFlowActive => _activeScreenFlows.Count > 1;

    /// <summary>Whether some active flow is in a transition.</summary>
    public bool _pIsAnyScreenTweening
    {
        get
        {
            foreach (var flow in _activeScreenFlows)
            {
                if (flow._pIsTransitioning)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The registered screens in registration order.</summary>
    public IReadOnlyList<ScreenBase> _pScreens => _screens;

    /// <summary>The main flow and the open overlay flows, lowest first.</summary>
    public IReadOnlyList<ScreenFlow> _pActiveScreenFlows => _activeScreenFlows;

    /// <summary>The facade's debug-log hook: writes nothing.</summary>
    public static void Log(string message, EngineObject? o = null)
    {
        _ = message;
        _ = o;
    }

    /// <summary>Opens a registration batch.</summary>
    public void BeginRegisteringScreens() => BeginScreenRegistrationJob();

    /// <summary>Closes a registration batch; the last one to close re-sorts the screens and tells them.</summary>
    public void EndRegisteringScreens() => EndScreenRegistrationJob();

    /// <summary>The first registered screen whose object is named exactly <paramref name="screenName"/>, or null.</summary>
    public ScreenBase? FindScreen(string? screenName)
    {
        foreach (var screen in _screens)
        {
            if (screen != null && screen._pScreenName == screenName)
            {
                return screen;
            }
        }
        return null;
    }

    /// <summary>The registered instance of screen type <typeparamref name="T"/>, or null.</summary>
    public T? GetScreenInstance<T>() where T : ScreenBase =>
        _screenSingletons.TryGetValue(typeof(T), out var screen) ? screen as T : null;

    /// <summary>Instantiates a screen template under the main canvas (or the secondary one it asks for), registers it and leaves it hidden.</summary>
    public ScreenBase? LoadScreenPrefab(ScreenBase prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var parent = _uguiMainCanvas != null ? _uguiMainCanvas.Transform : Transform;
        if (prefab._pIsUseSecondaryRootCanvas)
        {
            if (_secondaryCanvas != null)
            {
                parent = _secondaryCanvas.Transform;
            }
            else
            {
                Platform.Logging.Log.Error("[ScreenFacade] No secondary canvas");
            }
        }
        var engine = Engine ?? throw new InvalidOperationException("The screen facade is not in a running engine; load screens once it is.");
        var instance = engine.Instantiate(prefab, parent);
        instance.SceneObject.Name = prefab.SceneObject.Name;
        instance.Transform.LocalScale = Vector3.One;
        RegisterScreen(instance);
        instance.SceneObject.SetActive(false);
        return instance;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Facades<ScreenFacade>.Register(this);
        _depthHandler = _ => CheckRefreshScreenOrder();
        ScreenBase._pOnScreenDepthChanged += _depthHandler;
        BackButtonHandler._pOnDeviceBackButtonPressed += OnDeviceBackButtonPressed;
        _screens = new List<ScreenBase>();
        _screenSingletons = new Dictionary<Type, ScreenBase>();
        _currentLocationBuilder = new StringBuilder();
        _screenRegistrationJobs = new JobCounter(OnEndScreenRegistrationJobs);
        _screenFlowPool = new ObjectPool<ScreenFlow>(Math.Max(_screenFlowCountMax, 0), NewFlow, null);
        _activeScreenFlows = new List<ScreenFlow>(Math.Max(_screenFlowCountMax, 1));
        _mainScreenFlow = _screenFlowPool.Allocate();
        if (_mainScreenFlow != null)
        {
            _activeScreenFlows.Add(_mainScreenFlow);
        }
        SceneObject.MarkSurviveSceneLoads();
    }

    protected override void OnStart()
    {
        base.OnStart();
        var found = SceneObject.GetComponentsInChildren<ScreenBase>(includeInactive: true);
        BeginScreenRegistrationJob();
        foreach (var screen in found)
        {
            RegisterScreen(screen);
        }
        EndScreenRegistrationJob();
    }

    protected override void OnDestroy()
    {
        ScreenBase._pOnScreenDepthChanged -= _depthHandler;
        BackButtonHandler._pOnDeviceBackButtonPressed -= OnDeviceBackButtonPressed;
        if (Facades<ScreenFacade>.Instance == this)
        {
            Facades<ScreenFacade>.Register(null);
        }
        base.OnDestroy();
    }

    private ScreenFlow NewFlow()
    {
        var flow = new ScreenFlow();
        flow._pOnScreenChanged += () => OnScreenChanged(flow);
        return flow;
    }

    private void BeginScreenRegistrationJob() => _screenRegistrationJobs.BeginJob();

    private void EndScreenRegistrationJob() => _screenRegistrationJobs.EndJob();

    private void RegisterScreen(ScreenBase screen)
    {
        BeginScreenRegistrationJob();
        if (!_screens.Contains(screen))
        {
            _screens.Add(screen);
        }
        var type = screen.GetType();
        if (!_screenSingletons.TryGetValue(type, out var existing))
        {
            _screenSingletons.Add(type, screen);
        }
        else if (existing != screen)
        {
            Platform.Logging.Log.Error("[ScreenFacade] Different " + type.Name + " singleton already registered!");
        }
        screen.RegisterScreen();
        _pOnRegisterScreen?.Invoke(screen);
        EndScreenRegistrationJob();
        Log("Screen Registered [" + type.Name + "]", screen);
    }

    private void OnEndScreenRegistrationJobs()
    {
        CheckRefreshScreenOrder();
        foreach (var screen in _screens.ToArray())
        {
            if (screen != null)
            {
                screen.OnNewScreensRegistered();
            }
        }
    }

    private void CheckRefreshScreenOrder()
    {
        if (_screenRegistrationJobs._pHasJobs)
        {
            return;
        }
        RefreshScreenOrder(_screens);
    }

    /// <summary>Sets each screen's sibling index to its place in depth order (0 for the lowest); equal depths keep their order.</summary>
    private static void RefreshScreenOrder(List<ScreenBase> screens)
    {
        _sSortedScreens.Clear();
        foreach (var screen in screens)
        {
            if (screen != null && !screen.IsDestroyed)
            {
                _sSortedScreens.Add(screen);
            }
        }
        // Insertion sort by depth compared by value (no overflow for depths far apart).
        for (var i = 1; i < _sSortedScreens.Count; i++)
        {
            var s = _sSortedScreens[i];
            var j = i - 1;
            while (j >= 0 && _sSortedScreens[j]._pDepth > s._pDepth)
            {
                _sSortedScreens[j + 1] = _sSortedScreens[j];
                j--;
            }
            _sSortedScreens[j + 1] = s;
        }
        for (var i = 0; i < _sSortedScreens.Count; i++)
        {
            _sSortedScreens[i].Transform.SetSiblingIndex(i);
        }
        _sSortedScreens.Clear();
    }

    private static int CompareScreenFlowDepth(ScreenFlow a, ScreenFlow b)
    {
        var sa = a._pCurrentScreen;
        var sb = b._pCurrentScreen;
        if (sa == null || sb == null)
        {
            return sa == null ? (sb == null ? 0 : 1) : -1;
        }
        return sa._pDepth.CompareTo(sb._pDepth);
    }
}
