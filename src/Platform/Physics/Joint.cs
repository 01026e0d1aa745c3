using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Platform.Physics;

/// <summary>
/// Ties the rigid body on this object to <see cref="ConnectedBody"/> (or to a fixed point in the world when that is
/// null) at <see cref="Anchor"/>. The tie is made at the next physics step once both bodies take part, and comes
/// apart while either is disabled. Jointed bodies do not collide with each other unless collision is enabled.
/// </summary>
public abstract class Joint : Component
{
    private RigidBody? _connectedBody;
    private Vector3 _anchor;
    private bool _enableCollision;

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal RigidBody? BuiltBody;
    [NonSerialized] internal RigidBody? BuiltConnected;

    /// <summary>The other body, or null to tie this one to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            World?.Rebuild(this);
        }
    }

    /// <summary>The pivot in this object's local space (scaled with it); the origin by default.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            World?.Rebuild(this);
        }
    }

    /// <summary>Whether the two bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            World?.Rebuild(this);
        }
    }

    /// <summary>Whether the tie is in the simulation now.</summary>
    public bool IsConnected => BuiltBody != null;

    /// <summary>The pivot in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    /// <summary>Makes the native constraints between two bodies at a world pivot.</summary>
    internal abstract void Build(JWorld world, JBody body, JBody connected, Vector3 pivot);

    /// <summary>Removes the native constraints.</summary>
    internal abstract void Unbuild();

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine?.Physics.Add(this);
    }

    protected override void OnDisable()
    {
        Engine?.Physics.Remove(this);
        base.OnDisable();
    }
}
