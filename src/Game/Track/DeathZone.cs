using System.Numerics;

/// <summary>
/// A trigger volume below the track: a squad that falls into it dies. It falls in when the centre of its sphere does: a
/// big squad running beside a hole may reach into the hole's zone with the edge of its sphere, and lives on until its
/// centre goes in too.
/// </summary>
public sealed class DeathZone : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[DeathZone] ";

    /// <summary>Velocity given to every member that falls in: pushed down.</summary>
    public static readonly Vector3 KILL_FORCE = new(0f, -1f, 0f);

    [NonSerialized] private BoxCollider? _box;
    [NonSerialized] private SquadBase? _reaching;

    /// <summary>The squad whose sphere reaches into the zone with its centre still outside, if any.</summary>
    public SquadBase? _pReaching => _reaching;

    protected override void OnCreate()
    {
        base.OnCreate();
        _box = GetComponent<BoxCollider>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (TrackTriggers.SquadOf(other) is { } squad)
        {
            _reaching = squad;
            Check();
        }
    }

    protected override void OnUpdate()
    {
        if (_reaching != null)
        {
            Check();
        }
    }

    private void Check()
    {
        var squad = _reaching!;
        if (!EngineObject.Exists(squad) || TrackTriggers.SphereOf(squad) is not var (centre, radius))
        {
            _reaching = null;
            return;
        }
        if (_box == null || TrackTriggers.Contains(_box, centre))
        {
            _reaching = null;
            squad.Kill(KILL_FORCE);
        }
        else if (!TrackTriggers.Touches(_box, centre, radius))
        {
            _reaching = null;
        }
    }
}
