/*
 * Drives a manager that hands out Badge components from a prefab pool, and checks hook order, the
 * instance list, the pool's counts and the log. Badge and BadgeManager write to the same journal,
 * the one held by the test's PoolRig, so a single list of lines shows how their hooks interleave.
 * A test builds a pool and then a manager on inactive objects, initialises the manager, which in
 * turn sets up the pool, and then creates and removes badges. Tests that compare exact lines clear
 * the journal or log first, because set-up writes there too.
 */
using VelmoEngine;
using static VelmoEngine.PrefabPool;

namespace Framework.Tests.Scenes;

/// <summary>A managed instance that journals its side of the protocol.</summary>
public sealed class Badge : Component, InstanceManager<Badge>.IInstance
{
    /// <summary>
    /// Made on first read and then kept, so repeated reads give the same node. A LinkedListNode can
    /// sit in only one list at a time, which ties a badge to one place in the manager's list.
    /// </summary>
    private LinkedListNode<Badge>? _node;

    public Journal? Journal;

    public IObjectDestroyer<Badge>? Destroyer { get; private set; }

    public LinkedListNode<Badge> _pInstanceListNode => _node ??= new LinkedListNode<Badge>(this);

    /// <summary>
    /// The interface only asks for a setter, so the value is kept in Destroyer for tests to read:
    /// the manager while the badge is live, null after it is removed.
    /// </summary>
    public IObjectDestroyer<Badge>? _pInstanceDestroyer
    {
        set => Destroyer = value;
    }

    public void OnInstanceCreated() => Journal?.Add("badge created");

    public void OnDestroyInstance() => Journal?.Add("badge destroyed");
}

/// <summary>A manager that exposes its protected operations and journals its hooks.</summary>
public class BadgeManager : InstanceManager<Badge>
{
    public Journal? Journal;

    /// <summary>
    /// Records the pool's flag at the moment the hook runs, which is what dates the hook against
    /// the pool's set-up. A manager without a pool writes False.
    /// </summary>
    protected override void OnInitializeManager() => Journal?.Add("manager initialising, pool " + (_pPrefabPool?._pIsInitialised ?? false));

    protected override void OnManagerInitialized() => Journal?.Add("manager initialised, pool " + (_pPrefabPool?._pIsInitialised ?? false));

    public Badge? Create() => CreateInstance();

    public void Remove(Badge badge) => DestroyInstance(badge);

    public void RemoveAll() => DestroyAllInstances();

    protected override void OnInstanceCreated(Badge instance)
    {
        // Journals before the base call, so this entry stands ahead of anything the base hook sets
        // off.
        Journal?.Add("manager created");
        base.OnInstanceCreated(instance);
    }

    protected override void OnDestroyInstance(Badge instance)
    {
        Journal?.Add("manager destroyed");
        base.OnDestroyInstance(instance);
    }

    protected override void OnSetInstanceStateAllocated(Badge instance)
    {
        Journal?.Add("manager allocated");
        base.OnSetInstanceStateAllocated(instance);
    }

    protected override void OnSetInstanceStateFree(Badge instance)
    {
        Journal?.Add("manager free");
        base.OnSetInstanceStateFree(instance);
    }
}

