/*
 * Exercises a PrefabPool through its whole life: filling, handing out, taking back, growing, usage
 * reports and offline creation. Pools are built in a headless engine through PoolRig or by hand,
 * filled with Initialize, and then judged by exact counts, returned objects, journal lines and log
 * texts. Template probes share the rig's journal with the pool's event handlers, so events and
 * component callbacks land in one list in the order they ran. Settings are made while the pool's
 * object is inactive, because a pool whose init type is AWAKE fills as soon as it wakes.
 */
using System.Numerics;
using VelmoEngine;
using static VelmoEngine.PrefabPool;

namespace Framework.Tests.Scenes;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, so state kept in
/// statics is not shared by two running tests.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class PrefabPoolTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case starts with its own engine,
    /// an empty journal and an empty log.
    /// </summary>
    private readonly PoolRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Returns a pool that is already filled with count copies of one template, so the journal
    /// holds the creation lines by then. Tests that compare later events clear the journal first.
    /// </summary>
    private PrefabPool Pool(EPolicy policy, int count = 3, Action<PrefabPool>? configure = null)
    {
        var pool = _rig.Pool(policy, configure, (_rig.Template("Coin"), count));
        pool.Initialize();
        return pool;
    }

    private static string Label(SceneObject? obj) => obj?.GetComponent<PoolProbe>()?.Label ?? "null";

    // Pool of 3; the size after each allocation, and which allocations give nothing.
    [Theory]
    [InlineData(EPolicy.FAIL, "3 3 3 3", "1 1 1 0")]
    [InlineData(EPolicy.USE_OLDEST, "3 3 3 3 3", "1 1 1 1 1")]
    [InlineData(EPolicy.GROW_BY_ONE, "3 3 3 4 5", "1 1 1 1 1")]
    [InlineData(EPolicy.GROW_BY_ORIG, "3 3 3 6 6 6 9", "1 1 1 1 1 1 1")]
    [InlineData(EPolicy.GROW_DOUBLE, "3 3 3 6 6 6 12", "1 1 1 1 1 1 1")]
    public void Each_policy_fails_reuses_or_grows_when_every_instance_is_out(EPolicy policy, string sizes, string given)
    {
        var pool = Pool(policy);
        var seenSizes = new List<int>();
        var seenGiven = new List<int>();
        // The number of entries in sizes sets the number of allocations. "3 3 3 6 6 6 12" makes
        // seven calls: three use up the originals, the fourth doubles 3 to 6, and the seventh
        // doubles 6 to 12.
        foreach (var _ in sizes.Split(' '))
        {
            var obj = pool.AllocateFromPool();
            seenSizes.Add(pool._pPoolSize);
            seenGiven.Add(obj != null ? 1 : 0);
        }
        Assert.Equal(sizes, string.Join(' ', seenSizes));
        Assert.Equal(given, string.Join(' ', seenGiven));
        // One error line is logged per growth. The size only ever rises, so the distinct sizes
        // less one give the expected number: 3, 6, 12 means two growths.
        var growths = _rig.Log.At(LogLevel.Error).Count(m => m == "Pool size increased: Pool");
        Assert.Equal(seenSizes.Distinct().Count() - 1, growths);
        Assert.Equal(policy is EPolicy.GROW_BY_ONE or EPolicy.GROW_BY_ORIG or EPolicy.GROW_DOUBLE, pool._pCanGrow);
        Assert.Equal(policy == EPolicy.USE_OLDEST, pool._pCanReuseInstances);
    }

    [Fact]
    public void Use_oldest_rehands_the_first_instance_still_active_without_a_free_event()
    {
        var pool = Pool(EPolicy.USE_OLDEST);
        var first = pool.AllocateFromPool()!;
        pool.AllocateFromPool();
        pool.AllocateFromPool();
        _rig.Journal.Lines.Clear();
        var again = pool.AllocateFromPool();
        Assert.Same(first, again);
        Assert.True(first.ActiveSelf);
        // The take-over goes straight to the allocated event; a "free" line here would mean the
        // object had been returned in between.
        Assert.Equal(["allocated Coin(Clone)", "Coin.OnAllocatedFromPool"], _rig.Journal.Lines);
        // The reused object is counted once, so three stay active after four allocations.
        Assert.Equal(3, pool._pActiveCount);
        // It is now the newest: the next take-over is the second one.
        Assert.NotSame(first, pool.AllocateFromPool());
    }

    [Fact]
    public void Grow_double_copies_the_originals_in_order_cycling_over_them()
    {
        var a = _rig.Template("A");
        var b = _rig.Template("B");
        var c = _rig.Template("C");
        var pool = _rig.Pool(EPolicy.GROW_DOUBLE, null, (a, 1), (b, 1), (c, 1));
        pool.Initialize();
        for (var i = 0; i < 7; i++)
        {
            pool.AllocateFromPool();
        }
        // Three originals: the fourth allocation grows the pool to 6 and the seventh to 12. The
        // second growth adds six copies, which is two passes over A, B, C.
        Assert.Equal(12, pool._pPoolSize);
        Assert.Equal("A B C A B C A B C A B C", string.Join(' ', pool._pInstanceDatas.Select(d => d._prefab!.Name)));
        // The seventh allocation hands out the first copy of the second growth.
        Assert.Equal(7, pool._pActiveCount);
        // Entries 0 to 2 are the originals, 3 to 5 the first growth and 6 to 11 the second. Entry
        // 6 being the last active one also shows that instances go out in list order.
        Assert.Same(pool._pInstanceDatas[6]._instance, pool._pInstanceDatas.Where(d => d._instance!.ActiveSelf).Last()._instance);
    }

    [Fact]
    public void Grow_by_orig_adds_the_original_count_in_shuffled_order_with_the_injected_random_source()
    {
        var a = _rig.Template("A");
        var b = _rig.Template("B");
        var pool = _rig.Pool(EPolicy.GROW_BY_ORIG, p =>
        {
            p._isShuffleInstances = true;
            p._pRandomSource = new RandomSource(5);
        }, (a, 2), (b, 1));
        pool.Initialize();
        // Seeded as the pool's source is: the same draws give the expected order.
        var expected = new List<string> { "A", "A", "B" };
        // Repeats the pool's shuffle with an equal seed. Three entries take two draws, Range(0, 2)
        // and then Range(0, 1); a change in the number or order of draws in the pool would give
        // another order and fail the test.
        var random = new RandomSource(5);
        for (var i = expected.Count - 1; i >= 1; i--)
        {
            var j = random.Range(0, i);
            (expected[i], expected[j]) = (expected[j], expected[i]);
        }
        var order = string.Join(' ', expected);
        Assert.Equal(order, string.Join(' ', pool._pInstanceDatas.Select(d => d._prefab!.Name)));
        for (var i = 0; i < 7; i++)
        {
            pool.AllocateFromPool();
        }
        Assert.Equal(9, pool._pPoolSize);
        // Allocations four and seven each add three entries, 3 to 6 to 9. The growth copies the
        // already shuffled order instead of shuffling again, so the same three names repeat.
        Assert.Equal(order + " " + order + " " + order, string.Join(' ', pool._pInstanceDatas.Select(d => d._prefab!.Name)));
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 3)]
    [InlineData(8, 4)]
    public void A_shuffle_moves_every_instance_from_its_starting_place(int count, int seed)
    {
        // One copy per template, named after its index, so a name tells where its entry stood
        // before the shuffle.
        var templates = Enumerable.Range(0, count).Select(i => (_rig.Template("T" + i), 1)).ToArray();
        var pool = _rig.Pool(EPolicy.FAIL, p =>
        {
            p._isShuffleInstances = true;
            p._pRandomSource = new RandomSource(seed);
        }, templates);
        pool.Initialize();
        var names = pool._pInstanceDatas.Select(d => d._prefab!.Name).ToArray();
        // Guards against a shuffle that loses or doubles an entry, which the position check below
        // would not notice.
        Assert.Equal(count, names.Distinct().Count());
        for (var i = 0; i < count; i++)
        {
            Assert.NotEqual("T" + i, names[i]);
        }
    }

    [Fact]
    public void Creation_and_allocation_raise_events_and_callbacks_in_order_last_callback_first()
    {
        var pool = _rig.Pool(EPolicy.FAIL, null, (_rig.Template("Coin", probes: 2), 1));
        pool.Initialize();
        // Two probes get the labels Coin0 and Coin1, so Coin1 coming first shows that the
        // callbacks are walked from the last component to the first. The free event closes the
        // creation, after the callbacks have run.
        Assert.Equal(
            ["created Coin(Clone)", "Coin1.OnInstantiated(Pool)", "Coin0.OnInstantiated(Pool)", "free Coin(Clone)"],
            _rig.Journal.Lines);
        _rig.Journal.Lines.Clear();
        pool.AllocateFromPool();
        Assert.Equal(["allocated Coin(Clone)", "Coin1.OnAllocatedFromPool", "Coin0.OnAllocatedFromPool"], _rig.Journal.Lines);
        // The fill logs its three steps in this order, and the allocation above adds nothing at
        // message level.
        Assert.Equal(
            ["[PrefabPool:Pool] CreateInstances", "[PrefabPool:Pool] FinalizeInstanceData", "[PrefabPool:Pool] CreateInstanceDataDict"],
            _rig.Log.At(LogLevel.Message));
    }

    [Fact]
    public void Instances_start_inactive_under_the_container_and_first_wake_when_handed_out()
    {
        var template = _rig.Template("Coin");
        var pool = _rig.Pool(EPolicy.FAIL, p => p._instanceName = "Gold", (template, 2));
        pool.Initialize();
        // The template ends up active even though the copies made from it start inactive.
        Assert.True(template.Root.ActiveSelf);
        var data = pool._pInstanceDatas[0];
        Assert.Equal("Gold", data._instance!.Name);
        Assert.Same(pool.Transform, data._instance.Transform.Parent);
        Assert.False(data._instance.ActiveSelf);
        // Woken counts runs of OnCreate. Zero after the fill means that the copies were made
        // without waking, and the first hand-out below raises it to one.
        Assert.Equal(0, data._instance.GetComponent<PoolProbe>()!.Woken);
        var obj = pool.AllocateFromPool(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(1, 0, 0))!;
        Assert.True(obj.ActiveSelf);
        Assert.Equal(1, obj.GetComponent<PoolProbe>()!.Woken);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
        pool.ReturnToPool(obj);
        Assert.False(obj.ActiveSelf);
        // Returning clears the position given at allocation, so (1, 2, 3) does not linger as an
        // offset in the container.
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_rotation_asked_for_is_given_and_a_pool_not_filled_lists_and_returns_nothing()
    {
        // This pool is awake but never initialised. Listing, returning all and reporting must each
        // cope with that, which the check for logged exceptions at the end confirms.
        var empty = _rig.Pool(EPolicy.FAIL, null, (_rig.Template("Coin"), 1));
        Assert.Empty(empty._pInstanceDatas);
        empty.ReturnAllToPool();
        empty.ReportUsage();
        var pool = Pool(EPolicy.FAIL, 1);
        var turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);

        var obj = pool.AllocateFromPool(rotation: turn)!;

        // The dot product of two equal unit quaternions is 1, so the threshold accepts the same
        // turn while allowing for float rounding.
        Assert.True(Quaternion.Dot(turn, obj.Transform.Rotation) > 0.9999f);
        Assert.Empty(_rig.Log.At(LogLevel.Exception));
    }

    [Fact]
    public void A_pool_without_usage_tracking_reports_nothing()
    {
        var pool = Pool(EPolicy.GROW_BY_ONE, 1);
        pool.AllocateFromPool();
        // The second allocation grows the pool from 1 to 2, so there is something a tracked pool
        // could report. The log is then cleared to drop the growth error.
        pool.AllocateFromPool();
        _rig.Log.Clear();

        pool.ReportUsage();

        Assert.Empty(_rig.Log.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Filling_the_pool_leaves_the_templates_active_state_as_it_was(bool active)
    {
        var template = _rig.Template("Coin");
        template.Root.SetActive(active);

        // One copy: two would toggle the template back by themselves.
        _rig.Pool(EPolicy.FAIL, null, (template, 1)).Initialize();

        Assert.Equal(active, template.Root.ActiveSelf);
    }

    [Fact]
    public void An_entry_without_a_template_is_skipped_and_the_others_fill()
    {
        // The configure step runs after the rig has assigned its own list, so this list replaces
        // the empty one. The first entry asks for two copies but has no template and adds nothing,
        // leaving a size of 1.
        var pool = _rig.Pool(EPolicy.FAIL, p => p._prefabs = [new PrefabInfo { _prefab = null, _count = 2 }, new PrefabInfo { _prefab = _rig.Template("Coin").Root, _count = 1 }]);

        pool.Initialize();

        Assert.Equal(1, pool._pPoolSize);
        Assert.Empty(_rig.Log.At(LogLevel.Exception));
    }

    [Fact]
    public void The_random_source_is_the_one_set_or_else_the_engines()
    {
        var pool = Pool(EPolicy.FAIL, 1);
        Assert.Same(_rig.Engine.Random, pool._pRandomSource);
        var own = new RandomSource(7);

        pool._pRandomSource = own;

        Assert.Same(own, pool._pRandomSource);
    }

    [Fact]
    public void A_returned_instance_keeps_its_own_scale_under_a_scaled_container()
    {
        var pool = Pool(EPolicy.FAIL, 1);
        // The container is scaled after the fill and the object is lent to an unscaled parent.
        // Keeping the world scale on return would leave a local scale of 1 / 2 = 0.5; the pool has
        // to give 1.
        pool.Transform.LocalScale = new Vector3(2, 2, 2);
        var parent = new SceneObject("Parent", _rig.Engine);
        var obj = pool.AllocateFromPool(Vector3.Zero, null, parent.Transform)!;

        pool.ReturnToPool(obj);

        Assert.Same(pool.Transform, obj.Transform.Parent);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void Something_that_is_not_a_scene_object_is_reported_and_not_taken()
    {
        var pool = Pool(EPolicy.FAIL, 1);
        var obj = pool.AllocateFromPool()!;

        // A component is passed instead of its scene object, which gives the one error. The null
        // after it logs nothing, as the Assert.Single below shows, and the instance stays counted
        // as active.
        pool.DestroyInstance(obj.GetComponent<PoolProbe>());
        pool.DestroyInstance(null);

        Assert.Contains("[PrefabPool] ReturnToPool: Unexpected instance: ", Assert.Single(_rig.Log.At(LogLevel.Error)));
        Assert.Equal(1, pool._pActiveCount);
    }

    [Fact]
    public void A_container_override_holds_the_free_instances()
    {
        var shelf = new SceneObject("Shelf", _rig.Engine);
        var pool = _rig.Pool(EPolicy.FAIL, p => p._instanceContainerOverride = shelf.Transform, (_rig.Template("Coin"), 1));
        pool.Initialize();
        // Handing the object out under another parent makes the return move it, so finding it on
        // the shelf is the pool's doing.
        var obj = pool.AllocateFromPool(parent: new SceneObject("Elsewhere", _rig.Engine).Transform)!;
        pool.ReturnToPool(obj);
        Assert.Same(shelf.Transform, obj.Transform.Parent);
    }

    [Fact]
    public void Allocation_with_a_parent_keeps_the_local_scale()
    {
        var pool = Pool(EPolicy.FAIL, 1);
        pool.Transform.LocalScale = new Vector3(2, 2, 2);
        var parent = new SceneObject("Parent", _rig.Engine);
        parent.Transform.LocalScale = new Vector3(5, 5, 5);
        parent.Transform.Position = new Vector3(0, 10, 0);
        var obj = pool.AllocateFromPool(new Vector3(1, 0, 0), null, parent.Transform)!;
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        // The position is a world position, not an offset from the parent. Under a parent at (0,
        // 10, 0) with scale 5, the world point (1, 0, 0) is the local point (0.2, -2, 0).
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void Returning_an_instance_twice_raises_the_free_event_twice_and_changes_no_count()
    {
        var pool = Pool(EPolicy.FAIL, 2);
        var obj = pool.AllocateFromPool();
        _rig.Journal.Lines.Clear();
        pool.ReturnToPool(obj);
        pool.ReturnToPool(obj);
        Assert.Equal(["free Coin(Clone)", "free Coin(Clone)"], _rig.Journal.Lines);
        Assert.Equal(0, pool._pActiveCount);
        Assert.Equal(2, pool._pPoolSize);
        // After the double return, two allocations succeed and the third gives null, so the
        // instance was not put among the free ones twice.
        Assert.NotNull(pool.AllocateFromPool());
        Assert.NotNull(pool.AllocateFromPool());
        Assert.Null(pool.AllocateFromPool());
    }

    [Fact]
    public void Return_all_parks_every_active_instance_oldest_first()
    {
        var pool = _rig.Pool(EPolicy.FAIL, null, (_rig.Template("A"), 1), (_rig.Template("B"), 1), (_rig.Template("C"), 1));
        pool.Initialize();
        pool.AllocateFromPool();
        var b = pool.AllocateFromPool();
        pool.AllocateFromPool();
        // B goes back and, being the only free instance, comes straight out again. That makes it
        // the newest, so the order by age is A, C, B although the list order is A, B, C.
        pool.ReturnToPool(b);
        pool.AllocateFromPool();
        _rig.Journal.Lines.Clear();
        pool.DestroyAllInstances();
        Assert.Equal(["free A(Clone)", "free C(Clone)", "free B(Clone)"], _rig.Journal.Lines);
        Assert.Equal(0, pool._pActiveCount);
        // Despite its name, DestroyAllInstances only parks the objects: all entries still hold an
        // instance, now inactive.
        Assert.All(pool._pInstanceDatas, d => Assert.False(d._instance!.ActiveSelf));
    }

    [Fact]
    public void Without_default_state_setting_the_pool_only_raises_the_events()
    {
        var pool = Pool(EPolicy.FAIL, 1, p => p._isEnableDefaultInstanceStateSetting = false);
        var instance = pool._pInstanceDatas[0]._instance!;
        // Copied from an inactive template copy, it stays as the copy started: inactive.
        Assert.False(instance.ActiveSelf);
        // The state is set by hand to values the pool would otherwise change: active, under a
        // foreign parent and off the origin. All three must survive one allocation and one return.
        instance.SetActive(true);
        var elsewhere = new SceneObject("Elsewhere", _rig.Engine);
        instance.Transform.SetParent(elsewhere.Transform);
        instance.Transform.LocalPosition = new Vector3(4, 0, 0);
        _rig.Journal.Lines.Clear();
        var obj = pool.AllocateFromPool()!;
        pool.ReturnToPool(obj);
        Assert.True(obj.ActiveSelf);
        Assert.Same(elsewhere.Transform, obj.Transform.Parent);
        Assert.Equal(new Vector3(4, 0, 0), obj.Transform.LocalPosition);
        Assert.Equal(["allocated Coin(Clone)", "Coin.OnAllocatedFromPool", "free Coin(Clone)"], _rig.Journal.Lines);
    }

    [Fact]
    public void Errors_use_the_fixed_texts()
    {
        var pool = _rig.Pool(EPolicy.FAIL, null, (_rig.Template("Coin"), 1));
        // Four bad calls give three errors. Allocating before the fill reports "Not initialized",
        // returning before it reports the missing lookup, and an unknown object after the fill is
        // reported by name. Returning null logs nothing.
        Assert.Null(pool.AllocateFromPool());
        pool.ReturnToPool(new SceneObject("Stray", _rig.Engine));
        pool.Initialize();
        pool.ReturnToPool(new SceneObject("Other", _rig.Engine));
        pool.ReturnToPool(null);
        Assert.Equal(
            ["[PrefabPool:Pool] Not initialized", "[PrefabPool] GetInstanceData: No instance data dict",
                "[PrefabPool] ReturnToPool: Unexpected instance: Other"],
            _rig.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_callback_component_without_the_interface_is_reported_and_skipped()
    {
        var pool = Pool(EPolicy.FAIL, 1);
        var data = pool._pInstanceDatas[0];
        var plain = data._instance!.AddComponent<PlainPart>();
        var probe = data._instance.GetComponent<PoolProbe>()!;
        // The cached callback list is replaced by hand, with the plain component at index 0, which
        // is the index named in the error. The probe at index 1 must still get its callback.
        data._pCallbackComponents = [plain, probe];
        _rig.Journal.Lines.Clear();
        pool.AllocateFromPool();
        Assert.Equal(["allocated Coin(Clone)", "Coin.OnAllocatedFromPool"], _rig.Journal.Lines);
        Assert.Equal(
            ["[PrefabPool] InstanceData.CheckCacheCallbacks: Component[0]: '" + plain + "' does not inherit IPoolComponents interface"],
            _rig.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_template_that_cannot_be_copied_stops_while_the_others_go_on()
    {
        var gone = new SceneObject("Gone", _rig.Engine);
        // The variable still refers to an object after this, but the engine has destroyed it, so
        // the entry has a source that cannot be copied.
        EngineObject.DestroyImmediate(gone);
        var obj = _rig.Scope.CreateInactive("Pool");
        var pool = obj.AddComponent<PrefabPool>();
        pool._prefabs = [new PrefabInfo { _prefab = gone, _count = 2 }, null, new PrefabInfo { _prefab = _rig.Template("Coin").Root, _count = 2 }];
        obj.SetActive(true);
        pool.Initialize();
        // Only the last of the three entries yields copies: the destroyed source fails with a
        // warning, the null entry is passed over, and Coin supplies its two.
        Assert.Equal(2, pool._pPoolSize);
        Assert.Contains("[PrefabPool:Pool] Failed to instantiate instance from source 'Gone'", _rig.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void Growth_from_an_entry_without_a_template_copies_its_current_object_and_a_lost_one_gives_null()
    {
        var pool = _rig.Scope.CreateInactive("Pool").AddComponent<PrefabPool>();
        var saved = new SceneObject("Saved", _rig.Engine);
        saved.Transform.SetParent(pool.Transform);
        saved.AddComponent<PoolProbe>().Value = 1;
        pool._isCreateOffline = true;
        pool._onInstantiateFailed = EInstantiateFailedPolicy.GROW_BY_ONE;
        // The entry has an instance but no _prefab, and with _isCreateOffline set the pool adopts
        // it on Initialize instead of creating anything.
        pool._instanceDatas = [new InstanceData { _instance = saved }];
        pool.SceneObject.SetActive(true);
        pool.Initialize();
        var first = pool.AllocateFromPool()!;
        // Changed from 1 to 42 after the hand-out, so the copy's value tells whether growth copied
        // the object as it is now or as it was saved.
        first.GetComponent<PoolProbe>()!.Value = 42;
        var copy = pool.AllocateFromPool()!;
        Assert.Equal("Saved(Clone)", copy.Name);
        Assert.Equal(42, copy.GetComponent<PoolProbe>()!.Value);
        Assert.Null(pool._pInstanceDatas[1]._prefab);
        EngineObject.DestroyImmediate(saved);
        // With the object destroyed and the reference cleared, the growth has neither a template
        // nor an instance to copy. It returns null, and the warning names the source as 'null'.
        pool._pInstanceDatas[0]._instance = null;
        Assert.Null(pool.AllocateFromPool());
        Assert.Contains("[PrefabPool:Pool] Failed to instantiate source 'null'", _rig.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void Usage_reports_name_growth_exhaustion_or_the_spare_count()
    {
        var spare = Pool(EPolicy.FAIL, 3, p => p._isTrackUsage = true);
        spare.AllocateFromPool();
        // Reported with one of three out, which gives the spare count of 2. The second report
        // comes after all three went out and gives the "ALL" text.
        spare.ReportUsage();
        spare.AllocateFromPool();
        spare.AllocateFromPool();
        spare.ReportUsage();
        Assert.Contains("[PrefabPool:Pool] - Has NOT Used Some Allocations: 2", _rig.Log.At(LogLevel.Message));
        Assert.Contains("[PrefabPool:Pool] - Has Used ALL Allocations, Consider Raising", _rig.Log.At(LogLevel.Message));

        // This pool's object is also named "Pool", so both pools write the same prefix. The growth
        // text tells them apart, since a FAIL pool does not grow.
        var growing = Pool(EPolicy.GROW_DOUBLE, 3, p => p._isTrackUsage = true);
        for (var i = 0; i < 4; i++)
        {
            growing.AllocateFromPool();
        }
        growing.ReportUsage();
        Assert.Contains("[PrefabPool:Pool] - Has grown 1 times; currSize=6, origSize=3", _rig.Log.At(LogLevel.Warning));
        Assert.Contains("[PrefabPool:Pool] - Has grown 1 times; currSize=6, origSize=3", _rig.Log.At(LogLevel.Message));
        Assert.Equal(1, growing._pUsageData!._growCount);
        // The lowest free count reached is kept. The third allocation brought it to 0, and the
        // growth to 6 does not raise it, although two instances are free again after the fourth.
        Assert.Equal(0, growing._pUsageData._minFreeCount);
    }

    [Fact]
    public void Expected_growth_gives_no_warning_but_still_the_growth_error()
    {
        var pool = Pool(EPolicy.GROW_BY_ONE, 1, p =>
        {
            p._isTrackUsage = true;
            p._isGrowOk = true;
        });
        pool.AllocateFromPool();
        pool.AllocateFromPool();
        Assert.Empty(_rig.Log.At(LogLevel.Warning));
        Assert.Equal(["Pool size increased: Pool"], _rig.Log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(EInitializeType.AWAKE, true, true)]
    [InlineData(EInitializeType.START, false, true)]
    [InlineData(EInitializeType.MANUAL, false, false)]
    [InlineData(EInitializeType.INIT_FACADE, false, false)]
    public void The_init_type_decides_when_the_pool_fills_itself(EInitializeType type, bool afterWake, bool afterFrame)
    {
        var pool = _rig.Pool(EPolicy.FAIL, p => p._initType = type, (_rig.Template("Coin"), 2));
        Assert.Equal(afterWake, pool._pIsInitialised);
        _rig.Scope.Host.StepFrame();
        Assert.Equal(afterFrame, pool._pIsInitialised);
        // SafeInitialize fills a pool left to MANUAL but not one left to INIT_FACADE, which stays
        // empty until Initialize is called on it.
        pool.SafeInitialize();
        Assert.Equal(afterFrame || type == EInitializeType.MANUAL, pool._pIsInitialised);
        pool.Initialize();
        // Initialize also runs here on pools that are already filled. A size of 2 and not 4 shows
        // that a second call makes no further copies.
        Assert.Equal(2, pool._pPoolSize);
    }

    [Theory]
    [InlineData(EPolicy.GROW_BY_ONE)]
    [InlineData(EPolicy.GROW_BY_ORIG)]
    [InlineData(EPolicy.GROW_DOUBLE)]
    public void Growing_a_pool_whose_fill_made_nothing_gives_null(EPolicy policy)
    {
        // A count of 0 leaves no original to copy, so growing by one, by the original count or by
        // doubling makes nothing, and no growth line is logged.
        var pool = _rig.Pool(policy, null, (_rig.Template("Coin"), 0));
        pool.Initialize();
        Assert.Null(pool.AllocateFromPool());
        Assert.Equal(0, pool._pPoolSize);
        Assert.DoesNotContain("Pool size increased: Pool", _rig.Log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(EPolicy.FAIL)]
    [InlineData(EPolicy.USE_OLDEST)]
    [InlineData(EPolicy.GROW_BY_ONE)]
    public void An_offline_pool_without_saved_instances_takes_the_no_free_instance_path(EPolicy policy)
    {
        // With the offline flag set, the fill relies on saved instances and ignores the count of
        // 2. There is then no instance to hand out, take over or copy, so the three policies all
        // end in null.
        var pool = _rig.Pool(policy, p => p._isCreateOffline = true, (_rig.Template("Coin"), 2));
        pool.Initialize();
        Assert.True(pool._pIsInitialised);
        Assert.Null(pool.AllocateFromPool());
        // The pool counts as initialised although empty, so a stray object is reported as
        // unexpected and not as a missing lookup.
        pool.ReturnToPool(new SceneObject("Stray", _rig.Engine));
        Assert.Contains("[PrefabPool] ReturnToPool: Unexpected instance: Stray", _rig.Log.At(LogLevel.Error));
        Assert.Contains("[PrefabPool:Pool] InitOfflineInstances", _rig.Log.At(LogLevel.Message));
    }

    [Fact]
    public void Offline_instances_are_made_on_a_template_and_handed_out_by_its_copies()
    {
        var coin = _rig.Template("Coin");
        var holder = new ObjectTemplate("Holder");
        var pool = holder.Add<PrefabPool>();
        pool._prefabs = [new PrefabInfo { _prefab = coin.Root, _count = 2 }];
        // Refused because _isCreateOffline is still off; this is the first of the four errors
        // compared at the end.
        Assert.False(pool.OfflineCreateInstances());
        pool._isCreateOffline = true;
        Assert.True(pool.OfflineCreateInstances());
        Assert.Equal(2, holder.Root.Transform.ChildCount);

        // Instantiating the holder copies the pool together with its child instances. The copied
        // pool must hand out its own children and not the template's, which the parent check
        // confirms.
        var live = _rig.Engine.Instantiate(holder).GetComponent<PrefabPool>()!;
        live.Initialize();
        var obj = live.AllocateFromPool()!;
        Assert.Same(live.Transform, obj.Transform.Parent);
        Assert.True(obj.ActiveSelf);
        Assert.Equal(2, live._pPoolSize);
        // The live copy carries the offline flag too, but both offline calls are refused while
        // playing. On the template they remain allowed.
        Assert.False(live.OfflineCreateInstances());
        Assert.False(live.OfflineDestroyInstances());

        Assert.True(pool.OfflineDestroyInstances());
        Assert.Equal(0, holder.Root.Transform.ChildCount);
        Assert.Equal(0, pool._pPoolSize);
        pool._isCreateOffline = false;
        Assert.False(pool.OfflineDestroyInstances());
        // The four refused calls give four errors, in the order they were made.
        Assert.Equal(
            ["[PrefabPool:Holder] Offline create not allowed by settings", "[PrefabPool:Holder] Offline create not allowed when playing",
                "[PrefabPool:Holder] Offline destroy not allowed when playing", "[PrefabPool:Holder] Offline destroy not allowed by settings"],
            _rig.Log.At(LogLevel.Error));
    }

    [Fact]
    public void Handing_out_and_taking_back_allocate_nothing()
    {
        var obj = _rig.Scope.CreateInactive("Quiet Pool");
        var pool = obj.AddComponent<PrefabPool>();
        // A plain template and no event handlers: the probe and the rig's handlers build journal
        // strings, which would count as allocations.
        var template = new ObjectTemplate("Plain");
        template.Add<PlainPart>();
        pool._prefabs = [new PrefabInfo { _prefab = template.Root, _count = 4 }];
        pool._onInstantiateFailed = EInstantiateFailedPolicy.USE_OLDEST;
        obj.SetActive(true);
        pool.Initialize();
        var held = new SceneObject?[4];
        // One round covers each path: four hand-outs, a fifth that takes over the oldest, a single
        // return and a return of all. It ends with every instance free, so all rounds start alike.
        void Window()
        {
            for (var round = 0; round < 50; round++)
            {
                for (var i = 0; i < 4; i++)
                {
                    held[i] = pool.AllocateFromPool(new Vector3(i, 0, 0));
                }
                pool.AllocateFromPool();
                pool.ReturnToPool(held[1]);
                pool.ReturnAllToPool();
            }
        }
        // A first run outside the measurement lets one-time costs, such as compiling methods and
        // growing lists, happen before the bytes are counted.
        Window();
        Assert.Equal(0, Allocations.SteadyBytes(Window));
    }
}
