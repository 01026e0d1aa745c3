namespace Platform.Rendering;

/// <summary>Draws one primitive mesh at its object's transform with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Which built-in mesh to draw.</summary>
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    protected internal override void AddTo(RenderList list)
    {
        var material = SharedMaterial;
        list.Add(new RenderItem
        {
            Mesh = Mesh,
            World = Transform.LocalToWorld,
            Color = material?.Color ?? Color.White,
            Emission = material?.Emission ?? Color.Black,
            Shaded = material?.Shaded ?? true,
            Layer = SceneObject.Layer,
        });
    }
}
