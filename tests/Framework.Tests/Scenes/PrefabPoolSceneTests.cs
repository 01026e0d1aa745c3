/*
 * Loads a scene from JSON and checks that a PrefabPool placed in it fills itself on waking and
 * serves an ObjectSpawner that refers to it by name. The scene text is packed into a bundle, read
 * back and loaded, so field names, enum names, template names and object references are resolved
 * as they would be for a level.
 */
using System.Text;
using VelmoEngine;

namespace Framework.Tests.Scenes;

/// <summary>A pool set up in a scene file, as a level would place one.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PrefabPoolSceneTests : IDisposable
{
    private const string Scene = """
        { "scene": "Pooled", "objects": [
          { "name": "Coins", "components": [ { "type": "PrefabPool", "_initType": "AWAKE", "_onInstantiateFailed": "GROW_DOUBLE",
            "_isGrowOk": true, "_instanceName": "Coin", "_prefabs": [ { "_prefab": { "template": "Coin" }, "_count": 2 } ] } ] },
          { "name": "Spawner", "pos": [0, 0, 5], "components": [ { "type": "ObjectSpawner", "_objectInstantiator": { "ref": "Coins" } } ] }
        ] }
        """;

    private readonly PoolRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_pool_in_a_scene_fills_itself_as_it_wakes_and_a_spawner_there_uses_it()
    {
        var engine = _rig.Engine;
        // Component types and the Coin template are named by text in the scene, so they must be
        // registered before the bundle is read and the scene loaded.
        engine.Components.RegisterAssembly(typeof(Engine).Assembly);
        engine.Components.RegisterAssembly(typeof(PrefabPool).Assembly);
        engine.Resources.Register("Coin", _rig.Template("Coin"));
        var bytes = new SceneBundleWriter().AddScene("Pooled", Encoding.UTF8.GetBytes(Scene)).ToBytes();
        engine.Scenes.AddBundle(SceneBundle.Read(bytes, "pooled", components: engine.Components));
        engine.Scenes.LoadScene("Pooled");
        var pool = engine.Find("Coins")!.GetComponent<PrefabPool>()!;
        Assert.True(pool._pIsInitialised);
        Assert.Equal(2, pool._pPoolSize);
        Assert.Equal("Coin", pool._pInstanceDatas[1]._instance!.Name);
        var spawner = engine.Find("Spawner")!.GetComponent<ObjectSpawner>()!;
        spawner.SpawnObjects(3);
        // The third spawn finds both instances out and doubles the pool from 2 to 4. The objects
        // take their z of 5 from the spawner's position.
        Assert.Equal(4, pool._pPoolSize);
        Assert.All(spawner._pObjects, o => Assert.Equal(5f, o._gameObject!.Transform.Position.Z));
    }
}
