namespace VelmoEngine;

/// <summary>
/// Base of every screen: shows and exits its scene object, runs the widgets that tween it in and out, decides when
/// showing or exiting is complete (at known tween deadlines in unscaled time, or when a widget says so), and tells
/// the flow's transition when the next screen may start. A screen can own layers shown and hidden with it.
/// </summary>
public partial class ScreenBase : Component
{
    /// <summary>The screen's tween state.</summary>
    public enum ScreenTweenType
    {
        Idle = 0,
        TweenIn = 1,
        TweenOut = 2,
    }

    /// <summary>Scene setting: the screen is shown by hand; cleared when it finishes exiting.</summary>
    protected internal bool _isManualShow;

    /// <summary>Scene setting: the screen's canvas; found on the object at creation when unset.</summary>
    protected internal Canvas? _canvas;

    /// <summary>The canvas group on the screen's object, which carries its alpha.</summary>
    protected internal CanvasGroup? _panel;

    /// <summary>Scene setting: the screen's depth, its canvas's sorting order and its place in the facade's order.</summary>
    protected internal int _uguiScreenDepth;

    /// <summary>Scene setting: the screen is a layer and never becomes the facade's current screen.</summary>
    protected internal bool _isLayer;

    /// <summary>Scene setting: instantiated under the facade's secondary canvas.</summary>
    protected internal bool _isUseSecondaryRootCanvas;

    [NonSerialized]
    private Action? _onNextShowComplete;

    [NonSerialized]
    private Action? _onNextHardExitComplete;

    [NonSerialized]
    private Action? _onNextSoftExitComplete;

    [NonSerialized]
    private IScreenTweener[]? _tweeners;

    private bool _isVisible;
    private bool _isShowing;
    private bool _initialised;
    private float _screenHardExitTime = -1f;
    private float _screenSoftExitTime = -1f;
    private float _screenStartTime = -1f;

    [NonSerialized]
    private ScreenFlow? _screenFlow;

    [NonSerialized]
    private ScreenFlow? _screenFlowForNavigateEndFlow;

    private List<ScreenBase>? _layers;
    private ScreenTweenType _tweenType = ScreenTweenType.Idle;
    private readonly bool _isReadyToExitTransition = true;

    static ScreenBase() => StaticStateReset.Register(static () => _pOnScreenDepthChanged = null);

    /// <summary>Raised at the start of every show.</summary>
    public event Action? _pOnShowScreen;

    /// <summary>Raised when a show has completed.</summary>
    public event Action? _pOnShowComplete;

    /// <summary>Raised at the start of every exit.</summary>
    public event Action? _pOnExitScreen;

    /// <summary>Raised when an exit has completed.</summary>
    public event Action? _pOnExitComplete;

    /// <summary>Raised by <see cref="NotifyLayoutChanged"/>.</summary>
    public event Action<bool>? _pOnLayoutChanged;

    /// <summary>Raised when any screen's depth changes.</summary>
    public static event Action<ScreenBase>? _pOnScreenDepthChanged;

    /// <summary>True from the show until the exit completes.</summary>
    public bool _pIsShowing => _isShowing;

    /// <summary>Whether the screen is shown by hand.</summary>
    public bool _pIsManualShow => _isManualShow;

    /// <summary>The tween state.</summary>
    public ScreenTweenType _pCurrentTweenType => _tweenType;

    /// <summary>Whether the screen is tweening in or out.</summary>
    public bool _pIsTweening => _tweenType != ScreenTweenType.Idle;

    /// <summary>The screen's canvas.</summary>
    public Canvas? _pCanvas => _canvas;

    /// <summary>The screen's depth; setting a new value re-sorts the facade's screens.</summary>
    public int _pDepth
    {
        get => _uguiScreenDepth;
        protected set
        {
            if (value == _uguiScreenDepth)
            {
                return;
            }
            _uguiScreenDepth = value;
            if (_canvas != null)
            {
                _canvas.SortingOrder = value;
            }
            _pOnScreenDepthChanged?.Invoke(this);
        }
    }

    /// <summary>The screen's object name.</summary>
    public string _pScreenName => SceneObject.Name;

    /// <summary>Whether the screen is a layer.</summary>
    public bool _pIsLayer => _isLayer;

    /// <summary>The flow the screen is shown in; null when hidden.</summary>
    public ScreenFlow? _pScreenFlow => _screenFlow;

    /// <summary>The layers of this screen (null until the first is added).</summary>
    public List<ScreenBase>? _pLayers => _layers;

    /// <summary>Whether the screen is instantiated under the secondary canvas.</summary>
    public bool _pIsUseSecondaryRootCanvas => _isUseSecondaryRootCanvas;

    /// <summary>Starts true; not consulted by the transitions.</summary>
    public bool IsReadyToExitTransition => _isReadyToExitTransition;

