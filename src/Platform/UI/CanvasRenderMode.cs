namespace Platform.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole window, above the scene.</summary>
    ScreenSpace,

    /// <summary>
    /// Over the whole window like <see cref="ScreenSpace"/>, but drawn through its canvas's camera
    /// (<see cref="Canvas.WorldCamera"/>): only in frames that camera draws, as the main camera or in its stack.
    /// Without a camera set it is drawn as a screen-space canvas.
    /// </summary>
    ScreenSpaceCamera,

    /// <summary>As a rectangle in the world, placed by the canvas's transform and hidden by what stands in front.</summary>
    WorldSpace,
}
