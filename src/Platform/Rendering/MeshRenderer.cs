/*
 * Puts one item per call into a render list, keeping that item between calls so an unchanged
 * object costs only a few comparisons. AddTo checks the transform's version, the material and the
 * layer against what Refresh recorded when it built the item, and has it rebuilt on a difference.
 * The Mesh and CastShadows setters mark the item invalid instead, so a change made between frames
 * shows at the next AddTo.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>Draws one primitive mesh at its object's transform with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private PrimitiveMesh _mesh = PrimitiveMesh.Box;
    private bool _castShadows = true;

    // The item as last added, made again only when the transform, the material or a setting changed.
    [NonSerialized] private RenderItem _item;
    /// <summary>
    /// False until the first Refresh, so the other recorded values are not relied on before an item
    /// exists.
    /// </summary>
    [NonSerialized] private bool _itemValid;
    [NonSerialized] private int _itemWorldVersion;
    [NonSerialized] private Material? _itemMaterial;
    [NonSerialized] private int _itemMaterialVersion;
    [NonSerialized] private int _itemLayer;

    /// <summary>Which built-in mesh to draw.</summary>
    public PrimitiveMesh Mesh
    {
        get => _mesh;
        set { _mesh = value; _itemValid = false; }
    }

    /// <summary>Whether the mesh casts a shadow from the sun.</summary>
    public bool CastShadows
    {
        get => _castShadows;
        set { _castShadows = value; _itemValid = false; }
    }

    protected internal override void AddTo(RenderList list)
    {
        var material = SharedMaterial;
        var worldVersion = Transform.WorldVersion;
        var layer = SceneObject.Layer;
        // The reference check catches a swapped material even when both have the same version
        // number; the version check catches a property changed on the same material. DrawOnTop has
        // no recorded copy of its own and is compared with the item itself.
        if (!_itemValid || worldVersion != _itemWorldVersion || !ReferenceEquals(material, _itemMaterial) ||
            (material != null && material.Version != _itemMaterialVersion) || layer != _itemLayer || DrawOnTop != _item.OnTop)
        {
            Refresh(material, worldVersion, layer);
        }
        list.Add(_item);
    }

    private void Refresh(Material? material, int worldVersion, int layer)
    {
        var scale = material?.TextureScale ?? Vector2.One;
        var offset = material?.TextureOffset ?? Vector2.Zero;
        // Without a material the mesh draws white, shaded and without glow or texture. The bounds
        // come last because they are worked out from the filled item.
        _item = new RenderItem
        {
            Mesh = _mesh,
            World = Transform.LocalToWorld,
            Color = material?.Color ?? Color.White,
            Emission = material?.Emission ?? Color.Black,
            Shaded = material?.Shaded ?? true,
            Texture = material?.MainTexture,
            TextureTransform = new Vector4(scale.X, scale.Y, offset.X, offset.Y),
            CastsShadows = _castShadows,
            Layer = layer,
            OnTop = DrawOnTop,
        };
        (_item.Center, _item.Radius) = RenderList.Bounds(_item);
        _itemValid = true;
        _itemWorldVersion = worldVersion;
        _itemMaterial = material;
        _itemMaterialVersion = material?.Version ?? 0;
        _itemLayer = layer;
    }
}
