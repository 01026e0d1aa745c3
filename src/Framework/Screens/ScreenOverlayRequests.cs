namespace VelmoEngine;

/// <summary>Whether one overlay screen shows, held by requests: it opens in a flow of its own and ends that flow as requests come and go.</summary>
public class ScreenOverlayRequests : BooleanStateRequests
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public new const string LOG_TAG = "[ScreenOverlayRequests] ";

    /// <summary>Requests for <paramref name="overlay"/>, showing it while the resolved state is true.</summary>
    public ScreenOverlayRequests(ScreenBase overlay, ERequestField requestIdFields = ERequestField.DEFAULT_ID_FIELDS)
        : base(v => SetOverlayState(overlay, v), () => GetOverlayState(overlay), false, requestIdFields)
    {
    }

    private static void SetOverlayState(ScreenBase? overlay, bool wantShowing)
    {
        if (overlay == null)
        {
            return;
        }
        var showing = GetOverlayState(overlay);
        if (!showing && wantShowing)
        {
            var facade = Facades<ScreenFacade>.Instance;
            if (facade == null)
            {
                Log.Error(LOG_TAG + "No ScreenFacade to open [" + overlay._pScreenName + "]");
                return;
            }
            facade.ShowPopupOverlay(overlay, null, null);
        }
        else if (showing && !wantShowing)
        {
            overlay.EndFlow(null);
        }
    }

    private static bool GetOverlayState(ScreenBase? overlay) => overlay != null && !overlay.IsDestroyed && overlay._pIsShowing;
}
