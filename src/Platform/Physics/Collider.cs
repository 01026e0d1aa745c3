using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Base of the physics shapes. While enabled on an active object a collider takes part in the engine's physics: as
/// part of the nearest rigid body above it, or as a static shape that follows its transform. A trigger blocks nothing
/// and reports overlaps; the physics step raises trigger and collision hooks on the objects involved.
/// </summary>
public abstract class Collider : Component
{
    private const float MinSize = 1e-4f;

    private bool _isTrigger;
    private Vector3 _center;

    // Bookkeeping of the physics world.
    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal int Serial;
    [NonSerialized] internal int Id;
    [NonSerialized] internal int Index = -1;
    [NonSerialized] internal RigidBody? Owner;
    [NonSerialized] internal JBody? OwnBody;
    [NonSerialized] internal bool Moves;
    [NonSerialized] internal bool GeometryChanged = true;
    [NonSerialized] internal Matrix4x4 SyncedWorld;
    [NonSerialized] internal Vector3 SyncedScale;
    [NonSerialized] internal ShapePose SyncedPose;
    [NonSerialized] internal readonly List<RigidBodyShape> Shapes = new(1);

    /// <summary>A trigger reports overlaps and does not block.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            // Contacts made while it blocked must go, so it joins again under its new role.
            World?.Reregister(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            CheckFinite(value, nameof(Center));
            _center = value;
            GeometryChanged = true;
        }
    }

    /// <summary>The rigid body this collider is part of, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Owner;

    /// <summary>Whether the collider takes part in physics now (enabled on an active object).</summary>
    public bool IsRegistered => World != null;

    /// <summary>The object's layer, which masks and the layer collision matrix test.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The native body the shapes hang on: the owner's, or the collider's own.</summary>
    internal JBody? NativeBody => Owner != null ? Owner.Native : OwnBody;

    /// <summary>Makes the native shapes for the pose in the body's frame and the object's world scale.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, in ShapePose pose, Vector3 scale, bool dynamic);

    /// <summary>Changes the existing native shapes in place; false when they must be made anew.</summary>
    internal abstract bool UpdateShapes(in ShapePose pose, Vector3 scale, bool dynamic);

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine?.Physics.Register(this);
    }

    protected override void OnDisable()
    {
        Engine?.Physics.Unregister(this);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Engine?.Physics.Release(this);
        base.OnDestroy();
    }

    /// <summary>A size that the native shapes accept: finite and at least 0.0001.</summary>
    private protected static float Positive(float value) => MathF.Max(MathF.Abs(value), MinSize);

    private protected static void CheckFinite(float value, string what)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"{what} must be a finite number, not {value}.", what);
        }
    }

    private protected static void CheckFinite(Vector3 value, string what)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException($"{what} must be a finite vector, not {value}.", what);
        }
    }

    /// <summary>Wraps a shape made around its own origin, placed at the collider's centre in the body's frame.</summary>
    private protected TransformedShape Wrap(RigidBodyShape inner, in ShapePose pose, Vector3 scale, Quaternion axis)
    {
        var (translation, linear) = Placement(pose, scale, axis);
        return new TransformedShape(inner, translation, linear);
    }

    private protected void Place(TransformedShape wrap, in ShapePose pose, Vector3 scale, Quaternion axis)
    {
        var (translation, linear) = Placement(pose, scale, axis);
        wrap.Translation = translation;
        wrap.Transformation = linear;
    }

    private (JVector Translation, JMatrix Linear) Placement(in ShapePose pose, Vector3 scale, Quaternion axis)
    {
        var offset = pose.Position + Vector3.Transform(_center * scale, pose.Rotation);
        var rotation = pose.Rotation * axis;
        return (offset, JMatrix.CreateFromQuaternion(rotation));
    }
}
