using System.Numerics;

namespace Platform.Tests.Navigation;

/// <summary>Tracks of ground planes and area volumes, and agents on them.</summary>
internal static class NavKit
{
    public const int GroundLayer = 9;

    /// <summary>A ground plane on layer 9 covering x from <paramref name="minX"/> to <paramref name="maxX"/> and z likewise, its top at <paramref name="y"/>.</summary>
    public static SceneObject Ground(Engine engine, float minX, float maxX, float minZ, float maxZ, float y = 0f, string name = "Ground")
    {
        var obj = new SceneObject(name, engine) { Layer = GroundLayer };
        obj.Transform.Position = new Vector3((minX + maxX) / 2f, y, (minZ + maxZ) / 2f);
        obj.Transform.LocalScale = new Vector3((maxX - minX) / 10f, 1f, (maxZ - minZ) / 10f);
        obj.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Plane;
        return obj;
    }

    /// <summary>An area volume from (minX, minZ) to (maxX, maxZ), half a unit thick, centred on the ground's top.</summary>
    public static NavAreaVolume Volume(Engine engine, string area, float minX, float maxX, float minZ, float maxZ)
    {
        var obj = new SceneObject(area + " Volume", engine);
        obj.Transform.Position = new Vector3((minX + maxX) / 2f, 0f, (minZ + maxZ) / 2f);
        var volume = obj.AddComponent<NavAreaVolume>();
        volume.Size = new Vector3(maxX - minX, 0.5f, maxZ - minZ);
        volume.Area = area;
        return volume;
    }

    public static NavAgent Agent(Engine engine, Vector3 position, float radius = 0.5f, float speed = 3.5f, string name = "Agent")
    {
        var obj = new SceneObject(name, engine);
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavAgent>();
        agent.Radius = radius;
        agent.Speed = speed;
        return agent;
    }

    /// <summary>Agents on a grid, <paramref name="spacing"/> apart, in rows of <paramref name="perRow"/> from <paramref name="corner"/>.</summary>
    public static NavAgent[] Crowd(Engine engine, int count, Vector3 corner, int perRow, float spacing, float radius)
    {
        var agents = new NavAgent[count];
        for (var i = 0; i < count; i++)
        {
            var position = corner + new Vector3(i % perRow * spacing, 0f, i / perRow * spacing);
            agents[i] = Agent(engine, position, radius, name: "Agent " + i);
        }
        return agents;
    }

    /// <summary>The smallest distance between any two agents on the ground plane.</summary>
    public static float ClosestPair(NavAgent[] agents)
    {
        var best = float.PositiveInfinity;
        for (var i = 0; i < agents.Length; i++)
        {
            var a = agents[i].Transform.Position;
            for (var j = i + 1; j < agents.Length; j++)
            {
                var b = agents[j].Transform.Position;
                best = MathF.Min(best, Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)));
            }
        }
        return best;
    }

    /// <summary>Fails if anything was logged as an error or an exception (the frame loop logs and swallows them).</summary>
    public static void AssertNoFaults(TestHost t) =>
        Assert.Empty(t.LogSink.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message));

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
