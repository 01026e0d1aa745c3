namespace VelmoEngine;

/// <summary>
/// Watches the device back button (the Escape key on the desktop, or a gamepad's back buttons) each frame and broadcasts each press, unless a
/// source holds a block; the screen facade passes a press on to the current screen while it is unhandled.
/// </summary>
public sealed class BackButtonHandler : Component
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[BackButtonHandler] ";

    private BooleanStateRequests? _backButtonDisableRequests;
    private bool _isBackButtonDisabled;

    static BackButtonHandler() => StaticStateReset.Register(static () =>
    {
        _pInstance = null;
        _pOnDeviceBackButtonPressed = null;
    });

    /// <summary>A back-button listener: it checks and sets <paramref name="isHandled"/> itself.</summary>
    public delegate void DOnDeviceBackButtonPressed(ref bool isHandled);

    /// <summary>Raised once per press, with the handled flag shared by every subscriber in turn.</summary>
    public static event DOnDeviceBackButtonPressed? _pOnDeviceBackButtonPressed;

    /// <summary>The one handler.</summary>
    public static BackButtonHandler? _pInstance { get; private set; }

    /// <summary>Whether some source blocks the button.</summary>
    public bool _pIsBackButtonDisabled => _isBackButtonDisabled;

    /// <summary>Places (or withdraws) <paramref name="source"/>'s block on the back button.</summary>
    public static void BlockBackButton(bool wantBlocked, object source)
    {
        var instance = _pInstance;
        if (instance == null || instance.IsDestroyed)
        {
            Log.Warning(LOG_TAG + "BlockBackButton: No handler");
            return;
        }
        Log.Message(LOG_TAG + "BlockBackButton: " + wantBlocked + ", " + source);
        instance._backButtonDisableRequests!.RequestState(wantBlocked, source, 0, true);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_pInstance != null && !_pInstance.IsDestroyed && _pInstance != this)
        {
            Log.Error(LOG_TAG + "Instance already exists");
            Destroy(this);
            return;
        }
        _pInstance = this;
        _backButtonDisableRequests = new BooleanStateRequests(v => _isBackButtonDisabled = v, () => _isBackButtonDisabled, false);
    }

    protected override void OnDestroy()
    {
        if (_pInstance == this)
        {
            _pInstance = null;
        }
        base.OnDestroy();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_pInstance != this || _isBackButtonDisabled || Engine == null || !Engine.Input.GetBackButtonDown())
        {
            return;
        }
        var handlers = _pOnDeviceBackButtonPressed;
        if (handlers == null)
        {
            return;
        }
        var isHandled = false;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((DOnDeviceBackButtonPressed)handler)(ref isHandled);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
