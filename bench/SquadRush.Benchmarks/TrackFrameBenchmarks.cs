using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace SquadRush.Benchmarks;

/// <summary>
/// One frame's physics and navigation on a level's track with a squad of N members, as the game drives them: the fixed
/// physics step; the squad steering and moving its character mover (its trigger sphere grown by 0.2 per member); each
/// member, a child of the squad with a navigation agent, its pick-up capsule switched off and a kinematic body, turning
/// with the squad, sent one unit behind the squad's centre, kept to "Walkable" ground while it catches up and allowed
/// "Death" ground too once near, and casting its ray down for ground; then the navigation step. The track, 12 wide and
/// 300 long, repeats every 40 units: two wall triggers side by side, three kinematic cubes, a saw (a kinematic trigger
/// moved from side to side), a hole ("Death" area with its fall trigger) and four loose characters waiting (capsule
/// trigger, kinematic body, idle agent); rails run along both sides. The squad runs from 60 to 260 and is set back by
/// five repeats with its members, so every frame sees the same kind of track.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[Config(typeof(FrameBudgetConfig))]
public class TrackFrameBenchmarks
{
    private const float Step = 1f / 60f;
    private const float Width = 12f;
    private const float Length = 300f;
    private const float Repeat = 40f;
    private const float Start = 60f;
    private const float SetBack = 5 * Repeat;
    private const float MoveSpeed = 8f;
    private const float SlideSpeed = 6f;
    private const float RotationSpeed = 5f;
    private const float Gravity = 10f;
    private const float RadiusStep = 0.2f;
    private const float RegroupDistanceSquared = 10f;
    private const int GroundMask = 1 << PhysicsLayers.Ground;

    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private NavigationSystem _navigation = null!;
    private CharacterMover _mover = null!;
    private Transform _squad = null!;
    private NavAgent[] _members = [];
    private Transform[] _saws = [];
    private int _walkable;
    private int _walkableOrDeath;
    private float _time;

    [Params(50, 300, 1000)]
    public int Agents { get; set; }

    /// <summary>Members that found no ground under them in the last frame (the game would let them fall).</summary>
    public int OffGround { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var engine = _host.Engine;
        _physics = engine.Physics;
        _navigation = engine.Navigation;
        _walkable = NavAreas.GetAreaMask("Walkable");
        _walkableOrDeath = _walkable | NavAreas.GetAreaMask("Death");
        BuildTrack(engine);
        BuildSquad(engine);

        // Warm up: the map bake, the physics tree and contact tables, the crowd settling behind the squad, the runtime.
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
        CheckTheCrowdFollows();
    }

    /// <summary>Physics step, squad and member updates, navigation step.</summary>
    [Benchmark]
    public void PhysicsAndNavigation() => Frame();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Frame()
    {
        _physics.Step(Step);
        _time += Step;
        MoveSaws();
        MoveSquad();
        UpdateMembers();
        _navigation.Step(Step);
    }

    private void MoveSquad()
    {
        if (_squad.Position.Z > Start + SetBack)
        {
            // The members are its children: they come along.
            _squad.Position -= new Vector3(0f, 0f, SetBack);
        }
        var steer = 0.5f * MathF.Cos(_time * 0.8f);
        var input = new Vector3(steer, 0f, 1f);
        _squad.Rotation = Quaternion.Slerp(_squad.Rotation, MathX.LookRotation(input, MathX.Up), Step * RotationSpeed);
        var velocity = new Vector3(steer * SlideSpeed, -Gravity, _squad.Forward.Z * MoveSpeed);
        _mover.Move(velocity * Step);
    }

    private void UpdateMembers()
    {
        var centre = _squad.Position;
        var rotation = _squad.Rotation;
        var destination = centre - _squad.Forward;
        var offGround = 0;
        for (var i = 0; i < _members.Length; i++)
        {
            var agent = _members[i];
            var t = agent.Transform;
            var position = t.Position;
            var joining = Vector3.DistanceSquared(position, centre) >= RegroupDistanceSquared;
            t.Rotation = Quaternion.Slerp(t.Rotation, rotation, Step * 10f);
            agent.SetDestination(destination);
            if (!joining && !_physics.Raycast(position + MathX.Up, -MathX.Up, 5f, GroundMask))
            {
                offGround++;
            }
            agent.AreaMask = joining ? _walkable : _walkableOrDeath;
        }
        OffGround = offGround;
    }

    private void MoveSaws()
    {
        var x = 3.5f * MathF.Sin(_time * 2f);
        for (var i = 0; i < _saws.Length; i++)
        {
            var p = _saws[i].Position;
            _saws[i].Position = new Vector3(i % 2 == 0 ? x : -x, p.Y, p.Z);
        }
    }

