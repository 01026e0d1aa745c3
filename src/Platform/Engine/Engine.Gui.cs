using Platform.Gui;

namespace Platform;

public sealed partial class Engine
{
    /// <summary>The immediate-mode GUI that components draw debug text and boxes with from their GUI hook.</summary>
    public ImmediateGui Gui { get; private set; } = null!;

    partial void InitGui()
    {
        Gui = new ImmediateGui(this);
        FrameBegan += Gui.Clear;
    }
}
