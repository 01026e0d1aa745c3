using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The engine's physics: colliders, rigid bodies, joints and character movers of the live objects, stepped at the
/// fixed rate. After each step bodies move their transforms, then collision and trigger hooks are raised.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new(256);
    private readonly List<RigidBody> _bodies = new(128);
    private readonly List<Joint> _joints = new(32);
    private readonly Dictionary<ulong, Collider> _shapeOwners = new(512);
    private readonly uint[] _layerCollisions = new uint[PhysicsLayers.Count];
    private readonly HashSet<long> _ignoredColliders = new();
    private readonly HashSet<BodyPair> _ignoredBodies = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private int _nextSerial;
    private int _nextId;
    private bool _disposed;

    /// <summary>Creates an empty world with gravity (0, -9.81, 0) and every layer colliding with every layer.</summary>
    public PhysicsWorld()
    {
        _world = new World
        {
            BroadPhaseFilter = new PairFilter(this),
            SubstepCount = 2,
            SolverIterations = (8, 4),
            // The regular solver's order of contacts is not the same from one process to the next, so the same steps
            // landed bodies apart by a little between runs of the program; this one solves them in a repeatable order.
            SolveMode = SolveMode.Deterministic,
        };
        for (var i = 0; i < _layerCollisions.Length; i++)
        {
            _layerCollisions[i] = uint.MaxValue;
        }
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _hitFilter = AcceptHit;
        _rayFilter = AcceptRayResult;
        _sweepFilter = AcceptHit;
        _proxies.Items = new IDynamicTreeProxy[64];
        // The library sets up some of its step state lazily over its first steps; two steps of the empty world do
        // that here, so the frames of play that follow allocate nothing.
        _world.Step(1f / 60f, multiThread: false);
        _world.Step(1f / 60f, multiThread: false);
        WarmStepLists();
    }

    /// <summary>How many bodies may touch, move or part in one step before the library's step lists grow.</summary>
    public const int WarmBodyCount = 64;

    /// <summary>
    /// The library keeps per-step lists (shapes that moved, contacts made, contacts broken) that grow whenever a step
    /// has more of them than any before, and pools its contact records once they are freed; so the first step where many
    /// bodies land, wake or part together allocates. Temporary balls far below the world land on a floor, fly off it
    /// and are removed here, growing those lists and filling the pool before anything else is added (and the thread's
    /// query stack made).
    /// </summary>
    private void WarmStepLists()
    {
        const float below = -100_000f;
        var floor = _world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.AddShape(new BoxShape(2f, 1f, WarmBodyCount * 4f));
        floor.Position = new Vector3(0f, below, WarmBodyCount * 2f);
        var balls = new JBody[WarmBodyCount];
        for (var i = 0; i < balls.Length; i++)
        {
            var ball = _world.CreateRigidBody();
            ball.AddShape(new SphereShape(0.5f));
            ball.Position = new Vector3(0f, below + 0.95f, i * 4f + 2f);
            balls[i] = ball;
        }
        _world.Step(1f / 60f, multiThread: false);
        // Tree queries (trigger overlaps, raycasts) use a search stack the library keeps per thread and makes at the
        // first query on it: made here, on the thread that makes the world and steps it.
        _world.DynamicTree.Query(ref _proxies, floor.Shapes[0].WorldBoundingBox);
        _proxies.Clear();
        for (var i = 0; i < balls.Length; i++)
        {
            balls[i].Velocity = new Vector3(0f, 600f, 0f);
        }
        _world.Step(1f / 60f, multiThread: false);
        _world.Step(1f / 60f, multiThread: false);
        for (var i = 0; i < balls.Length; i++)
        {
            _world.Remove(balls[i]);
        }
        _world.Remove(floor);
        _world.Step(1f / 60f, multiThread: false);
    }

    /// <summary>Acceleration applied to dynamic bodies that use gravity.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentException("Gravity must be a finite vector.", nameof(value));
            }
            _world.Gravity = value;
        }
    }

    /// <summary>The names of the layers and masks built from them.</summary>
    public PhysicsLayers Layers { get; } = new();

    /// <summary>Colliders taking part (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies taking part (enabled, on active objects).</summary>
    public int RigidBodyCount => _bodies.Count;

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide and meet in triggers.</summary>
    public bool GetLayerCollision(int a, int b)
    {
        PhysicsLayers.Check(a);
        PhysicsLayers.Check(b);
        return LayersCollide(a, b);
    }

    /// <summary>Lets objects on layers <paramref name="a"/> and <paramref name="b"/> collide, or keeps them apart.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        PhysicsLayers.Check(a);
        PhysicsLayers.Check(b);
        if (collide)
        {
            _layerCollisions[a] |= 1u << b;
            _layerCollisions[b] |= 1u << a;
        }
        else
        {
            _layerCollisions[a] &= ~(1u << b);
            _layerCollisions[b] &= ~(1u << a);
        }
    }

    /// <summary>Keeps two colliders from colliding and meeting in triggers (or lets them again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var key = PairKey(IdOf(a), IdOf(b));
        if (ignore)
        {
            _ignoredColliders.Add(key);
        }
        else
        {
            _ignoredColliders.Remove(key);
        }
    }

    /// <summary>Whether two colliders are kept apart by <see cref="IgnoreCollision"/>.</summary>
    public bool IsCollisionIgnored(Collider a, Collider b) =>
        a.Id != 0 && b.Id != 0 && _ignoredColliders.Contains(PairKey(a.Id, b.Id));

    /// <summary>Runs one fixed step of <paramref name="dt"/> seconds: sync from transforms, simulate, move transforms, raise hooks.</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A physics step must last a positive, finite time.");
        }
        SyncFromTransforms();
        BuildPendingJoints();
        _stepEvents = _eventCount;
        _world.Step(dt, multiThread: false);
        OrderCollisions(_stepEvents);
        WriteToTransforms();
        FindTriggerOverlaps();
        DispatchEvents();
    }

    /// <summary>Frees the simulation's native memory; the world cannot step after this.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _world.Dispose();
    }

    internal bool LayersCollide(int a, int b) => (_layerCollisions[a] & (1u << b)) != 0;

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private int IdOf(Collider c)
    {
        if (c.Id == 0)
        {
            c.Id = ++_nextId;
        }
        return c.Id;
    }

    internal Collider? OwnerOf(IDynamicTreeProxy proxy) =>
        proxy is Shape shape && _shapeOwners.TryGetValue(shape.ShapeId, out var c) ? c : null;

    internal Collider? OwnerOf(ulong shapeId) => _shapeOwners.TryGetValue(shapeId, out var c) ? c : null;

    /// <summary>Whether two colliders may collide or meet: layers, ignore lists and joints between their bodies.</summary>
    internal bool MayMeet(Collider a, Collider b)
    {
        if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer))
        {
            return false;
        }
        if (_ignoredColliders.Count > 0 && a.Id != 0 && b.Id != 0 && _ignoredColliders.Contains(PairKey(a.Id, b.Id)))
        {
            return false;
        }
        if (_ignoredBodies.Count > 0)
        {
            var na = a.NativeBody;
            var nb = b.NativeBody;
            if (na != null && nb != null && _ignoredBodies.Contains(new BodyPair(na.RigidBodyId, nb.RigidBodyId)))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Rejects shape pairs before contact generation: triggers never touch, and layers and ignore lists apply.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public PairFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = _owner.OwnerOf(proxyA);
            var b = _owner.OwnerOf(proxyB);
            if (a == null || b == null)
            {
                return true;
            }
            if (a.IsTrigger || b.IsTrigger || ReferenceEquals(a, b))
            {
                return false;
            }
            return _owner.MayMeet(a, b);
        }
    }

    /// <summary>An unordered pair of native bodies.</summary>
    internal readonly record struct BodyPair
    {
        public BodyPair(ulong a, ulong b)
        {
            Low = Math.Min(a, b);
            High = Math.Max(a, b);
        }

        public ulong Low { get; }

        public ulong High { get; }
    }
}
