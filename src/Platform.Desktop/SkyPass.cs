using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws the sky gradient behind the scene: overhead colour down to the horizon colour, which also fills below it. It
/// lies at the far plane, so drawn after the opaque meshes with the depth test on it shades only the pixels they left.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private const int Quads = 0x0007;

    private readonly ShaderProgram _program;
    private readonly int _forward;
    private readonly int _right;
    private readonly int _up;
    private readonly int _top;
    private readonly int _horizon;

    public SkyPass()
    {
        _program = new ShaderProgram("sky", Shaders.SkyVertex, Shaders.SkyFragment);
        _forward = _program.Location("uForward");
        _right = _program.Location("uRight");
        _up = _program.Location("uUp");
        _top = _program.Location("uTop");
        _horizon = _program.Location("uHorizon");
    }

    public void Draw(RenderList list)
    {
        ref readonly var camera = ref list.Camera;
        ref readonly var sky = ref list.Sky;
        var tanY = MathF.Tan(camera.FieldOfView * MathX.Deg2Rad / 2f);
        var tanX = tanY * camera.Aspect;
        Rlgl.DrawRenderBatchActive();
        // At the far plane: drawn after the opaque meshes, the depth test keeps it to what they left uncovered.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _program.Set(_forward, Vector3.Transform(Vector3.UnitZ, camera.Rotation));
        _program.Set(_right, Vector3.Transform(Vector3.UnitX, camera.Rotation) * tanX);
        _program.Set(_up, Vector3.Transform(MathX.Up, camera.Rotation) * tanY);
        _program.Set(_top, new Vector3(sky.Top.R, sky.Top.G, sky.Top.B));
        _program.Set(_horizon, new Vector3(sky.Horizon.R, sky.Horizon.G, sky.Horizon.B));
        Raylib.BeginShaderMode(_program.Shader);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => _program.Dispose();
}
