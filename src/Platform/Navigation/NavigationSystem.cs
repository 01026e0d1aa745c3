using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// The navigation of one engine: its named areas, its map, its area volumes and its enabled agents, moved together
/// once per frame by <see cref="Step"/>. A step steers every agent (straight where the way is clear, else along a
/// path found within a per-step budget), moves it within the areas its mask allows, then pushes overlapping agents
/// apart over a spatial hash. It allocates nothing once its arrays have grown to the crowd.
/// </summary>
public sealed partial class NavigationSystem
{
    /// <summary>Most path searches in one step; agents beyond it keep their old way until a later step.</summary>
    public const int MaxSearchesPerStep = 8;

    /// <summary>Seconds an agent waits before it looks for a new way again.</summary>
    public const float ReplanInterval = 0.25f;

    /// <summary>How far the destination may move from where a path was found to before the path is found again.</summary>
    public const float ReplanDistance = 1.5f;

    /// <summary>
    /// How far ahead an agent that goes straight checks its way; an agent on a path checks the whole way before it
    /// leaves the path, so that it does not swap between the two at the edge of this reach.
    /// </summary>
    public const float StraightLookahead = 12f;

    /// <summary>Passes of the push that keeps agents apart.</summary>
    public const int SeparationPasses = 4;

    private readonly List<NavAreaVolume> _volumes = new();
    private readonly NavPathfinder _pathfinder;
    private NavAgent[] _agents = new NavAgent[64];
    private float[] _x = new float[64];
    private float[] _z = new float[64];
    private float[] _startX = new float[64];
    private float[] _startZ = new float[64];
    private float[] _radius = new float[64];
    private int[] _mask = new int[64];
    private int _count;
    private int _volumeOrder;
    private double _time;

    internal NavigationSystem(Engine engine)
    {
        Areas = new NavAreaTable();
        Map = new NavMap(engine, this);
        _pathfinder = new NavPathfinder(Map, 16384);
        _hash = new SpatialHash(4096);
    }

    /// <summary>The engine's named areas.</summary>
    public NavAreaTable Areas { get; }

    /// <summary>The walkable-area map.</summary>
    public NavMap Map { get; }

    /// <summary>Number of enabled agents.</summary>
    public int AgentCount => _count;

    /// <summary>The enabled agents, in no particular order.</summary>
    public ReadOnlySpan<NavAgent> Agents => _agents.AsSpan(0, _count);

    /// <summary>Path searches made by the last step.</summary>
    public int LastSearches { get; private set; }

    internal IReadOnlyList<NavAreaVolume> Volumes => _volumes;

    internal void Add(NavAgent agent)
    {
        if (agent.Slot >= 0)
        {
            return;
        }
        if (_count == _agents.Length)
        {
            var size = _agents.Length * 2;
            Array.Resize(ref _agents, size);
            Array.Resize(ref _x, size);
            Array.Resize(ref _z, size);
            Array.Resize(ref _startX, size);
            Array.Resize(ref _startZ, size);
            Array.Resize(ref _radius, size);
            Array.Resize(ref _mask, size);
        }
        agent.Slot = _count;
        _agents[_count++] = agent;
        _hash.EnsureCapacity(_agents.Length);
    }

    internal void Remove(NavAgent agent)
    {
        var slot = agent.Slot;
        if (slot < 0)
        {
            return;
        }
        var last = _agents[--_count];
        _agents[slot] = last;
        last.Slot = slot;
        _agents[_count] = null!;
        agent.Slot = -1;
    }

    internal void AddVolume(NavAreaVolume volume)
    {
        if (!_volumes.Contains(volume))
        {
            volume.Order = ++_volumeOrder;
            _volumes.Add(volume);
            Map.MarkDirty();
        }
    }

    internal void RemoveVolume(NavAreaVolume volume)
    {
        if (_volumes.Remove(volume))
        {
            Map.MarkDirty();
        }
    }

