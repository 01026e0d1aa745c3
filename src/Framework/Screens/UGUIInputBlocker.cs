namespace VelmoEngine;

/// <summary>Blocks all UI input, by disabling the current UI event system, while any requester holds a block.</summary>
public static class UGUIInputBlocker
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[UGUIInputBlocker] ";

    private static EventSystem? _blockedEventSystem;
    private static BooleanStateRequests? _blockRequests;

    static UGUIInputBlocker() => StaticStateReset.Register(static () =>
    {
        _blockedEventSystem = null;
        _blockRequests = null;
    });

    /// <summary>Whether an event system is disabled by the blocker.</summary>
    public static bool _pIsInputBlocked => _blockedEventSystem != null;

    /// <summary>Places (or withdraws) <paramref name="requester"/>'s block.</summary>
    public static void RequestInputBlocked(bool wantBlocked, object requester, int priority = 0)
    {
        Log.Message(LOG_TAG + "RequestInputBlocked: " + wantBlocked + " from: " + requester + ", priority: " + priority);
        Requests.RequestState(wantBlocked, requester, priority, true);
    }

    private static BooleanStateRequests Requests => _blockRequests ??= new BooleanStateRequests(SetInputBlocked, static () => _pIsInputBlocked, false);

    private static void SetInputBlocked(bool wantBlocked)
    {
        Log.Message(LOG_TAG + "SetInputBlocked: " + wantBlocked);
        if (wantBlocked)
        {
            var current = EventSystem.Current;
            if (current == null)
            {
                Log.Error(LOG_TAG + "SetInputBlocked: no current event system to block");
                return;
            }
            Log.Message(LOG_TAG + "Blocking event system [" + PathOf(current.SceneObject) + "]");
            _blockedEventSystem = current;
            current.Enabled = false;
        }
        else
        {
            var blocked = _blockedEventSystem;
            if (blocked == null)
            {
                Log.Error(LOG_TAG + "SetInputBlocked: no event system was blocked");
                return;
            }
            Log.Message(LOG_TAG + "Unblocking event system [" + PathOf(blocked.SceneObject) + "]");
            _blockedEventSystem = null;
            if (!blocked.IsDestroyed)
            {
                blocked.Enabled = true;
            }
        }
    }

    /// <summary>The object's path: each ancestor's name preceded by "/", from the root down.</summary>
    private static string PathOf(SceneObject obj)
    {
        var path = string.Empty;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            path = "/" + t.SceneObject.Name + path;
        }
        return path;
    }
}
