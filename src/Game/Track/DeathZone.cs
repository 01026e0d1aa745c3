using System.Numerics;

/// <summary>A trigger volume below the track: a squad that falls into it dies.</summary>
public sealed class DeathZone : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[DeathZone] ";

    /// <summary>Velocity given to every member that falls in: pushed down.</summary>
    public static readonly Vector3 KILL_FORCE = new(0f, -1f, 0f);

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        TrackTriggers.SquadOf(other)?.Kill(KILL_FORCE);
    }
}
