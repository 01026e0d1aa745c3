namespace VelmoEngine;

/// <summary>
/// A <see cref="PrefabPool"/> singleton created on first use, surviving scene loads: 16 instances of its template to
/// start with, doubling without warnings whenever it runs out.
/// </summary>
public abstract class OnDemandPrefabPool<TPool, TPrefab> : PrefabPool
    where TPool : OnDemandPrefabPool<TPool, TPrefab>
    where TPrefab : Component
{
    /// <summary>Tag of the fixed messages.</summary>
    public new const string LOG_TAG = "[OnDemandPrefabPool] ";

    /// <summary>Number of instances the pool starts with.</summary>
    public const int INIT_POOL_SIZE = 16;

    private static TPool? _sInstance;

    static OnDemandPrefabPool() => StaticStateReset.Register(static () => _sInstance = null);

    /// <summary>The pool, created on a surviving object named after the pool type when missing.</summary>
    public static TPool _pInstance
    {
        get
        {
            if (!LiveReference.IsSet(_sInstance))
            {
                var engine = Engine.Current ?? throw new InvalidOperationException(
                    $"No engine is running: the pool [{typeof(TPool).Name}] can only be reached inside a host.");
                var obj = new SceneObject(typeof(TPool).Name, engine);
                obj.MarkSurviveSceneLoads();
                _sInstance = (TPool)obj.AddComponent(typeof(TPool));
            }
            return _sInstance!;
        }
    }

    /// <summary>The template the pool copies; null leaves the pool empty and unconfigured.</summary>
    protected abstract SceneObject? _pPrefab { get; }

    /// <summary>Configures and fills the pool from its template.</summary>
    protected override void OnCreate() => InitialiseBase();

    /// <summary>Sets the inherited settings for an on-demand pool of the template and fills it.</summary>
    protected void InitialiseBase()
    {
        var prefab = _pPrefab;
        if (prefab == null)
        {
            return;
        }
        _initType = EInitializeType.MANUAL;
        _prefabs = [new PrefabInfo { _prefab = prefab, _count = INIT_POOL_SIZE }];
        _instanceName = prefab.Name + " (Clone)";
        _isShuffleInstances = false;
        _isCreateOffline = false;
        _onInstantiateFailed = EInstantiateFailedPolicy.GROW_DOUBLE;
        _isGrowOk = true;
        Initialize();
    }

    /// <summary>Hands out an instance's <typeparamref name="TPrefab"/> component; null when the pool gives nothing.</summary>
    public TPrefab? InstantiateTyped() => AllocateFromPool()?.GetComponent<TPrefab>();

    /// <summary>Returns the component's object to the pool; nothing for null.</summary>
    public void Destroy(TPrefab? instance)
    {
        if (instance != null)
        {
            ReturnToPool(instance.SceneObject);
        }
    }
}
