using System.Numerics;

/// <summary>What the track's triggers react to: the sphere of a squad, on the object tagged "Player".</summary>
public static class TrackTriggers
{
    /// <summary>The squad whose collider <paramref name="other"/> is, or null for anything else.</summary>
    public static SquadBase? SquadOf(Collider other)
    {
        if (other == null || !other.CompareTag(GlobalDefines.PLAYER_TAG))
        {
            return null;
        }
        return other.SceneObject.GetComponent<SquadBase>();
    }

    /// <summary>The world centre and radius of a squad's sphere, or null without one.</summary>
    public static (Vector3 Centre, float Radius)? SphereOf(SquadBase squad)
    {
        var sphere = squad._pCollider;
        return sphere == null ? null : (sphere.Transform.TransformPoint(sphere.Center), sphere.WorldRadius);
    }

    /// <summary>Whether a sphere at <paramref name="centre"/> (world) of <paramref name="radius"/> touches the box.</summary>
    public static bool Touches(BoxCollider box, Vector3 centre, float radius)
    {
        var t = box.Transform;
        var half = box.Size / 2f;
        var nearest = Vector3.Clamp(t.InverseTransformPoint(centre), box.Center - half, box.Center + half);
        return Vector3.DistanceSquared(t.TransformPoint(nearest), centre) <= radius * radius;
    }

    /// <summary>Whether the world point lies inside the box.</summary>
    public static bool Contains(BoxCollider box, Vector3 point)
    {
        var local = box.Transform.InverseTransformPoint(point) - box.Center;
        var half = box.Size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
