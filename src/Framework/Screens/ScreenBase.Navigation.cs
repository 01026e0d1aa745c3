namespace VelmoEngine;

public partial class ScreenBase
{
    /// <summary>Shows <paramref name="nextScreen"/> in the flow that last showed this screen.</summary>
    public void Navigate(ScreenBase nextScreen, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (_screenFlowForNavigateEndFlow == null)
        {
            Log.Error(_pScreenName + ": Navigate: Null _screenFlowForNavigateEndFlow");
            return;
        }
        _screenFlowForNavigateEndFlow.ShowScreen(nextScreen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    /// <summary>Goes back in the flow that last showed this screen.</summary>
    public void NavigateBack(Action? onComplete)
    {
        if (_screenFlowForNavigateEndFlow == null)
        {
            Log.Error(_pScreenName + ": NavigateBack: Null _screenFlowForNavigateEndFlow");
            return;
        }
        _screenFlowForNavigateEndFlow.ShowPreviousScreen(onComplete);
    }

    /// <summary>Ends the flow that last showed this screen (an overlay closes itself with this).</summary>
    public void EndFlow(Action? onComplete)
    {
        if (_screenFlowForNavigateEndFlow == null)
        {
            Log.Error(_pScreenName + ": EndFlow: Null _screenFlowForNavigateEndFlow");
            return;
        }
        _screenFlowForNavigateEndFlow.End(onComplete);
    }

    /// <summary>Opens <paramref name="popupOverlay"/> in a flow of its own above the others, through the screen facade.</summary>
    public void ShowPopupOverlay(ScreenBase popupOverlay, Action? onShowComplete, Action? onPopupOverlayEnd)
    {
        var facade = Facades<ScreenFacade>.Instance;
        if (facade == null)
        {
            Log.Error("[ScreenBase] ShowPopupOverlay: no ScreenFacade is registered");
            return;
        }
        facade.ShowPopupOverlay(popupOverlay, onShowComplete, onPopupOverlayEnd);
    }

    /// <summary>The back button reaches this screen, then its showing layers in order, until one handles it.</summary>
    public void NotifyDeviceBackButtonPressed(ref bool isHandled)
    {
        if (isHandled)
        {
            return;
        }
        OnDeviceBackButtonPressed(ref isHandled);
        if (_layers == null)
        {
            return;
        }
        foreach (var layer in _layers.ToArray())
        {
            if (isHandled)
            {
                return;
            }
            if (layer != null && layer._isShowing)
            {
                layer.OnDeviceBackButtonPressed(ref isHandled);
            }
        }
    }
}
