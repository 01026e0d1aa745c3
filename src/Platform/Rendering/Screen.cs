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

    /// <summary>The insets of the safe area from the left, bottom, right and top edges, in pixels.</summary>
    public (float Left, float Bottom, float Right, float Top) SafeAreaInsets { get; private set; }

    /// <summary>
    /// The part of the picture clear of cut-outs and rounded corners, in pixels from the bottom left: the whole picture
    /// less <see cref="SafeAreaInsets"/> (never less than nothing).
    /// </summary>
    public Rect SafeArea
    {
        get
        {
            var (left, bottom, right, top) = SafeAreaInsets;
            var x = MathF.Min(left, Width);
            var y = MathF.Min(bottom, Height);
            return new Rect(x, y, MathF.Max(Width - x - right, 0f), MathF.Max(Height - y - top, 0f));
        }
    }

    /// <summary>Raised after the safe area's insets change.</summary>
    public event Action? SafeAreaChanged;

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

    /// <summary>Sets the safe area's insets from each edge in pixels (a host with a notch, or a test); all 0 is the whole picture.</summary>
    public void SetSafeAreaInsets(float left, float bottom, float right, float top)
    {
        if (!(left >= 0f && bottom >= 0f && right >= 0f && top >= 0f) ||
            !float.IsFinite(left) || !float.IsFinite(bottom) || !float.IsFinite(right) || !float.IsFinite(top))
        {
            throw new ArgumentOutOfRangeException(nameof(left), $"Safe-area insets are pixels of 0 or more, not [{left}, {bottom}, {right}, {top}].");
        }
        if (SafeAreaInsets == (left, bottom, right, top))
        {
            return;
        }
        SafeAreaInsets = (left, bottom, right, top);
        SafeAreaChanged?.Invoke();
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
