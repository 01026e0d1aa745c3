using Platform.UI;

namespace Platform;

public sealed partial class Engine
{
    /// <summary>Canvases, layout, pointer input to UI controls and the UI draw list.</summary>
    public UiSystem UI { get; private set; } = null!;

    partial void InitUI()
    {
        UI = new UiSystem(this);
        // Input reaches the controls once per frame, just after it is sampled; the draw list is built with the render list.
        FrameBegan += UI.ProcessInput;
        Rendering += UI.BuildDrawList;
    }
}
