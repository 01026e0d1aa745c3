using System.Numerics;

namespace Platform.Rendering;

/// <summary>One thing to draw: a primitive mesh placed by a world matrix, with its surface.</summary>
public struct RenderItem
{
    public PrimitiveMesh Mesh;

    /// <summary>Local to world (row vectors: world = local * matrix).</summary>
    public Matrix4x4 World;

    public Color Color;

    public Color Emission;

    /// <summary>Whether light and ambient shade the colour.</summary>
    public bool Shaded;

    /// <summary>Layer of the object, matched against the camera's culling mask.</summary>
    public int Layer;

    /// <summary>Distance in front of the camera, filled in when the item is added.</summary>
    public float Depth;

    /// <summary>Whether the item is drawn see-through, after the opaque ones.</summary>
    public readonly bool IsTransparent => Color.A < 0.999f;
}