/// <summary>The one-instance manager.</summary>
public sealed class GlobalBadgeManager : InstanceManager<Badge, GlobalBadgeManager>
{
}

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here because
/// GlobalBadgeManager keeps its registered instance in a static property.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class InstanceManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object of this class for each test, so journal, log and scene start afresh
    /// and Dispose ends them.
    /// </summary>
    private readonly PoolRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Creates the object inactive so that the fields are filled in before the component wakes. The
    /// pool is returned uninitialised; a manager that uses it sets it up in its own initialisation.
    /// </summary>
    private PrefabPool BadgePool(EInstantiateFailedPolicy policy, int count, string name = "Pool")
    {
        var template = new ObjectTemplate("Badge");
        // Set on the template, from which the pool's copies take the journal; without it no
        // "badge" lines would appear.
        template.Add<Badge>().Journal = _rig.Journal;
        var obj = _rig.Scope.CreateInactive(name);
        var pool = obj.AddComponent<PrefabPool>();
        pool._prefabs = [new PrefabInfo { _prefab = template.Root, _count = count }];
        pool._onInstantiateFailed = policy;
        obj.SetActive(true);
        return pool;
    }

    /// <summary>
    /// With the default MANUAL type the test must call Initialize itself. Passing activate as false
    /// returns a manager that has not woken yet.
    /// </summary>
    private BadgeManager Manager(PrefabPool? pool, EInitializeType type = EInitializeType.MANUAL, bool activate = true)
    {
        var obj = _rig.Scope.CreateInactive("Manager");
        var manager = obj.AddComponent<BadgeManager>();
        manager.Journal = _rig.Journal;
        manager._prefabPool = pool;
        manager._initType = type;
        obj.SetActive(activate);
        return manager;
    }

    [Fact]
    public void Initialising_runs_the_managers_hooks_around_the_pools_set_up()
    {
        var manager = Manager(BadgePool(EInstantiateFailedPolicy.FAIL, 1));

        manager.Initialize();

        // The prefix keeps just the two initialisation lines, so entries from other hooks cannot
        // upset the comparison. False followed by True places the pool's set-up between them.
        Assert.Equal(["manager initialising, pool False", "manager initialised, pool True"], _rig.Journal.Lines.Where(l => l.StartsWith("manager initialis", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_manager_without_a_pool_initialises_and_creates_nothing()
    {
        // AWAKE makes the helper's activation do the initialising, so there is no Initialize call
        // here.
        var manager = Manager(null, EInitializeType.AWAKE);

        Assert.True(manager._pIsInitialised);
        Assert.Null(manager.Create());
        Assert.Empty(_rig.Log.At(LogLevel.Exception));
    }

    [Fact]
    public void Without_the_pools_own_state_setting_the_manager_shows_and_hides_its_instances()
    {
        var pool = BadgePool(EInstantiateFailedPolicy.FAIL, 1);
        // Turned off before initialising, so the active state checked below has to come from the
        // manager.
        pool._isEnableDefaultInstanceStateSetting = false;
        var manager = Manager(pool);
        manager.Initialize();

        var badge = manager.Create()!;
        Assert.True(badge.SceneObject.ActiveSelf);
        manager.Remove(badge);

        Assert.False(badge.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Instances_made_before_the_manager_wakes_stay_listed()
    {
        // Left asleep so that a badge exists before the manager wakes; waking must not start a
        // new, empty list.
        var manager = Manager(BadgePool(EInstantiateFailedPolicy.FAIL, 1), activate: false);
        manager.Initialize();
        var badge = manager.Create()!;

        manager.SceneObject.SetActive(true);

        Assert.Equal([badge], manager._pInstances);
    }

    [Fact]
    public void Creating_and_destroying_runs_the_manager_and_instance_hooks_in_order()
    {
        var pool = BadgePool(EInstantiateFailedPolicy.FAIL, 2);
        var manager = Manager(pool);
        manager.Initialize();
        Assert.True(pool._pIsInitialised);
        // Initialising has filled both records. The log must be emptied as well, since Take(4)
        // below counts from its first message.
        _rig.Journal.Lines.Clear();
        _rig.Log.Clear();
        var a = manager.Create()!;
        var b = manager.Create()!;
        // The pool's allocation is heard first, then the manager's hook, then the badge's own.
        Assert.Equal(["manager allocated", "manager created", "badge created", "manager allocated", "manager created", "badge created"],
            _rig.Journal.Lines);
        Assert.Equal([a, b], manager._pInstances);
        Assert.Same(manager, a.Destroyer);
        // Both slots are taken and the policy is FAIL, so a third request gives null instead of
        // reusing a badge.
        Assert.Null(manager.Create());
        _rig.Journal.Lines.Clear();
        manager.Remove(a);
        // The badge hears of its end before the manager does, and the pool slot is freed last.
        Assert.Equal(["badge destroyed", "manager destroyed", "manager free"], _rig.Journal.Lines);
        Assert.Null(a.Destroyer);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal([b], manager._pInstances);
        // The four messages belong to the creation of a alone; those for b come after them.
        Assert.Equal(
            ["[InstanceManager] CreateInstance", "[InstanceManager] OnSetInstanceStateAllocated: " + a, "[InstanceManager] AllocateInstance: " + a,
                "[InstanceManager] OnInstanceCreated: " + a],
            _rig.Log.At(LogLevel.Message).Take(4));
        Assert.Contains("[InstanceManager] FreeInstance: " + a, _rig.Log.At(LogLevel.Message));
        manager.RemoveAll();
        Assert.Empty(manager._pInstances);
        Assert.Equal(0, pool._pActiveCount);
    }

    [Fact]
    public void A_second_destroy_only_warns()
    {
        var manager = Manager(BadgePool(EInstantiateFailedPolicy.FAIL, 1));
        manager.Initialize();
        var a = manager.Create()!;
        manager.Remove(a);
        // Drops the lines of the first removal, so an empty journal shows that the second ran no
        // hooks.
        _rig.Journal.Lines.Clear();
        manager.Remove(a);
        Assert.Empty(_rig.Journal.Lines);
        Assert.Equal(["[InstanceManager] DestroyInstance: Instance not active: " + a], _rig.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_reused_live_instance_ends_its_old_life_before_it_is_created_again()
    {
        var manager = Manager(BadgePool(EInstantiateFailedPolicy.USE_OLDEST, 2));
        manager.Initialize();
        var a = manager.Create()!;
        var b = manager.Create()!;
        _rig.Journal.Lines.Clear();
        // Two slots are live, so the third request takes back a, the oldest. The allocation is
        // announced before the old life ends, and the created hooks run only after the destroy
        // hooks.
        Assert.Same(a, manager.Create());
        Assert.Equal(["manager allocated", "badge destroyed", "manager destroyed", "manager created", "badge created"], _rig.Journal.Lines);
        // The reused badge moves to the end: [a, b] becomes [b, a].
        Assert.Equal([b, a], manager._pInstances);
    }

    [Fact]
    public void Setting_up_again_or_changing_the_pool_keeps_one_subscription_on_the_current_pool()
    {
        var first = BadgePool(EInstantiateFailedPolicy.FAIL, 1, "First");
        var second = BadgePool(EInstantiateFailedPolicy.FAIL, 1, "Second");
        var manager = Manager(first, EInitializeType.INIT_FACADE);
        manager.OnStartInitialising();
        manager.OnStartInitialising();
        Assert.Contains("[InstanceManager] _Initialize: Reinitializing", _rig.Log.At(LogLevel.Warning));
        _rig.Journal.Lines.Clear();
        // Takes from the pool directly, past the manager, so the journal shows only what the
        // subscription delivers. A doubled subscription would write the line twice.
        var loose = first.AllocateFromPool();
        Assert.Equal(["manager allocated"], _rig.Journal.Lines);
        // The pool has a single slot, which must be free again for the allocation made after the
        // switch.
        first.ReturnToPool(loose);
        // The same pool again changes nothing.
        manager.SetPrefabPool(first);
        Assert.DoesNotContain("[InstanceManager] SetPrefabPool: Reinitializing prefab pool", _rig.Log.At(LogLevel.Warning));
        manager.SetPrefabPool(second);
        Assert.Contains("[InstanceManager] SetPrefabPool: Reinitializing prefab pool", _rig.Log.At(LogLevel.Warning));
        _rig.Journal.Lines.Clear();
        // Allocates and returns on the old pool; silence proves the manager has unsubscribed from
        // it.
        first.ReturnToPool(first.AllocateFromPool());
        Assert.Empty(_rig.Journal.Lines);
        second.Initialize();
        manager.Create();
        Assert.Equal(["manager allocated", "manager created", "badge created"], _rig.Journal.Lines);
    }

    /// <summary>
    /// AWAKE is set up on activation, START by the first stepped frame, MANUAL by Initialize and
    /// INIT_FACADE by OnStartInitialising. OnUpdateInitialising reports FINISHED in each case.
    /// </summary>
    [Theory]
    [InlineData(EInitializeType.AWAKE, true, true, InitialisationState.FINISHED)]
    [InlineData(EInitializeType.START, false, true, InitialisationState.FINISHED)]
    [InlineData(EInitializeType.MANUAL, false, false, InitialisationState.FINISHED)]
    [InlineData(EInitializeType.INIT_FACADE, false, false, InitialisationState.FINISHED)]
    public void The_init_type_decides_who_initialises_the_manager(EInitializeType type, bool afterWake, bool afterFrame,
        InitialisationState afterStartUp)
    {
        var manager = Manager(BadgePool(EInstantiateFailedPolicy.FAIL, 1), type);
        Assert.Equal(afterWake, manager._pIsInitialised);
        _rig.Scope.Host.StepFrame();
        Assert.Equal(afterFrame, manager._pIsInitialised);
        _rig.Log.Clear();
        manager.Initialize();
        // Initialize works only for MANUAL. The other types log an error and keep the state they
        // had: true for AWAKE and START, false for INIT_FACADE.
        Assert.Equal(type == EInitializeType.MANUAL || afterFrame, manager._pIsInitialised);
        if (type != EInitializeType.MANUAL)
        {
            Assert.Equal(["[InstanceManager] Initialize: Unexpected init type: " + type], _rig.Log.At(LogLevel.Error));
        }
        // Remembered because OnStartInitialising may change the outcome only for INIT_FACADE.
        var wasInitialised = manager._pIsInitialised;
        manager.OnStartInitialising();
        Assert.Equal(afterStartUp, manager.OnUpdateInitialising());
        Assert.Equal(wasInitialised || type == EInitializeType.INIT_FACADE, manager._pIsInitialised);
    }

    [Fact]
    public void A_second_global_manager_destroys_its_whole_object_and_the_first_stays_registered()
    {
        var first = _rig.Scope.CreateInactive("First").AddComponent<GlobalBadgeManager>();
        first._initType = EInitializeType.AWAKE;
        first.SceneObject.SetActive(true);
        Assert.True(first._pIsInitialised);
        var second = _rig.Scope.CreateInactive("Second");
        // A second component on the object, so that it holds more than the surplus manager when it
        // is destroyed.
        second.AddComponent<PlainPart>();
        second.AddComponent<GlobalBadgeManager>();
        second.SetActive(true);
        // Destruction is carried out with a frame, so the result can be checked only after a step.
        _rig.Scope.Host.StepFrame();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GlobalBadgeManager._pInstance);
        EngineObject.Destroy(first.SceneObject);
        _rig.Scope.Host.StepFrame();
        Assert.Null(GlobalBadgeManager._pInstance);
    }
}
