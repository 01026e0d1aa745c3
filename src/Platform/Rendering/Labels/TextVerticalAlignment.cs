namespace Platform.Rendering.Labels;

/// <summary>Where a label's block of lines sits above or below its origin.</summary>
public enum TextVerticalAlignment
{
    /// <summary>The top of the first line is at the origin.</summary>
    Top,

    /// <summary>The block is centred on the origin.</summary>
    Middle,

    /// <summary>The bottom of the last line is at the origin.</summary>
    Bottom,
}
