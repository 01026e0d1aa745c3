using System.Numerics;

namespace Platform.Cameras;

/// <summary>
/// A smooth path through waypoints (in its object's space) for a <see cref="TrackedDolly"/>. Positions along it are
/// in waypoint units: 0 is the first waypoint, 1 the second, 1.5 halfway between the second and the third. An open
/// path clamps positions to 0 .. count - 1; a looped one joins the last waypoint back to the first and wraps
/// positions to 0 .. count.
/// </summary>
public sealed class DollyPath : Component
{
    /// <summary>The waypoints in the object's space.</summary>
    public Vector3[] Waypoints { get; set; } = [];

    /// <summary>Whether the path runs from its last waypoint back to its first.</summary>
    public bool Looped { get; set; }

    /// <summary>The largest path position before it clamps or wraps.</summary>
    public float MaxPosition => Waypoints.Length == 0 ? 0f : Looped ? Waypoints.Length : Waypoints.Length - 1;

    /// <summary>A path position clamped (open) or wrapped (looped) into the path's range; non-finite positions read as 0.</summary>
    public float Normalize(float position)
    {
        if (!float.IsFinite(position) || Waypoints.Length < 2)
        {
            return 0f;
        }
        var max = MaxPosition;
        if (!Looped)
        {
            return Math.Clamp(position, 0f, max);
        }
        var wrapped = position % max;
        return wrapped < 0f ? wrapped + max : wrapped;
    }

    /// <summary>The world point at a path position (Catmull-Rom through the waypoints); the object's position with no waypoints.</summary>
    public Vector3 EvaluatePosition(float position)
    {
        var points = Waypoints;
        if (points.Length == 0)
        {
            return Transform.Position;
        }
        if (points.Length == 1)
        {
            return Transform.TransformPoint(points[0]);
        }
        var p = Normalize(position);
        var segment = Math.Min((int)MathF.Floor(p), Looped ? points.Length - 1 : points.Length - 2);
        var t = p - segment;
        var p0 = Point(segment - 1);
        var p1 = Point(segment);
        var p2 = Point(segment + 1);
        var p3 = Point(segment + 2);
        var t2 = t * t;
        var t3 = t2 * t;
        var local = 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
        return Transform.TransformPoint(local);
    }

    /// <summary>A waypoint by index: wrapped on a looped path, and on an open one extended straight past its ends.</summary>
    private Vector3 Point(int index)
    {
        var points = Waypoints;
        var n = points.Length;
        if (Looped)
        {
            return points[((index % n) + n) % n];
        }
        if (index < 0)
        {
            return 2f * points[0] - points[1];
        }
        if (index >= n)
        {
            return 2f * points[n - 1] - points[n - 2];
        }
        return points[index];
    }
}
