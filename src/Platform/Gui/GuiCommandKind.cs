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

    /// <summary>Later commands of the layer draw only inside <see cref="GuiCommand.A"/> and <see cref="GuiCommand.B"/> (already cut to any outer clip).</summary>
    ClipBegin,

    /// <summary>Later commands of the layer go back to the clip before the matching begin (none when <see cref="GuiCommand.B"/> is zero).</summary>
    ClipEnd,
}
