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
}
