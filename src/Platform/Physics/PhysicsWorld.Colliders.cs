using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _scratchColliders = new(16);

    /// <summary>A collider joins: as a shape of the nearest rigid body above it, or on a static body of its own.</summary>
    internal void Register(Collider c)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (c.World != null)
        {
            return;
        }
        c.World = this;
        c.Serial = ++_nextSerial;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        var owner = c is CharacterMover ? null : FindOwner(c, null);
        c.Moves = owner != null || c is CharacterMover || c.GetComponentInParent<CharacterMover>() != null;
        if (owner == null)
        {
            Attach(c, null);
        }
        else if (owner.IsRegistered)
        {
            Attach(c, owner);
        }
        // else: its body wakes next on this object or above and takes it then.
    }

    /// <summary>A collider leaves: its shapes come off their body; it keeps them for when it joins again.</summary>
    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        Detach(c);
        var last = _colliders[^1];
        _colliders[c.Index] = last;
        last.Index = c.Index;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.Index = -1;
        c.World = null;
        c.Moves = false;
        ForgetContactsOf(c.Serial);
        if (c is CharacterMover mover)
        {
            mover.ForgetTouches();
        }
    }

    /// <summary>A destroyed collider: its own body leaves the simulation and its shapes are forgotten.</summary>
    internal void Release(Collider c)
    {
        Unregister(c);
        foreach (var shape in c.Shapes)
        {
            _shapeOwners.Remove(shape.ShapeId);
        }
        c.Shapes.Clear();
        if (c.OwnBody != null && !_disposed)
        {
            _world.Remove(c.OwnBody);
        }
        c.OwnBody = null;
    }

    /// <summary>Leaves and joins again at once: contacts and overlaps start over.</summary>
    internal void Reregister(Collider c)
    {
        Unregister(c);
        Register(c);
    }

    /// <summary>The nearest rigid body on the collider's object or above that is or will be part of physics.</summary>
    private static RigidBody? FindOwner(Collider c, RigidBody? leaving)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody b && b != leaving && !b.IsDestroyed && b.Enabled && b.SceneObject.ActiveInHierarchy)
                {
                    return b;
                }
            }
        }
        return null;
    }

    private void Attach(Collider c, RigidBody? owner)
    {
        var pose = owner == null ? ShapePose.Identity : RelativePose(c.Transform, owner.Transform);
        var world = c.Transform.LocalToWorld;
        var scale = ScaleOf(world);
        var dynamic = owner != null && !owner.IsKinematic;
        // Shapes first: a shape the body cannot take fails here, before anything is changed.
        if (c.Shapes.Count == 0 || c.GeometryChanged || !c.UpdateShapes(pose, scale, dynamic))
        {
            Rebuild(c, pose, scale, dynamic);
        }
        JBody body;
        if (owner == null)
        {
            var motion = c is CharacterMover ? MotionType.Kinematic : MotionType.Static;
            if (c.OwnBody == null)
            {
                c.OwnBody = NewBody(motion);
                ReserveOwnBody(c);
            }
            body = c.OwnBody;
            body.MotionType = motion;
            Teleport(body, c.Transform);
        }
        else
        {
            body = owner.Native!;
            owner.Colliders.Add(c);
            owner.MassChanged = true;
        }
        c.Owner = owner;
        foreach (var shape in c.Shapes)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c.SyncedWorld = world;
        c.SyncedScale = scale;
        c.SyncedPose = pose;
        c.GeometryChanged = false;
        body.SetActivationState(true);
    }

    private static void Detach(Collider c)
    {
        var body = c.NativeBody;
        if (body != null)
        {
            foreach (var shape in c.Shapes)
            {
                if (shape.RigidBody == body)
                {
                    body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
            }
            body.SetActivationState(true);
        }
        if (c.Owner != null)
        {
            c.Owner.Colliders.Remove(c);
            c.Owner.MassChanged = true;
            c.Owner = null;
        }
    }

    /// <summary>Makes a collider's shapes anew; the old ones must be off their body.</summary>
    private void Rebuild(Collider c, in ShapePose pose, Vector3 scale, bool dynamic)
    {
        foreach (var shape in c.Shapes)
        {
            _shapeOwners.Remove(shape.ShapeId);
        }
        c.Shapes.Clear();
        c.BuildShapes(c.Shapes, pose, scale, dynamic);
        foreach (var shape in c.Shapes)
        {
            _shapeOwners[shape.ShapeId] = c;
        }
    }

    /// <summary>Applies a collider's changed size, centre, scale or place in its body.</summary>
    private void Reshape(Collider c, Vector3 scale)
    {
        var owner = c.Owner;
        var body = c.NativeBody;
        if (body == null)
        {
            return;
        }
        var pose = owner == null ? ShapePose.Identity : RelativePose(c.Transform, owner.Transform);
        var dynamic = owner != null && !owner.IsKinematic;
        if (c.UpdateShapes(pose, scale, dynamic))
        {
            foreach (var shape in c.Shapes)
            {
                if (shape.RigidBody == body)
                {
                    shape.UpdateWorldBoundingBox(0f);
                    _world.DynamicTree.Update(shape);
                }
            }
        }
        else
        {
            foreach (var shape in c.Shapes)
            {
                if (shape.RigidBody == body)
                {
                    body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
            }
            Rebuild(c, pose, scale, dynamic);
            foreach (var shape in c.Shapes)
            {
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        c.SyncedScale = scale;
        c.SyncedPose = pose;
        c.GeometryChanged = false;
        if (owner != null)
        {
            owner.MassChanged = true;
        }
        body.SetActivationState(true);
    }

    private JBody NewBody(MotionType motion)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = motion;
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        return body;
    }

    private static void Teleport(JBody body, Transform t)
    {
        body.Position = t.Position;
        body.Orientation = t.Rotation;
    }

    /// <summary>Where <paramref name="t"/> sits in the frame of <paramref name="frame"/>, ignoring scale.</summary>
    internal static ShapePose RelativePose(Transform t, Transform frame)
    {
        if (t == frame)
        {
            return ShapePose.Identity;
        }
        var inverse = Quaternion.Conjugate(frame.Rotation);
        return new ShapePose(Quaternion.Normalize(inverse * t.Rotation), Vector3.Transform(t.Position - frame.Position, inverse));
    }

    /// <summary>The world scale along an object's own axes, from its local-to-world matrix.</summary>
    internal static Vector3 ScaleOf(in Matrix4x4 m) => new(
        MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13),
        MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    /// <summary>The colliders of an active object and its active descendants, without allocating.</summary>
    private static void CollectColliders(SceneObject obj, List<Collider> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && !c.IsDestroyed)
            {
                into.Add(c);
            }
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectColliders(t.GetChild(i).SceneObject, into);
        }
    }
}
