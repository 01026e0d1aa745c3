using System.Numerics;

namespace Platform.Rendering;

/// <summary>The sun's shadow map of a render list: which part of the world it covers and how it is seen from the light.</summary>
public struct ShadowView
{
    public bool Enabled;

    /// <summary>Whether the edges are blurred.</summary>
    public bool Soft;

    /// <summary>How much of the sun's light a shadow takes away, 0 to 1.</summary>
    public float Strength;

    /// <summary>Width and height of the shadow map in texels.</summary>
    public int Resolution;

    /// <summary>Centre of the covered sphere of the world.</summary>
    public Vector3 Center;

    /// <summary>Radius of the covered sphere.</summary>
    public float Radius;

    /// <summary>World to light space (row vectors).</summary>
    public Matrix4x4 LightView;

    /// <summary>World to the shadow map's clip space: X and Y across the map, depth -1 nearest the light to 1 farthest.</summary>
    public Matrix4x4 LightViewProjection;

    /// <summary>Room above the covered sphere, towards the light, for casters that stand outside it.</summary>
    public const float CasterMargin = 100f;

    /// <summary>
    /// The shadow map for a camera: the smallest sphere around the camera's view out to <paramref name="distance"/>,
    /// seen from a light shining along <paramref name="lightDirection"/>; its centre is snapped to whole texels so
    /// that shadow edges stay still while the camera moves.
    /// </summary>
    public static ShadowView Fit(in CameraView camera, Vector3 lightDirection, float distance, int resolution)
    {
        var tanY = MathF.Tan(camera.FieldOfView * MathX.Deg2Rad / 2f);
        var tanX = tanY * camera.Aspect;
        var far = MathF.Min(distance, camera.Far);
        var k = tanX * tanX + tanY * tanY;
        // The sphere through the eye and the far corners, or around the far plane alone when that one is smaller.
        var ahead = far * (1f + k) / 2f;
        var radius = ahead;
        if (ahead > far)
        {
            ahead = far;
            radius = far * MathF.Sqrt(k);
        }
        var center = camera.Position + camera.Forward * ahead;

        var dir = lightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDirection) : -MathX.Up;
        var view = Camera.ViewMatrix(Vector3.Zero, MathX.LookRotation(dir, MathF.Abs(dir.Y) < 0.99f ? MathX.Up : Vector3.UnitZ));
        var c = Vector3.Transform(center, view);
        var texel = 2f * radius / resolution;
        var cx = MathF.Round(c.X / texel) * texel;
        var cy = MathF.Round(c.Y / texel) * texel;
        var near = c.Z - radius - CasterMargin;
        var farZ = c.Z + radius;
        var projection = new Matrix4x4
        {
            M11 = 1f / radius,
            M22 = 1f / radius,
            M33 = 2f / (farZ - near),
            M41 = -cx / radius,
            M42 = -cy / radius,
            M43 = -(farZ + near) / (farZ - near),
            M44 = 1f,
        };
        return new ShadowView
        {
            Enabled = true,
            Resolution = resolution,
            Center = center,
            Radius = radius,
            LightView = view,
            LightViewProjection = view * projection,
        };
    }

    /// <summary>Whether a sphere can throw a shadow into the covered part of the world.</summary>
    public readonly bool Covers(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center, LightViewProjection);
        var r = radius / Radius;
        var depth = radius * LightViewProjection.M33;
        return MathF.Abs(p.X) <= 1f + r && MathF.Abs(p.Y) <= 1f + r && MathF.Abs(p.Z) <= 1f + depth;
    }
}