    /// <summary>The canvas group's alpha: 1, and no effect, without a canvas group.</summary>
    protected float _pAlpha
    {
        get => _panel != null ? _panel.Alpha : 1f;
        set
        {
            if (_panel != null)
            {
                _panel.Alpha = value;
            }
        }
    }

    /// <summary>The flow that last showed the screen (kept after hiding).</summary>
    internal ScreenFlow? ScreenFlowForNavigate => _screenFlowForNavigateEndFlow;

    /// <summary>Shows the screen in <paramref name="screenFlow"/>; <paramref name="onComplete"/> runs when showing is complete.</summary>
    public void ShowScreen(ScreenFlow screenFlow, bool isScreenTransition, Action? onComplete)
    {
        _ = isScreenTransition;
        if (!_initialised)
        {
            Initialise();
        }
        if (_screenFlow != null && _screenFlow != screenFlow)
        {
            Log.Error(ShownElsewhereMessage(this));
            return;
        }
        _screenFlow = screenFlow;
        _screenFlowForNavigateEndFlow = screenFlow;
        SceneObject.SetActive(true);
        _isVisible = true;
        var wasShowing = _isShowing;
        OnShowScreen();
        _isShowing = true;
        _onNextShowComplete += onComplete;
        if (!wasShowing)
        {
            _screenStartTime = -1f;
            var started = 0;
            foreach (var tweener in _tweeners!)
            {
                if (tweener == null || !tweener._pIsAutoTweenIn)
                {
                    continue;
                }
                var duration = tweener._pAutoTweenInDuration;
                tweener.BeginAutoTweenIn();
                started++;
                if (duration >= 0f)
                {
                    _screenStartTime = MathF.Max(_screenStartTime, duration);
                }
            }
            if (_screenStartTime >= 0f)
            {
                _screenStartTime += Now;
            }
            if (started > 0)
            {
                _tweenType = ScreenTweenType.TweenIn;
                return;
            }
        }
        OnScreenShowComplete();
    }

    /// <summary>Starts exiting; returns the longest known auto tween-out duration in seconds, or -1 when none is known.</summary>
    public float ExitScreen(bool isScreenTransition, bool isForceExitImmediate)
    {
        OnExitScreen();
        if (_screenFlow != null && isScreenTransition)
        {
            var transition = _screenFlow._pTransitionManager;
            transition.BeginExitScreenJob();
            transition.BeginBlockNextScreenJob();
            _onNextHardExitComplete += transition.EndExitScreenJob;
            _onNextSoftExitComplete += transition.EndBlockNextScreenJob;
        }
        _screenHardExitTime = -1f;
        _screenSoftExitTime = -1f;
        var started = 0;
        if (!isForceExitImmediate && _tweeners != null)
        {
            foreach (var tweener in _tweeners)
            {
                if (tweener == null || !tweener._pIsAutoTweenOut)
                {
                    continue;
                }
                var duration = tweener._pAutoTweenOutDuration;
                tweener.BeginAutoTweenOut();
                started++;
                if (duration >= 0f)
                {
                    _screenHardExitTime = MathF.Max(_screenHardExitTime, duration);
                    if (tweener._pIsAutoTweenOutBlocking)
                    {
                        _screenSoftExitTime = MathF.Max(_screenSoftExitTime, duration);
                    }
                }
            }
        }
        var hardDuration = _screenHardExitTime;
        if (_screenHardExitTime >= 0f)
        {
            _screenHardExitTime += Now;
            if (_screenSoftExitTime >= 0f)
            {
                _screenSoftExitTime += Now;
            }
        }
        if (started == 0)
        {
            OnScreenExitComplete();
        }
        else
        {
            _tweenType = ScreenTweenType.TweenOut;
        }
        return hardDuration;
    }

    /// <summary>Abandons a show in progress and hides the screen at once.</summary>
    public void CancelShowScreen()
    {
        if (_isVisible)
        {
            _onNextShowComplete = null;
            ExitScreen(false, true);
        }
    }

    /// <summary>Ends the running tween-in (called by tweeners); logs an error when the screen is not tweening in.</summary>
    public void EndTweenIn()
    {
        if (_tweenType == ScreenTweenType.TweenIn)
        {
            _tweenType = ScreenTweenType.Idle;
            OnScreenShowComplete();
        }
        else
        {
            Log.Error("[ScreenBase] EndTweenIn - Tween state = " + _tweenType);
        }
    }

    /// <summary>Ends the running tween-out (called by tweeners); logs an error when the screen is not tweening out.</summary>
    public void EndTweenOut()
    {
        if (_tweenType == ScreenTweenType.TweenOut)
        {
            _tweenType = ScreenTweenType.Idle;
            OnScreenExitComplete();
        }
        else
        {
            Log.Error("[ScreenBase] EndTweenOut - Tween state = " + _tweenType);
        }
    }

