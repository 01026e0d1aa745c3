
namespace VelmoEngine;

/// <summary>
/// Decides once per run whether this is the first launch on the device, from the stored mark "FLC_HDFL" (or an older
/// key set in the scene), and writes the mark so that the next launch is not a first one.
/// </summary>
public class FirstLaunchChecker : Component, InitialisationProxy.ITarget
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[FirstLaunchChecker] ";

    /// <summary>The preference key of the first-launch mark.</summary>
    public const string HAS_DONE_FIRST_LAUNCH_KEY = "FLC_HDFL";

    private static FirstLaunchChecker? _instance;
    private static bool? _isFirstLaunch;
    private static PlayerPrefsValue<bool> _hasDoneFirstLaunch = NewMark();

    /// <summary>A further preference key whose presence also means the app was launched before; empty for none. Set in the scene.</summary>
    public string _altCheckPlayerPrefsKey = "";

    [NonSerialized]
    private InitialisationState _initState;

    static FirstLaunchChecker() => StaticStateReset.Register(static () =>
    {
        _instance = null;
        _isFirstLaunch = null;
        _hasDoneFirstLaunch = NewMark();
    });

    /// <summary>Whether this run is the first launch; decided on first use and fixed for the run.</summary>
    public static bool _pIsFirstLaunch
    {
        get
        {
            if (!LiveReference.IsSet(_instance))
            {
                Log.Error(LOG_TAG + "Missing singleton instance.  Please ensure placement in Main scene.");
            }
            if (_isFirstLaunch == null)
            {
                SetFirstLaunchValue();
            }
            return _isFirstLaunch!.Value;
        }
    }

    /// <summary>The checker's start-up state.</summary>
    public InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    /// <summary>Decides the value if it is still unset, then finishes.</summary>
    public void OnStartInitialising()
    {
        _initState = InitialisationState.INITIALISING;
        if (_isFirstLaunch == null)
        {
            SetFirstLaunchValue();
        }
        _initState = InitialisationState.FINISHED;
    }

    /// <summary>The start-up state.</summary>
    public InitialisationState OnUpdateInitialising() => _initState;

    /// <summary>Registers the first checker (a later one removes itself), survives scene loads and decides the value if unset.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (LiveReference.IsSet(_instance))
        {
            Log.Error(LOG_TAG + "Instance already exists");
            Destroy(this);
            return;
        }
        _instance = this;
        SceneObject.MarkSurviveSceneLoads();
        if (_isFirstLaunch == null)
        {
            SetFirstLaunchValue();
        }
    }

    /// <summary>Unregisters the registered checker and asks the preference store to write itself.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!ReferenceEquals(_instance, this))
        {
            return;
        }
        _instance = null;
        PlayerPrefsUtils._pStore.Save();
    }

    private static void SetFirstLaunchValue()
    {
        Log.Message(LOG_TAG + "SetFirstLaunchValue");
        var launchedBefore = _hasDoneFirstLaunch._pValue
            || (LiveReference.IsSet(_instance) && !string.IsNullOrEmpty(_instance!._altCheckPlayerPrefsKey)
                && PlayerPrefsUtils._pStore.HasKey(_instance._altCheckPlayerPrefsKey));
        if (launchedBefore)
        {
            _isFirstLaunch = false;
        }
        else
        {
            _isFirstLaunch = true;
            _hasDoneFirstLaunch._pValue = true;
        }
        Log.Message(LOG_TAG + "SetFirstLaunchValue: _isFirstLaunch=" + (_isFirstLaunch.Value ? "True" : "False"));
    }

    private static PlayerPrefsValue<bool> NewMark() =>
        new(HAS_DONE_FIRST_LAUNCH_KEY, PlayerPrefsUtils.GetBool, PlayerPrefsUtils.SetBool, false);
}
