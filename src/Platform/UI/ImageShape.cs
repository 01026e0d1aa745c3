namespace Platform.UI;

/// <summary>The outline of an image.</summary>
public enum ImageShape
{
    /// <summary>Square corners.</summary>
    Rectangle,

    /// <summary>Corners rounded by the image's corner radius.</summary>
    Rounded,

    /// <summary>Fully rounded: a circle, or a pill for a long rectangle.</summary>
    Pill,
}
