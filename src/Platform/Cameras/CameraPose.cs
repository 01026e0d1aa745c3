using System.Numerics;

namespace Platform.Cameras;

/// <summary>Where a camera stands, where it looks and how wide it sees; and the point it aims at, if it has one.</summary>
public struct CameraPose
{
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;

    /// <summary>The point the camera aims at, when <see cref="HasAim"/>.</summary>
    public Vector3 Aim;

    public bool HasAim;

    public CameraPose(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
    }

    /// <summary>
    /// The pose a fraction <paramref name="t"/> (clamped to 0..1) of the way from <paramref name="a"/> to
    /// <paramref name="b"/>. The view turns without rolling: when both aim at points it aims at the point between them
    /// and swings round it (so what both look at stays in view), else it moves straight and its forward swings from
    /// one to the other while any tilt about it changes evenly.
    /// </summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var pose = new CameraPose(BlendPosition(a, b, t), b.Rotation, a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
        if (t <= 0f)
        {
            pose.Rotation = a.Rotation;
        }
        else if (t < 1f)
        {
            pose.Rotation = BlendRotation(a, b, t, pose.Position);
        }
        if (a.HasAim && b.HasAim)
        {
            pose.Aim = Vector3.Lerp(a.Aim, b.Aim, AimWeight(t));
            pose.HasAim = true;
        }
        return pose;
    }

    /// <summary>
    /// Straight between the two places; between two cameras that aim, round the aim point instead: the direction from
    /// the aim turns from one camera's to the other's while the distance changes evenly.
    /// </summary>
    private static Vector3 BlendPosition(in CameraPose a, in CameraPose b, float t)
    {
        var straight = Vector3.Lerp(a.Position, b.Position, t);
        if (!a.HasAim || !b.HasAim || t <= 0f || t >= 1f)
        {
            return t >= 1f ? b.Position : t <= 0f ? a.Position : straight;
        }
        var fromA = a.Position - a.Aim;
        var fromB = b.Position - b.Aim;
        var lengthA = fromA.Length();
        var lengthB = fromB.Length();
        if (lengthA < 1e-4f || lengthB < 1e-4f)
        {
            return straight;
        }
        var direction = SlerpDirection(fromA / lengthA, fromB / lengthB, t);
        return Vector3.Lerp(a.Aim, b.Aim, AimWeight(t)) + direction * (lengthA + (lengthB - lengthA) * t);
    }

    /// <summary>
    /// How far the aim has moved at <paramref name="t"/>: it stays near the first camera's point while the view swings
    /// round and moves on as the second camera's view is reached, so what the first looked at is not left behind.
    /// </summary>
    private static float AimWeight(float t) => t * t * t;

    private static Quaternion BlendRotation(in CameraPose a, in CameraPose b, float t, Vector3 position)
    {
        var rollA = Roll(a.Rotation);
        var rollB = Roll(b.Rotation);
        var roll = rollA + WrapAngle(rollB - rollA) * t;
        Vector3 forward;
        var aim = Vector3.Lerp(a.Aim, b.Aim, AimWeight(t)) - position;
        if (a.HasAim && b.HasAim && aim.LengthSquared() > 1e-8f)
        {
            forward = Vector3.Normalize(aim);
        }
        else
        {
            forward = SlerpDirection(Vector3.Transform(Vector3.UnitZ, a.Rotation), Vector3.Transform(Vector3.UnitZ, b.Rotation), t);
        }
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll) * MathX.LookRotation(forward, MathX.Up));
    }

    /// <summary>The turn, in radians, about a rotation's own forward axis away from facing the same way upright.</summary>
    private static float Roll(Quaternion rotation)
    {
        var upright = MathX.LookRotation(Vector3.Transform(Vector3.UnitZ, rotation), MathX.Up);
        var local = rotation * Quaternion.Inverse(upright);
        return 2f * MathF.Atan2(local.Z, local.W);
    }

    private static float WrapAngle(float radians)
    {
        while (radians > MathF.PI)
        {
            radians -= MathF.Tau;
        }
        while (radians < -MathF.PI)
        {
            radians += MathF.Tau;
        }
        return radians;
    }

    private static Vector3 SlerpDirection(Vector3 from, Vector3 to, float t)
    {
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.9995f)
        {
            return Vector3.Normalize(Vector3.Lerp(from, to, t));
        }
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-10f)
        {
            // Opposite directions: swing about world up (or any axis square to them).
            axis = MathF.Abs(from.Y) < 0.99f ? MathX.Up : Vector3.UnitX;
        }
        var angle = MathF.Acos(dot) * t;
        return Vector3.Normalize(Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }

    public override readonly string ToString() => $"at {Position} facing {Vector3.Transform(Vector3.UnitZ, Rotation)}, fov {FieldOfView}";
}
