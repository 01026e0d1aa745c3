namespace Platform.UI;

/// <summary>
/// A UI element that draws: its colour (multiplied by the tint a control gives it and by the canvas groups above),
/// and whether the pointer can hit it.
/// </summary>
public abstract class Graphic : Component
{
    private Color _tint = Color.White;

    // Written by the layout pass.
    internal float ResolvedAlpha = 1f;
    internal int ResolvedPass = -1;

    /// <summary>The base colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A colour the controls multiply in (hover, pressed and disabled tints); white leaves the colour as it is.</summary>
    public Color Tint
    {
        get => _tint;
        set => _tint = value;
    }

    /// <summary>Opacity of <see cref="Color"/>, for tweens and animation clips of one float.</summary>
    public float ColorAlpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether the pointer can hit this graphic (and so reach the controls above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element rectangle of the graphic.</summary>
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The colour drawn: colour times tint, its alpha times the canvas groups' alpha, as last laid out.</summary>
    public Color DrawnColor
    {
        get
        {
            var c = Color * Tint;
            return c.WithAlpha(c.A * ResolvedAlpha);
        }
    }

    /// <summary>Whether the last layout pass placed this graphic on a canvas (it is drawn and can be hit).</summary>
    public bool IsPlaced => Engine != null && ResolvedPass == Engine.UI.LayoutPass;

    /// <summary>Adds the draw commands of this graphic, placed at <paramref name="rect"/> in target pixels.</summary>
    internal abstract void AddCommands(UiDrawList list, in UiDrawState state);

    protected override void OnCreate()
    {
        base.OnCreate();
        RectTransform.Of(SceneObject);
    }
}
