using System.Numerics;
using VelmoEngine;

public sealed partial class ScreenFacade
{
    /// <summary>Shows <paramref name="screen"/> in the main flow.</summary>
    public void ShowScreen(ScreenBase? screen, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (_mainScreenFlow == null)
        {
            Platform.Logging.Log.Error("ScreenFacade: ShowScreen: Null _mainScreenFlow");
            return;
        }
        _mainScreenFlow.ShowScreen(screen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    /// <summary>Shows the registered screen named <paramref name="screenName"/> in the main flow.</summary>
    public void ShowScreen(string? screenName, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (string.IsNullOrEmpty(screenName))
        {
            return;
        }
        var screen = FindScreen(screenName);
        if (screen == null)
        {
            Platform.Logging.Log.Error("ScreenFacade: Failed to find screen: " + screenName);
            return;
        }
        ShowScreen(screen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    /// <summary>Goes back in the main flow.</summary>
    public void ShowPreviousScreen(Action? onComplete)
    {
        if (_mainScreenFlow == null)
        {
            Platform.Logging.Log.Error("ScreenFacade: ShowPreviousScreen: Null _mainScreenFlow");
            return;
        }
        _mainScreenFlow.ShowPreviousScreen(onComplete);
    }

    /// <summary>Hides the main flow's screen and leaves it empty.</summary>
    public void ShowNoScreen(bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (_mainScreenFlow == null)
        {
            Platform.Logging.Log.Error("ScreenFacade: ShowNoScreen: Null _mainScreenFlow");
            return;
        }
        _mainScreenFlow.ShowNoScreen(doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    /// <summary>
    /// Opens <paramref name="screen"/> in a new flow above the others: <paramref name="onShowComplete"/> runs when it
    /// has shown, <paramref name="onFlowEnd"/> when its flow ends. With every flow in use nothing opens and neither runs.
    /// </summary>
    public void ShowPopupOverlay(ScreenBase? screen, Action? onShowComplete, Action? onFlowEnd)
    {
        if (screen == null)
        {
            // Refused before a flow is taken, so no empty flow is left open.
            Platform.Logging.Log.Error(ScreenFlow.LOG_TAG + "Null nextScreen");
            return;
        }
        if (screen._pScreenFlow != null)
        {
            Platform.Logging.Log.Error(ScreenBase.ShownElsewhereMessage(screen));
            return;
        }
        ScreenFlow? flow = null;
        flow = CreateScreenFlow(() =>
        {
            onFlowEnd?.Invoke();
            DestroyScreenFlow(flow!);
        });
        if (flow == null)
        {
            Platform.Logging.Log.Error("ScreenFacade: ShowScreenInNewFlow: Failed to create new flow");
            return;
        }
        flow.ShowScreen(screen, false, true, onShowComplete);
    }

    /// <summary>Whether <paramref name="screen"/>'s flow is the topmost active flow.</summary>
    public bool IsScreenOnTop(ScreenBase? screen) =>
        screen != null && _activeScreenFlows.Count > 0 && screen._pScreenFlow == _activeScreenFlows[^1];

    /// <summary>The first screen or layer of the active flows (lowest first) that <paramref name="pred"/> accepts, or null.</summary>
    public ScreenBase? FindActiveScreen(Predicate<ScreenBase>? pred)
    {
        if (pred == null)
        {
            return null;
        }
        foreach (var flow in _activeScreenFlows.ToArray())
        {
            var found = flow._pCurrentScreen?.FindLayer(true, pred);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first active screen or layer of type <typeparamref name="T"/>, or null.</summary>
    public T? FindActiveScreenOfType<T>() where T : ScreenBase => FindActiveScreen(static s => s is T) as T;

    /// <summary>Calls <paramref name="action"/> on each active flow's screen and then its layers, lowest flow first.</summary>
    public void ForEachActiveScreen(Action<ScreenBase>? action)
    {
        if (action == null)
        {
            return;
        }
        foreach (var flow in _activeScreenFlows.ToArray())
        {
            flow._pCurrentScreen?.ForEachLayer(true, action, null);
        }
    }

    /// <summary>The world point on the main canvas's plane under <paramref name="screenPoint"/> as the UI camera sees it.</summary>
    public bool ScreenToCanvasWorldPoint(Vector2 screenPoint, out Vector3 worldPoint) =>
        ScreenToCanvasWorldPoint(screenPoint, _uguiMainCanvas, out worldPoint);

    /// <summary>The world point on <paramref name="screenCanvas"/>'s plane under <paramref name="screenPoint"/>; false without a canvas or UI camera, or off the plane.</summary>
    public bool ScreenToCanvasWorldPoint(Vector2 screenPoint, Canvas? screenCanvas, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        if (screenCanvas == null || _uguiUICamera == null)
        {
            return false;
        }
        return UiSystem.ScreenPointToWorldPointInRectangle(screenCanvas.RectTransform, screenPoint, _uguiUICamera, out worldPoint);
    }

    /// <summary>Draws one column per active flow with the immediate-mode GUI.</summary>
    public void DebugRender()
    {
        var leftX = 25;
        foreach (var flow in _activeScreenFlows.ToArray())
        {
            flow.DebugRender(leftX, 25, 180, 25);
            leftX += 180;
        }
    }

    private ScreenFlow? CreateScreenFlow(Action onFlowEnd)
    {
        var flow = _screenFlowPool?.Allocate();
        if (flow == null)
        {
            return null;
        }
        flow.Reset();
        flow._pOnEnd += onFlowEnd;
        if (!_activeScreenFlows.Contains(flow))
        {
            _activeScreenFlows.Add(flow);
        }
        return flow;
    }

    private void DestroyScreenFlow(ScreenFlow flow)
    {
        _activeScreenFlows.Remove(flow);
        _screenFlowPool?.Free(flow);
    }

    /// <summary>After a flow's transition completes: re-sorts the flows, then works out the current screen and the location.</summary>
    private void OnScreenChanged(ScreenFlow flow)
    {
        _ = flow;
        SortActiveFlows();
        ScreenBase? current = null;
        for (var i = _activeScreenFlows.Count - 1; i >= 0; i--)
        {
            var screen = _activeScreenFlows[i]._pCurrentScreen;
            if (screen != null && !screen._pIsLayer)
            {
                current = screen;
                break;
            }
        }
        if (current != _currentScreen)
        {
            _currentScreen = current;
            _pOnCurrentScreenChanged?.Invoke();
        }
        var builder = _currentLocationBuilder;
        builder.Clear();
        for (var i = 0; i < _activeScreenFlows.Count; i++)
        {
            var screen = _activeScreenFlows[i]._pCurrentScreen;
            if (screen == null)
            {
                continue;
            }
            if (i != 0)
            {
                builder.Append('.');
            }
            builder.Append(screen._pScreenName);
        }
        if (_currentLocation == null || !builder.Equals(_currentLocation.AsSpan()))
        {
            _previousLocation = _currentLocation;
            _currentLocation = builder.ToString();
            _pOnCurrentLocationChanged?.Invoke();
        }
    }

    /// <summary>Sorts the active flows by depth, stably, so a newer overlay stays above an older one of equal depth.</summary>
    private void SortActiveFlows()
    {
        var flows = _activeScreenFlows;
        for (var i = 1; i < flows.Count; i++)
        {
            var f = flows[i];
            var j = i - 1;
            while (j >= 0 && _sCompareScreenFlowDepth(flows[j], f) > 0)
            {
                flows[j + 1] = flows[j];
                j--;
            }
            flows[j + 1] = f;
        }
    }

    private void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        if (!isHandled && _currentScreen != null)
        {
            _currentScreen.NotifyDeviceBackButtonPressed(ref isHandled);
        }
    }
}
