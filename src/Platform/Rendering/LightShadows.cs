namespace Platform.Rendering;

/// <summary>Whether, and how, a light casts shadows.</summary>
public enum LightShadows
{
    None,

    /// <summary>Sharp edges.</summary>
    Hard,

    /// <summary>Edges blurred over a few shadow-map texels.</summary>
    Soft,
}
