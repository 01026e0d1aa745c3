namespace Platform.Rendering;

/// <summary>What a render item draws.</summary>
public enum RenderItemKind
{
    /// <summary>A primitive mesh with a material.</summary>
    Mesh,

    /// <summary>The live particles of a particle system, as a batch of quads.</summary>
    Particles,

    /// <summary>A text label's glyphs.</summary>
    Label,
}
