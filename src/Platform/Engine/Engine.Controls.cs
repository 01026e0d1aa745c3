using Platform.Controls;

namespace Platform;

public sealed partial class Engine
{
    /// <summary>The on-screen joysticks by name.</summary>
    public JoystickRegistry Joysticks { get; private set; } = null!;

    partial void InitControls()
    {
        Joysticks = new JoystickRegistry();
        // Joysticks read the input right after it is sampled, so every per-frame hook sees this frame's axis.
        FrameBegan += () => Joysticks.Sample(Input, Screen);
    }
}
