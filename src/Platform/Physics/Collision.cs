using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// What a collision hook is told: the other collider, its object, tag and body, and the first contact. The engine
/// reuses one instance for every call; read it during the hook, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>Creates a collision report for a contact with <paramref name="collider"/>.</summary>
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    internal Collision()
    {
        Collider = null!;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other object's tag.</summary>
    public string Tag => Collider.SceneObject.Tag;

    /// <summary>The other object's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body the other collider is part of, or null.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>A point where the two touch, in world space.</summary>
    public Vector3 Point { get; private set; }

    /// <summary>Direction, in world space, in which the other collider pushes this one; zero when unknown.</summary>
    public Vector3 Normal { get; private set; }

    /// <summary>This side's velocity minus the other side's at the moment they met.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    internal void Set(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}
