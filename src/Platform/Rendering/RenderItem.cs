using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// One thing to draw: a primitive mesh placed by a world matrix with its surface, or a particle system or a text
/// label that the host draws from its <see cref="Source"/>.
/// </summary>
public struct RenderItem
{
    /// <summary>What the item is; meshes use <see cref="Mesh"/>, the others their <see cref="Source"/>.</summary>
    public RenderItemKind Kind;

    public PrimitiveMesh Mesh;

    /// <summary>Local to world (row vectors: world = local * matrix).</summary>
    public Matrix4x4 World;

    public Color Color;

    public Color Emission;

    /// <summary>Whether light and ambient shade the colour.</summary>
    public bool Shaded;

    /// <summary>Picture multiplied into the colour; null for none.</summary>
    public Texture? Texture;

    /// <summary>Texture tiling in X and Y, offset in Z and W.</summary>
    public Vector4 TextureTransform;

    /// <summary>The renderer that added the item: the particle system or label that a host draws it from.</summary>
    public Renderer? Source;

    /// <summary>Centre of the item's bounds in world space; a mesh item without a <see cref="Radius"/> takes its bounds from the matrix.</summary>
    public Vector3 Center;

    /// <summary>Radius of the item's bounds; 0 for a mesh item leaves them to its mesh and scale.</summary>
    public float Radius;

    /// <summary>Whether an opaque mesh casts a shadow from the sun.</summary>
    public bool CastsShadows;

    /// <summary>Layer of the object, matched against the camera's culling mask.</summary>
    public int Layer;

    /// <summary>Distance in front of the camera, filled in when the item is added.</summary>
    public float Depth;

    /// <summary>Whether the item is drawn see-through, after the opaque ones: particles, labels and meshes with alpha.</summary>
    /// <summary>Drawn after everything else and over it (see <see cref="Renderer.DrawOnTop"/>).</summary>
    public bool OnTop;

    public readonly bool IsTransparent => Kind != RenderItemKind.Mesh || Color.A < 0.999f;
}
