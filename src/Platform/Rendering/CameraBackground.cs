namespace Platform.Rendering;

/// <summary>What a camera draws behind everything.</summary>
public enum CameraBackground
{
    /// <summary>Its clear colour, flat.</summary>
    SolidColor,

    /// <summary>A sky: the sky colour overhead fading to the clear colour at the horizon and below.</summary>
    Sky,
}
