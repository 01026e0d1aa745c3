namespace VelmoEngine;

/// <summary>The connectivity check: inert here, it always reports offline and finishes its start-up at once.</summary>
public class InternetCheckFacade : Component, InitialisationProxy.ITarget
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[InternetCheckFacade] ";

    private static InitialisationState _initState;
    private static float _startTime;

    /// <summary>Seconds a check may take; not used by the inert check (set in the scene).</summary>
    public float _timeout;

    static InternetCheckFacade() => StaticStateReset.Register(static () =>
    {
        _initState = InitialisationState.WAITING_TO_START;
        _startTime = 0f;
    });

    /// <summary>Always false: the system never goes online to check.</summary>
    public static bool _pIsOnline => false;

    /// <summary>Always true: the (offline) answer is known.</summary>
    public static bool _pHasInternetCheckResult => true;

    /// <summary>Whether the check's start-up has finished.</summary>
    public static bool _pIsReadyForInternetChecks => _initState == InitialisationState.FINISHED;

    /// <summary>Real time since launch when the start-up step began.</summary>
    public static float _pStartTime => _startTime;

    /// <summary>The start-up state.</summary>
    public InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    /// <summary>Answers at once: the callback, if any, gets false.</summary>
    public static void RequestInternetCheck(Action<bool>? resultCallback) => resultCallback?.Invoke(false);

    /// <summary>Does nothing: there is no check to run again.</summary>
    public static void DoRecheckInternetFromFlow()
    {
    }

    /// <summary>Records the start time and finishes at once.</summary>
    public void OnStartInitialising()
    {
        _startTime = (float)(Engine.Current?.Time.RealtimeSinceStartup ?? 0.0);
        _initState = InitialisationState.FINISHED;
    }

    /// <summary>Finished, on every update.</summary>
    public InitialisationState OnUpdateInitialising()
    {
        _initState = InitialisationState.FINISHED;
        return _initState;
    }
}
