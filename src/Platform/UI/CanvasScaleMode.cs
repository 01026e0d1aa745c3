namespace Platform.UI;

/// <summary>How a screen-space canvas turns its reference resolution into pixels per canvas unit.</summary>
public enum CanvasScaleMode
{
    /// <summary>By the width's ratio to the reference, the height's, or a mix of both (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,

    /// <summary>
    /// By the screen's shorter side over the reference's shorter side, in portrait and landscape alike: that side
    /// always spans the same number of canvas units, and the longer side gets the rest.
    /// </summary>
    ShorterSide,
}
