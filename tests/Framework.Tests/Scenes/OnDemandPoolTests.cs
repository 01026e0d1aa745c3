/*
 * Checks pools that create themselves on first access to _pInstance, the debug-render variant that
 * takes its instances back by the next frame, and an instantiator that does not pool. The pool
 * classes read their templates from static fields, which the test constructor must fill before a
 * pool is first used and Dispose empties again.
 */
using VelmoEngine;

namespace Framework.Tests.Scenes;

/// <summary>An on-demand pool of labels made from a template built in code.</summary>
public sealed class LabelPool : OnDemandPrefabPool<LabelPool, PoolProbe>
{
    /// <summary>
    /// Static because the pool builds itself, leaving no moment to configure an instance. While it
    /// is null, the pool has no prefab.
    /// </summary>
    internal static ObjectTemplate? Template;

    protected override SceneObject? _pPrefab => Template?.Root;
}

/// <summary>An on-demand pool with no template.</summary>
public sealed class EmptyPool : OnDemandPrefabPool<EmptyPool, PoolProbe>
{
    protected override SceneObject? _pPrefab => null;
}

/// <summary>A debug-render pool of markers.</summary>
public sealed class MarkerPool : DebugRenderPrefabPool<MarkerPool, PoolProbe>
{
    internal static ObjectTemplate? Template;

    protected override SceneObject? _pPrefab => Template?.Root;
}

[Collection(StaticStateCollection.Name)]
public sealed class OnDemandPoolTests : IDisposable
{
    private readonly PoolRig _rig = new();

    public OnDemandPoolTests()
    {
        LabelPool.Template = _rig.Template("Label");
        MarkerPool.Template = _rig.Template("Marker");
    }

    public void Dispose()
    {
        // Static fields outlive the test, so they are cleared to keep a later test from seeing a
        // template of a disposed rig.
        LabelPool.Template = null;
        MarkerPool.Template = null;
        _rig.Dispose();
    }

    [Fact]
    public void The_pool_makes_itself_on_first_use_with_16_instances_and_doubles_without_warnings()
    {
        var pool = LabelPool._pInstance;
        Assert.Same(pool, LabelPool._pInstance);
        Assert.Equal("LabelPool", pool.SceneObject.Name);
        Assert.True(pool.SceneObject.SurvivesSceneLoads);
        Assert.Equal(OnDemandPrefabPool<LabelPool, PoolProbe>.INIT_POOL_SIZE, pool._pPoolSize);
        Assert.Equal("Label (Clone)", pool._pInstanceDatas[0]._instance!.Name);
        var labels = new List<PoolProbe>();
        // One more than the initial 16, so the last request doubles the pool to 32.
        for (var i = 0; i < 17; i++)
        {
            labels.Add(pool.InstantiateTyped()!);
        }
        Assert.Equal(32, pool._pPoolSize);
        Assert.Empty(_rig.Log.At(LogLevel.Warning));
        // Growth is logged once, at error level, which is why the warning log stays empty.
        Assert.Equal(["Pool size increased: LabelPool"], _rig.Log.At(LogLevel.Error));
        pool.Destroy(labels[0]);
        Assert.False(labels[0].SceneObject.ActiveSelf);
        Assert.Equal(16, pool._pActiveCount);
    }

    [Fact]
    public void Making_the_pool_draws_nothing_from_the_engines_random_source()
    {
        _rig.Engine.Random.Reseed(42);

        _ = LabelPool._pInstance;

        // A fresh source with the same seed gives the first value of the sequence; a single draw
        // during set-up would shift the engine's source past it.
        Assert.Equal(new RandomSource(42).NextDouble(), _rig.Engine.Random.NextDouble());
    }

    [Fact]
    public void A_pool_without_a_template_gives_none_and_destroys_nothing()
    {
        var pool = EmptyPool._pInstance;
        Assert.Null(pool.InstantiateTyped());
        pool.Destroy(null);
        Assert.Equal(0, pool._pPoolSize);
        // Only the request for an instance logs this; destroying null adds nothing.
        Assert.Equal(["[PrefabPool:EmptyPool] Not initialized"], _rig.Log.At(LogLevel.Error));
        Assert.Empty(_rig.Log.At(LogLevel.Exception));
    }

    [Fact]
    public void A_debug_render_instance_handed_out_in_a_frame_is_back_in_the_pool_in_the_next()
    {
        var pool = MarkerPool._pInstance;
        var seen = new List<int>();
        _rig.Engine.LateFrame += () => seen.Add(pool._pActiveCount);
        _rig.Engine.FrameBegan += () =>
        {
            // Takes two instances at the start of frame 2 and never returns them, so the drop from
            // 2 to 0 in frame 3 is the pool's own doing.
            if (_rig.Engine.Time.FrameCount == 2)
            {
                pool.InstantiateTyped();
                pool.InstantiateTyped();
            }
        };
        _rig.Scope.Host.StepFrames(3);
        Assert.Equal([0, 2, 0], seen);
        Assert.Equal(0, pool._pActiveCount);
        Assert.All(pool._pInstanceDatas, d => Assert.False(d._instance!.ActiveSelf));
    }

    [Fact]
    public void The_basic_instantiator_copies_and_destroys_without_pooling()
    {
        var obj = _rig.Scope.CreateInactive("Maker");
        var maker = obj.AddComponent<BasicPrefabInstantiator>();
        obj.SetActive(true);
        // With no prefab set, the result is null instead of an exception.
        Assert.Null(maker.CreateInstance());
        maker._pPrefab = _rig.Template("Crate").Root;
        var first = (SceneObject)maker.CreateInstance()!;
        var second = (SceneObject)maker.CreateInstance()!;
        Assert.NotSame(first, second);
        Assert.False(maker._pCanReuseInstances);
        maker.DestroyInstance(first);
        maker.DestroyInstance(null);
        // Destruction waits for the frame step, so the object still exists here.
        Assert.True(EngineObject.Exists(first));
        _rig.Scope.Host.StepFrame();
        Assert.False(EngineObject.Exists(first));
        Assert.True(EngineObject.Exists(second));
    }
}
