using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A viewport that clips a larger content element and scrolls it by dragging (with inertia after release) and by
/// the mouse wheel, kept inside its bounds: content smaller than the viewport rests at its top (or left) edge.
/// The content must be a child of the viewport.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float _decelerationRate = 0.135f;
    private float _scrollSensitivity = 60f;
    private Vector2 _velocity;
    private bool _dragging;

    /// <summary>The scrolled element, a child of <see cref="Viewport"/>.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; the scroll view's own element when unset. It clips what it shows.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Whether the content glides on after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Give a finite sensitivity.");
    }

    /// <summary>The glide speed, in canvas units per second.</summary>
    public Vector2 Velocity => _velocity;

    /// <summary>Where the view is: (0, 0) at the content's lower left, (1, 1) at its upper right; 0.5 when it cannot move that way.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (min, max) = Bounds();
            var p = Content?.AnchoredPosition ?? Vector2.Zero;
            // Moving the content down (lower Y) shows its top, so position 1 is the lowest anchored Y.
            return new Vector2(Fraction(p.X, max.X, min.X), Fraction(p.Y, max.Y, min.Y));
        }
        set
        {
            if (Content == null)
            {
                return;
            }
            var (min, max) = Bounds();
            var p = Content.AnchoredPosition;
            var x = Horizontal ? MathX.Lerp(max.X, min.X, value.X) : p.X;
            var y = Vertical ? MathX.Lerp(max.Y, min.Y, value.Y) : p.Y;
            Content.AnchoredPosition = new Vector2(x, y);
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>Moves the content by <paramref name="delta"/> canvas units along the axes it scrolls, kept within its bounds, and stops any glide.</summary>
    public void ScrollBy(Vector2 delta)
    {
        MoveBy(delta);
        _velocity = Vector2.Zero;
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData)
    {
        var delta = ToCanvasDelta(eventData.Delta);
        MoveBy(delta);
        var dt = Engine?.Time.UnscaledDeltaTime ?? 0f;
        if (dt > 0f)
        {
            _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
        }
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <inheritdoc/>
    public void OnScroll(PointerEventData eventData)
    {
        var d = eventData.ScrollDelta;
        // A single-direction view takes either wheel direction; up on the wheel shows what lies above.
        var move = Vertical && !Horizontal ? new Vector2(0f, -(d.Y + d.X)) : Horizontal && !Vertical ? new Vector2(d.X + d.Y, 0f) : new Vector2(d.X, -d.Y);
        MoveBy(move * _scrollSensitivity);
        _velocity = Vector2.Zero;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        var view = Viewport ?? RectTransform.Of(SceneObject);
        if (view.GetComponent<RectMask>() == null)
        {
            view.SceneObject.AddComponent<RectMask>();
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_dragging || Content == null || _velocity == Vector2.Zero)
        {
            return;
        }
        var dt = Engine!.Time.UnscaledDeltaTime;
        if (!Inertia)
        {
            _velocity = Vector2.Zero;
            return;
        }
        _velocity *= MathF.Pow(_decelerationRate, dt);
        if (_velocity.LengthSquared() < 1f)
        {
            _velocity = Vector2.Zero;
            return;
        }
        var before = Content.AnchoredPosition;
        MoveBy(_velocity * dt);
        var moved = Content.AnchoredPosition - before;
        // Stopped by an edge: the glide ends there.
        if (MathF.Abs(moved.X) < 1e-4f)
        {
            _velocity.X = 0f;
        }
        if (MathF.Abs(moved.Y) < 1e-4f)
        {
            _velocity.Y = 0f;
        }
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
        base.OnDisable();
    }

    /// <summary>Moves the content by <paramref name="delta"/> canvas units where allowed, kept within its bounds.</summary>
    private void MoveBy(Vector2 delta)
    {
        if (Content == null)
        {
            return;
        }
        var (min, max) = Bounds();
        var p = Content.AnchoredPosition;
        var x = Horizontal ? Math.Clamp(p.X + delta.X, min.X, max.X) : p.X;
        var y = Vertical ? Math.Clamp(p.Y + delta.Y, min.Y, max.Y) : p.Y;
        Content.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>The range of the content's anchored position that keeps the viewport covered (or the content at its top-left edge).</summary>
    private (Vector2 Min, Vector2 Max) Bounds()
    {
        var content = Content;
        if (content == null)
        {
            return (Vector2.Zero, Vector2.Zero);
        }
        var view = (Viewport ?? RectTransform.Of(SceneObject)).LocalRect;
        var rect = content.Place(view, out var pivot);
        var scale = content.Transform.LocalScale;
        var s = new Vector2(scale.X, scale.Y);
        var p = content.AnchoredPosition;
        var lo = pivot + rect.Min * s;
        var hi = pivot + rect.Max * s;
        // Offsets that put the content's edges on the viewport's edges.
        var alignLeft = view.XMin - lo.X;
        var alignRight = view.XMax - hi.X;
        var alignTop = view.YMax - hi.Y;
        var alignBottom = view.YMin - lo.Y;
        float minX, maxX, minY, maxY;
        if (hi.X - lo.X <= view.Width)
        {
            minX = maxX = p.X + alignLeft;
        }
        else
        {
            minX = p.X + alignRight;
            maxX = p.X + alignLeft;
        }
        if (hi.Y - lo.Y <= view.Height)
        {
            minY = maxY = p.Y + alignTop;
        }
        else
        {
            minY = p.Y + alignTop;
            maxY = p.Y + alignBottom;
        }
        return (new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    private Vector2 ToCanvasDelta(Vector2 pixels)
    {
        var view = Viewport ?? RectTransform.Of(SceneObject);
        var canvas = view.Canvas;
        var k = canvas != null && canvas.RootCanvas.IsScreenSpace ? canvas.ScaleFactor : 1f;
        var s = view.ResolvedScale;
        return new Vector2(pixels.X / (k * (s.X != 0f ? s.X : 1f)), pixels.Y / (k * (s.Y != 0f ? s.Y : 1f)));
    }

    private static float Fraction(float p, float atZero, float atOne) => atZero == atOne ? 0.5f : (p - atZero) / (atOne - atZero);
}
