namespace Platform;

public sealed partial class Engine
{
    private DeviceFacts? _device;

    /// <summary>Facts about the machine: processors, memory, graphics context, model.</summary>
    public DeviceFacts Device => _device ??= new DeviceFacts();
}
