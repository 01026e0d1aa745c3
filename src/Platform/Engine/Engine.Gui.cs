using Platform.Gui;

namespace Platform;

public sealed partial class Engine
{
    /// <summary>The GUI pass's draw list, filled by components' GUI hooks and drawn over the scene by a drawing host.</summary>
    public GuiDrawList Gui { get; private set; } = null!;

    /// <summary>The immediate-mode widgets (boxes, labels, buttons, scroll views) that GUI hooks draw with.</summary>
    public GuiWidgets Widgets { get; private set; } = null!;

    partial void InitGui()
    {
        Gui = new GuiDrawList();
        Widgets = new GuiWidgets(Gui, Input, Screen);
    }

    /// <summary>Frame step 8: the GUI list is cleared before a drawing host runs the GUI hooks inside its drawing.</summary>
    private void BeginGui()
    {
        Gui.Begin(Screen.Width, Screen.Height);
        Widgets.BeginPass();
    }
}
