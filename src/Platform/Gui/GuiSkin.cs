namespace Platform.Gui;

/// <summary>The look of GUI boxes, buttons and scroll bars.</summary>
public sealed class GuiSkin
{
    public Color BoxFill { get; set; } = new(0.08f, 0.09f, 0.12f, 0.85f);

    public Color BoxEdge { get; set; } = new(0.42f, 0.46f, 0.56f, 1f);

    public Color ButtonFill { get; set; } = new(0.20f, 0.23f, 0.30f, 1f);

    public Color ButtonHover { get; set; } = new(0.27f, 0.31f, 0.41f, 1f);

    public Color ButtonActive { get; set; } = new(0.13f, 0.45f, 0.72f, 1f);

    public Color ButtonEdge { get; set; } = new(0.55f, 0.60f, 0.72f, 1f);

    public Color ScrollTrack { get; set; } = new(0.05f, 0.05f, 0.07f, 0.9f);

    public Color ScrollThumb { get; set; } = new(0.58f, 0.62f, 0.72f, 1f);

    /// <summary>Width of a vertical scroll bar and its thumb, in pixels.</summary>
    public float VerticalScrollBarWidth { get; set; } = 20f;

    /// <summary>Height of a horizontal scroll bar and its thumb, in pixels.</summary>
    public float HorizontalScrollBarHeight { get; set; } = 20f;

    /// <summary>Thickness of sliders and their thumbs, in pixels.</summary>
    public float SliderThickness { get; set; } = 18f;

    /// <summary>Edge width of boxes and buttons, in pixels.</summary>
    public float EdgeWidth { get; set; } = 1f;

    /// <summary>Corner radius of buttons, in pixels.</summary>
    public float CornerRadius { get; set; } = 4f;

    /// <summary>A copy to change without touching this one.</summary>
    public GuiSkin Clone() => (GuiSkin)MemberwiseClone();
}
