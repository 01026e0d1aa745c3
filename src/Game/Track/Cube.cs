using System.Numerics;
using VelmoEngine;

/// <summary>A block frozen until the squad bumps into it; then it, its neighbours and every higher cube tumble.</summary>
public sealed class Cube : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[Cube] ";

    /// <summary>Cubes within this distance of a bumped cube are freed with it.</summary>
    public const float NEIGHBOUR_DISTANCE = 10f;

    private static readonly List<Cube> _allCubes = new();

    [NonSerialized] private RigidBody? _body;

    static Cube() => StaticStateReset.Register(static () => _allCubes.Clear());

    /// <summary>The cube's rigid body.</summary>
    public RigidBody? _pBody
    {
        get => _body;
        set => _body = value;
    }

    /// <summary>The cubes of the loaded level.</summary>
    public static IReadOnlyList<Cube> _pAllCubes => _allCubes;

    protected override void OnCreate()
    {
        base.OnCreate();
        _body = GetComponent<RigidBody>();
        if (_body != null)
        {
            _body.IsKinematic = true;
        }
        _allCubes.Add(this);
    }

    protected override void OnDestroy()
    {
        _allCubes.Remove(this);
        base.OnDestroy();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        if (collision.Tag != GlobalDefines.PLAYER_TAG)
        {
            return;
        }
        Free(this);
        var position = Transform.Position;
        for (var i = 0; i < _allCubes.Count; i++)
        {
            var other = _allCubes[i];
            var there = other.Transform.Position;
            if (Vector3.Distance(there, position) <= NEIGHBOUR_DISTANCE || there.Y > position.Y)
            {
                Free(other);
            }
        }
    }

    private static void Free(Cube cube)
    {
        if (cube._body != null && EngineObject.Exists(cube._body))
        {
            cube._body.IsKinematic = false;
        }
    }
}
