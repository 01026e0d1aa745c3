using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, int> _contactCounts = new(256);
    private readonly List<long> _purge = new(16);
    private readonly Collision _collision = new();
    private HashSet<long> _overlapsBefore = new(256);
    private HashSet<long> _overlapsNow = new(256);
    private ContactEvent[] _events = new ContactEvent[64];
    private int _eventCount;

    // Where the collisions the library reports in the step being simulated begin in the queue.
    private int _stepEvents;
    private ProxyBuffer _proxies;

    /// <summary>
    /// Finds the trigger pairs that overlap after the step and queues an enter for each that did not overlap before.
    /// Only colliders that move (part of a rigid body, or under a character mover) look for overlaps, so two static
    /// colliders never meet; a character mover's own capsule never takes part.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        (_overlapsBefore, _overlapsNow) = (_overlapsNow, _overlapsBefore);
        _overlapsNow.Clear();
        var tree = _world.DynamicTree;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var d = _colliders[i];
            if (!d.Moves || d is CharacterMover || d.NativeBody == null)
            {
                continue;
            }
            for (var s = 0; s < d.Shapes.Count; s++)
            {
                var shape = d.Shapes[s];
                if (shape.RigidBody == null)
                {
                    continue;
                }
                var box = shape.WorldBoundingBox;
                _proxies.Count = 0;
                tree.Query(ref _proxies, box);
                _proxies.Order();
                for (var p = 0; p < _proxies.Count; p++)
                {
                    if (_proxies.Items[p] is not RigidBodyShape otherShape || !_shapeOwners.TryGetValue(otherShape.ShapeId, out var other))
                    {
                        continue;
                    }
                    if (other == d || other is CharacterMover || (!d.IsTrigger && !other.IsTrigger))
                    {
                        continue;
                    }
                    // Two moving colliders: the one that joined first tests the pair.
                    if (other.Moves && other.Serial < d.Serial)
                    {
                        continue;
                    }
                    if (other.NativeBody == d.NativeBody || otherShape.RigidBody == null)
                    {
                        continue;
                    }
                    var key = PairKey(d.Serial, other.Serial);
                    if (_overlapsNow.Contains(key) || !MayMeet(d, other) || !Overlap(shape, otherShape))
                    {
                        continue;
                    }
                    _overlapsNow.Add(key);
                    if (!_overlapsBefore.Contains(key))
                    {
                        Queue(new ContactEvent(d, other, true, default, default, default));
                    }
                }
            }
            _proxies.Clear();
        }
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>Counts the native contacts between two colliders; the first one queues a collision enter.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var a = OwnerOf(data.Key.Key1);
        var b = OwnerOf(data.Key.Key2);
        // A character mover reports its own contacts as it moves.
        if (a == null || b == null || a is CharacterMover || b is CharacterMover)
        {
            return;
        }
        ref var count = ref CollectionsMarshal.GetValueRefOrAddDefault(_contactCounts, PairKey(a.Serial, b.Serial), out _);
        count++;
        var shapes = (data.Key.Key1, data.Key.Key2);
        var queued = -1;
        if (count != 1)
        {
            // Two colliders that touch at several shapes at once (a body on a mesh's triangles): the collision enter
            // tells of the contact of the lowest pair of shape ids, whatever order the library began them in.
            queued = QueuedCollision(a, b);
            if (queued < 0 || shapes.CompareTo(_events[queued].Shapes) >= 0)
            {
                return;
            }
        }
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        if (a.NativeBody != body1)
        {
            (a, b) = (b, a);
        }
        Vector3 point = (body1.Position + body2.Position) * 0.5f;
        var normal = Vector3.Zero;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = body1.Position + data.Contact0.RelativePosition1;
            normal = data.Contact0.Normal;
        }
        var e = new ContactEvent(a, b, false, point, normal, body1.Velocity - body2.Velocity, shapes);
        if (queued >= 0)
        {
            _events[queued] = e;
            return;
        }
        Queue(e);
    }

    /// <summary>The queued collision enter of the step being simulated between two colliders, or -1.</summary>
    private int QueuedCollision(Collider a, Collider b)
    {
        for (var i = _stepEvents; i < _eventCount; i++)
        {
            ref var e = ref _events[i];
            if (!e.IsTrigger && ((e.A == a && e.B == b) || (e.A == b && e.B == a)))
            {
                return i;
            }
        }
        return -1;
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var a = OwnerOf(data.Key.Key1);
        var b = OwnerOf(data.Key.Key2);
        if (a == null || b == null)
        {
            return;
        }
        var key = PairKey(a.Serial, b.Serial);
        ref var count = ref CollectionsMarshal.GetValueRefOrNullRef(_contactCounts, key);
        if (Unsafe.IsNullRef(ref count))
        {
            return;
        }
        if (--count <= 0)
        {
            _contactCounts.Remove(key);
        }
    }

    /// <summary>Drops the contact counts of a collider that left; shapes taken off a body end no contacts.</summary>
    private void ForgetContactsOf(int serial)
    {
        if (_contactCounts.Count == 0)
        {
            return;
        }
        _purge.Clear();
        foreach (var key in _contactCounts.Keys)
        {
            if ((int)(key >> 32) == serial || (int)(key & 0xFFFFFFFF) == serial)
            {
                _purge.Add(key);
            }
        }
        foreach (var key in _purge)
        {
            _contactCounts.Remove(key);
        }
        _purge.Clear();
    }

    private void Queue(in ContactEvent e)
    {
        if (_eventCount == _events.Length)
        {
            Array.Resize(ref _events, _events.Length * 2);
        }
        _events[_eventCount++] = e;
    }

    /// <summary>
    /// Puts the collisions the library reported since <paramref name="from"/> (<see cref="_stepEvents"/>) in the order of their colliders' serials:
    /// the library begins its contacts in an order of its own, which is not the same from one process to the next.
    /// Stable, and in place.
    /// </summary>
    private void OrderCollisions(int from)
    {
        for (var i = from + 1; i < _eventCount; i++)
        {
            var e = _events[i];
            var key = OrderKey(e);
            var j = i - 1;
            while (j >= from && OrderKey(_events[j]).CompareTo(key) > 0)
            {
                _events[j + 1] = _events[j];
                j--;
            }
            _events[j + 1] = e;
        }
    }

    private static (long Pair, int First) OrderKey(in ContactEvent e) => (PairKey(e.A.Serial, e.B.Serial), e.A.Serial);


    /// <summary>Raises the queued hooks on both sides of each pair, collisions and triggers in the order they were found.</summary>
    private void DispatchEvents()
    {
        for (var i = 0; i < _eventCount; i++)
        {
            var e = _events[i];
            _events[i] = default;
            if (e.IsTrigger)
            {
                RaiseTrigger(e.A, e.B);
                RaiseTrigger(e.B, e.A);
            }
            else
            {
                RaiseCollision(e.A, e.B, e.Point, -e.Normal, e.RelativeVelocity);
                RaiseCollision(e.B, e.A, e.Point, e.Normal, -e.RelativeVelocity);
            }
        }
        _eventCount = 0;
    }

    /// <summary>Tells the object of <paramref name="self"/> (and its body's object) that <paramref name="other"/> entered.</summary>
    internal static void RaiseTrigger(Collider self, Collider other)
    {
        if (self.IsDestroyed || other.IsDestroyed)
        {
            return;
        }
        RaiseTriggerOn(self.SceneObject, other);
        var owner = self.Owner;
        if (owner != null && owner.SceneObject != self.SceneObject)
        {
            RaiseTriggerOn(owner.SceneObject, other);
        }
    }

    /// <summary>Tells the object of <paramref name="self"/> (and its body's object) that it touched <paramref name="other"/>.</summary>
    internal void RaiseCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (self.IsDestroyed || other.IsDestroyed)
        {
            return;
        }
        RaiseCollisionOn(self.SceneObject, other, point, normal, relativeVelocity);
        var owner = self.Owner;
        if (owner != null && owner.SceneObject != self.SceneObject)
        {
            RaiseCollisionOn(owner.SceneObject, other, point, normal, relativeVelocity);
        }
    }

    private static void RaiseTriggerOn(SceneObject obj, Collider other)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                c.CallTriggerEnter(other);
            }
            catch (Exception e)
            {
                c.Engine?.Log.Exception(e);
            }
        }
    }

    private void RaiseCollisionOn(SceneObject obj, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            // Filled again for each hook, as a hook may read it after another changed it.
            _collision.Set(other, point, normal, relativeVelocity);
            try
            {
                c.CallCollisionEnter(_collision);
            }
            catch (Exception e)
            {
                c.Engine?.Log.Exception(e);
            }
        }
    }

    /// <summary>A trigger enter or a collision enter waiting for the end of the step.</summary>
    private readonly record struct ContactEvent(Collider A, Collider B, bool IsTrigger, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity, (ulong, ulong) Shapes = default);

    /// <summary>Receives the candidates of a tree query into a reused array.</summary>
    internal struct ProxyBuffer : ISink<IDynamicTreeProxy>
    {
        public IDynamicTreeProxy[] Items;
        public int Count;

        public void Add(in IDynamicTreeProxy item)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
            }
            Items[Count++] = item;
        }

        /// <summary>Lets go of the references after use.</summary>
        public void Clear()
        {
            Array.Clear(Items, 0, Count);
            Count = 0;
        }

        /// <summary>
        /// Puts the candidates in the order their shapes were made: the library's tree hands them over in an order of
        /// its own, which is not the same from one process to the next, and what is done with them (the order of
        /// trigger hooks, a mover pushed out of one shape before another) must be.
        /// </summary>
        public readonly void Order() => Items.AsSpan(0, Count).Sort(ByShape);

        // Made once: a sort by a comparison made per call would allocate every frame.
        private static readonly Comparison<IDynamicTreeProxy> ByShape = static (x, y) => IdOf(x).CompareTo(IdOf(y));

        private static ulong IdOf(IDynamicTreeProxy? proxy) => proxy is Shape shape ? shape.ShapeId : 0;
    }
}
