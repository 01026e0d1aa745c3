namespace Platform;

public sealed partial class Engine
{
    private Vibrator? _vibrator;

    /// <summary>The device's vibrator: on the desktop, a stand-in that logs calls and drives the edge glow.</summary>
    public Vibrator Vibrator => _vibrator ??= new Vibrator(Time);
}
