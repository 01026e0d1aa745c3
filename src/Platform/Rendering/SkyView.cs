namespace Platform.Rendering;

/// <summary>The background of a render list.</summary>
public struct SkyView
{
    /// <summary>Whether a sky gradient is drawn; otherwise the picture is cleared to <see cref="Horizon"/>.</summary>
    public bool Enabled;

    /// <summary>Colour straight overhead.</summary>
    public Color Top;

    /// <summary>Colour at the horizon and below.</summary>
    public Color Horizon;
}
