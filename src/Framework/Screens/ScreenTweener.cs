using System.Numerics;

namespace VelmoEngine;

/// <summary>
/// A screen widget that tweens its element in and out on unscaled time, with known durations (so the screen ends
/// its tweens at their deadlines): a fade of the canvas group on its object, a slide of its element from an offset,
/// and a scale from a factor, each optional. Out reverses in. A tween-in that does not hold the show runs when its
/// screen is shown without the screen waiting for it: the flow settles at once while the element fades in.
/// </summary>
public class ScreenTweener : Component, IScreenTweener
{
    /// <summary>Scene setting: tween in when the screen shows.</summary>
    protected internal bool _isAutoTweenIn = true;

    /// <summary>Scene setting: the screen's show waits for the tween-in (false: the tween-in only plays).</summary>
    protected internal bool _holdShow = true;

    /// <summary>Scene setting: tween out when the screen exits.</summary>
    protected internal bool _isAutoTweenOut = true;

    /// <summary>Scene setting: the next screen waits for this tween-out.</summary>
    protected internal bool _isAutoTweenOutBlocking = true;

    /// <summary>Scene setting: seconds of the tween-in.</summary>
    protected internal float _tweenInDuration = 0.3f;

    /// <summary>Scene setting: seconds of the tween-out.</summary>
    protected internal float _tweenOutDuration = 0.2f;

    /// <summary>Scene setting: the curve of the tween-in (the tween-out uses its mirror).</summary>
    protected internal Ease _easeIn = Ease.OutCubic;

    /// <summary>Scene setting: the curve of the tween-out.</summary>
    protected internal Ease _easeOut = Ease.InCubic;

    /// <summary>Scene setting: fade the canvas group on this object between 0 and 1.</summary>
    protected internal bool _fade = true;

    /// <summary>Scene setting: where the element sits when hidden, relative to where it rests (canvas units).</summary>
    protected internal Vector2 _moveOffset;

    /// <summary>Scene setting: the element's scale when hidden (1 for none).</summary>
    protected internal float _hiddenScale = 1f;

    [NonSerialized]
    private Tween _alphaTween;

    [NonSerialized]
    private Tween _moveTween;

    [NonSerialized]
    private Tween _scaleTween;

    private bool _restKnown;
    private Vector2 _restPosition;
    private Vector3 _restScale = Vector3.One;
    private bool _tweeningIn;
    private bool _tweeningOut;

    [NonSerialized]
    private ScreenBase? _screen;

    /// <inheritdoc/>
    public bool _pIsAutoTweenIn => _isAutoTweenIn && _holdShow;

    /// <inheritdoc/>
    public bool _pIsAutoTweenOut => _isAutoTweenOut;

    /// <inheritdoc/>
    public float _pAutoTweenInDuration => _tweenInDuration;

    /// <inheritdoc/>
    public float _pAutoTweenOutDuration => _tweenOutDuration;

    /// <inheritdoc/>
    public bool _pIsAutoTweenOutBlocking => _isAutoTweenOutBlocking;

    /// <inheritdoc/>
    public bool _pIsTweeningIn => _tweeningIn && AnyRunning;

    /// <inheritdoc/>
    public bool _pIsTweeningOut => _tweeningOut && AnyRunning;

    /// <inheritdoc/>
    public void BeginAutoTweenIn()
    {
        Run(true);
    }

    /// <inheritdoc/>
    public void BeginAutoTweenOut()
    {
        Run(false);
    }

    /// <inheritdoc/>
    public void ForceEndTween()
    {
        _alphaTween.Kill(complete: true);
        _moveTween.Kill(complete: true);
        _scaleTween.Kill(complete: true);
        _tweeningIn = false;
        _tweeningOut = false;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_isAutoTweenIn && !_holdShow)
        {
            // Woken as its screen is activated for a show, just before the screen's show event.
            _screen = GetComponentInParent<ScreenBase>();
            if (_screen != null)
            {
                _screen._pOnShowScreen += OnScreenShown;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_screen != null)
        {
            _screen._pOnShowScreen -= OnScreenShown;
        }
        base.OnDestroy();
    }

    private bool AnyRunning => _alphaTween.IsActive || _moveTween.IsActive || _scaleTween.IsActive;

    private void OnScreenShown()
    {
        // A repeated show of a screen already showing does not restart the tween.
        if (_screen != null && !_screen._pIsShowing)
        {
            Run(true);
        }
    }

    private void Run(bool inwards)
    {
        var engine = SceneObject.Engine ?? Engine.Current;
        if (engine == null)
        {
            return;
        }
        var tweens = engine.Tweens;
        KillRunning();
        _tweeningIn = inwards;
        _tweeningOut = !inwards;
        var duration = inwards ? _tweenInDuration : _tweenOutDuration;
        var ease = inwards ? _easeIn : _easeOut;
        var rect = SceneObject.GetComponent<RectTransform>();
        if (!_restKnown)
        {
            _restKnown = true;
            _restPosition = rect?.AnchoredPosition ?? Vector2.Zero;
            _restScale = Transform.LocalScale;
        }
        if (_fade && SceneObject.GetComponent<CanvasGroup>() is { } group)
        {
            if (inwards)
            {
                group.Alpha = 0f;
            }
            _alphaTween = tweens.Fade(group, inwards ? 1f : 0f, duration, ease).SetUnscaled();
        }
        // Reduced motion: the element fades in its place, neither sliding nor scaling.
        var still = engine.ReducedMotion;
        if (still && rect != null)
        {
            rect.AnchoredPosition = _restPosition;
        }
        if (still)
        {
            Transform.LocalScale = _restScale;
        }
        if (_moveOffset != Vector2.Zero && rect != null && !still)
        {
            if (inwards)
            {
                rect.AnchoredPosition = _restPosition + _moveOffset;
            }
            _moveTween = tweens.MoveAnchored(rect, inwards ? _restPosition : _restPosition + _moveOffset, duration, ease).SetUnscaled();
        }
        if (_hiddenScale != 1f && !still)
        {
            if (inwards)
            {
                Transform.LocalScale = _restScale * _hiddenScale;
            }
            _scaleTween = tweens.Scale(Transform, inwards ? _restScale : _restScale * _hiddenScale, duration, inwards ? Ease.OutBack : ease).SetUnscaled();
        }
    }

    private void KillRunning()
    {
        _alphaTween.Kill();
        _moveTween.Kill();
        _scaleTween.Kill();
    }
}
