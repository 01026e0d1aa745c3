using System.Numerics;
using Raylib_cs;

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

    private readonly PrimitiveMeshes _meshes;
    private readonly MeshInstancing _instancing;
    private readonly MeshBatchPlan _plan = new();
    /// <summary>The built-in meshes.</summary>
    public PrimitiveMeshes Meshes => _meshes;
    private readonly ShaderProgram _program;
    private readonly TextureCache _textures;
    private readonly ShadowMap _shadowMap;
    private readonly SkyPass _sky;
    private readonly ParticleDrawer _particles;
    private readonly LabelDrawer _labels;
    private readonly int _viewProjection;
    private readonly int _albedoSampler;
    private readonly int _shadowSampler;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _fullShading;
    private readonly int _lightViewProjection;
    private readonly int _shadow;
    private uint _shadowTexture;
    private bool _disposed;

    public SceneRenderer(EngineLog log, string fontPath)
    {
        var made = new List<IDisposable>();
        try
        {
            _program = Keep(made, new ShaderProgram("scene", Shaders.MeshVertex, Shaders.MeshFragment));
            _viewProjection = _program.Location("uViewProjection");
            _albedoSampler = _program.Location("texture0");
            _shadowSampler = _program.Location("texture1");
            _lightDirection = _program.Location("uLightDirection");
            _lightColor = _program.Location("uLightColor");
            _ambient = _program.Location("uAmbient");
            _fullShading = _program.Location("uFullShading");
            _lightViewProjection = _program.Location("uLightViewProjection");
            _shadow = _program.Location("uShadow");
            _meshes = Keep(made, new PrimitiveMeshes());
            _instancing = Keep(made, new MeshInstancing(_meshes));
            _textures = Keep(made, new TextureCache(log));
            _shadowMap = Keep(made, new ShadowMap(_instancing, log));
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
    }

    /// <summary>What the last frame sent: draws (shadow map, sky, meshes, particle systems, labels), mesh instances and triangles.</summary>
    public DrawCounts LastCounts { get; private set; }

    /// <summary>Draws the list's items into the current frame; the colour and depth buffers are already cleared.</summary>
    public void Draw(RenderList list, int screenWidth, int screenHeight)
    {
        LastCounts = default;
        if (!list.HasCamera)
        {
            return;
        }
        ref readonly var camera = ref list.Camera;
        Rlgl.DrawRenderBatchActive();
        _instancing.ResetCounts();
        var castShadows = list.HasLight && list.Shadow.Enabled && list.OpaqueCount > 0 && _shadowMap.CanRender(list);
        _plan.Build(list, castShadows);
        _instancing.Upload(_plan.Instances);
        var shadows = castShadows && _shadowMap.Render(list, _plan, screenWidth, screenHeight);
        var others = 0;
        if (list.Count == 0)
        {
            others += DrawSky(list);
            Count(others);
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
        _program.Set(_albedoSampler, 0);
        _program.Set(_shadowSampler, 1);
        SetShadow(list, shadows);

        var bound = 0u;
        foreach (ref readonly var batch in _plan.OpaqueBatches)
        {
            DrawBatch(batch, ref bound);
        }
        // The sky fills only what the opaque meshes left uncovered: it lies at the far plane and is depth-tested.
        if (list.Sky.Enabled)
        {
            Rlgl.DisableShader();
            others += DrawSky(list);
            bound = 0u;
            Rlgl.EnableDepthTest();
        }
        // See-through items blend over what is behind them and do not hide each other.
        Rlgl.DisableDepthMask();
        var items = list.Items;
        var seeThroughBatches = _plan.SeeThroughBatches;
        var steps = _plan.SeeThrough;
        for (var k = 0; k < steps.Length; k++)
        {
            if (k == _plan.OnTopStep)
            {
                // Markers on top go over everything drawn so far. The flush leaves no shader in use.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                bound = 0u;
            }
            ref readonly var step = ref steps[k];
            if (step.Batch >= 0)
            {
                DrawBatch(seeThroughBatches[step.Batch], ref bound);
                continue;
            }
            ref readonly var item = ref items[step.Item];
            if (item.Kind == RenderItemKind.Particles)
            {
                _particles.Draw(list, item);
            }
            else
            {
                _labels.Draw(list, item);
            }
            others++;
            // The particle and label passes use shaders and textures of their own.
            bound = 0u;
        }
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();

        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Count(others);
    }

    private int DrawSky(RenderList list)
    {
        if (!list.Sky.Enabled)
        {
            return 0;
        }
        _sky.Draw(list);
        return 1;
    }

    private void Count(int otherDraws) =>
        LastCounts = new DrawCounts(_instancing.DrawCalls + otherDraws, _instancing.Instances, _instancing.Triangles);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _labels.Dispose();
        _particles.Dispose();
        _sky.Dispose();
        _shadowMap.Dispose();
        _textures.Dispose();
        _instancing.Dispose();
        _meshes.Dispose();
        _program.Dispose();
    }

    private static T Keep<T>(List<IDisposable> made, T value) where T : IDisposable
    {
        made.Add(value);
        return value;
    }

    private void SetShadow(RenderList list, bool on)
    {
        ref readonly var shadow = ref list.Shadow;
        if (!on)
        {
            _program.Set(_shadow, Vector4.Zero);
            _shadowTexture = 0u;
            return;
        }
        _program.Set(_lightViewProjection, shadow.LightViewProjection);
        var texel = 2f * shadow.Radius / shadow.Resolution;
        _program.Set(_shadow, new Vector4(1f, shadow.Strength, shadow.Soft ? 1f : 0f, texel));
        _shadowTexture = _shadowMap.Depth.Id;
    }

    /// <summary>One instanced draw with the mesh shader: its texture (when it is not the one bound) and winding.</summary>
    private void DrawBatch(in MeshBatch batch, ref uint bound)
    {
        var texture = _textures.Get(batch.Texture).Id;
        if (bound == 0u)
        {
            Rlgl.EnableShader(_program.Shader.Id);
            Rlgl.ActiveTextureSlot(1);
            if (_shadowTexture != 0u)
            {
                Rlgl.EnableTexture(_shadowTexture);
            }
            else
            {
                Rlgl.EnableTexture(_textures.White.Id);
            }
        }
        if (texture != bound)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            bound = texture;
        }
        // Generated meshes wind clockwise on screen; a mirroring transform turns the winding around once more.
        Rlgl.SetCullFace(batch.Mirrored ? CullBack : CullFront);
        _instancing.Draw(batch);
    }
}

/// <summary>Draws, mesh instances and triangles of one frame of the scene.</summary>
public readonly record struct DrawCounts(int DrawCalls, int Instances, long Triangles);
