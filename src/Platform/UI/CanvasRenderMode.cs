namespace Platform.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole window, above the scene.</summary>
    ScreenSpace,

    /// <summary>As a rectangle in the world, placed by the canvas's transform and hidden by what stands in front.</summary>
    WorldSpace,
}
