using VelmoEngine;

namespace Framework.Tests.Scenes;

/// <summary>A journal shared by every copy of a probe (a plain class, so copying an object shares it).</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);
}

/// <summary>A component on pooled objects that journals its pool callbacks and its own hooks.</summary>
public sealed class PoolProbe : Component, PrefabPool.IPoolCallbacks
{
    public Journal? Journal;
    public string Label = "";
    public int Value;
    public int Woken;

    public void OnInstantiated(PrefabPool pool) => Journal?.Add(Label + ".OnInstantiated(" + pool.SceneObject.Name + ")");

    public void OnAllocatedFromPool() => Journal?.Add(Label + ".OnAllocatedFromPool");

    protected override void OnCreate() => Woken++;
}

/// <summary>A plain component that takes no pool callbacks.</summary>
public sealed class PlainPart : Component
{
}

/// <summary>Builds pools of templates in a headless engine and journals the pool's events.</summary>
public sealed class PoolRig : IDisposable
{
    public PoolRig() => Scope = new EngineScope();

    public EngineScope Scope { get; }

    public Engine Engine => Scope.Engine;

    public CapturingLogSink Log => Scope.Log;

    public Journal Journal { get; } = new();

    /// <summary>A template whose root carries a probe labelled <paramref name="label"/>.</summary>
    public ObjectTemplate Template(string label, int probes = 1)
    {
        var template = new ObjectTemplate(label);
        for (var i = 0; i < probes; i++)
        {
            var probe = template.Add<PoolProbe>();
            probe.Journal = Journal;
            probe.Label = probes == 1 ? label : label + i;
        }
        return template;
    }

    /// <summary>A pool named "Pool" of the given templates and counts, set up by <paramref name="configure"/> before it wakes.</summary>
    public PrefabPool Pool(EPolicy policy, Action<PrefabPool>? configure, params (ObjectTemplate Template, int Count)[] prefabs)
    {
        var obj = Scope.CreateInactive("Pool");
        var pool = obj.AddComponent<PrefabPool>();
        pool._onInstantiateFailed = (PrefabPool.EInstantiateFailedPolicy)policy;
        pool._prefabs = prefabs.Select(p => new PrefabPool.PrefabInfo { _prefab = p.Template.Root, _count = p.Count }).ToArray();
        configure?.Invoke(pool);
        pool._OnInstanceCreated += o => Journal.Add("created " + o.Name);
        pool._OnSetInstanceStateFree += o => Journal.Add("free " + o.Name);
        pool._OnSetInstanceStateAllocated += o => Journal.Add("allocated " + o.Name);
        obj.SetActive(true);
        return pool;
    }

    public void Dispose() => Scope.Dispose();
}

/// <summary>The policies, public so that theory rows can name them.</summary>
public enum EPolicy
{
    FAIL = 0,
    USE_OLDEST = 1,
    GROW_BY_ONE = 2,
    GROW_BY_ORIG = 3,
    GROW_DOUBLE = 4,
}
