/*
 * Builds one quad per live particle on the CPU and draws them all with a single shader setup. Draw
 * first calls Sort, which fills the index array with a back-to-front order, then walks the
 * particles through that order without moving them. Each quad is a centre plus a right and an up
 * half-axis, taken from the camera for billboards or from the particle's own turn when spinning.
 * Spinning quads also have their lighting worked out here and baked into the vertex colour.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws a particle system's live particles as one batch of quads, farthest first so they blend over each other:
/// camera-facing billboards, or flat quads turning about their own axes and lit by the sun as they turn.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    private const int Quads = 0x0007;

    private readonly ShaderProgram _program;
    private readonly int _viewProjection;
    private readonly int _sprite;
    /// <summary>
    /// Sort keys and particle indices, reused between draws and always of equal length; only the
    /// first count entries are valid after a Sort.
    /// </summary>
    private float[] _keys = new float[256];
    private int[] _order = new int[256];

    public ParticleDrawer()
    {
        _program = new ShaderProgram("particle", Shaders.QuadVertex, Shaders.ParticleFragment);
        _viewProjection = _program.Location("uViewProjection");
        _sprite = _program.Location("uSprite");
    }

    public void Draw(RenderList list, in RenderItem item)
    {
        if (item.Source is not ParticleSystem system || system.ParticleCount == 0)
        {
            return;
        }
        var particles = system.Particles;
        var count = particles.Length;
        ref readonly var camera = ref list.Camera;
        var local = system.SimulationSpace == ParticleSpace.Local;
        var world = item.World;
        Sort(particles, camera, local, world);

        // Flushes what was batched earlier, so it is not drawn with this shader and these
        // uniforms.
        Rlgl.DrawRenderBatchActive();
        _program.SetFrame(list);
        _program.Set(_viewProjection, camera.ViewProjection);
        _program.Set(_sprite, (int)system.Sprite);
        Raylib.BeginShaderMode(_program.Shader);
        Rlgl.DisableBackfaceCulling();

        var viewRight = Vector3.Transform(Vector3.UnitX, camera.Rotation);
        var viewUp = Vector3.Transform(MathX.Up, camera.Rotation);
        var spinning = system.RenderMode == ParticleRenderMode.Spinning;
        var aspect = system.SpriteAspect;
        // The light's direction points away from the sun, hence the minus. Without a light the
        // black colour below cancels the sun and glint terms, so only ambient remains and this
        // direction has no effect.
        var toLight = list.HasLight ? -list.Light.Direction : MathX.Up;
        var lightColor = list.HasLight ? list.Light.Color * list.Light.Intensity : Rendering.Color.Black;
        var ambient = list.Ambient;
        // Halfway between the directions to the light and to the viewer, for the glint. The
        // camera's forward axis stands for all particles, so it is computed once per batch.
        var halfway = Vector3.Normalize(toLight + -camera.Forward);

        Rlgl.CheckRenderBatchLimit(count * 4);
        Rlgl.Begin(Quads);
        for (var k = 0; k < count; k++)
        {
            ref readonly var p = ref particles[_order[k]];
            var center = local ? Vector3.Transform(p.Position, world) : p.Position;
            // Squared length of the world matrix's X row, used as the scale of the whole quad. A
            // row of (0, 3, 0) gives 9, so a particle of size 2 gets a half size of 2 * 0.5 * 3 =
            // 3.
            var scale = local ? world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13 : 1f;
            var half = p.Size * 0.5f * (local ? MathF.Sqrt(scale) : 1f);
            Vector3 right;
            Vector3 up;
            var color = p.Color;
            if (spinning)
            {
                // The axis must have unit length and the angle is in radians.
                var turn = Quaternion.CreateFromAxisAngle(p.Axis, p.Rotation);
                right = Vector3.Transform(Vector3.UnitX, turn);
                up = Vector3.Transform(MathX.Up, turn);
                var normal = Vector3.Transform(Vector3.UnitZ, turn);
                // Both faces are the same paper: light whichever side faces the sun, with a glint as it turns past.
                var facing = MathF.Abs(Vector3.Dot(normal, toLight));
                // The high power keeps the glint narrow: a dot product of 1 gives 0.6, but 0.9
                // gives only about 0.05.
                var glint = MathF.Pow(MathF.Abs(Vector3.Dot(normal, halfway)), 24f) * 0.6f;
                // Never quite dark: paper and metal catch light from the sky as they turn away from the sun.
                var shade = ambient + lightColor * (0.4f + 0.6f * facing);
                // The sun's share runs from 0.4 edge-on to 1 face-on. The glint is added without
                // the particle's colour, so it shows the light's colour, and alpha is left alone.
                color = new Rendering.Color(
                    color.R * shade.R + glint * lightColor.R,
                    color.G * shade.G + glint * lightColor.G,
                    color.B * shade.B + glint * lightColor.B,
                    color.A);
            }
            else
            {
                // Turns the camera's axes within the view plane, so the quad keeps facing the
                // camera. A quarter turn makes right the view's up and up the view's left.
                var (sin, cos) = MathF.SinCos(p.Rotation);
                right = viewRight * cos + viewUp * sin;
                up = viewUp * cos - viewRight * sin;
            }
            // The aspect stretches only the width; the height stays at the particle's size.
            var r = right * (half * aspect);
            var u = up * half;
            Rlgl.Color4ub(Rendering.Color.ToByte(color.R), Rendering.Color.ToByte(color.G), Rendering.Color.ToByte(color.B), Rendering.Color.ToByte(color.A));
            // V runs up the quad, so the sprite's top is up on screen.
            Corner(center - r - u, 0f, 0f);
            Corner(center + r - u, 1f, 0f);
            Corner(center + r + u, 1f, 1f);
            Corner(center - r + u, 0f, 1f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => _program.Dispose();

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Orders the particles farthest from the camera first.</summary>
    private void Sort(ReadOnlySpan<Particle> particles, in CameraView camera, bool local, in Matrix4x4 world)
    {
        var count = particles.Length;
        if (_order.Length < count)
        {
            // At least doubles, so steady growth seldom reallocates: from 256, a count of 300
            // gives 512 and 600 gives 600. Nothing is copied, as the loop below refills both
            // arrays.
            var size = Math.Max(count, _order.Length * 2);
            _order = new int[size];
            _keys = new float[size];
        }
        var eye = camera.Position;
        for (var i = 0; i < count; i++)
        {
            var position = local ? Vector3.Transform(particles[i].Position, world) : particles[i].Position;
            // Negated because the sort is ascending: distances 5 and 2 become -25 and -4, which
            // puts the farther one first. Squared distances give the same order without a square
            // root.
            _keys[i] = -Vector3.DistanceSquared(position, eye);
            _order[i] = i;
        }
        // Sorts the keys and moves the indices along with them. The range leaves out stale entries
        // beyond count.
        Array.Sort(_keys, _order, 0, count);
    }
}
