using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace SquadRush.Benchmarks;

/// <summary>
/// One physics step of a level's track, as the game fills it: a squad (character mover and its trigger sphere)
/// running along a ground mesh past kinematic cubes, wall triggers and loose characters (trigger and kinematic body
/// each), with its members' bodies following it and their pick-up colliders switched off. The count is the number of
/// bodies and colliders on the track, a quarter of each kind.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmarks
{
    private const float Step = 1f / 60f;
    private const float TrackLength = 400f;

    private HeadlessHost _host = null!;
    private CharacterMover _squad = null!;
    private Transform[] _members = [];

    [Params(50, 300, 1000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var engine = _host.Engine;
        var ground = new SceneObject("Road", engine) { Layer = PhysicsLayers.Ground };
        ground.Transform.Position = new Vector3(0, 0, TrackLength / 2f);
        ground.Transform.LocalScale = new Vector3(1.2f, 1f, TrackLength / 10f);
        ground.AddComponent<MeshCollider>().Mesh = PrimitiveMesh.Plane;

        var squad = new SceneObject("Squad", engine) { Tag = "Player" };
        squad.Transform.Position = new Vector3(0, 0.05f, 2);
        _squad = squad.AddComponent<CharacterMover>();
        _squad.Center = new Vector3(0, 1, 0);
        var sphere = squad.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1.5f;
        sphere.Center = new Vector3(0, 1, 0);

        var quarter = Math.Max(1, Count / 4);
        var spacing = (TrackLength - 20f) / quarter;
        var members = new List<Transform>();
        for (var i = 0; i < quarter; i++)
        {
            var z = 10f + i * spacing;
            Add(engine, "Cube", new Vector3(-4f, 0.5f, z), kinematicBody: true, collider: c => c.AddComponent<BoxCollider>());
            Add(engine, "Wall", new Vector3(0, 1f, z + spacing * 0.5f), kinematicBody: false, collider: c =>
            {
                var box = c.AddComponent<BoxCollider>();
                box.Size = new Vector3(4, 2, 0.5f);
                box.IsTrigger = true;
                return box;
            });
            Add(engine, "Loose", new Vector3(3f, 0f, z + spacing * 0.25f), kinematicBody: true, collider: Pickup);
            var member = Add(engine, "Member", squad.Transform.Position, kinematicBody: true, collider: Pickup);
            member.GetComponent<CapsuleCollider>()!.Enabled = false;
            members.Add(member.Transform);
        }
        _members = members.ToArray();
        // Warm up: the tree, the contact tables and the runtime.
        for (var i = 0; i < 600; i++)
        {
            OneStep();
        }
    }

    /// <summary>The squad moves, its members follow, then one fixed step.</summary>
    [Benchmark]
    public void PhysicsStep() => OneStep();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void OneStep()
    {
        var t = _squad.Transform;
        if (t.Position.Z > TrackLength - 10f)
        {
            t.Position = new Vector3(0, 0.05f, 2);
        }
        _squad.Move(new Vector3(MathF.Sin(t.Position.Z * 0.2f) * 2f, -10f, 8f) * Step);
        var centre = t.Position;
        for (var i = 0; i < _members.Length; i++)
        {
            var angle = i * 2.4f;
            var ring = 0.4f + 0.15f * MathF.Sqrt(i);
            _members[i].Position = centre + new Vector3(MathF.Cos(angle) * ring, 0, MathF.Sin(angle) * ring - 1f);
        }
        _host.Engine.Physics.Step(Step);
    }

    private static SceneObject Add(Engine engine, string name, Vector3 at, bool kinematicBody, Func<SceneObject, Collider> collider)
    {
        var obj = new SceneObject(name, engine);
        obj.Transform.Position = at;
        obj.SetActive(false);
        collider(obj);
        if (kinematicBody)
        {
            obj.AddComponent<RigidBody>().IsKinematic = true;
        }
        obj.SetActive(true);
        return obj;
    }

    private static Collider Pickup(SceneObject obj)
    {
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.IsTrigger = true;
        return capsule;
    }
}
