using System.Numerics;

/// <summary>
/// A crowd of navigation agents for the gallery, made when it wakes: walkers that keep to "Walkable" ground and
/// crossers that may also walk "Death" ground, all chasing a goal.
/// </summary>
public sealed class GalleryCrowd : Component
{
    [NonSerialized] private NavAgent[] _agents = [];

    /// <summary>What the agents chase.</summary>
    public Transform? Goal { get; set; }

    /// <summary>How many agents to make.</summary>
    public int Count { get; set; } = 100;

    /// <summary>Every how many agents one is a crosser (0 for none).</summary>
    public int CrosserEvery { get; set; } = 2;

    /// <summary>Radius of each agent.</summary>
    public float Radius { get; set; } = 0.28f;

    /// <summary>Top speed of each agent.</summary>
    public float Speed { get; set; } = 3.6f;

    /// <summary>Corner of the area they start in (x and z), and its size.</summary>
    public Vector4 StartArea { get; set; } = new(-4f, -20f, 8f, 6f);

    /// <summary>Materials of walkers and crossers.</summary>
    public Material? WalkerMaterial { get; set; }

    public Material? CrosserMaterial { get; set; }

    /// <summary>The crowd's agents.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    protected override void OnCreate()
    {
        base.OnCreate();
        var engine = Engine!;
        var walkable = NavAreas.GetAreaMask("Walkable");
        var both = walkable | NavAreas.GetAreaMask("Death");
        _agents = new NavAgent[Math.Max(0, Count)];
        var placed = new List<Vector2>(_agents.Length);
        for (var i = 0; i < _agents.Length; i++)
        {
            var crosser = CrosserEvery > 0 && i % CrosserEvery == 0;
            var body = new SceneObject(crosser ? "Crosser " + i : "Walker " + i, engine);
            body.Transform.SetParent(Transform, false);
            // Bodies a little narrower than the room each agent keeps, so the gaps between them show.
            body.Transform.LocalScale = new Vector3(Radius * 1.6f, Radius * 1.8f, Radius * 1.6f);
            var spot = Scatter(engine.Random, placed);
            placed.Add(spot);
            body.Transform.Position = new Vector3(spot.X, 0f, spot.Y);
            var mesh = body.AddComponent<MeshRenderer>();
            mesh.Mesh = PrimitiveMesh.Capsule;
            mesh.SharedMaterial = crosser ? CrosserMaterial : WalkerMaterial;
            var agent = body.AddComponent<NavAgent>();
            agent.Radius = Radius;
            agent.Speed = Speed;
            agent.Acceleration = 10f;
            agent.AngularSpeed = 360f;
            agent.BaseOffset = Radius * 1.8f;
            agent.AreaMask = crosser ? both : walkable;
            _agents[i] = agent;
        }
    }

    /// <summary>A random spot in the start area, clear of those taken where it can find one.</summary>
    private Vector2 Scatter(RandomSource random, List<Vector2> taken)
    {
        var spot = Vector2.Zero;
        for (var attempt = 0; attempt < 40; attempt++)
        {
            spot = new Vector2(StartArea.X + random.Value * StartArea.Z, StartArea.Y + random.Value * StartArea.W);
            var clear = true;
            foreach (var other in taken)
            {
                if (Vector2.DistanceSquared(spot, other) < 4.4f * Radius * Radius)
                {
                    clear = false;
                    break;
                }
            }
            if (clear)
            {
                break;
            }
        }
        return spot;
    }

    protected override void OnUpdate()
    {
        if (Goal == null)
        {
            return;
        }
        var goal = Goal.Position;
        for (var i = 0; i < _agents.Length; i++)
        {
            _agents[i].SetDestination(goal);
        }
    }
}
