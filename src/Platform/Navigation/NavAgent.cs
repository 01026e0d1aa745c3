using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Moves its object over the engine's <see cref="NavMap"/> towards a destination: it accelerates up to its speed,
/// turns towards where it goes, brakes to stop within its stopping distance, never enters a cell whose area its mask
/// leaves out (it may leave one it stands in), keeps its radius clear of other agents, and stands on the ground's
/// height. The engine moves every enabled agent once per frame.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Most corners of a path an agent keeps; a longer way is found again as it goes.</summary>
    public const int MaxCorners = 16;

    private readonly Vector2[] _corners = new Vector2[MaxCorners];
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private Vector3 _destination;

    // Run-time state: a copy of the agent starts without a way of its own.
    [NonSerialized] internal int Slot = -1;
    [NonSerialized] internal int CornerCount;
    [NonSerialized] internal int CornerIndex;
    [NonSerialized] internal Vector2 PathGoal;
    [NonSerialized] internal double NextPlanTime;

    /// <summary>Top speed in units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NonNegative(value, nameof(Speed));
    }

    /// <summary>Largest change of velocity in units per second per second.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NonNegative(value, nameof(Acceleration));
    }

    /// <summary>Fastest turn in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value, nameof(AngularSpeed));
    }

    /// <summary>The agent stops once it is this close to its destination.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value, nameof(StoppingDistance));
    }

    /// <summary>Radius kept clear of other agents; above 0.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "An agent's radius is a positive length.");
    }

    /// <summary>Height of the object's origin above the ground.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Bit mask of the navigation areas the agent may enter (see <see cref="NavAreas"/>); all by default.</summary>
    public int AreaMask { get; set; } = NavAreas.AllAreas;

    /// <summary>Whether the agent turns its object towards where it moves.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Whether the agent slows down to stop at its destination rather than run through it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Whether the agent holds still (braking at its acceleration) instead of going to its destination.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Velocity of the last step on the ground plane; setting it gives the agent a push it then steers from.</summary>
    [field: NonSerialized]
    public Vector3 Velocity { get; set; }

    /// <summary>The velocity the agent steered for in the last step.</summary>
    [field: NonSerialized]
    public Vector3 DesiredVelocity { get; internal set; }

    /// <summary>Whether the agent has a destination.</summary>
    public bool HasPath { get; private set; }

    /// <summary>The point the agent goes to; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the way to the destination as of the last step (straight where the way is clear).</summary>
    [field: NonSerialized]
    public float RemainingDistance { get; internal set; }

    /// <summary>Whether the agent stands on a cell of the map its mask allows.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            var map = Engine?.Navigation.Map;
            return map != null && map.IsAllowed(Transform.Position, AreaMask);
        }
    }

    /// <summary>The corners of the way the agent follows, when it is not going straight.</summary>
    public ReadOnlySpan<Vector2> Corners => _corners.AsSpan(0, CornerCount);

    internal Span<Vector2> CornerBuffer => _corners;

    /// <summary>Sends the agent to a point; false (and no change) for a point that is not finite.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Error($"[NavAgent] [{SceneObject?.Name}] was given a destination that is not finite [{target}]; it keeps its way.");
            return false;
        }
        _destination = target;
        HasPath = true;
        return true;
    }

    /// <summary>Forgets the destination; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        HasPath = false;
        CornerCount = 0;
        RemainingDistance = 0f;
    }

    /// <summary>Moves the agent to a point at once, keeping its destination; it stands on the ground there.</summary>
    public void Warp(Vector3 position)
    {
        var map = Engine?.Navigation.Map;
        if (map != null && map.TryGetHeight(position, out var height))
        {
            position.Y = height + BaseOffset;
        }
        Transform.Position = position;
        CornerCount = 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine?.Navigation.Add(this);
    }

    protected override void OnDisable()
    {
        Engine?.Navigation.Remove(this);
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
        CornerCount = 0;
        base.OnDisable();
    }

    private static float NonNegative(float value, string name) =>
        value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(name, value, $"An agent's {name} is 0 or more.");
}
