/*
 * Brings rigid bodies in and out of the simulation and moves colliders between them as they come
 * and go. Register creates or reuses the native body, places it, takes over colliders whose
 * nearest body it now is, then sets mass and velocity. Unregister undoes this but keeps the native
 * body parked, so a later Register can reuse it; Release also removes it from the library's world.
 * Joints are only flagged here and are tied at the next step.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A body joins the simulation and takes the colliders below it that have no nearer body.</summary>
    internal void Register(RigidBody b)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (b.World != null)
        {
            return;
        }
        b.World = this;
        if (b.Native == null)
        {
            // Made only the first time or after Release; a body that was merely unregistered still
            // has its native one.
            b.Native = NewBody(b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic);
            ReserveMoving(b.Native);
        }
        var native = b.Native;
        b.ApplySettings(native);
        native.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Teleport(native, b.Transform);
        b.SyncedWorld = b.Transform.LocalToWorld;
        b.Depth = DepthOf(b.Transform);
        var at = _bodies.Count;
        // Keeps _bodies sorted by depth, ancestors before descendants. Equal depths keep their
        // joining order: with depths 0, 1, 2 in the list, a new body of depth 1 goes in at index
        // 2.
        while (at > 0 && _bodies[at - 1].Depth > b.Depth)
        {
            at--;
        }
        _bodies.Insert(at, b);

        // Colliders below whose nearest body is this one become its shapes.
        _scratchColliders.Clear();
        CollectColliders(b.SceneObject, _scratchColliders);
        foreach (var c in _scratchColliders)
        {
            // FindOwner leaves out colliders that have a nearer body of their own further down.
            if (c.World == this && c.Owner != b && c is not CharacterMover && FindOwner(c, null) == b)
            {
                Detach(c);
                c.Moves = true;
                Attach(c, b);
            }
        }
        _scratchColliders.Clear();
        UpdateMass(b);
        if (!b.IsKinematic)
        {
            var (linear, angular) = b.PendingVelocity;
            native.Velocity = linear;
            native.AngularVelocity = angular;
        }
        else
        {
            native.Velocity = Vector3.Zero;
            native.AngularVelocity = Vector3.Zero;
        }
        native.SetActivationState(true);
        _jointsPending = true;
    }

    /// <summary>A body leaves: its colliders go to the next body above them, or become static; its joints come apart.</summary>
    internal void Unregister(RigidBody b)
    {
        if (b.World != this)
        {
            return;
        }
        // Has to come while Native is still set, since untying a joint reads both native ids to
        // drop the ignored pair.
        UnbuildJointsOf(b);
        for (var i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var c = b.Colliders[i];
            Detach(c);
            if (!c.SceneObject.ActiveInHierarchy || !c.Enabled)
            {
                continue; // it is leaving too, right after
            }
            var next = FindOwner(c, b);
            c.Moves = next != null || c.GetComponentInParent<CharacterMover>() != null;
            // A next body that has not registered yet gets nothing now; its own Register collects
            // the collider later.
            if (next == null || next.IsRegistered)
            {
                Attach(c, next);
            }
        }
        b.Colliders.Clear();
        _bodies.Remove(b);
        var native = b.Native;
        if (native != null)
        {
            // Stays in the library's world as a static, inactive body without these colliders
            // until Register restores its motion type.
            native.MotionType = MotionType.Static;
            native.SetActivationState(false);
        }
        b.World = null;
    }

    /// <summary>A destroyed body leaves the simulation for good.</summary>
    internal void Release(RigidBody b)
    {
        Unregister(b);
        if (b.Native != null && !_disposed)
        {
            _world.Remove(b.Native);
        }
        b.Native = null;
    }

    /// <summary>Switches a body between kinematic and dynamic.</summary>
    internal void ApplyMotion(RigidBody b)
    {
        var native = b.Native;
        if (b.World != this || native == null)
        {
            return;
        }
        native.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Switching either way starts from rest.
        native.Velocity = Vector3.Zero;
        native.AngularVelocity = Vector3.Zero;
        UpdateMass(b);
        native.SetActivationState(true);
    }

    /// <summary>Refuses to make a body dynamic while one of its shapes suits only a body that code moves.</summary>
    internal static void CheckCanBeDynamic(RigidBody b)
    {
        foreach (var c in b.Colliders)
        {
            if (c is MeshCollider { Convex: false })
            {
                throw new InvalidOperationException(
                    $"The mesh collider on [{c.SceneObject.Name}] cannot be part of a dynamic body: set Convex = true first.");
            }
        }
    }

    private static void UpdateMass(RigidBody b)
    {
        // Cleared for a kinematic body too, though no mass is set; ApplyMotion calls this again
        // when it turns dynamic.
        b.MassChanged = false;
        var native = b.Native;
        if (native == null || b.IsKinematic)
        {
            return;
        }
        native.SetMassInertia(b.Mass);
    }

    private static int DepthOf(Transform t)
    {
        // A root has depth 0, its grandchild 2.
        var depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }
}
