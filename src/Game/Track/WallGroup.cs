/// <summary>Walls side by side, of which the squad pays for the first it enters; the others stop reacting.</summary>
public sealed class WallGroup : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[WallGroup] ";

    [NonSerialized] private Wall[] _walls = [];
    [NonSerialized] private bool _isComplete;

    /// <summary>Whether a wall of the group has been entered.</summary>
    public bool _pIsComplete
    {
        get => _isComplete;
        set => _isComplete = value;
    }

    /// <summary>The walls of the group.</summary>
    public IReadOnlyList<Wall> _pWalls => _walls;

    protected override void OnCreate()
    {
        base.OnCreate();
        _walls = SceneObject.GetComponentsInChildren<Wall>().ToArray();
    }

    /// <summary>
    /// The wall a squad entering <paramref name="entered"/> pays for: of the group's walls its sphere touches now, the
    /// one whose middle is nearest the squad's centre across the track. A big sphere can reach two narrow walls in one
    /// physics step (at a low frame rate, or in a group of three); the wall it is steered at is the one it chose.
    /// </summary>
    public Wall Facing(SquadBase squad, Wall entered)
    {
        ArgumentNullException.ThrowIfNull(squad);
        ArgumentNullException.ThrowIfNull(entered);
        if (TrackTriggers.SphereOf(squad) is not var (centre, radius))
        {
            return entered;
        }
        var best = entered;
        var bestDistance = MathF.Abs(entered.Transform.Position.X - centre.X);
        foreach (var wall in _walls)
        {
            if (wall == entered || !EngineObject.Exists(wall) || wall._pIsDestroyed || !wall.Touches(centre, radius))
            {
                continue;
            }
            var distance = MathF.Abs(wall.Transform.Position.X - centre.X);
            if (distance < bestDistance)
            {
                best = wall;
                bestDistance = distance;
            }
        }
        return best;
    }
}
