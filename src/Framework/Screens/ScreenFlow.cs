namespace VelmoEngine;

/// <summary>
/// One navigation stack: the screen settled in it, a history of earlier screens, and the one transition that moves
/// it from screen to screen. Completions of a transition may start new navigation on the same flow.
/// </summary>
public sealed class ScreenFlow
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[ScreenFlow] ";

    /// <summary>Pixel size of the text the debug column is drawn in.</summary>
    public const float DEBUG_TEXT_SIZE = 16f;

    private readonly List<ScreenBase?> _screenHistory = new();
    private readonly ScreenTransition _screenTransition = new();
    private ScreenBase? _currentScreen;

    /// <summary>Raised each time a transition of this flow completes.</summary>
    public event Action? _pOnScreenChanged;

    /// <summary>Raised when the flow is ended with <see cref="End"/>; cleared by <see cref="Reset"/>.</summary>
    public event Action? _pOnEnd;

    /// <summary>The settled screen, else the transition's current screen (outgoing in OUT, incoming in IN), else null.</summary>
    public ScreenBase? _pCurrentScreen => _currentScreen ?? _screenTransition._pCurrentScreen;

    /// <summary>Whether a transition runs.</summary>
    public bool _pIsTransitioning => _screenTransition._pCurrentStage != ScreenTransition.EStage.NULL;

    /// <summary>Whether a transition is showing its incoming screen.</summary>
    public bool _pIsTransitioningIn => _screenTransition._pCurrentStage == ScreenTransition.EStage.IN;

    /// <summary>Whether a transition is hiding its outgoing screen.</summary>
    public bool _pIsTransitioningOut => _screenTransition._pCurrentStage == ScreenTransition.EStage.OUT;

    /// <summary>The flow's transition, as exiting screens see it.</summary>
    public IScreenTransitionManager _pTransitionManager => _screenTransition;

    /// <summary>The flow's transition.</summary>
    public ScreenTransition _pTransition => _screenTransition;

    /// <summary>The back history, oldest first.</summary>
    public IReadOnlyList<ScreenBase?> _pHistory => _screenHistory;

    /// <summary>The settled screen only (null while a transition runs).</summary>
    internal ScreenBase? SettledScreen => _currentScreen;

    /// <summary>Shows <paramref name="nextScreen"/>; a request that clears the history never pushes the current screen.</summary>
    public void ShowScreen(ScreenBase? nextScreen, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (nextScreen == null)
        {
            Log.Error(LOG_TAG + "Null nextScreen");
            return;
        }
        if (IsShownElsewhere(nextScreen))
        {
            Log.Error(ScreenBase.ShownElsewhereMessage(nextScreen));
            return;
        }
        DoScreenTransition(doClearHistory, doAddCurrentScreenToHistory && !doClearHistory, nextScreen, onComplete);
    }

    /// <summary>Hides the current screen and leaves the flow empty.</summary>
    public void ShowNoScreen(bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete) =>
        DoScreenTransition(doClearHistory, doAddCurrentScreenToHistory && !doClearHistory, null, onComplete);

    /// <summary>Goes back to the most recent history entry; with nothing settled or no history, only calls <paramref name="onComplete"/>.</summary>
    public void ShowPreviousScreen(Action? onComplete)
    {
        if (_currentScreen == null || _screenHistory.Count == 0)
        {
            onComplete?.Invoke();
            return;
        }
        var last = _screenHistory.Count - 1;
        // A destroyed screen counts as a missing entry.
        var previous = LiveReference.IsSet(_screenHistory[last]) ? _screenHistory[last] : null;
        if (previous != null && IsShownElsewhere(previous))
        {
            // Going back to a screen another flow shows would wait for ever; the entry stays for later.
            Log.Error(ScreenBase.ShownElsewhereMessage(previous));
            return;
        }
        _screenHistory.RemoveAt(last);
        if (previous == null)
        {
            Log.Error(LOG_TAG + "Null prevScreen");
            return;
        }
        DoScreenTransition(false, false, previous, onComplete);
    }

    /// <summary>Ends the flow: pushes the current screen onto the history, leaves the flow empty, raises <see cref="_pOnEnd"/>, then calls <paramref name="onComplete"/>.</summary>
    public void End(Action? onComplete) =>
        DoScreenTransition(false, true, null, () =>
        {
            _pOnEnd?.Invoke();
            onComplete?.Invoke();
        });

    /// <summary>Empties the flow for reuse: no end handlers, no screen, no history, a reset transition (the change handler stays).</summary>
    public void Reset()
    {
        _pOnEnd = null;
        _currentScreen = null;
        _screenHistory.Clear();
        _screenTransition.Reset();
    }

    private static void DebugLabel(GuiDrawList gui, string text, int x, int y, int width, int height)
    {
        if (text.Length > 0)
        {
            gui.Text(text, x, y, width, height, DEBUG_TEXT_SIZE, Color.White, TextAnchor.UpperLeft);
        }
    }

    /// <summary>Draws the flow's column with the immediate-mode GUI: the screens of a running transition or the current one, then the history from the most recent.</summary>
    public void DebugRender(int leftX, int topY, int columnWidth, int lineHeight)
    {
        var gui = Engine.Current?.Gui;
        if (gui == null)
        {
            return;
        }
        var y = topY;
        if (_pIsTransitioning)
        {
            DebugLabel(gui, "In: " + (_screenTransition._pScreenIn?._pScreenName ?? string.Empty), leftX, y, columnWidth, lineHeight);
            y += lineHeight;
            DebugLabel(gui, "Out: " + (_screenTransition._pScreenOut?._pScreenName ?? string.Empty), leftX, y, columnWidth, lineHeight);
        }
        else
        {
            DebugLabel(gui, _currentScreen?._pScreenName ?? string.Empty, leftX, y, columnWidth, lineHeight);
        }
        y = topY + 3 * lineHeight;
        for (var i = _screenHistory.Count - 1; i >= 0; i--)
        {
            DebugLabel(gui, _screenHistory[i]?._pScreenName ?? "null", leftX, y, columnWidth, lineHeight);
            y += lineHeight;
        }
    }

    private bool IsShownElsewhere(ScreenBase screen) => screen._pScreenFlow != null && screen._pScreenFlow != this;

    private void DoScreenTransition(bool doClearHistory, bool doAddCurrScreenToHistory, ScreenBase? nextScreen, Action? onComplete)
    {
        if (doClearHistory)
        {
            _screenHistory.Clear();
        }
        void Completion()
        {
            _currentScreen = nextScreen;
            _pOnScreenChanged?.Invoke();
            onComplete?.Invoke();
        }
        switch (_screenTransition._pCurrentStage)
        {
            case ScreenTransition.EStage.IN:
                _screenTransition.Cancel();
                break;
            case ScreenTransition.EStage.OUT:
                _screenTransition.Modify(nextScreen, Completion);
                return;
        }
        if (_currentScreen == null)
        {
            _screenTransition.Init(this, nextScreen, Completion);
            return;
        }
        if (doAddCurrScreenToHistory)
        {
            _screenHistory.Add(_currentScreen);
        }
        var screenOut = _currentScreen;
        _currentScreen = null;
        _screenTransition.Init(screenOut, nextScreen, Completion);
    }
}
