/*
 * Checks how ObjectSpawner takes objects from an instantiator, places them, tells the owner and
 * the object, and lists what is out. SpawnOwner and Spawnling write to one shared journal, so the
 * tests can compare the order of notifications across both, while LinePoints supplies positions
 * and can refuse. The Pool helper gives an initialised pool and the Spawner helper wires it to an
 * owner, both configured before their objects wake. Several tests call back into the spawner while
 * a despawn is still running, to pin down that each object is handed back once.
 */
using System.Numerics;
using VelmoEngine;
using static VelmoEngine.PrefabPool;

namespace Framework.Tests.Scenes;

/// <summary>An owner that journals what its spawner tells it.</summary>
public sealed class SpawnOwner : Component, ObjectSpawner.IOwner
{
    public Journal? Journal;

    public void OnSpawned(SceneObject obj) => Journal?.Add("owner spawned " + obj.Name);

    public void OnDespawn(SceneObject obj) => Journal?.Add("owner despawn " + obj.Name);
}

/// <summary>A spawned object's component; it can despawn itself again while being despawned.</summary>
public sealed class Spawnling : Component, ObjectSpawner.ISpawnObject
{
    public Journal? Journal;
    /// <summary>
    /// Makes OnDespawn ask for the same object to be despawned again while its first despawn is
    /// still under way.
    /// </summary>
    public bool DespawnAgainInOnDespawn;
    /// <summary>
    /// Makes OnDespawn start a DespawnAll inside the running despawn; it works once and then clears
    /// itself.
    /// </summary>
    public bool DespawnAllInOnDespawn;

    public SceneObject _pGameObject => SceneObject;

    public ObjectSpawner? _pSpawner { get; set; }

    /// <summary>
    /// The suffix shows whether the spawner was assigned before this call, which an assertion on
    /// the property afterwards could not tell.
    /// </summary>
    public void OnSpawned() => Journal?.Add("object spawned " + Name + (_pSpawner != null ? " with spawner" : ""));

    public void OnDespawn()
    {
        Journal?.Add("object despawn " + Name);
        if (DespawnAgainInOnDespawn)
        {
            // The flag stays set, so this relies on the spawner refusing the nested request. If it
            // called OnDespawn again, the two would recurse without end.
            _pSpawner?.DespawnObject(SceneObject);
        }
        if (DespawnAllInOnDespawn)
        {
            // Cleared before the call, so a nested pass that reached this object again could not
            // start another.
            DespawnAllInOnDespawn = false;
            _pSpawner?.DespawnAll();
        }
    }
}

/// <summary>Spawn points on a line; refuses after a number of points.</summary>
public sealed class LinePoints : Component, ObjectSpawner.ISpawnPoints
{
    public int Left = int.MaxValue;
    private int _next;

