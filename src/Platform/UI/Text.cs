using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A text label laid out in its rectangle: font face, size in canvas units, colour, alignment, wrapping and an
/// optional drop shadow. The host rasterizes each face at the pixel size it is drawn at, so text stays crisp at
/// every window size.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>The bold face shipped with the game.</summary>
    public const string BoldFont = "Lato-Bold";

    /// <summary>The heavy face shipped with the game.</summary>
    public const string BlackFont = "Lato-Black";

    private float _fontSize = 48f;
    private float _lineSpacing = 1.15f;
    private string _font = BoldFont;

    /// <summary>A label; labels let the pointer through to what is under them unless told otherwise.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text shown; null or empty shows nothing.</summary>
    public string? Value { get; set; }

    /// <summary>Font face: a file in Assets/Fonts without its extension, such as "Lato-Bold" or "Lato-Black".</summary>
    public string Font
    {
        get => _font;
        set => _font = string.IsNullOrWhiteSpace(value)
            ? throw new ArgumentException("Name a font face, such as \"Lato-Bold\".", nameof(value))
            : value;
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A font size is a positive number of canvas units.");
    }

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Whether lines longer than the rectangle's width wrap at spaces.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Line spacing is a positive multiple of the font size.");
    }

    /// <summary>Colour of the drop shadow; fully transparent (the default) for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Offset of the drop shadow in canvas units (Y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -4f);

    internal override void AddCommands(UiDrawList list, in UiDrawState state)
    {
        if (string.IsNullOrEmpty(Value))
        {
            return;
        }
        // The text grows and shrinks with its element (a stack fitting it in, a pop-in), as its box does.
        var k = state.PixelsPerUnit * MathF.Abs(RectTransform.ResolvedScale.Y);
        if (!(k * _fontSize >= 0.5f))
        {
            return;
        }
        if (ShadowColor.A > 0f)
        {
            var o = ShadowOffset * k;
            ref var s = ref list.Add(UiDrawKind.Text, this, state);
            Fill(ref s, ShadowColor.WithAlpha(ShadowColor.A * state.Alpha * Color.A * Tint.A), k);
            s.Rect = new Rect(state.Rect.X + o.X, state.Rect.Y + o.Y, state.Rect.Width, state.Rect.Height);
        }
        var color = DrawnColor;
        if (color.A <= 0f)
        {
            return;
        }
        ref var c = ref list.Add(UiDrawKind.Text, this, state);
        Fill(ref c, color, k);
    }

    private void Fill(ref UiDrawCommand c, Color color, float k)
    {
        c.Color = color;
        c.Text = Value;
        c.Font = _font;
        c.FontSize = _fontSize * k;
        c.Alignment = Alignment;
        c.Wrap = Wrap;
        c.LineSpacing = _lineSpacing;
    }
}