    /// <summary>Moves every enabled agent by <paramref name="deltaTime"/> seconds (baking the map first if it waits).</summary>
    public void Step(float deltaTime)
    {
        Map.EnsureBaked();
        LastSearches = 0;
        if (!(deltaTime > 0f) || _count == 0)
        {
            return;
        }
        _time += deltaTime;
        var now = _time;
        var maxRadius = 0f;
        for (var i = 0; i < _count; i++)
        {
            var agent = _agents[i];
            var p = agent.Transform.Position;
            _startX[i] = p.X;
            _startZ[i] = p.Z;
            _radius[i] = agent.Radius;
            _mask[i] = agent.AreaMask;
            maxRadius = MathF.Max(maxRadius, agent.Radius);

            var desired = Steer(agent, new Vector2(p.X, p.Z), deltaTime, now);
            agent.DesiredVelocity = new Vector3(desired.X, 0f, desired.Y);
            var v = new Vector2(agent.Velocity.X, agent.Velocity.Z);
            var change = desired - v;
            var most = agent.Acceleration * deltaTime;
            var length = change.Length();
            if (length > most)
            {
                change *= most / length;
            }
            v += change;
            var x = p.X;
            var z = p.Z;
            Move(ref x, ref z, v.X * deltaTime, v.Y * deltaTime, agent.AreaMask);
            _x[i] = x;
            _z[i] = z;
        }

        Separate(maxRadius);

        for (var i = 0; i < _count; i++)
        {
            Place(_agents[i], i, deltaTime);
        }
    }

    /// <summary>The velocity an agent wants this step, on the ground plane.</summary>
    private Vector2 Steer(NavAgent agent, Vector2 position, float dt, double now)
    {
        if (!agent.HasPath)
        {
            agent.RemainingDistance = 0f;
            return Vector2.Zero;
        }
        var destination = new Vector2(agent.Destination.X, agent.Destination.Z);
        var toDestination = destination - position;
        var distance = toDestination.Length();
        if (distance <= MathF.Max(agent.StoppingDistance, 1e-3f))
        {
            agent.RemainingDistance = distance;
            agent.CornerCount = 0;
            return Vector2.Zero;
        }

        var mask = agent.AreaMask;
        Vector2 target;
        bool final;
        var reach = agent.CornerCount == 0 && distance > StraightLookahead ? StraightLookahead / distance : 1f;
        var ahead = position + toDestination * reach;
        if (Map.Columns == 0 || Map.LineClear(position.X, position.Y, ahead.X, ahead.Y, mask))
        {
            agent.CornerCount = 0;
            target = destination;
            final = true;
            agent.RemainingDistance = distance;
        }
        else
        {
            FollowPath(agent, position, destination, mask, now);
            if (agent.CornerCount > 0)
            {
                var corners = agent.Corners;
                target = corners[agent.CornerIndex];
                final = agent.CornerIndex == agent.CornerCount - 1 && target == destination;
                var remaining = Vector2.Distance(position, target);
                for (var k = agent.CornerIndex; k + 1 < corners.Length; k++)
                {
                    remaining += Vector2.Distance(corners[k], corners[k + 1]);
                }
                agent.RemainingDistance = remaining + Vector2.Distance(corners[^1], destination);
            }
            else
            {
                // No way found yet: head straight; the area rule still keeps the agent out of forbidden cells.
                target = destination;
                final = true;
                agent.RemainingDistance = distance;
            }
        }

        if (agent.IsStopped)
        {
            return Vector2.Zero;
        }
        var toTarget = target - position;
        var along = toTarget.Length();
        if (along < 1e-6f)
        {
            return Vector2.Zero;
        }
        var speed = agent.Speed;
        if (final && agent.AutoBraking)
        {
            // Braking at most 80% of the acceleration leaves room for the step-wise lag of the velocity.
            var left = MathF.Max(0f, distance - agent.StoppingDistance);
            speed = MathF.Min(speed, MathF.Min(MathF.Sqrt(1.6f * agent.Acceleration * left), left / dt));
        }
        return toTarget * (speed / along);
    }

