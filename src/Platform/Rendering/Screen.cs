namespace Platform.Rendering;

/// <summary>The picture the engine draws into: its size in pixels and density, kept current by the host.</summary>
public sealed class Screen
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = 540;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = 960;

    /// <summary>Pixels per inch.</summary>
    public float Dpi { get; private set; } = 96f;

    /// <summary>Whether the picture fills the monitor.</summary>
    public bool FullScreen { get; internal set; }

    /// <summary>Width in pixels of the monitor showing the picture; the picture's own width until a host measures it.</summary>
    public int MonitorWidth { get; private set; } = 540;

    /// <summary>Height in pixels of the monitor showing the picture.</summary>
    public int MonitorHeight { get; private set; } = 960;

    /// <summary>Minutes of idleness before the display may dim: <see cref="NeverSleep"/>, <see cref="SystemSetting"/> or a positive count.</summary>
    public int SleepTimeout
    {
        get => _sleepTimeout;
        set => _sleepTimeout = value is NeverSleep or SystemSetting or > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A sleep timeout is -1 (never sleep), -2 (the system's setting) or a positive count.");
    }

    private int _sleepTimeout = SystemSetting;

    /// <summary>Sleep timeout that keeps the display awake.</summary>
    public const int NeverSleep = -1;

    /// <summary>Sleep timeout that leaves dimming to the system's setting.</summary>
    public const int SystemSetting = -2;

    /// <summary>Raised after the size changes.</summary>
    public event Action? Resized;

    /// <summary>Sets the size (hosts call this when the window or render target changes).</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen size must be positive, not [{width} x {height}].");
        }
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    /// <summary>Sets the monitor's size in pixels (hosts call this when they open their window); 0 or less is ignored.</summary>
    public void SetMonitor(int width, int height)
    {
        if (width > 0 && height > 0)
        {
            MonitorWidth = width;
            MonitorHeight = height;
        }
    }

    /// <summary>Sets the pixel density (hosts call this from the monitor's scale).</summary>
    public void SetDpi(float dpi)
    {
        if (!(dpi > 0f) || !float.IsFinite(dpi))
        {
            throw new ArgumentOutOfRangeException(nameof(dpi), dpi, "A pixel density must be positive.");
        }
        Dpi = dpi;
    }
}
