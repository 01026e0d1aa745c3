namespace VelmoEngine;

/// <summary>
/// A clock corrected to a web server's time: it reads the Date header of a server's answer, keeps that instant with
/// the device's instant of the same moment, and gives "now" as the server instant plus the device time elapsed since.
/// It re-synchronises periodically and after the app returns from the background. Without a server configured (the
/// default) or reachable it has no server time, and the fallback forms answer with the device clock.
/// </summary>
public partial class InternetTime : Component, InitialisationProxy.ITarget
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[InternetTime] ";

    /// <summary>Default seconds a synchronisation request may take before it counts as failed.</summary>
    public const float SYNC_REQUEST_TIMEOUT_DEFAULT = 30f;

    private static InternetTime? _instance;

    /// <summary>When the first synchronisation starts (set in the scene).</summary>
    public EInitializeType _initType = EInitializeType.AWAKE;

    /// <summary>Answer with the device clock instead (set in the scene; the debug page toggles it).</summary>
    public bool _useDeviceTime;

    /// <summary>Seconds between periodic re-synchronisations; 0 or less disables them (set in the scene).</summary>
    public float _serverTimeSyncPeriodSecs;

    /// <summary>Seconds start-up waits for the first synchronisation; 0 or less waits until it ends (set in the scene).</summary>
    public float _initWaitTimeout;

    /// <summary>Seconds of real time a synchronisation request may take; reaching it fails the request (set in the scene).</summary>
    public float _syncRequestTimeoutSecs = SYNC_REQUEST_TIMEOUT_DEFAULT;

    /// <summary>The web server whose Date header gives the time; empty for none, so only the device clock is known (set in the scene).</summary>
    public string _timeServerUrl = "";

    [NonSerialized] private bool _isInitialised;
    [NonSerialized] private float _serverTimeSyncTimer;
    [NonSerialized] private bool _wantServerTimeSync;
    [NonSerialized] private bool _hasValidCachedTimeData;
    [NonSerialized] private DateTime _cachedDeviceTime;
    [NonSerialized] private DateTime _cachedServerTime;
    [NonSerialized] private bool _wasPaused;
    [NonSerialized] private InitialisationState _initState;
    [NonSerialized] private double _initStartTime;
    [NonSerialized] private DebugPage? _debugPage;

    static InternetTime() => StaticStateReset.Register(static () => _instance = null);

    /// <summary>The last instance created, or null.</summary>
    public static InternetTime? _pInstance => LiveReference.IsSet(_instance) ? _instance : null;

    /// <summary>The corrected time (local); an error and the earliest date without server time.</summary>
    public static DateTime _pInternetNow => _pInstance is { } time ? time.GetNow(false) : NoInstance(false);

    /// <summary>The date part of <see cref="_pInternetNow"/>.</summary>
    public static DateTime _pInternetToday => _pInternetNow.Date;

    /// <summary>The corrected time (local), or the device time without server time or without an instance (with a warning).</summary>
    public static DateTime _pFallbackNow => _pInstance is { } time ? time.GetNow(true) : NoInstance(true);

    /// <summary>The date part of <see cref="_pFallbackNow"/>.</summary>
    public static DateTime _pFallbackToday => _pFallbackNow.Date;

    /// <summary>The device clock, local time.</summary>
    public static DateTime _pDeviceNow => DeviceUtcNow().ToLocalTime();

    /// <summary>The date part of <see cref="_pDeviceNow"/>.</summary>
    public static DateTime _pDeviceToday => _pDeviceNow.Date;

    /// <summary>Whether an instance exists and has a server time, or answers with the device clock by choice.</summary>
    public static bool _pHasInternetTime => _pInstance is { } time && (time._hasValidCachedTimeData || time._useDeviceTime);

    /// <summary>Whether the first synchronisation attempt has ended.</summary>
    public bool _pIsInitialised => _isInitialised;

    /// <summary>Seconds left until the next periodic re-synchronisation.</summary>
    public float _pServerTimeSyncTimer => _serverTimeSyncTimer;

    /// <summary>The device instant (UTC) that matches <see cref="_pCachedServerTime"/>.</summary>
    public DateTime _pCachedDeviceTime => _cachedDeviceTime;

    /// <summary>The server instant (UTC) of the last successful synchronisation.</summary>
    public DateTime _pCachedServerTime => _cachedServerTime;

    /// <summary>Whether a server time has been received.</summary>
    public bool _pHasValidCachedTimeData => _hasValidCachedTimeData;

    /// <summary>The start-up state; the driving proxy sets it as it wakes.</summary>
    public InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    /// <summary>
    /// Now, local time: the device clock with <see cref="_useDeviceTime"/>; else the server instant plus the device time
    /// elapsed since it was received; else, with <paramref name="fallback"/>, the device clock; else an error and the
    /// earliest date.
    /// </summary>
    public DateTime GetNow(bool fallback)
    {
        if (_useDeviceTime)
        {
            return _pDeviceNow;
        }
        if (_hasValidCachedTimeData)
        {
            return (_cachedServerTime + (DeviceUtcNow() - _cachedDeviceTime)).ToLocalTime();
        }
        if (fallback)
        {
            return _pDeviceNow;
        }
        Log.Error(LOG_TAG + "GetNow: No valid time data");
        return DateTime.MinValue;
    }

    /// <summary>Starts a synchronisation now; <paramref name="onComplete"/> runs when it ends, whatever the outcome.</summary>
    public void GetInternetTime(Action? onComplete = null) => StartRoutine(Synchronise(onComplete));

    /// <summary>Starts a synchronisation of the instance now.</summary>
    public static void ForceTimeCheck()
    {
        if (_pInstance is { } time)
        {
            time.GetInternetTime();
        }
        else
        {
            Log.Warning(LOG_TAG + "No InternetTime instance");
        }
    }

    /// <summary>A synchronisation starts on the next frame.</summary>
    public void RequestServerTimeSync() => _wantServerTimeSync = true;

    /// <summary>Restarts the periodic timer at the period.</summary>
    public void ScheduleServerTimeSync() => _serverTimeSyncTimer = _serverTimeSyncPeriodSecs;

    /// <summary>Restarts the periodic timer at the period once a synchronisation has ended.</summary>
    public void OnServerTimeSyncComplete() => ScheduleServerTimeSync();

    /// <summary>Records the start, then with <see cref="EInitializeType.INIT_FACADE"/> waits for the first synchronisation; otherwise finishes at once.</summary>
    public void OnStartInitialising()
    {
        _initStartTime = RealTime();
        _initState = InitialisationState.INITIALISING;
        if (_initType == EInitializeType.INIT_FACADE)
        {
            GetInternetTime(() =>
            {
                _isInitialised = true;
                _initState = InitialisationState.FINISHED;
            });
        }
        else
        {
            _initState = InitialisationState.FINISHED;
        }
    }

    /// <summary>The start-up state; past <see cref="_initWaitTimeout"/> start-up stops waiting (the synchronisation goes on).</summary>
    public InitialisationState OnUpdateInitialising()
    {
        if (_initState != InitialisationState.FINISHED && _initWaitTimeout > 0f && RealTime() - _initStartTime > _initWaitTimeout)
        {
            Log.Warning(LOG_TAG + "Initialization timed out after " + ValueText.FormatFloat(_initWaitTimeout) + " seconds");
            _initState = InitialisationState.FINISHED;
        }
        return _initState;
    }

    /// <summary>Registers as the instance, survives scene loads, registers the debug page and, with AWAKE, synchronises.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        _instance = this;
        SceneObject.MarkSurviveSceneLoads();
        RegisterDebugPage();
        if (_initType == EInitializeType.AWAKE)
        {
            GetInternetTime(() => _isInitialised = true);
        }
    }

    /// <summary>With START, the first synchronisation begins just before the first update.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (_initType == EInitializeType.START)
        {
            GetInternetTime(() => _isInitialised = true);
        }
    }

    /// <summary>Counts down to the periodic re-synchronisation and starts one that is wanted.</summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_isInitialised && _serverTimeSyncTimer > 0f)
        {
            _serverTimeSyncTimer -= Engine!.Time.UnscaledDeltaTime;
            if (_serverTimeSyncTimer <= 0f)
            {
                _wantServerTimeSync = true;
            }
        }
        if (_wantServerTimeSync)
        {
            _wantServerTimeSync = false;
            GetInternetTime();
        }
    }

    /// <summary>Back from the background after start-up, the time is synchronised again.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (paused)
        {
            _wasPaused = true;
        }
        else if (_wasPaused && _isInitialised)
        {
            _wantServerTimeSync = true;
        }
    }

    /// <summary>Takes the debug page away with the instance.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_debugPage != null)
        {
            VelmoDebugMenuManager.UnregisterRootDebugMenu(_debugPage);
        }
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private static DateTime NoInstance(bool fallback)
    {
        if (fallback)
        {
            Log.Warning(LOG_TAG + "No InternetTime instance");
            return _pDeviceNow;
        }
        Log.Error(LOG_TAG + "GetNow: No valid time data");
        return DateTime.MinValue;
    }

    /// <summary>The device's UTC instant: the engine's wall clock.</summary>
    private static DateTime DeviceUtcNow() => Engine.Current?.Time.UtcNow ?? Clock.SystemUtcNow();

    private static double RealTime() => Engine.Current?.Time.RealtimeSinceStartup ?? 0.0;
}
