using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The root of a tree of UI elements, drawn as one batch. A screen-space canvas covers the window and scales its
/// units from a reference resolution (1080 × 1920 by default), matching width, height or a mix; a world-space
/// canvas is a rectangle in the world, placed by its transform. With <see cref="CanvasScaleMode.ShorterSide"/> the
/// screen's shorter side always spans the reference's shorter side, whichever way the window is turned. A canvas under another is a batch of its own in
/// the parent's space, sorted by its own sorting order.
/// </summary>
public sealed class Canvas : Component
{
    private float _match = 0.5f;
    private Vector2 _reference = new(1080f, 1920f);
    private float _pixelsPerUnit = 2f;

    // Written by the layout pass.
    internal float ResolvedScaleFactor = 1f;
    internal int ResolvedPass = -1;
    internal int TraversalIndex;
    internal Canvas? ResolvedRoot;
    internal UiItem[] Items = new UiItem[16];
    internal int ItemCount;

    /// <summary>Whether the canvas covers the screen or stands in the world; a nested canvas follows its root.</summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>Whether the canvas covers the window (<see cref="CanvasRenderMode.ScreenSpace"/> or <see cref="CanvasRenderMode.ScreenSpaceCamera"/>).</summary>
    public bool IsScreenSpace => RenderMode != CanvasRenderMode.WorldSpace;

    /// <summary>
    /// Whether the canvas is drawn (and takes the pointer) this frame: always, except a screen-space camera canvas
    /// whose camera does not draw.
    /// </summary>
    public bool IsDrawnByItsCamera =>
        RenderMode != CanvasRenderMode.ScreenSpaceCamera || WorldCamera == null || (Engine?.IsCameraDrawn(WorldCamera) ?? false);

    /// <summary>Order among canvases: higher draws later, on top, and takes the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The screen size the layout is designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0f && value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution is positive in both directions.");
            }
            _reference = value;
        }
    }

    /// <summary>How a screen-space canvas scales from its reference resolution.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>0 scales by the width's ratio to the reference, 1 by the height's, values between mix them (in log space).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>World-space canvases: texture pixels per canvas unit when drawn (sharper text costs more memory).</summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        set
        {
            if (!(value > 0f) || value > 16f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Pixels per unit lie in (0, 16].");
            }
            _pixelsPerUnit = value;
        }
    }

    /// <summary>
    /// The camera a world-space canvas is seen through for pointer input (the main camera when unset), or the camera
    /// a screen-space camera canvas is drawn through.
    /// </summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>The camera used to turn screen points into this canvas's space: <see cref="WorldCamera"/>, else the main camera.</summary>
    public Camera? EventCameraOrMain => WorldCamera != null && WorldCamera.IsActiveAndEnabled ? WorldCamera : Engine?.MainCamera;

    /// <summary>Pixels per canvas unit of a screen-space canvas, as last laid out.</summary>
    public float ScaleFactor => ResolvedScaleFactor;

    /// <summary>The outermost canvas this one is drawn under (itself for a root), as last laid out.</summary>
    public Canvas RootCanvas => ResolvedRoot ?? this;

    /// <summary>Whether no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>The element rectangle of the canvas.</summary>
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The scale factor a screen-space canvas of this setting gets on a screen of the given size.</summary>
    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }
        if (ScaleMode == CanvasScaleMode.ShorterSide)
        {
            return Math.Min(screenWidth, screenHeight) / Math.Min(_reference.X, _reference.Y);
        }
        var logWidth = MathF.Log2(screenWidth / _reference.X);
        var logHeight = MathF.Log2(screenHeight / _reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match);
    }

    /// <summary>The nearest enabled canvas on an ancestor, or null.</summary>
    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && c.Enabled)
            {
                return c;
            }
        }
        return null;
    }

    internal void AddItem(in UiItem item)
    {
        if (ItemCount == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
        }
        Items[ItemCount++] = item;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        RectTransform.Of(SceneObject);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine?.UI.Register(this);
    }

    protected override void OnDisable()
    {
        Engine?.UI.Unregister(this);
        base.OnDisable();
    }
}
