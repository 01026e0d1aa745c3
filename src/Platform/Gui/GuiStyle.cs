namespace Platform.Gui;

/// <summary>How a GUI text is drawn: its font (null for the default face), pixel size, colour and alignment in its rectangle.</summary>
public sealed class GuiStyle
{
    public GuiStyle(float size, Color color, TextAnchor anchor = TextAnchor.UpperLeft, GuiFont? font = null)
    {
        Size = size;
        Color = color;
        Anchor = anchor;
        Font = font;
    }

    /// <summary>A fixed-width font, or null for the default face.</summary>
    public GuiFont? Font { get; set; }

    /// <summary>Text height in pixels.</summary>
    public float Size { get; set; }

    public Color Color { get; set; }

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Anchor { get; set; }
}
