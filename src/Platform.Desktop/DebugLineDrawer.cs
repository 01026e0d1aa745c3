/*
 * Queues debug triangles and lines into rlgl's immediate-mode batch and draws them through a
 * shader of its own, which shifts each vertex sideways by its distance ahead. Draw sets the shader
 * and render state, then runs Pass twice over the same shapes, each run taking those whose overlay
 * flag matches. The batch is drawn with the state in force when it is flushed, not when vertices
 * are queued, so flushes must stay between state changes.
 */
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Draws the frame's debug lines and triangles in the 3D view, bent like the world: depth-tested ones first, then the overlay.</summary>
internal sealed class DebugLineDrawer : IDisposable
{
    private const int Lines = 0x0001;
    private const int Triangles = 0x0004;

    /// <summary>
    /// The shift grows with the square of the distance ahead: with a factor of 0.001, a point 100
    /// units ahead moves 0.001 * 100 * 100 = 10 units along uBendRight. The max keeps points behind
    /// the origin unbent.
    /// </summary>
    private const string Vertex = "#version 330\n" + """
        uniform vec3 uBendOrigin;
        uniform vec3 uBendForward;
        uniform vec3 uBendRight;
        uniform float uBendFactor;
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 uViewProjection;
        out vec4 colour;
        void main()
        {
            float ahead = max(dot(vertexPosition - uBendOrigin, uBendForward), 0.0);
            colour = vertexColor;
            gl_Position = uViewProjection * vec4(vertexPosition + uBendRight * (uBendFactor * ahead * ahead), 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 colour;
        out vec4 finalColor;
        void main()
        {
            finalColor = colour;
        }
        """;

    private readonly ShaderProgram _program;
    private readonly int _viewProjection;

    public DebugLineDrawer()
    {
        _program = new ShaderProgram("debug lines", Vertex, Fragment);
        _viewProjection = _program.Location("uViewProjection");
    }

    public void Draw(DebugLines lines, RenderList list)
    {
        if (!list.HasCamera || (lines.LineCount == 0 && lines.TriangleCount == 0))
        {
            return;
        }
        // Flushes geometry queued earlier, so it is drawn under its own state.
        Rlgl.DrawRenderBatchActive();
        _program.SetFrame(list);
        _program.Set(_viewProjection, list.Camera.ViewProjection);
        Raylib.BeginShaderMode(_program.Shader);
        Rlgl.DisableBackfaceCulling();
        // Shapes are tested against scene depth but write none, so they cannot hide one another.
        Rlgl.DisableDepthMask();
        Rlgl.EnableDepthTest();
        Pass(lines, overlay: false);
        Rlgl.DisableDepthTest();
        Pass(lines, overlay: true);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Pass(DebugLines lines, bool overlay)
    {
        var triangles = lines.Triangles;
        Rlgl.Begin(Triangles);
        for (var i = 0; i < triangles.Length; i++)
        {
            ref readonly var t = ref triangles[i];
            if (t.Overlay != overlay)
            {
                continue;
            }
            // Flushes first if three more vertices would not fit, so no triangle is split between
            // batches.
            Rlgl.CheckRenderBatchLimit(3);
            Colour(t.Color);
            Rlgl.Vertex3f(t.A.X, t.A.Y, t.A.Z);
            Rlgl.Vertex3f(t.B.X, t.B.Y, t.B.Z);
            Rlgl.Vertex3f(t.C.X, t.C.Y, t.C.Z);
        }
        Rlgl.End();
        var segments = lines.Lines;
        Rlgl.Begin(Lines);
        for (var i = 0; i < segments.Length; i++)
        {
            ref readonly var l = ref segments[i];
            if (l.Overlay != overlay)
            {
                continue;
            }
            Rlgl.CheckRenderBatchLimit(2);
            Colour(l.Color);
            Rlgl.Vertex3f(l.Start.X, l.Start.Y, l.Start.Z);
            Rlgl.Vertex3f(l.End.X, l.End.Y, l.End.Z);
        }
        Rlgl.End();
        // Must come before the caller switches the depth test, or this pass would be drawn with
        // the next one's setting.
        Rlgl.DrawRenderBatchActive();
    }

    private static void Colour(Rendering.Color c) =>
        Rlgl.Color4ub(Rendering.Color.ToByte(c.R), Rendering.Color.ToByte(c.G), Rendering.Color.ToByte(c.B), Rendering.Color.ToByte(c.A));

    public void Dispose() => _program.Dispose();
}
