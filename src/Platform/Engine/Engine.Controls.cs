using Platform.Controls;

namespace Platform;

public sealed partial class Engine
{
    /// <summary>The on-screen joysticks by name.</summary>
    public JoystickRegistry Joysticks { get; private set; } = null!;

    partial void InitControls()
    {
        Joysticks = new JoystickRegistry();
    }

    /// <summary>Frame step 1: joysticks read the input right after it is sampled, so every per-frame hook sees this frame's axis.</summary>
    private void SampleControls()
    {
        try
        {
            Joysticks.Sample(Input, Screen, Time.UnscaledDeltaTime, Widgets.PointerCaptured);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
