namespace Platform.Device;

/// <summary>What the graphics context says of itself: names, version and video memory (0 when it does not say).</summary>
public sealed record GraphicsFacts(string DeviceName, string Vendor, string Version, int MemoryMegabytes)
{
    /// <summary>No graphics context: a headless engine.</summary>
    public static GraphicsFacts None { get; } = new("None", "None", "None", 0);
}
