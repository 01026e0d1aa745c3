namespace Platform.Rendering.Labels;

/// <summary>Where a label's lines sit across its origin.</summary>
public enum LabelAlignment
{
    /// <summary>Lines start at the origin.</summary>
    Left,

    /// <summary>Lines are centred on the origin.</summary>
    Center,

    /// <summary>Lines end at the origin.</summary>
    Right,
}
