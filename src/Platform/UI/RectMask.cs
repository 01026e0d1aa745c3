namespace Platform.UI;

/// <summary>Clips everything under its element to the element's rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Component
{
    /// <summary>Extra room around the rectangle before clipping, in canvas units (negative to clip inside it).</summary>
    public float Padding { get; set; }
}