    private void BuildTrack(Engine engine)
    {
        var ground = new SceneObject("Road", engine) { Layer = PhysicsLayers.Ground };
        ground.Transform.Position = new Vector3(0f, 0f, Length / 2f);
        ground.Transform.LocalScale = new Vector3(Width / 10f, 1f, Length / 10f);
        ground.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Plane;
        ground.AddComponent<MeshCollider>().Mesh = PrimitiveMesh.Plane;
        for (var side = -1; side <= 1; side += 2)
        {
            Box(engine, "Rail", new Vector3(side * (Width / 2f + 0.25f), 0.5f, Length / 2f), new Vector3(0.5f, 1f, Length), trigger: false, kinematic: false);
        }

        var saws = new List<Transform>();
        for (var z = 20f; z < Length; z += Repeat)
        {
            Box(engine, "Wall", new Vector3(-3f, 1.25f, z), new Vector3(5.5f, 2.5f, 0.5f), trigger: true, kinematic: false);
            Box(engine, "Wall", new Vector3(3f, 1.25f, z), new Vector3(5.5f, 2.5f, 0.5f), trigger: true, kinematic: false);
            for (var c = -1; c <= 1; c++)
            {
                Box(engine, "Cube", new Vector3(c * 4f, 0.5f, z + 8f + c), Vector3.One, trigger: false, kinematic: true);
            }
            saws.Add(Box(engine, "Saw", new Vector3(0f, 1f, z + 16f), new Vector3(2f, 2f, 0.2f), trigger: true, kinematic: true).Transform);
            var holeX = saws.Count % 2 == 0 ? -3.5f : 3.5f;
            var hole = new SceneObject("Hole", engine);
            hole.Transform.Position = new Vector3(holeX, 0f, z + 24f);
            var area = hole.AddComponent<NavAreaVolume>();
            area.Size = new Vector3(4f, 0.5f, 3f);
            area.Area = "Death";
            Box(engine, "Fall Zone", new Vector3(holeX, 0.5f, z + 24f), new Vector3(4f, 1f, 3f), trigger: true, kinematic: false);
            for (var k = 0; k < 4; k++)
            {
                Character(engine, "Loose", new Vector3(-4.5f + k * 3f, 0f, z + 32f));
            }
        }
        _saws = saws.ToArray();
    }

    private void BuildSquad(Engine engine)
    {
        var squad = new SceneObject("Squad", engine) { Tag = "Player" };
        _squad = squad.Transform;
        _squad.Position = new Vector3(0f, 0.05f, Start);
        _mover = squad.AddComponent<CharacterMover>();
        _mover.Center = new Vector3(0f, 1f, 0f);
        var sphere = squad.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Center = new Vector3(0f, 1f, 0f);
        sphere.Radius = 1f + RadiusStep * Agents;

        // A block behind the squad, 15 abreast, as if they had all just joined.
        _members = new NavAgent[Agents];
        var random = engine.Random;
        for (var i = 0; i < Agents; i++)
        {
            var at = new Vector3(-5.25f + i % 15 * 0.75f + random.Range(-0.1f, 0.1f), 0f, Start - 1f - i / 15 * 0.75f);
            var member = Character(engine, "Member " + i, at);
            member.GetComponent<CapsuleCollider>()!.Enabled = false;
            member.Transform.SetParent(_squad, worldPositionStays: true);
            var agent = member.GetComponent<NavAgent>()!;
            agent.AreaMask = _walkable;
            _members[i] = agent;
        }
    }

    /// <summary>Fails the run when the crowd has not kept up with the squad: the figures would not be of a frame of play.</summary>
    private void CheckTheCrowdFollows()
    {
        var centre = _squad.Position;
        var near = 0;
        for (var i = 0; i < _members.Length; i++)
        {
            if (Vector3.Distance(_members[i].Transform.Position, centre) < 40f)
            {
                near++;
            }
        }
        if (near < _members.Length * 9 / 10 || !_mover.IsGrounded || centre.Z < Start)
        {
            throw new InvalidOperationException(
                $"After the warm-up only {near} of {_members.Length} members are within 40 units of the squad at {centre} (grounded: {_mover.IsGrounded}).");
        }
    }

    /// <summary>A character: the pick-up capsule (a trigger), a rigid body (kinematic while it lives) and a navigation agent.</summary>
    private static SceneObject Character(Engine engine, string name, Vector3 at)
    {
        var obj = new SceneObject(name, engine);
        obj.Transform.Position = at;
        obj.SetActive(false);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.IsTrigger = true;
        obj.AddComponent<RigidBody>().IsKinematic = true;
        var agent = obj.AddComponent<NavAgent>();
        agent.Radius = 0.3f;
        agent.Speed = 10f;
        agent.Acceleration = 30f;
        agent.AngularSpeed = 720f;
        obj.SetActive(true);
        return obj;
    }

    private static SceneObject Box(Engine engine, string name, Vector3 at, Vector3 size, bool trigger, bool kinematic)
    {
        var obj = new SceneObject(name, engine);
        obj.Transform.Position = at;
        obj.SetActive(false);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (kinematic)
        {
            obj.AddComponent<RigidBody>().IsKinematic = true;
        }
        obj.SetActive(true);
        return obj;
    }
}
