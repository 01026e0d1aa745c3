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
