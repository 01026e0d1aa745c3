using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Platform.Desktop;

/// <summary>
/// Draws a render list with a small lit shader: Lambert diffuse from the directional light plus ambient, with a
/// highlight and a soft rim when full shading is on. The engine's space is left-handed (X right, Y up, Z forward),
/// and so is the projection used here, so the picture shows +X to the right of a camera looking along +Z; the
/// generated meshes wind the other way in that space, so their front faces are the clockwise ones on screen.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform mat4 uViewProjection;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            vec4 world = uModel * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            worldNormal = mat3(uNormalMatrix) * vertexNormal;
            gl_Position = uViewProjection * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uShaded;
        uniform vec3 uLightDirection;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uCameraPosition;
        uniform float uFullShading;
        out vec4 finalColor;
        void main()
        {
            vec3 base = uColor.rgb;
            vec3 rgb = base;
            if (uShaded > 0.5)
            {
                vec3 n = normalize(worldNormal);
                vec3 toLight = -normalize(uLightDirection);
                float diffuse = max(dot(n, toLight), 0.0);
                rgb = base * (uAmbient + uLightColor * diffuse);
                if (uFullShading > 0.5)
                {
                    vec3 toEye = normalize(uCameraPosition - worldPosition);
                    vec3 halfway = normalize(toLight + toEye);
                    float highlight = diffuse > 0.0 ? pow(max(dot(n, halfway), 0.0), 32.0) * 0.25 : 0.0;
                    float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
                    rgb += uLightColor * highlight + (uAmbient + base) * rim * 0.5;
                }
            }
            finalColor = vec4(rgb + uEmission, uColor.a);
        }
        """;

    private readonly PrimitiveMeshes _meshes;
    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly int _model;
    private readonly int _normalMatrix;
    private readonly int _viewProjection;
    private readonly int _color;
    private readonly int _emission;
    private readonly int _shaded;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _cameraPosition;
    private readonly int _fullShading;
    private bool _disposed;

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new DisplayUnavailableException("The graphics driver could not build the scene shader (OpenGL 3.3 is needed).");
        }
        _model = Location("uModel");
        _normalMatrix = Location("uNormalMatrix");
        _viewProjection = Location("uViewProjection");
        _color = Location("uColor");
        _emission = Location("uEmission");
        _shaded = Location("uShaded");
        _lightDirection = Location("uLightDirection");
        _lightColor = Location("uLightColor");
        _ambient = Location("uAmbient");
        _cameraPosition = Location("uCameraPosition");
        _fullShading = Location("uFullShading");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _meshes = new PrimitiveMeshes();
    }

    /// <summary>Draws the list's items into the current frame; the colour and depth buffers are already cleared.</summary>
    public void Draw(RenderList list)
    {
        if (!list.HasCamera || list.Count == 0)
        {
            return;
        }
        ref readonly var camera = ref list.Camera;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        SetMatrix(_viewProjection, camera.ViewProjection);
        SetVector(_cameraPosition, camera.Position);
        var ambient = list.Ambient;
        SetVector(_ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        if (list.HasLight)
        {
            ref readonly var light = ref list.Light;
            SetVector(_lightDirection, light.Direction);
            SetVector(_lightColor, new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity);
        }
        else
        {
            SetVector(_lightDirection, -MathX.Up);
            SetVector(_lightColor, Vector3.Zero);
        }
        SetFloat(_fullShading, list.FullShading ? 1f : 0f);

        var items = list.Items;
        var detail = list.MeshDetail;
        for (var i = 0; i < items.Length; i++)
        {
            if (i == list.OpaqueCount)
            {
                // See-through items blend over what is behind them and do not hide each other.
                Rlgl.DisableDepthMask();
            }
            ref readonly var item = ref items[i];
            var model = _meshes.Offset(item.Mesh) * item.World;
            if (!Matrix4x4.Invert(model, out var inverse))
            {
                // A zero scale leaves nothing to see.
                continue;
            }
            SetMatrix(_model, model);
            SetMatrix(_normalMatrix, Matrix4x4.Transpose(inverse));
            var c = item.Color;
            Raylib.SetShaderValue(_shader, _color, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
            SetVector(_emission, new Vector3(item.Emission.R, item.Emission.G, item.Emission.B));
            SetFloat(_shaded, item.Shaded ? 1f : 0f);
            // A mirroring transform turns the winding around once more.
            Rlgl.SetCullFace(model.GetDeterminant() < 0f ? CullBack : CullFront);
            Raylib.DrawMesh(_meshes.Get(item.Mesh, detail), _material, Matrix4x4.Identity);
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
        _meshes.Dispose();
        // Unloading the material unloads its shader too.
        Raylib.UnloadMaterial(_material);
    }

    private int Location(string name)
    {
        var location = Raylib.GetShaderLocation(_shader, name);
        if (location < 0)
        {
            throw new InvalidOperationException($"The scene shader has no uniform [{name}].");
        }
        return location;
    }

    // Engine matrices use row vectors; the shader uses column vectors, so each matrix goes up transposed.
    private void SetMatrix(int location, Matrix4x4 rowMatrix) =>
        Raylib.SetShaderValueMatrix(_shader, location, Matrix4x4.Transpose(rowMatrix));

    private void SetVector(int location, Vector3 value) =>
        Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);

    private void SetFloat(int location, float value) =>
        Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Float);
}
