using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Platform.Desktop;

/// <summary>Freeing the drawing layer's materials without taking their shader or textures with them.</summary>
internal static class RendererMaterials
{
    /// <summary>Frees a material's own memory; its shader and the textures of its maps belong to others and stay.</summary>
    public static unsafe void Unload(ref RlMaterial material)
    {
        if (material.Maps == null)
        {
            return;
        }
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        for (var i = 0; i < 12; i++)
        {
            material.Maps[i].Texture = default;
        }
        Raylib.UnloadMaterial(material);
        material = default;
    }
}
