/*
 * Carries poses between scene transforms and native bodies on either side of a simulation step.
 * SyncedWorld holds the matrix last exchanged, so a differing transform means something else moved
 * it since. Step calls SyncFromTransforms before joints are built and the world is simulated, then
 * WriteToTransforms before events are raised.
 */
using Jitter2.Dynamics;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Before a step: bodies and static colliders that code moved follow their transforms, and changed sizes,
    /// centres and scales reshape their colliders.
    /// </summary>
    private void SyncFromTransforms()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.NativeBody == null)
            {
                continue;
            }
            var world = c.Transform.LocalToWorld;
            var moved = world != c.SyncedWorld;
            if (!moved && !c.GeometryChanged)
            {
                continue;
            }
            c.SyncedWorld = world;
            var scale = ScaleOf(world);
            var owner = c.Owner;
            // Without an owner the collider has its own native body, which must be teleported; an
            // owned one is carried by its rigid body.
            if (owner == null)
            {
                if (moved)
                {
                    Teleport(c.OwnBody!, c.Transform);
                }
                if (c.GeometryChanged || DiffersFrom(scale, c.SyncedScale))
                {
                    Reshape(c, scale);
                }
            }
            else if (c.GeometryChanged || DiffersFrom(scale, c.SyncedScale) ||
                     (c.SceneObject != owner.SceneObject && RelativePose(c.Transform, owner.Transform).Differs(c.SyncedPose)))
            {
                // When the whole body moves, a child collider's world matrix changes but its pose
                // relative to the owner does not, so no reshape happens.
                Reshape(c, scale);
            }
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var native = b.Native!;
            var world = b.Transform.LocalToWorld;
            if (world != b.SyncedWorld)
            {
                b.SyncedWorld = world;
                Teleport(native, b.Transform);
                native.SetActivationState(true);
            }
            if (b.MassChanged)
            {
                UpdateMass(b);
            }
        }
    }

    /// <summary>After a step: every moving dynamic body moves its transform, parents before children.</summary>
    private void WriteToTransforms()
    {
        // _bodies is sorted by depth: writing a parent drags its children along, and each active
        // dynamic child then gets its own simulated pose back.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var native = b.Native!;
            if (b.IsKinematic || !native.IsActive || native.MotionType != MotionType.Dynamic)
            {
                continue;
            }
            b.Transform.SetPositionAndRotation(native.Position, native.Orientation);
            // Recorded so that the next sync does not take this write for a move by code and
            // teleport the body.
            b.SyncedWorld = b.Transform.LocalToWorld;
        }
    }

    /// <summary>
    /// The limit is squared, so about 0.00001 in length: a scale change of 0.001 gives 1e-6 and
    /// counts, one of 0.000001 gives 1e-12 and does not.
    /// </summary>
    private static bool DiffersFrom(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        System.Numerics.Vector3.DistanceSquared(a, b) > 1e-10f;
}
