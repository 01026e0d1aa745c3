using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>A compiled shader with the uniforms the scene's passes share: the bend, the fog and the camera.</summary>
internal sealed class ShaderProgram : IDisposable
{
    /// <summary>
    /// Raylib gives -1 for a uniform the linked program lacks, and that value is kept here on
    /// purpose: a depth shader without fog simply has its fog writes skipped by Set.
    /// </summary>
    private readonly int _bendOrigin;
    private readonly int _bendForward;
    private readonly int _bendRight;
    private readonly int _bendFactor;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _eye;
    private bool _disposed;

    /// <summary>Told of every program built, for the asset registry (one window is open at a time).</summary>
    internal static Action<ShaderProgram>? Made { get; set; }

    public ShaderProgram(string name, string vertex, string fragment)
    {
        Name = name;
        SourceBytes = System.Text.Encoding.UTF8.GetByteCount(vertex) + System.Text.Encoding.UTF8.GetByteCount(fragment);
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new DisplayUnavailableException($"The graphics driver could not build the {name} shader (OpenGL 3.3 is needed).");
        }
        _bendOrigin = Optional("uBendOrigin");
        _bendForward = Optional("uBendForward");
        _bendRight = Optional("uBendRight");
        _bendFactor = Optional("uBendFactor");
        _fogColor = Optional("uFogColor");
        _fogRange = Optional("uFogRange");
        _eye = Optional("uEye");
        Made?.Invoke(this);
    }

    /// <summary>Bytes of its sources, what the asset report counts it as.</summary>
    public long SourceBytes { get; }

    public string Name { get; }

    /// <summary>
    /// A struct holding the GPU id, so a copy, such as the one in ShadowMap's material, stops being
    /// usable once Dispose has unloaded the program.
    /// </summary>
    public Shader Shader { get; }

    /// <summary>The location of a uniform the shader must have.</summary>
    public int Location(string uniform)
    {
        var location = Raylib.GetShaderLocation(Shader, uniform);
        if (location < 0)
        {
            throw new InvalidOperationException($"The {Name} shader has no uniform [{uniform}].");
        }
        return location;
    }

    /// <summary>Sets the bend, fog and eye of the frame (those the shader uses).</summary>
    public void SetFrame(RenderList list)
    {
        ref readonly var bend = ref list.Bend;
        ref readonly var fog = ref list.Fog;
        Set(_bendOrigin, bend.Origin);
        Set(_bendForward, bend.Forward);
        Set(_bendRight, bend.Right);
        Set(_bendFactor, bend.Factor);
        Set(_fogColor, new Vector3(fog.Color.R, fog.Color.G, fog.Color.B));
        // The switch travels as the third component, 1 or 0, which the fog chunk compares with
        // 0.5; fog from 40 to 120 goes up as (40, 120, 1).
        Set(_fogRange, new Vector3(fog.Start, fog.End, fog.Enabled ? 1f : 0f));
        Set(_eye, list.Camera.Position);
    }

    // Engine matrices use row vectors; the shader uses column vectors, so each matrix goes up transposed.
    public void Set(int location, in Matrix4x4 rowMatrix)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValueMatrix(Shader, location, Matrix4x4.Transpose(rowMatrix));
        }
    }

    public void Set(int location, Vector4 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
        }
    }

    public void Set(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        }
    }

    public void Set(int location, Vector2 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec2);
        }
    }

    public void Set(int location, float value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// The argument's type picks the overload and must match the GLSL type: 1 suits an int uniform
    /// such as uSprite, while a float uniform such as uShaded needs 1f.
    /// </summary>
    public void Set(int location, int value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Int);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.UnloadShader(Shader);
    }

    private int Optional(string uniform) => Raylib.GetShaderLocation(Shader, uniform);
}
