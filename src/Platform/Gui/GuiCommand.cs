using System.Numerics;

namespace Platform.Gui;

/// <summary>
/// One drawing command of the GUI pass, in pixels from the top left of the picture. Rectangles: <see cref="A"/> is
/// the top-left corner and <see cref="B"/> the size; circles: <see cref="A"/> is the centre; lines: from
/// <see cref="A"/> to <see cref="B"/>; text: <see cref="A"/> is the point the anchor puts the text at.
/// </summary>
public struct GuiCommand
{
    public GuiCommandKind Kind;
    public Vector2 A;
    public Vector2 B;

    /// <summary>Circle radius or corner radius.</summary>
    public float Radius;

    /// <summary>Outline or line width.</summary>
    public float Thickness;

    public Color Color;

    /// <summary>The text of a text command (a reference, not a copy).</summary>
    public string? Text;

    /// <summary>Text height in pixels.</summary>
    public float FontSize;

    public TextAnchor Anchor;

    /// <summary>The fixed-width font of a text command; null for the default face.</summary>
    public GuiFont? Font;

    /// <summary>Which pass draws the command: every command of a lower layer is drawn before any of a higher one.</summary>
    public GuiLayer Layer;
}
