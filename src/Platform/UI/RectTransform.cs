using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle each frame: anchors are fractions of the
/// parent's rectangle (0,0 its lower left, 1,1 its upper right), the pivot a fraction of this rectangle, the
/// anchored position the pivot's offset from the anchor point, the size delta how much bigger than the anchors'
/// span this rectangle is. The object's local scale (X and Y) scales it about its pivot; rotation is not applied.
/// Units are canvas units; a screen-space canvas maps them to pixels by its scale factor.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Written by the layout pass.
    internal Vector2 ResolvedOrigin;
    internal Vector2 ResolvedScale = Vector2.One;
    internal Rect ResolvedLocalRect;
    internal Canvas? ResolvedCanvas;
    internal int ResolvedPass = -1;
    internal float ResolvedAlpha = 1f;
    internal bool ResolvedInteractable = true;
    internal bool ResolvedBlocksRaycasts = true;
    internal Rect ResolvedClip;
    internal bool ResolvedHasClip;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = Finite(value, nameof(AnchorMin));
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = Finite(value, nameof(AnchorMax));
    }

    /// <summary>The point the element is placed and scaled about, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = Finite(value, nameof(Pivot));
    }

    /// <summary>Offset of the pivot from the anchor point, in canvas units; what position tweens move.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = Finite(value, nameof(AnchoredPosition));
    }

    /// <summary>How much larger than the span between the anchors the rectangle is, in canvas units.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = Finite(value, nameof(SizeDelta));
    }

    /// <summary>Horizontal part of <see cref="AnchoredPosition"/>, for tweens and animation clips of one float.</summary>
    public float AnchoredX
    {
        get => _anchoredPosition.X;
        set => AnchoredPosition = new Vector2(value, _anchoredPosition.Y);
    }

    /// <summary>Vertical part of <see cref="AnchoredPosition"/>, for tweens and animation clips of one float.</summary>
    public float AnchoredY
    {
        get => _anchoredPosition.Y;
        set => AnchoredPosition = new Vector2(_anchoredPosition.X, value);
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = Finite(value, nameof(OffsetMin)) - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = Finite(value, nameof(OffsetMax)) - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The rectangle relative to the pivot, in this element's own units, as last laid out.</summary>
    public Rect LocalRect => ResolvedLocalRect;

    /// <summary>The rectangle in its canvas's units (0,0 the canvas's lower left for a screen-space canvas), as last laid out.</summary>
    public Rect CanvasRect
    {
        get
        {
            var min = ResolvedOrigin + ResolvedScale * ResolvedLocalRect.Min;
            var max = ResolvedOrigin + ResolvedScale * ResolvedLocalRect.Max;
            return Rect.MinMax(min, max);
        }
    }

    /// <summary>The canvas the element was last laid out in; null when it is under none.</summary>
    public Canvas? Canvas => ResolvedCanvas;

    /// <summary>Whether the last layout pass placed this element on a canvas.</summary>
    public bool IsLaidOut => Engine != null && ResolvedPass == Engine.UI.LayoutPass;

    /// <summary>Opacity from the canvas groups above, as last laid out.</summary>
    public float GroupAlpha => ResolvedAlpha;

    /// <summary>
    /// The part of the screen (pixels, Y up) that masks above let this element show in, as last laid out; null when no
    /// mask clips it. Only a screen-space canvas gives a clip in pixels.
    /// </summary>
    public Rect? ScreenClip
    {
        get
        {
            if (!ResolvedHasClip)
            {
                return null;
            }
            var k = ResolvedCanvas?.ScaleFactor ?? 1f;
            return new Rect(ResolvedClip.X * k, ResolvedClip.Y * k, ResolvedClip.Width * k, ResolvedClip.Height * k);
        }
    }

    /// <summary>Whether the canvas groups above let controls here take input, as last laid out.</summary>
    public bool GroupInteractable => ResolvedInteractable;

    /// <summary>Sets both anchors and the pivot so the element fills its parent, with no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// The four corners in world space (lower left, upper left, upper right, lower right): screen pixels (Y up, Z 0)
    /// for a screen-space canvas, world units for a world-space canvas; the element's own rectangle when not laid out.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Give a span of at least 4 corners.", nameof(corners));
        }
        var r = CanvasRect;
        var canvas = ResolvedCanvas;
        corners[0] = CanvasToWorld(canvas, new Vector2(r.XMin, r.YMin));
        corners[1] = CanvasToWorld(canvas, new Vector2(r.XMin, r.YMax));
        corners[2] = CanvasToWorld(canvas, new Vector2(r.XMax, r.YMax));
        corners[3] = CanvasToWorld(canvas, new Vector2(r.XMax, r.YMin));
    }

    /// <summary>The rectangle in screen pixels (Y up) for a screen-space canvas; for a world-space one, the bounds of its projected corners.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = ResolvedCanvas;
            if (canvas == null || canvas.IsScreenSpace)
            {
                var r = CanvasRect;
                var k = canvas?.ScaleFactor ?? 1f;
                return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
            }
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            var camera = canvas.EventCameraOrMain;
            if (camera == null)
            {
                return default;
            }
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < 4; i++)
            {
                var p = camera.WorldToScreenPoint(corners[i]);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            return Rect.MinMax(min, max);
        }
    }

    /// <summary>Where a canvas-space point lies in the world: screen pixels for a screen-space canvas.</summary>
    internal static Vector3 CanvasToWorld(Canvas? canvas, Vector2 p)
    {
        if (canvas == null)
        {
            return new Vector3(p, 0f);
        }
        if (canvas.IsScreenSpace)
        {
            return new Vector3(p * canvas.ScaleFactor, 0f);
        }
        return Vector3.Transform(new Vector3(p, 0f), canvas.Transform.LocalToWorld);
    }

    /// <summary>The rectangle this element gets in a parent rectangle <paramref name="parent"/>, relative to its pivot.</summary>
    internal Rect Place(Rect parent, out Vector2 pivotPosition)
    {
        var anchorMin = parent.Min + parent.Size * _anchorMin;
        var anchorMax = parent.Min + parent.Size * _anchorMax;
        var size = anchorMax - anchorMin + _sizeDelta;
        pivotPosition = anchorMin + (anchorMax - anchorMin) * _pivot + _anchoredPosition;
        return new Rect(-size * _pivot, size);
    }

    /// <summary>The element's rectangle transform on <paramref name="obj"/>, added if it has none.</summary>
    public static RectTransform Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
    }

    private static Vector2 Finite(Vector2 v, string what) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y)
            ? v
            : throw new ArgumentOutOfRangeException(what, v, $"{what} takes finite numbers.");
}
