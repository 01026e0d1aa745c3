using System.Numerics;

namespace Platform.Physics;

/// <summary>What a collision hook is told: the other collider, its object and the contact, filled by the physics step (the frame's physics slot is empty so far).</summary>
public sealed class Collision
{
    /// <summary>A contact with <paramref name="collider"/> at <paramref name="point"/>.</summary>
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's tag.</summary>
    public string Tag => Collider.SceneObject.Tag;

    /// <summary>Where the contact is, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, in world space.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of the two bodies relative to each other at the contact.</summary>
    public Vector3 RelativeVelocity { get; }
}
