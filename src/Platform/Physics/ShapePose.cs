using System.Numerics;

namespace Platform.Physics;

/// <summary>Where a collider's object sits in the frame of the body it is part of.</summary>
internal readonly record struct ShapePose(Quaternion Rotation, Vector3 Position)
{
    public static readonly ShapePose Identity = new(Quaternion.Identity, Vector3.Zero);

    /// <summary>Whether two poses differ by more than rounding.</summary>
    public bool Differs(in ShapePose other) =>
        Vector3.DistanceSquared(Position, other.Position) > 1e-10f || MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) < 0.9999999f;
}
