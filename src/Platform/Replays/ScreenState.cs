namespace Platform.Replays;

/// <summary>What the host made of the picture a frame is drawn into: its size, density, safe area and monitor.</summary>
public readonly record struct ScreenState(
    int Width, int Height, float Dpi, float InsetLeft, float InsetBottom, float InsetRight, float InsetTop,
    bool FullScreen, int MonitorWidth, int MonitorHeight)
{
    /// <summary>The screen's state now.</summary>
    public static ScreenState Of(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var (left, bottom, right, top) = screen.SafeAreaInsets;
        return new ScreenState(screen.Width, screen.Height, screen.Dpi, left, bottom, right, top, screen.FullScreen,
            screen.MonitorWidth, screen.MonitorHeight);
    }

    /// <summary>Puts the screen in this state, raising its events as a host's changes would.</summary>
    public void ApplyTo(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        screen.SetMonitor(MonitorWidth, MonitorHeight);
        screen.SetDpi(Dpi);
        screen.FullScreen = FullScreen;
        screen.SetSize(Width, Height);
        screen.SetSafeAreaInsets(InsetLeft, InsetBottom, InsetRight, InsetTop);
    }

    /// <summary>Why the state could not be a screen's, or null: a size or density out of range.</summary>
    internal string? Problem()
    {
        if (Width is <= 0 or > 65536 || Height is <= 0 or > 65536 || MonitorWidth is <= 0 or > 65536 || MonitorHeight is <= 0 or > 65536)
        {
            return $"a screen size of [{Width} x {Height}] on a monitor of [{MonitorWidth} x {MonitorHeight}]";
        }
        if (!(Dpi > 0f) || !float.IsFinite(Dpi))
        {
            return $"a pixel density of [{Dpi}]";
        }
        foreach (var inset in (ReadOnlySpan<float>)[InsetLeft, InsetBottom, InsetRight, InsetTop])
        {
            if (!(inset >= 0f) || !float.IsFinite(inset))
            {
                return $"a safe-area inset of [{inset}]";
            }
        }
        return null;
    }
}
