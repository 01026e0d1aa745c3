using Platform.UI;

namespace Platform;

public sealed partial class Engine
{
    /// <summary>Canvases, layout, pointer input to UI controls and the UI draw list.</summary>
    public UiSystem UI { get; private set; } = null!;

    partial void InitUI()
    {
        UI = new UiSystem(this);
    }

    /// <summary>Frame step 1: input reaches the UI controls once per frame, just after it is sampled.</summary>
    private void ProcessUiInput()
    {
        try
        {
            UI.ProcessInput(Widgets.PointerCaptured);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Frame step 8: the UI draw list is built with the render list, before the host draws.</summary>
    private void BuildUiDrawList()
    {
        try
        {
            UI.BuildDrawList();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