    /// <summary>Called by the facade after each registration batch.</summary>
    public virtual void OnNewScreensRegistered()
    {
    }

    /// <summary>Calls <see cref="OnRegisterScreen"/>.</summary>
    public void RegisterScreen() => OnRegisterScreen();

    /// <summary>Creation hook: takes the object's canvas (setting its sorting order to the depth) and canvas group.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (_canvas == null)
        {
            _canvas = GetComponent<Canvas>();
            if (_canvas != null)
            {
                _canvas.SortingOrder = _uguiScreenDepth;
            }
        }
        _panel = GetComponent<CanvasGroup>();
    }

    /// <summary>Called once when the facade registers the screen.</summary>
    protected virtual void OnRegisterScreen()
    {
    }

    /// <summary>Called once, on the first show, after the tweeners are collected.</summary>
    protected virtual void OnInitialise()
    {
    }

    /// <summary>Called at the start of every show; raises <see cref="_pOnShowScreen"/>.</summary>
    protected virtual void OnShowScreen() => _pOnShowScreen?.Invoke();

    /// <summary>Called at the start of every exit; raises <see cref="_pOnExitScreen"/>.</summary>
    protected virtual void OnExitScreen() => _pOnExitScreen?.Invoke();

    /// <summary>Completes a show: force-ends tweeners still tweening in, runs the one-shot callbacks, raises <see cref="_pOnShowComplete"/>.</summary>
    protected virtual void OnScreenShowComplete()
    {
        if (_tweeners != null)
        {
            foreach (var tweener in _tweeners)
            {
                if (tweener != null && tweener._pIsAutoTweenIn && tweener._pIsTweeningIn)
                {
                    tweener.ForceEndTween();
                }
            }
        }
        if (_onNextShowComplete != null)
        {
            _onNextShowComplete();
            _onNextShowComplete = null;
        }
        _pOnShowComplete?.Invoke();
    }

    /// <summary>Completes an exit: force-ends tweeners, hides the object, raises <see cref="_pOnExitComplete"/>, runs the hard then the soft exit callbacks.</summary>
    protected virtual void OnScreenExitComplete()
    {
        if (_tweeners != null)
        {
            foreach (var tweener in _tweeners)
            {
                if (tweener != null && tweener._pIsAutoTweenOut && tweener._pIsTweeningOut)
                {
                    tweener.ForceEndTween();
                }
            }
        }
        _isVisible = false;
        _isShowing = false;
        _isManualShow = false;
        _screenFlow = null;
        _tweenType = ScreenTweenType.Idle;
        SceneObject.SetActive(false);
        _pOnExitComplete?.Invoke();
        if (_onNextHardExitComplete != null)
        {
            var hard = _onNextHardExitComplete;
            _onNextHardExitComplete = null;
            hard();
        }
        OnScreenSoftExitComplete();
    }

    /// <summary>Lets the next screen start: runs the soft exit callbacks once.</summary>
    protected virtual void OnScreenSoftExitComplete()
    {
        if (_onNextSoftExitComplete != null)
        {
            var soft = _onNextSoftExitComplete;
            _onNextSoftExitComplete = null;
            soft();
        }
    }

    /// <summary>Per-frame hook: ends tweens at their deadlines in unscaled time (they run while the game is paused).</summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        switch (_tweenType)
        {
            case ScreenTweenType.TweenIn:
                if (_screenStartTime >= 0f && Now >= _screenStartTime)
                {
                    EndTweenIn();
                }
                break;
            case ScreenTweenType.TweenOut:
                if (_screenHardExitTime >= 0f && Now >= _screenHardExitTime)
                {
                    EndTweenOut();
                }
                else if (_screenSoftExitTime >= 0f && Now >= _screenSoftExitTime)
                {
                    OnScreenSoftExitComplete();
                }
                break;
        }
    }

    /// <summary>A screen that consumes the back button sets <paramref name="isHandled"/>.</summary>
    protected virtual void OnDeviceBackButtonPressed(ref bool isHandled)
    {
    }

    /// <summary>The Part's error for a screen already shown in another flow.</summary>
    internal static string ShownElsewhereMessage(ScreenBase screen) =>
        "ShowScreen: '" + screen._pScreenName + "' already has a different screen flow set, ie already shown in a different flow!";

    private float Now => (Engine ?? Engine.Current)?.Time.UnscaledTime ?? 0f;

    private void Initialise()
    {
        var found = SceneObject.GetComponentsInChildren<IScreenTweener>(includeInactive: true);
        _tweeners = found.ToArray();
        _initialised = true;
        OnInitialise();
    }
}
