using System.Numerics;

namespace Platform.Rendering;

/// <summary>Draws one primitive mesh at its object's transform with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Which built-in mesh to draw.</summary>
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    /// <summary>Whether the mesh casts a shadow from the sun.</summary>
    public bool CastShadows { get; set; } = true;

    protected internal override void AddTo(RenderList list)
    {
        var material = SharedMaterial;
        var scale = material?.TextureScale ?? Vector2.One;
        var offset = material?.TextureOffset ?? Vector2.Zero;
        list.Add(new RenderItem
        {
            Mesh = Mesh,
            World = Transform.LocalToWorld,
            Color = material?.Color ?? Color.White,
            Emission = material?.Emission ?? Color.Black,
            Shaded = material?.Shaded ?? true,
            Texture = material?.MainTexture,
            TextureTransform = new Vector4(scale.X, scale.Y, offset.X, offset.Y),
            CastsShadows = CastShadows,
            Layer = SceneObject.Layer,
            OnTop = DrawOnTop,
        });
    }
}
