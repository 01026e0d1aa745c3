using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Contacts and touching moving bodies each dynamic body has room for once the world is reserved.</summary>
    public const int DynamicContacts = 32;

    private int _groupReserve;

    /// <summary>How many moving bodies the world has room for in one group, or against one collider, without growing.</summary>
    public int GroupReserve => _groupReserve;

    /// <summary>
    /// Grows ahead of play what the library grows as bodies meet, for up to <paramref name="bodies"/> moving bodies
    /// that touch one another, or one collider, at once: the contact set of every collider that does not move by
    /// itself (the ground a pile lands on), the contact and touching sets of every rigid body, every group of touching
    /// bodies (island) the library holds or keeps for reuse, and enough kept groups that a group coming apart finds one.
    /// Colliders and rigid bodies that join later get their sets then; a larger reserve grows everything again.
    /// </summary>
    public void ReserveGroups(int bodies)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(bodies);
        if (bodies <= _groupReserve)
        {
            return;
        }
        _groupReserve = bodies;
        foreach (var c in _colliders)
        {
            if (c.OwnBody != null)
            {
                ReserveOwnBody(c);
            }
        }
        foreach (var b in _bodies)
        {
            if (b.Native != null)
            {
                ReserveMoving(b.Native);
            }
        }
        foreach (var island in _world.Islands)
        {
            Library.Bodies(island).EnsureCapacity(bodies);
        }
        var pool = Library.IslandPool(_world);
        foreach (var island in pool)
        {
            Library.Bodies(island).EnsureCapacity(bodies);
        }
        TopUpIslandPool();
    }

    /// <summary>The contact set of a collider's own body (static or moved by code) holds the reserve; triggers touch nothing.</summary>
    private void ReserveOwnBody(Collider c)
    {
        if (_groupReserve == 0 || c.OwnBody == null)
        {
            return;
        }
        var body = c.OwnBody;
        if (!c.IsTrigger)
        {
            Library.Contacts(body).EnsureCapacity(_groupReserve);
        }
        if (body.MotionType != MotionType.Static)
        {
            var touching = Library.Connections(body);
            touching.Capacity = Math.Max(touching.Capacity, Math.Min(_groupReserve, DynamicContacts));
        }
        // A group held by a body that never moves stays alone, but goes back to the library's pool when the body
        // leaves, and may hold a pile after that.
        Library.Bodies(body.Island).EnsureCapacity(_groupReserve);
        TopUpIslandPool();
    }

    /// <summary>A rigid body's contacts and touching bodies have room, and so has its group.</summary>
    private void ReserveMoving(JBody native)
    {
        if (_groupReserve == 0)
        {
            return;
        }
        var room = Math.Min(_groupReserve, DynamicContacts);
        Library.Contacts(native).EnsureCapacity(room);
        var touching = Library.Connections(native);
        touching.Capacity = Math.Max(touching.Capacity, room);
        Library.Bodies(native.Island).EnsureCapacity(_groupReserve);
        TopUpIslandPool();
    }

    /// <summary>
    /// A group that comes apart takes a kept group for one side, and makes one when none is kept. Every body is in a
    /// group of its own at most, so as many groups as bodies, in use or kept, mean none is ever made in play.
    /// </summary>
    private void TopUpIslandPool()
    {
        if (_groupReserve == 0)
        {
            return;
        }
        var pool = Library.IslandPool(_world);
        var missing = _world.RigidBodies.Count - _world.Islands.Count - pool.Count;
        if (missing <= 0)
        {
            return;
        }
        pool.EnsureCapacity(pool.Count + missing + WarmBodyCount);
        for (var i = 0; i < missing; i++)
        {
            var island = new Island();
            Library.Bodies(island).EnsureCapacity(_groupReserve);
            pool.Push(island);
        }
    }

    /// <summary>The library's collections that grow in play, reached so that they can be grown before it.</summary>
    private static class Library
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
        public static extern ref HashSet<Arbiter> Contacts(JBody body);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
        public static extern ref List<JBody> Connections(JBody body);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
        public static extern ref HashSet<JBody> Bodies(Island island);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
        public static extern ref Stack<Island> IslandPool(World world);
    }
}
