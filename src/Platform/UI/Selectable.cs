using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Base of the UI controls: interactable or not (a canvas group above can also refuse input), and the feedback of
/// its state on its target graphic: normal, hover, pressed and disabled tints faded over a short time on unscaled
/// time, and a press scale that shrinks the control while it is held and springs it back on release.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private float _fadeDuration = 0.08f;
    private float _pressScale = 1f;
    private bool _hovered;
    private bool _pressed;
    private SelectionState _shown = SelectionState.Unset;
    private Vector3 _restScale = Vector3.One;
    private Tween _tintTween;
    private Tween _scaleTween;

    /// <summary>The visual states of a control.</summary>
    public enum SelectionState
    {
        Unset = -1,
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    /// <summary>Whether the control takes input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; the graphic on the control's own object when unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tint when idle.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while the pointer is over the control.</summary>
    public Color HighlightedColor { get; set; } = new(0.94f, 0.94f, 0.94f);

    /// <summary>Tint while the control is held.</summary>
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);

    /// <summary>Tint while the control does not take input.</summary>
    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.6f);

    /// <summary>Seconds a tint takes to change.</summary>
    public float FadeDuration
    {
        get => _fadeDuration;
        set => _fadeDuration = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A fade takes a finite number of seconds, 0 or more.");
    }

    /// <summary>Scale of the control while held (1 for no press feel).</summary>
    public float PressScale
    {
        get => _pressScale;
        set => _pressScale = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A press scale is a positive factor.");
    }

    /// <summary>The element rectangle of the control.</summary>
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Whether the control takes input now: interactable itself and in groups that allow it.</summary>
    public bool IsInteractable => Interactable && (!RectTransform.IsLaidOut || RectTransform.GroupInteractable);

    /// <summary>Whether the pointer is over the control.</summary>
    public bool IsHovered => _hovered;

    /// <summary>Whether the control is held down.</summary>
    public bool IsPressed => _pressed;

    /// <summary>The state the control shows.</summary>
    public SelectionState CurrentState =>
        !IsInteractable ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            _pressed = true;
            Refresh(false);
        }
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        Refresh(false);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        RectTransform.Of(SceneObject);
        TargetGraphic ??= GetComponent<Graphic>();
        _restScale = Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh(true);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (CurrentState != _shown)
        {
            Refresh(false);
        }
    }

    protected override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        _tintTween.Kill();
        _scaleTween.Kill();
        if (TargetGraphic != null && !TargetGraphic.IsDestroyed)
        {
            TargetGraphic.Tint = Interactable ? NormalColor : DisabledColor;
        }
        if (_pressScale != 1f && !IsDestroyed)
        {
            Transform.LocalScale = _restScale;
        }
        _shown = SelectionState.Unset;
        base.OnDisable();
    }

    /// <summary>Shows the current state: the tint (at once when <paramref name="instant"/>) and the press scale.</summary>
    private void Refresh(bool instant)
    {
        var state = CurrentState;
        var previous = _shown;
        _shown = state;
        var engine = Engine;
        var graphic = TargetGraphic;
        if (graphic != null && !graphic.IsDestroyed)
        {
            var tint = state switch
            {
                SelectionState.Highlighted => HighlightedColor,
                SelectionState.Pressed => PressedColor,
                SelectionState.Disabled => DisabledColor,
                _ => NormalColor,
            };
            _tintTween.Kill();
            if (instant || engine == null || _fadeDuration <= 0f)
            {
                graphic.Tint = tint;
            }
            else
            {
                _tintTween = engine.Tweens.TintTo(graphic, tint, _fadeDuration, Ease.OutQuad).SetUnscaled();
            }
        }
        if (_pressScale == 1f || engine == null || (state == SelectionState.Pressed) == (previous == SelectionState.Pressed))
        {
            return;
        }
        _scaleTween.Kill();
        _scaleTween = state == SelectionState.Pressed
            ? engine.Tweens.Scale(Transform, _restScale * _pressScale, 0.07f, Ease.OutQuad).SetUnscaled()
            : engine.Tweens.Scale(Transform, _restScale, 0.18f, Ease.OutBack).SetUnscaled();
    }
}
