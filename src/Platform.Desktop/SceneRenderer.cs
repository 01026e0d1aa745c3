using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Platform.Desktop;

/// <summary>
/// Draws a render list: the sun's shadow map first, then the sky, the opaque meshes, and the see-through items
/// (meshes, particle batches and labels) from far to near. Meshes are lit by a small shader: Lambert diffuse from the
/// directional light, shadowed through the shadow map, plus ambient, with a highlight and a soft rim when full
/// shading is on; everything bends with the curved world and fades into the fog. The engine's space is left-handed
/// (X right, Y up, Z forward), and so is the projection used here, so the picture shows +X to the right of a camera
/// looking along +Z; the generated meshes wind the other way in that space, so their front faces are the clockwise
/// ones on screen.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int ShadowMapSlot = (int)MaterialMapIndex.Metalness;

    private readonly PrimitiveMeshes _meshes;

    /// <summary>The built-in meshes.</summary>
    public PrimitiveMeshes Meshes => _meshes;
    private readonly ShaderProgram _program;
    private readonly TextureCache _textures;
    private readonly ShadowMap _shadowMap;
    private readonly SkyPass _sky;
    private readonly ParticleDrawer _particles;
    private readonly LabelDrawer _labels;
    private RlMaterial _material;
    private readonly int _model;
    private readonly int _normalMatrix;
    private readonly int _viewProjection;
    private readonly int _color;
    private readonly int _emission;
    private readonly int _shaded;
    private readonly int _textureTransform;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _fullShading;
    private readonly int _lightViewProjection;
    private readonly int _shadow;
    private bool _disposed;

    public SceneRenderer(EngineLog log, string fontPath)
    {
        var made = new List<IDisposable>();
        try
        {
            _program = Keep(made, new ShaderProgram("scene", Shaders.MeshVertex, Shaders.MeshFragment));
            _model = _program.Location("uModel");
            _normalMatrix = _program.Location("uNormalMatrix");
            _viewProjection = _program.Location("uViewProjection");
            _color = _program.Location("uColor");
            _emission = _program.Location("uEmission");
            _shaded = _program.Location("uShaded");
            _textureTransform = _program.Location("uTextureTransform");
            _lightDirection = _program.Location("uLightDirection");
            _lightColor = _program.Location("uLightColor");
            _ambient = _program.Location("uAmbient");
            _fullShading = _program.Location("uFullShading");
            _lightViewProjection = _program.Location("uLightViewProjection");
            _shadow = _program.Location("uShadow");
            _meshes = Keep(made, new PrimitiveMeshes());
            _textures = Keep(made, new TextureCache(log));
            _shadowMap = Keep(made, new ShadowMap(_meshes, log));
            _sky = Keep(made, new SkyPass());
            _particles = Keep(made, new ParticleDrawer());
            _labels = Keep(made, new LabelDrawer(fontPath, log));
        }
        catch
        {
            for (var i = made.Count - 1; i >= 0; i--)
            {
                made[i].Dispose();
            }
            throw;
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _program.Shader;
    }

    /// <summary>Draws the list's items into the current frame; the colour and depth buffers are already cleared.</summary>
    public void Draw(RenderList list, int screenWidth, int screenHeight)
    {
        if (!list.HasCamera)
        {
            return;
        }
        ref readonly var camera = ref list.Camera;
        Rlgl.DrawRenderBatchActive();
        var shadows = list.HasLight && list.Shadow.Enabled && list.OpaqueCount > 0 && _shadowMap.Render(list, screenWidth, screenHeight);
        if (list.Sky.Enabled)
        {
            _sky.Draw(list);
        }
        if (list.Count == 0)
        {
            return;
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        _program.SetFrame(list);
        _program.Set(_viewProjection, camera.ViewProjection);
        var ambient = list.Ambient;
        _program.Set(_ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        if (list.HasLight)
        {
            ref readonly var light = ref list.Light;
            _program.Set(_lightDirection, light.Direction);
            _program.Set(_lightColor, new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity);
        }
        else
        {
            _program.Set(_lightDirection, -MathX.Up);
            _program.Set(_lightColor, Vector3.Zero);
        }
        _program.Set(_fullShading, list.FullShading ? 1f : 0f);
        SetShadow(list, shadows);

        var items = list.Items;
        var detail = list.MeshDetail;
        for (var i = 0; i < items.Length; i++)
        {
            if (i == list.OpaqueCount)
            {
                // See-through items blend over what is behind them and do not hide each other.
                Rlgl.DisableDepthMask();
            }
            if (i == list.OnTopStart)
            {
                // Markers on top go over everything drawn so far.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
            }
            ref readonly var item = ref items[i];
            switch (item.Kind)
            {
                case RenderItemKind.Particles:
                    _particles.Draw(list, item);
                    break;
                case RenderItemKind.Label:
                    _labels.Draw(list, item);
                    break;
                default:
                    DrawMesh(item, detail);
                    break;
            }
        }

        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        RendererMaterials.Unload(ref _material);
        _labels.Dispose();
        _particles.Dispose();
        _sky.Dispose();
        _shadowMap.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _program.Dispose();
    }

    private static T Keep<T>(List<IDisposable> made, T value) where T : IDisposable
    {
        made.Add(value);
        return value;
    }

    private unsafe void SetShadow(RenderList list, bool on)
    {
        ref readonly var shadow = ref list.Shadow;
        if (!on)
        {
            _program.Set(_shadow, Vector4.Zero);
            _material.Maps[ShadowMapSlot].Texture = default;
            return;
        }
        _program.Set(_lightViewProjection, shadow.LightViewProjection);
        var texel = 2f * shadow.Radius / shadow.Resolution;
        _program.Set(_shadow, new Vector4(1f, shadow.Strength, shadow.Soft ? 1f : 0f, texel));
        _material.Maps[ShadowMapSlot].Texture = _shadowMap.Depth;
    }

    private unsafe void DrawMesh(in RenderItem item, MeshDetail detail)
    {
        var model = _meshes.Offset(item.Mesh) * item.World;
        if (!Matrix4x4.Invert(model, out var inverse))
        {
            // A zero scale leaves nothing to see.
            return;
        }
        _program.Set(_model, model);
        _program.Set(_normalMatrix, Matrix4x4.Transpose(inverse));
        var c = item.Color;
        _program.Set(_color, new Vector4(c.R, c.G, c.B, c.A));
        _program.Set(_emission, new Vector3(item.Emission.R, item.Emission.G, item.Emission.B));
        _program.Set(_shaded, item.Shaded ? 1f : 0f);
        _program.Set(_textureTransform, item.Texture != null ? item.TextureTransform : new Vector4(1f, 1f, 0f, 0f));
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(item.Texture);
        // A mirroring transform turns the winding around once more.
        Rlgl.SetCullFace(model.GetDeterminant() < 0f ? CullBack : CullFront);
        Raylib.DrawMesh(_meshes.Get(item.Mesh, detail), _material, Matrix4x4.Identity);
    }
}
