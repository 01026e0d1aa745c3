namespace VelmoEngine;

/// <summary>A start-up participant that, when its turn comes, shows a named screen in the main flow (unless screen start-up is disabled).</summary>
public class ScreenFlowInit : InitialisationObject
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public new const string LOG_TAG = "[ScreenFlowInit] ";

    private static bool _isDisableAll;
    private static BooleanStateRequests? _disableAddRequests;

    /// <summary>Scene setting: the name of the screen's object.</summary>
    protected internal string? _screenName;

    /// <summary>Used only by editor tooling; never read at run time.</summary>
    protected internal ScreenBase? _screenPrefabEditorOnly;

    /// <summary>Scene setting: whether showing the screen clears the main flow's history.</summary>
    protected internal bool _doClearHistory;

    static ScreenFlowInit() => StaticStateReset.Register(static () =>
    {
        _isDisableAll = false;
        _disableAddRequests = null;
    });

    /// <summary>Whether screen start-up is disabled (some requester holds a disable).</summary>
    public static bool _pIsDisableAll => _isDisableAll;

    /// <summary>Disables screen start-up until <paramref name="requester"/> re-enables it.</summary>
    public static void DisableAll(object requester)
    {
        Log.Message(LOG_TAG + "DisableAll: " + requester);
        Requests.RequestState(true, requester, 0, true);
    }

    /// <summary>Withdraws <paramref name="requester"/>'s disable.</summary>
    public static void ReenableAll(object requester)
    {
        Log.Message(LOG_TAG + "ReenableAll: " + requester);
        Requests.RequestState(false, requester, 0, true);
    }

    /// <summary>Shows the named screen (unless disabled) and finishes at once; without a facade it logs an error and never finishes.</summary>
    public override void startInitialising()
    {
        _currentState = InitialisationState.INITIALISING;
        if (!_isDisableAll)
        {
            var facade = Facades<ScreenFacade>.Instance;
            if (facade == null)
            {
                Log.Error(LOG_TAG + "Screen Facade not found!");
                return;
            }
            facade.ShowScreen(_screenName, _doClearHistory, true, null);
        }
        _currentState = InitialisationState.FINISHED;
    }

    private static BooleanStateRequests Requests =>
        _disableAddRequests ??= new BooleanStateRequests(static v => _isDisableAll = v, static () => _isDisableAll, false);
}