    public bool ChooseSpawnPoint(ref Vector3 position)
    {
        // Compares the value before the decrement: with Left at 2, the calls see 2 and 1 and
        // succeed, and the third sees 0 and refuses.
        if (Left-- <= 0)
        {
            return false;
        }
        // Adds to the position passed in instead of replacing it. Starting from (0, 0, 10), the
        // first two calls give (0, 0, 10) and (1, 0, 10).
        position += new Vector3(_next++, 0, 0);
        return true;
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class ObjectSpawnerTests : IDisposable
{
    private readonly PoolRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Initialises the pool itself, because these tests have no manager to do so. Passing journal
    /// as false leaves the copies silent, which the allocation test needs.
    /// </summary>
    private PrefabPool Pool(EInstantiateFailedPolicy policy, int count, bool journal = true)
    {
        var template = new ObjectTemplate("Ball");
        template.Add<Spawnling>().Journal = journal ? _rig.Journal : null;
        var obj = _rig.Scope.CreateInactive("Pool");
        var pool = obj.AddComponent<PrefabPool>();
        pool._prefabs = [new PrefabInfo { _prefab = template.Root, _count = count }];
        pool._onInstantiateFailed = policy;
        // Gives the copies the plain name "Ball" that the expected journal lines contain; copies
        // from the basic instantiator are called "Crate(Clone)" instead.
        pool._instanceName = "Ball";
        obj.SetActive(true);
        pool.Initialize();
        return pool;
    }

    /// <summary>
    /// The spawner is created inactive and configure runs before activation, because the spawner
    /// checks its references on waking and logs errors for bad ones.
    /// </summary>
    private ObjectSpawner Spawner(SceneObject? instantiator, Action<ObjectSpawner>? configure = null)
    {
        var owner = _rig.Scope.CreateInactive("Owner");
        owner.AddComponent<SpawnOwner>().Journal = _rig.Journal;
        owner.SetActive(true);
        var obj = _rig.Scope.CreateInactive("Spawner");
        // A position away from the origin lets a test tell placement at the spawner from placement
        // at zero.
        obj.Transform.Position = new Vector3(0, 0, 10);
        var spawner = obj.AddComponent<ObjectSpawner>();
        spawner._owner = owner;
        spawner._objectInstantiator = instantiator;
        spawner._isFailedSpawnError = true;
        configure?.Invoke(spawner);
        obj.SetActive(true);
        return spawner;
    }

    [Fact]
    public void Spawning_places_activates_and_tells_the_owner_the_object_and_the_caller_in_order()
    {
        var container = new SceneObject("Container", _rig.Engine);
        var spawner = Spawner(Pool(EInstantiateFailedPolicy.FAIL, 2).SceneObject, s => s._objectContainer = container);
        spawner.SpawnObjects(1, new Vector3(3, 0, 0), o => _rig.Journal.Add("caller " + o.Name));
        var obj = spawner._pObjects[0]._gameObject!;
        // On spawning, the owner hears first, then the object, then the caller's callback.
        Assert.Equal(["owner spawned Ball", "object spawned Ball with spawner", "caller Ball"], _rig.Journal.Lines);
        Assert.Same(container.Transform, obj.Transform.Parent);
        // The given position is used as it stands, without adding the spawner's own (0, 0, 10).
        Assert.Equal(new Vector3(3, 0, 0), obj.Transform.Position);
        Assert.True(obj.ActiveSelf);
        Assert.Same(spawner, obj.GetComponent<Spawnling>()!._pSpawner);
        _rig.Journal.Lines.Clear();
        spawner.DespawnObject(obj);
        // Despawning reverses the order: the object hears before the owner.
        Assert.Equal(["object despawn Ball", "owner despawn Ball"], _rig.Journal.Lines);
        Assert.Null(obj.GetComponent<Spawnling>()!._pSpawner);
        Assert.False(obj.ActiveSelf);
        Assert.Empty(spawner._pObjects);
    }

    [Fact]
    public void Spawn_points_place_each_object_from_the_spawner_position_and_a_refusal_stops_with_a_warning()
    {
        var points = _rig.Scope.CreateInactive("Points");
        // Two points for three requested objects, so the third request is refused and ends the
        // batch.
        points.AddComponent<LinePoints>().Left = 2;
        points.SetActive(true);
        var spawner = Spawner(Pool(EInstantiateFailedPolicy.FAIL, 4).SceneObject, s => s._defaultSpawnPoints = points);
        spawner.SpawnObjects(3);
        Assert.Equal([new Vector3(0, 0, 10), new Vector3(1, 0, 10)], spawner._pObjects.Select(o => o._gameObject!.Transform.Position));
        Assert.Equal(["[ObjectSpawner] Failed to choose spawn point"], _rig.Log.At(LogLevel.Warning));
        // The default points have run out by now, so a successful spawn shows that the point
        // passed in takes their place.
        spawner.SpawnObjects(1, new ObjectSpawner.SimpleSpawnPoint { _pos = new Vector3(7, 7, 7) });
        Assert.Equal(new Vector3(7, 7, 7), spawner._pObjects[2]._gameObject!.Transform.Position);
        Assert.Equal(3, spawner._pObjects.Count);
    }

    [Fact]
    public void Despawning_an_object_the_spawner_never_spawned_only_warns()
    {
        var spawner = Spawner(Pool(EInstantiateFailedPolicy.FAIL, 1).SceneObject);
        spawner.SpawnObject(Vector3.Zero);
        _rig.Journal.Lines.Clear();
        spawner.DespawnObject(new SceneObject("Stranger", _rig.Engine));
        spawner.DespawnObject(null);
        Assert.Empty(_rig.Journal.Lines);
        Assert.Single(spawner._pObjects);
        // One warning for the stranger and one for null; neither touches the object already
        // listed.
        Assert.Equal(["[ObjectSpawner] Cannot despawn object", "[ObjectSpawner] Cannot despawn object"], _rig.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_use_oldest_pool_reuses_the_oldest_with_despawn_notifications_first()
    {
        var spawner = Spawner(Pool(EInstantiateFailedPolicy.USE_OLDEST, 2).SceneObject);
        var first = spawner.SpawnObject(Vector3.Zero);
        spawner.SpawnObject(Vector3.Zero);
        _rig.Journal.Lines.Clear();
        // Both slots are in use, so the pool gives back the first object. Its old life is closed
        // with both despawn notices before the spawn notices of the new one.
        Assert.Same(first, spawner.SpawnObject(new Vector3(5, 0, 0)));
        Assert.Equal(["object despawn Ball", "owner despawn Ball", "owner spawned Ball", "object spawned Ball with spawner"], _rig.Journal.Lines);
        Assert.Equal(2, spawner._pObjects.Count);
    }

    [Fact]
    public void A_full_pool_or_a_missing_instantiator_warns_and_spawns_nothing()
    {
        var spawner = Spawner(Pool(EInstantiateFailedPolicy.FAIL, 1).SceneObject);
        spawner.SpawnObjects(2, Vector3.Zero);
        // The first of the two objects takes the only slot, so just the second one warns.
        Assert.Equal(["[ObjectSpawner] Failed to instantiate object"], _rig.Log.At(LogLevel.Warning));
        var invalid = Spawner(null);
        Assert.False(invalid._pIsValid);
        Assert.Null(invalid.SpawnObject(Vector3.Zero));
        invalid.SpawnObjects(1);
        // SpawnObject and SpawnObjects each warn once when there is no instantiator.
        Assert.Equal(2, _rig.Log.At(LogLevel.Warning).Count(m => m == "[ObjectSpawner] Cannot spawn objects"));
    }

    [Fact]
    public void Set_up_errors_name_what_is_missing()
    {
        var plain = new SceneObject("Plain", _rig.Engine);
        var obj = _rig.Scope.CreateInactive("Spawner");
        var spawner = obj.AddComponent<ObjectSpawner>();
        // The plain object carries none of the components these references need, so each of the
        // three is reported on activation.
        spawner._owner = plain;
        spawner._objectInstantiator = plain;
        spawner._defaultSpawnPoints = plain;
        obj.SetActive(true);
        // Has a good owner and no spawn points, and adds only the error for the absent
        // instantiator.
        Spawner(null);
        Assert.Equal(
            ["[ObjectSpawner] Bad owner", "[ObjectSpawner] Bad object instantiator", "[ObjectSpawner] Bad spawn points",
                "[ObjectSpawner] No object instantiator"],
            _rig.Log.At(LogLevel.Error));
    }

    [Fact]
    public void An_object_destroyed_elsewhere_leaves_the_list_on_the_next_frame()
    {
        var maker = _rig.Scope.CreateInactive("Maker");
        var template = new ObjectTemplate("Crate");
        template.Add<Spawnling>();
        maker.AddComponent<BasicPrefabInstantiator>()._pPrefab = template.Root;
        maker.SetActive(true);
        var spawner = Spawner(maker);
        var obj = spawner.SpawnObject(Vector3.Zero)!;
        spawner.SpawnObject(Vector3.Zero);
        EngineObject.Destroy(obj);
        // Destroy is deferred, so the steps leave room for the destruction itself and for the
        // spawner to drop the entry.
        _rig.Scope.Host.StepFrames(2);
        Assert.Single(spawner._pObjects);
        spawner.DespawnAll();
        // Without a pool, despawning destroys the object, and FindAll can come back empty only
        // once a frame has carried that out.
        _rig.Scope.Host.StepFrame();
        Assert.Empty(spawner._pObjects);
        Assert.Empty(_rig.Engine.FindAll<Spawnling>());
    }

    [Fact]
    public void A_spawner_not_yet_awake_lists_nothing_and_does_nothing()
    {
        var spawner = _rig.Scope.CreateInactive("Sleeping").AddComponent<ObjectSpawner>();

        // The object was never activated, so these calls meet a spawner that has not been set up;
        // they must return without throwing.
        spawner.SpawnObjects(2, Vector3.Zero);
        spawner.DespawnObject(null);
        spawner.DespawnAll();

        Assert.Empty(spawner._pObjects);
        Assert.False(spawner._pIsValid);
    }

    [Fact]
    public void Despawn_all_tells_each_object_and_the_owner_once_even_when_a_despawn_despawns_all()
    {
        var pool = Pool(EInstantiateFailedPolicy.FAIL, 3);
        var spawner = Spawner(pool.SceneObject);
        // The first object despawned starts a second DespawnAll inside the first, so two passes
        // work on the same entries.
        spawner.SpawnObject(Vector3.Zero)!.GetComponent<Spawnling>()!.DespawnAllInOnDespawn = true;
        spawner.SpawnObject(Vector3.Zero);
        spawner.SpawnObject(Vector3.Zero);
        _rig.Journal.Lines.Clear();

        spawner.DespawnAll();

        // Exact counts catch both a skipped object and one told twice. The empty warning log below
        // shows that the outer pass skips quietly what the inner one has handled.
        Assert.Equal(3, _rig.Journal.Lines.Count(l => l == "object despawn Ball"));
        Assert.Equal(3, _rig.Journal.Lines.Count(l => l == "owner despawn Ball"));
        Assert.Empty(spawner._pObjects);
        Assert.Equal(0, pool._pActiveCount);
        Assert.Empty(_rig.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void An_object_destroyed_at_once_elsewhere_is_despawned_without_telling_anyone()
    {
        var maker = _rig.Scope.CreateInactive("Maker");
        var template = new ObjectTemplate("Crate");
        template.Add<Spawnling>().Journal = _rig.Journal;
        maker.AddComponent<BasicPrefabInstantiator>()._pPrefab = template.Root;
        maker.SetActive(true);
        var spawner = Spawner(maker);
        var gone = spawner.SpawnObject(Vector3.Zero)!;
        spawner.SpawnObject(Vector3.Zero);
        // No frame runs before DespawnAll, so the spawner has had no chance to drop the dead
        // object from its list.
        EngineObject.DestroyImmediate(gone);
        _rig.Journal.Lines.Clear();

        spawner.DespawnAll();

        // Only the surviving object produces lines; the destroyed one is passed over for the owner
        // as well.
        Assert.Equal(["object despawn Crate(Clone)", "owner despawn Crate(Clone)"], _rig.Journal.Lines);
    }

    [Fact]
    public void The_spawner_itself_shows_what_it_spawns()
    {
        var template = new ObjectTemplate("Ball");
        template.Add<Spawnling>();
        var obj = _rig.Scope.CreateInactive("Pool");
        var pool = obj.AddComponent<PrefabPool>();
        pool._prefabs = [new PrefabInfo { _prefab = template.Root, _count = 1 }];
        // With the pool's own state setting off, the active state checked below has to come from
        // the spawner.
        pool._isEnableDefaultInstanceStateSetting = false;
        obj.SetActive(true);
        pool.Initialize();
        var spawner = Spawner(pool.SceneObject);

        var ball = spawner.SpawnObject(Vector3.Zero)!;

        Assert.True(ball.ActiveSelf);
    }

    [Fact]
    public void A_second_despawn_and_a_despawn_from_inside_the_despawn_hand_back_once()
    {
        var pool = Pool(EInstantiateFailedPolicy.FAIL, 2);
        var spawner = Spawner(pool.SceneObject);
        var obj = spawner.SpawnObject(Vector3.Zero)!;
        var spawnling = obj.GetComponent<Spawnling>()!;
        SpawnObjectUtils.Despawn(spawnling);
        // The first call cleared the object's spawner. This route then stays silent, whereas
        // asking the spawner directly for an unlisted object warns.
        SpawnObjectUtils.Despawn(spawnling);
        Assert.Empty(_rig.Log.At(LogLevel.Warning));

        obj = spawner.SpawnObject(Vector3.Zero)!;
        obj.GetComponent<Spawnling>()!.DespawnAgainInOnDespawn = true;
        _rig.Journal.Lines.Clear();
        spawner.DespawnObject(obj);
        Assert.Equal(["object despawn Ball", "owner despawn Ball"], _rig.Journal.Lines);
        // The single warning comes from the nested request; the outer despawn completes normally.
        Assert.Equal(["[ObjectSpawner] Cannot despawn object"], _rig.Log.At(LogLevel.Warning));
        Assert.Equal(0, pool._pActiveCount);
    }

    [Fact]
    public void Despawn_all_handles_the_entries_listed_when_it_began_and_keeps_those_spawned_meanwhile()
    {
        var pool = Pool(EInstantiateFailedPolicy.FAIL, 3);
        var spawner = Spawner(pool.SceneObject);
        spawner.SpawnObject(Vector3.Zero);
        spawner.SpawnObject(Vector3.Zero);
        var owner = spawner._owner!.GetComponent<SpawnOwner>()!;
        SceneObject? respawned = null;
        var once = false;
        pool._OnSetInstanceStateFree += _ =>
        {
            // The handler runs for each freed instance, so the flag limits it to one respawn, made
            // in the middle of DespawnAll. Three slots for two objects leave room for it.
            if (!once)
            {
                once = true;
                respawned = spawner.SpawnObject(Vector3.One);
            }
        };
        spawner.DespawnAll();
        Assert.NotNull(respawned);
        // The two objects listed at the start are gone, while the one spawned during the pass
        // stays listed and active.
        Assert.Equal([respawned], spawner._pObjects.Select(o => o._gameObject));
        Assert.True(respawned!.ActiveSelf);
        Assert.Equal(1, pool._pActiveCount);
        Assert.NotNull(owner);
    }

    [Fact]
    public void Spawning_and_despawning_from_a_pool_allocate_nothing()
    {
        var pool = Pool(EInstantiateFailedPolicy.USE_OLDEST, 3, journal: false);
        // Built by hand because the Spawner helper attaches an owner that journals, and
        // journalling allocates strings.
        var obj = _rig.Scope.CreateInactive("Quiet Spawner");
        var spawner = obj.AddComponent<ObjectSpawner>();
        spawner._objectInstantiator = pool.SceneObject;
        obj.SetActive(true);
        void Window()
        {
            for (var i = 0; i < 40; i++)
            {
                // Four objects from three slots force one reuse per round, so the measurement
                // covers reuse, single despawn and DespawnAll.
                spawner.SpawnObjects(4, Vector3.UnitX);
                spawner.DespawnObject(spawner._pObjects[0]._gameObject);
                spawner.DespawnAll();
            }
        }
        // A first run gets one-time costs such as JIT compilation and list growth out of the way
        // before measuring.
        Window();
        Assert.Equal(0, Allocations.SteadyBytes(Window));
    }
}
