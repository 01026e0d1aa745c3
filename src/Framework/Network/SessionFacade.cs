using VelmoEngine.SaveData;

namespace VelmoEngine;

/// <summary>
/// Decides, each time the app comes to the foreground, whether a new play session begins or the last one resumes (by
/// how long the app was away), keeps the session's length across launches and raises the session events.
/// </summary>
public partial class SessionFacade : InitialisationObject
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public new const string LOG_TAG = "[SessionFacade] ";

    /// <summary>Default of the longest absence that still continues the session, in seconds.</summary>
    public const float APP_CLOSED_LENGTH_MAX_DEFAULT = 600.0f;

    /// <summary>Save-data key of the time the app last went away.</summary>
    public const string APP_CLOSED_TIME_KEY = "SSF_ACT";

    /// <summary>Save-data key of whether the current session was begun at the last opening.</summary>
    public const string IS_NEW_SESSION_KEY = "SSF_INS";

    /// <summary>Save-data key of the seconds spent in the foreground in the current session.</summary>
    public const string SESSION_LENGTH_KEY = "SSF_SLN";

    /// <summary>Marker of a closing time that was never recorded: the earliest date.</summary>
    public static readonly DateTime INVALID_APP_CLOSED_TIME = DateTime.MinValue;

    private static SessionFacade? _instance;

    /// <summary>Longest absence in seconds that still continues the session (set in the scene).</summary>
    public float _appClosedLengthMaxSecs = APP_CLOSED_LENGTH_MAX_DEFAULT;

    /// <summary>Editor-only switch; no effect here.</summary>
    public bool _forceNewSessionInEditor;

    /// <summary>Editor-only switch; no effect here.</summary>
    public bool _ignoreFocusInEditor;

    [NonSerialized] private bool _hasHandledAppOpened;
    [NonSerialized] private bool _hasHandledAppClosed;
    [NonSerialized] private DateTime _appOpenedTime;
    [NonSerialized] private bool _isClosedForPopup;
    [NonSerialized] private SaveDataValue<DateTime> _appClosedTime = new(APP_CLOSED_TIME_KEY, SaveDataFacade.GetDateTime, SaveDataFacade.SetDateTime, INVALID_APP_CLOSED_TIME);
    [NonSerialized] private SaveDataValue<bool> _isNewSession = new(IS_NEW_SESSION_KEY, SaveDataFacade.GetBool, SaveDataFacade.SetBool, true);
    [NonSerialized] private SaveDataValue<float> _sessionLength = new(SESSION_LENGTH_KEY, SaveDataFacade.GetFloat, SaveDataFacade.SetFloat, 0f);

    static SessionFacade() => StaticStateReset.Register(static () =>
    {
        _instance = null;
        _OnBeginSession = null;
        _OnEndSession = null;
        _OnResumeSession = null;
        _OnAppClosed = null;
    });

    /// <summary>Raised when a session begins.</summary>
    public static event Action? _OnBeginSession;

    /// <summary>Raised when a session ends (before the next one begins).</summary>
    public static event Action? _OnEndSession;

    /// <summary>Raised when the last session resumes.</summary>
    public static event Action? _OnResumeSession;

    /// <summary>Raised when the app goes away.</summary>
    public static event Action? _OnAppClosed;

    /// <summary>The registered instance, or null.</summary>
    public static SessionFacade? _pInstance => LiveReference.IsSet(_instance) ? _instance : null;

    /// <summary>Whether the current opening has been handled and began a new session.</summary>
    public static bool _pHasAlreadyBegunNewSession => _pInstance is { _hasHandledAppOpened: true } s && s._isNewSession._pValue;

    /// <summary>Whether the current opening has been handled and resumed the old session.</summary>
    public static bool _pHasAlreadyResumedOldSession => _pInstance is { _hasHandledAppOpened: true } s && !s._isNewSession._pValue;

    /// <summary>The saved session length in seconds: after an end, the length of the session that ended.</summary>
    public static float _pEndSessionLength => _pInstance is { } s ? s._sessionLength._pValue : SaveDataFacade.GetFloat(SESSION_LENGTH_KEY, 0f);

    /// <summary>False: no full-screen adverts here.</summary>
    public bool _pIsShowingFullScreenAd => false;

    /// <summary>False: no purchases here.</summary>
    public bool _pIsMakingPurchase => false;

    /// <summary>Whether the app is in the foreground as far as the sessions know (an opening handled since the last closing).</summary>
    public bool _pIsOpen => _hasHandledAppOpened;

    /// <summary>False: nothing of the system itself closes the app for a popup.</summary>
    public bool CheckClosingForPopup() => false;

    /// <summary>Accepts the start; finished once the first opening is handled.</summary>
    public override void startInitialising() => _currentState = InitialisationState.INITIALISING;

    /// <summary>Finished once the first opening is handled.</summary>
    public override InitialisationState updateInitialisation()
    {
        if (_currentState == InitialisationState.INITIALISING && _hasHandledAppOpened)
        {
            _currentState = InitialisationState.FINISHED;
        }
        return _currentState;
    }

    /// <summary>Registers the first instance (a later one removes itself) and survives scene loads.</summary>
    protected override void OnCreate()
    {
        if (_pInstance != null)
        {
            Log.Error(LOG_TAG + "Singleton instance already exists");
            Destroy(this);
            return;
        }
        base.OnCreate();
        _instance = this;
        SceneObject.MarkSurviveSceneLoads();
    }

    /// <summary>The first frame opens the app.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (IsRegistered)
        {
            OnAppOpened();
        }
    }

    /// <summary>Pausing closes the app, returning opens it.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (!IsRegistered)
        {
            return;
        }
        if (paused)
        {
            OnAppClosed();
        }
        else
        {
            OnAppOpened();
        }
    }

    /// <summary>Losing focus closes the app, gaining it opens it.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        base.OnApplicationFocus(focused);
        if (!IsRegistered)
        {
            return;
        }
        if (focused)
        {
            OnAppOpened();
        }
        else
        {
            OnAppClosed();
        }
    }

    /// <summary>Quitting closes the app.</summary>
    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        if (IsRegistered)
        {
            OnAppClosed();
        }
    }

    /// <summary>The registered instance leaves the start-up queue, unregisters and closes the app.</summary>
    protected override void OnDestroy()
    {
        if (!IsRegistered)
        {
            return;
        }
        base.OnDestroy();
        _instance = null;
        OnAppClosed();
    }

    private bool IsRegistered => ReferenceEquals(_instance, this);
}
