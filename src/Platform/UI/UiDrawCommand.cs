namespace Platform.UI;

/// <summary>
/// One thing to draw, in target pixels with Y up (the window for screen-space canvases, the canvas's texture for
/// world-space ones). The host draws commands in list order.
/// </summary>
public struct UiDrawCommand
{
    /// <summary>What is drawn.</summary>
    public UiDrawKind Kind;

    /// <summary>The rectangle, in target pixels, Y up.</summary>
    public Rect Rect;

    /// <summary>Fill or text colour, canvas-group alpha included.</summary>
    public Color Color;

    /// <summary>Corner radius in pixels (0 for square corners).</summary>
    public float Radius;

    /// <summary>Shadows: how far the shadow fades out, in pixels.</summary>
    public float Softness;

    /// <summary>Outline width in pixels; 0 for none.</summary>
    public float OutlineWidth;

    /// <summary>Outline colour.</summary>
    public Color OutlineColor;

    /// <summary>Image file under the assets folder drawn in the rectangle, or null for a flat fill.</summary>
    public string? Texture;

    /// <summary>Whether a texture keeps its aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Text to draw.</summary>
    public string? Text;

    /// <summary>Font face name (a file in Assets/Fonts without its extension).</summary>
    public string? Font;

    /// <summary>Font size in pixels.</summary>
    public float FontSize;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor Alignment;

    /// <summary>Whether long lines wrap at the rectangle's width.</summary>
    public bool Wrap;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing;

    /// <summary>The clip rectangle in target pixels, when <see cref="HasClip"/>.</summary>
    public Rect Clip;

    /// <summary>Whether drawing is clipped to <see cref="Clip"/>.</summary>
    public bool HasClip;

    /// <summary>The graphic that made the command; null for the immediate-mode GUI.</summary>
    public Graphic? Source;
}
