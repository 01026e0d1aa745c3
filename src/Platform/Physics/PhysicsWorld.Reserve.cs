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
        ReserveSplitSearch(bodies);
        ReserveContactIndex(bodies);
    }

    /// <summary>Contacts that each moving body of a reserved group may count on at once, on average (a box in a pile touches about four).</summary>
    private const int ContactsPerBody = 6;

    /// <summary>
    /// The library finds a pair's contact in an index split into parts by the pair's hash; each part grows on its own
    /// when more contacts than ever before fall in it, so which step allocates depends on the hashes. Every part is
    /// grown for twice its share of the contacts a reserved group may have.
    /// </summary>
    private void ReserveContactIndex(int bodies)
    {
        if (Library.ContactIndex?.GetValue(_world) is not { } index || Library.ContactIndexParts?.GetValue(index) is not Dictionary<ArbiterKey, Arbiter>[] parts || parts.Length == 0)
        {
            return;
        }
        var each = bodies * ContactsPerBody * 2 / parts.Length + 8;
        foreach (var part in parts)
        {
            part.EnsureCapacity(each);
        }
    }

    /// <summary>
    /// Whether a group comes apart when two bodies part is found by a search from both, with queues and lists of the
    /// bodies seen that the library keeps per thread and grows when a search sees more bodies than any before on it.
    /// They are grown here, on the thread that reserves (the one that steps the world), for a whole group.
    /// </summary>
    private static void ReserveSplitSearch(int bodies)
    {
        foreach (var field in Library.SplitSearch)
        {
            switch (field.GetValue(null))
            {
                case Queue<JBody> queue:
                    queue.EnsureCapacity(bodies);
                    break;
                case List<JBody> list:
                    list.EnsureCapacity(bodies);
                    break;
                case null when field.FieldType == typeof(Queue<JBody>):
                    field.SetValue(null, new Queue<JBody>(bodies));
                    break;
                case null when field.FieldType == typeof(List<JBody>):
                    field.SetValue(null, new List<JBody>(bodies));
                    break;
            }
        }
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

        /// <summary>The world's index of contacts by pair, and its parts (null if the library has other names).</summary>
        public static readonly System.Reflection.FieldInfo? ContactIndex =
            typeof(World).GetField("arbiters", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

        public static readonly System.Reflection.FieldInfo? ContactIndexParts =
            ContactIndex?.FieldType.GetField("dictionaries", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);

        /// <summary>The per-thread queues and lists of the search for a group coming apart (none if the library has other names).</summary>
        public static readonly System.Reflection.FieldInfo[] SplitSearch = FindSplitSearch();

        private static System.Reflection.FieldInfo[] FindSplitSearch()
        {
            var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
            if (helper == null)
            {
                return [];
            }
            var fields = new List<System.Reflection.FieldInfo>();
            foreach (var name in (string[])["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"])
            {
                var field = helper.GetField(name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic);
                if (field != null && (field.FieldType == typeof(Queue<JBody>) || field.FieldType == typeof(List<JBody>)))
                {
                    fields.Add(field);
                }
            }
            return fields.ToArray();
        }
    }
}
