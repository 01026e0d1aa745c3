using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The curved-world bend: drawn geometry shifts sideways by bend × (distance ahead of the camera / scale)², so a
/// straight track seems to curve away towards the horizon. The drawing host's vertex shaders apply the same formula;
/// culling and picking use this one.
/// </summary>
public static class CurvedWorld
{
    /// <summary>
    /// Distance ahead at which a bend shifts geometry sideways by its own size: a bend of 5 moves the far end of a
    /// 100-unit track about 14 units (under two road widths), a clear but gentle curve.
    /// </summary>
    public const float DefaultScale = 60f;

    /// <summary>Sideways shift of a point <paramref name="ahead"/> units in front of the camera; nothing behind it moves.</summary>
    public static float SideShift(float bend, float scale, float ahead)
    {
        if (ahead <= 0f || bend == 0f)
        {
            return 0f;
        }
        var d = ahead / scale;
        return bend * d * d;
    }

    /// <summary>Where a world point is drawn under the bend.</summary>
    public static Vector3 Apply(Vector3 world, in BendView bend)
    {
        if (!bend.IsActive)
        {
            return world;
        }
        var ahead = Vector3.Dot(world - bend.Origin, bend.Forward);
        return world + bend.Right * SideShift(bend.Amount, bend.Scale, ahead);
    }

    /// <summary>
    /// The bend as seen from a camera at <paramref name="position"/> looking along <paramref name="forward"/>:
    /// distances are measured along the level ground in front of it, the shift goes to its right.
    /// </summary>
    public static BendView ViewFrom(Vector3 position, Vector3 forward, Vector3 up, float bend, float scale)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            // Looking straight down or up: the top of the picture is ahead.
            flat = new Vector3(up.X, 0f, up.Z);
        }
        flat = flat.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(flat);
        return new BendView
        {
            Amount = bend,
            Scale = scale,
            Origin = position,
            Forward = flat,
            // Right of a forward in X right, Y up, Z forward.
            Right = new Vector3(flat.Z, 0f, -flat.X),
        };
    }
}
