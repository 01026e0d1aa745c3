namespace Platform.Gui;

/// <summary>What a GUI command draws.</summary>
public enum GuiCommandKind
{
    FillRect,
    StrokeRect,
    FillRoundedRect,
    StrokeRoundedRect,
    FillCircle,
    StrokeCircle,
    Line,
    Text,
}
