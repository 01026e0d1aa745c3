using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Jitter2.Collision.DynamicTree;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly RayCastFilterPre _hitFilter;
    private readonly RayCastFilterPost _rayFilter;
    private readonly SweepCastFilterPre _sweepFilter;
    private int _queryMask;
    private bool _queryTriggers;
    private bool _queryPassesDynamic;
    private SceneObject? _queryExcluded;

    /// <summary>
    /// Casts a ray and finds the nearest collider on a layer of <paramref name="layerMask"/> within
    /// <paramref name="maxDistance"/>. Colliders the ray starts inside are not hit; triggers only when asked.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.Everything, bool hitTriggers = false)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        hit = default;
        var length = direction.Length();
        if (!float.IsFinite(length) || length < 1e-12f || !IsFinite(origin))
        {
            throw new ArgumentException("A ray needs a finite origin and a finite, non-zero direction.", nameof(direction));
        }
        if (!(maxDistance > 0f))
        {
            return false;
        }
        var unit = direction / length;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryExcluded = null;
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(origin, unit, limit, _hitFilter, _rayFilter, out var proxy, out var normal, out var lambda) ||
            proxy == null || OwnerOf(proxy) is not { } collider)
        {
            return false;
        }
        hit = new RaycastHit(origin + unit * lambda, normal, lambda, collider);
        return true;
    }

    /// <summary>Whether a ray meets any collider on the mask within the distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.Everything) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    private bool AcceptHit(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        if (c == null || c.World != this || (_queryMask & (1 << c.SceneObject.Layer)) == 0 || (c.IsTrigger && !_queryTriggers))
        {
            return false;
        }
        if (_queryPassesDynamic && c.AttachedRigidBody is { IsKinematic: false })
        {
            return false;
        }
        return _queryExcluded == null || !c.Transform.IsChildOf(_queryExcluded.Transform);
    }

    // A ray starting inside a shape reports lambda 0 and no normal: that collider is passed through.
    private static bool AcceptRayResult(RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    /// <summary>
    /// Sweeps a capsule for a mover: the first blocking collider that is not a trigger, not part of the mover's own
    /// object tree and on a layer the mover's layer collides with.
    /// </summary>
    internal bool SweepCapsule(CharacterMover mover, float radius, float halfLength, Quaternion rotation, Vector3 position, Vector3 motion,
        out Collider? collider, out Vector3 normal, out float fraction)
    {
        _queryMask = (int)_layerCollisions[mover.SceneObject.Layer];
        _queryTriggers = false;
        _queryPassesDynamic = mover.PushesBodies;
        _queryExcluded = mover.SceneObject;
        JQuaternion orientation = rotation;
        JVector pos = position;
        JVector dir = motion;
        var hit = _world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, pos, dir, 1f, _sweepFilter, null,
            out var proxy, out _, out _, out var n, out var lambda);
        _queryExcluded = null;
        _queryPassesDynamic = false;
        collider = hit && proxy != null ? OwnerOf(proxy) : null;
        normal = n;
        fraction = lambda;
        return hit && collider != null;
    }

    /// <summary>
    /// Pushes a mover's capsule out of the blocking colliders it overlaps or comes within <paramref name="skin"/> of,
    /// until it is <paramref name="skin"/> away from them; adds each to <paramref name="touched"/> with its surface
    /// normal. Returns the total push.
    /// </summary>
    internal Vector3 Depenetrate(CharacterMover mover, float radius, float halfLength, Quaternion rotation, ref Vector3 position, float skin,
        List<Collider> touched, List<Vector3> normals)
    {
        _queryMask = (int)_layerCollisions[mover.SceneObject.Layer];
        _queryTriggers = false;
        _queryPassesDynamic = mover.PushesBodies;
        _queryExcluded = mover.SceneObject;
        // Grown by the skin, so that what lies within the skin counts as touching.
        var capsule = SupportPrimitives.CreateCapsule(radius + skin, halfLength);
        JQuaternion own = rotation;
        var total = Vector3.Zero;
        for (var pass = 0; pass < 4; pass++)
        {
            var reach = radius + 2f * skin;
            var extent = new Vector3(reach, reach + halfLength, reach);
            var box = new JBoundingBox(position - extent, position + extent);
            _proxies.Count = 0;
            _world.DynamicTree.Query(ref _proxies, box);
            _proxies.Order();
            var pushed = false;
            for (var i = 0; i < _proxies.Count; i++)
            {
                var proxy = _proxies.Items[i];
                if (!AcceptHit(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body)
                {
                    continue;
                }
                JVector pos = position;
                var orientation = body.Orientation;
                var bodyPosition = body.Position;
                if (!NarrowPhase.MprEpa(capsule, shape, own, orientation, pos, bodyPosition, out _, out _, out var n, out var depth, 0.05f))
                {
                    continue;
                }
                // The normal points from the capsule towards the shape: its surface faces the other way.
                Vector3 surface = -(Vector3)n;
                if (pass == 0)
                {
                    var c = OwnerOf(proxy);
                    if (c != null && !touched.Contains(c))
                    {
                        touched.Add(c);
                        normals.Add(surface);
                    }
                }
                if (depth > 1e-5f)
                {
                    var push = surface * depth;
                    position += push;
                    total += push;
                    pushed = true;
                }
            }
            _proxies.Clear();
            if (!pushed)
            {
                break;
            }
        }
        _queryExcluded = null;
        _queryPassesDynamic = false;
        return total;
    }

    /// <summary>A mover moved its transform: its body follows at once, so later moves and rays see it there.</summary>
    internal static void Moved(CharacterMover mover)
    {
        if (mover.OwnBody != null)
        {
            Teleport(mover.OwnBody, mover.Transform);
        }
        mover.SyncedWorld = mover.Transform.LocalToWorld;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