    /// <summary>Keeps the agent's corners current: finds a way when it has none or it went stale, and moves along it.</summary>
    private void FollowPath(NavAgent agent, Vector2 position, Vector2 destination, int mask, double now)
    {
        var stale = agent.CornerCount == 0 || Vector2.Distance(agent.PathGoal, destination) > ReplanDistance;
        if (!stale)
        {
            // Skip corners already reached or already in plain sight.
            var corners = agent.Corners;
            while (agent.CornerIndex < corners.Length - 1)
            {
                var next = corners[agent.CornerIndex + 1];
                var reached = Vector2.DistanceSquared(position, corners[agent.CornerIndex]) < 0.04f;
                if (!reached && !Map.LineClear(position.X, position.Y, next.X, next.Y, mask))
                {
                    break;
                }
                agent.CornerIndex++;
            }
            var corner = corners[agent.CornerIndex];
            if (agent.CornerIndex == corners.Length - 1 && Vector2.DistanceSquared(position, corner) < 0.04f)
            {
                stale = true;
            }
            else if (!Map.LineClear(position.X, position.Y, corner.X, corner.Y, mask))
            {
                stale = true;
            }
        }
        if (!stale || now < agent.NextPlanTime || LastSearches >= MaxSearchesPerStep)
        {
            return;
        }
        LastSearches++;
        // Spread the agents' next searches over time so that a crowd does not search all in one step.
        agent.NextPlanTime = now + ReplanInterval * (1f + (agent.Slot & 7) / 8f);
        agent.CornerCount = _pathfinder.FindPath(position, destination, mask, agent.CornerBuffer);
        agent.CornerIndex = 0;
        agent.PathGoal = destination;
    }

    /// <summary>Moves a point by (dx, dz) in steps of under half a cell, sliding along cells the mask forbids.</summary>
    private void Move(ref float x, ref float z, float dx, float dz, int mask)
    {
        var length = MathF.Sqrt(dx * dx + dz * dz);
        if (length < 1e-7f)
        {
            return;
        }
        if (Map.Columns == 0)
        {
            x += dx;
            z += dz;
            return;
        }
        var steps = Math.Clamp((int)MathF.Ceiling(length / (0.45f * Map.BakedCellSize)), 1, 256);
        var sx = dx / steps;
        var sz = dz / steps;
        var current = Map.CellIndex(x, z);
        for (var s = 0; s < steps; s++)
        {
            var cell = Map.CellIndex(x + sx, z + sz);
            if (CanEnter(current, cell, mask))
            {
                x += sx;
                z += sz;
                current = cell;
                continue;
            }
            cell = Map.CellIndex(x + sx, z);
            if (sx != 0f && CanEnter(current, cell, mask))
            {
                x += sx;
                current = cell;
                continue;
            }
            cell = Map.CellIndex(x, z + sz);
            if (sz != 0f && CanEnter(current, cell, mask))
            {
                z += sz;
                current = cell;
            }
        }
    }

    private bool CanEnter(int current, int cell, int mask) =>
        cell == current || Map.Allowed(cell, mask) || !Map.Allowed(current, mask);

    /// <summary>Writes an agent's new place: ground height, velocity from what it moved, and its turn.</summary>
    private void Place(NavAgent agent, int i, float dt)
    {
        var transform = agent.Transform;
        var p = transform.Position;
        var x = _x[i];
        var z = _z[i];
        var y = p.Y;
        var cell = Map.CellIndex(x, z);
        if (Map.HasGround(cell))
        {
            y = Map.HeightOf(cell) + agent.BaseOffset;
        }
        var moved = new Vector2(x - _startX[i], z - _startZ[i]);
        var velocity = moved / dt;
        agent.Velocity = new Vector3(velocity.X, 0f, velocity.Y);
        transform.Position = new Vector3(x, y, z);

        if (agent.UpdateRotation && velocity.LengthSquared() > 0.01f)
        {
            var want = MathX.LookRotation(new Vector3(velocity.X, 0f, velocity.Y), MathX.Up);
            var have = transform.Rotation;
            var dot = MathF.Min(MathF.Abs(Quaternion.Dot(have, want)), 1f);
            var angle = 2f * MathF.Acos(dot) * MathX.Rad2Deg;
            var most = agent.AngularSpeed * dt;
            transform.Rotation = angle <= most || angle < 1e-3f ? want : Quaternion.Slerp(have, want, most / angle);
        }
    }
}
