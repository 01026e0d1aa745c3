namespace VelmoEngine;

/// <summary>Hands out typed components from a <see cref="PrefabPool"/> and keeps the list of live ones, in creation order.</summary>
public class InstanceManager<TInstance> : Component, IObjectDestroyer<TInstance>, InitialisationProxy.ITarget
    where TInstance : Component, InstanceManager<TInstance>.IInstance
{
    /// <summary>Tag of the fixed messages.</summary>
    public const string LOG_TAG = "[InstanceManager] ";

    /// <summary>What a managed instance carries.</summary>
    public interface IInstance
    {
        /// <summary>A list node owned by the instance, holding the instance.</summary>
        LinkedListNode<TInstance> _pInstanceListNode { get; }

        /// <summary>The manager that ends the instance's life; null when it is not live.</summary>
        IObjectDestroyer<TInstance>? _pInstanceDestroyer { set; }

        /// <summary>Called when the instance has been handed out.</summary>
        void OnInstanceCreated();

        /// <summary>Called when the instance's life ends.</summary>
        void OnDestroyInstance();
    }

    /// <summary>When the manager initialises itself.</summary>
    internal EInitializeType _initType = EInitializeType.MANUAL;

    /// <summary>The pool the instances come from.</summary>
    internal PrefabPool? _prefabPool;

    [NonSerialized]
    private bool _isInitialized;

    [NonSerialized]
    private LinkedList<TInstance>? _activeList;

    [NonSerialized]
    private InitialisationState _initState;

    [NonSerialized]
    private PrefabPool? _subscribedPool;

    [NonSerialized]
    private Action<SceneObject>? _allocatedHandler;

    [NonSerialized]
    private Action<SceneObject>? _freeHandler;

    /// <summary>The live instances, oldest first.</summary>
    public IEnumerable<TInstance> _pInstances => _pInstanceList;

    /// <summary>The live instances, oldest first.</summary>
    protected LinkedList<TInstance> _pInstanceList => _activeList ??= new LinkedList<TInstance>();

    /// <summary>Whether the manager has been initialised.</summary>
    public bool _pIsInitialised => _isInitialized;

    /// <summary>The pool the instances come from.</summary>
    public PrefabPool? _pPrefabPool => _prefabPool;

    /// <summary>The start-up state when driven by a start-up proxy.</summary>
    public InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    /// <summary>Same as <see cref="DestroyInstance"/>.</summary>
    public void DestroyObject(TInstance obj) => DestroyInstance(obj);

    /// <summary>Initialises when set to <see cref="EInitializeType.INIT_FACADE"/>; finishes at once.</summary>
    public void OnStartInitialising()
    {
        if (_initType == EInitializeType.INIT_FACADE)
        {
            _initState = InitialisationState.INITIALISING;
            InitializeInternal();
        }
        _initState = InitialisationState.FINISHED;
    }

    /// <summary>The start-up state.</summary>
    public InitialisationState OnUpdateInitialising() => _initState;

    /// <summary>Creates the active list and initialises when set to <see cref="EInitializeType.AWAKE"/>.</summary>
    protected override void OnCreate()
    {
        _activeList ??= new LinkedList<TInstance>();
        if (_initType == EInitializeType.AWAKE)
        {
            InitializeInternal();
        }
    }

    /// <summary>Initialises when set to <see cref="EInitializeType.START"/>.</summary>
    protected override void OnStart()
    {
        if (_initType == EInitializeType.START)
        {
            InitializeInternal();
        }
    }

    /// <summary>Called before the pool is set up; empty in the base.</summary>
    protected virtual void OnInitializeManager()
    {
    }

    /// <summary>Called once the manager is initialised; empty in the base.</summary>
    protected virtual void OnManagerInitialized()
    {
    }

    /// <summary>Called when an instance has been created, before the instance hears of it.</summary>
    protected virtual void OnInstanceCreated(TInstance instance) => Log.Message(LOG_TAG + "OnInstanceCreated: " + instance);

    /// <summary>Called when an instance's life ends, after the instance heard of it.</summary>
    protected virtual void OnDestroyInstance(TInstance instance) => Log.Message(LOG_TAG + "OnDestroyInstance: " + instance);

    /// <summary>Called when the pool hands the instance out: activates its object.</summary>
    protected virtual void OnSetInstanceStateAllocated(TInstance instance)
    {
        Log.Message(LOG_TAG + "OnSetInstanceStateAllocated: " + instance);
        instance.SceneObject.SetActive(true);
    }

    /// <summary>Called when the pool parks the instance: deactivates its object.</summary>
    protected virtual void OnSetInstanceStateFree(TInstance instance)
    {
        Log.Message(LOG_TAG + "OnSetInstanceStateFree: " + instance);
        instance.SceneObject.SetActive(false);
    }

    /// <summary>Initialises a manager set to <see cref="EInitializeType.MANUAL"/>; any other type is reported.</summary>
    public void Initialize()
    {
        if (_initType == EInitializeType.MANUAL)
        {
            InitializeInternal();
        }
        else
        {
            Log.Error(LOG_TAG + "Initialize: Unexpected init type: " + _initType);
        }
    }

    /// <summary>Uses <paramref name="newPrefabPool"/>; a manager already initialised sets it up at once.</summary>
    public void SetPrefabPool(PrefabPool? newPrefabPool)
    {
        if (ReferenceEquals(newPrefabPool, _prefabPool))
        {
            return;
        }
        _prefabPool = newPrefabPool;
        if (_isInitialized)
        {
            Log.Warning(LOG_TAG + "SetPrefabPool: Reinitializing prefab pool");
            SetupPrefabPool();
        }
    }

    /// <summary>Takes an instance from the pool and makes it live; null when the pool gives none.</summary>
    protected TInstance? CreateInstance()
    {
        Log.Message(LOG_TAG + "CreateInstance");
        var obj = _prefabPool != null ? _prefabPool.AllocateFromPool() : null;
        var inst = obj?.GetComponent<TInstance>();
        Log.Message(LOG_TAG + "AllocateInstance: " + inst);
        if (inst == null)
        {
            return null;
        }
        var list = _pInstanceList;
        var node = inst._pInstanceListNode;
        if (node.List == list)
        {
            // A pool that re-hands a live instance: its old life ends first.
            EndLife(inst);
        }
        list.AddLast(node);
        inst._pInstanceDestroyer = this;
        OnInstanceCreated(inst);
        inst.OnInstanceCreated();
        return inst;
    }

    /// <summary>Ends a live instance's life and returns it to the pool; an instance that is not live is reported.</summary>
    protected void DestroyInstance(TInstance inst)
    {
        ArgumentNullException.ThrowIfNull(inst);
        if (inst._pInstanceListNode.List != _activeList || _activeList == null)
        {
            Log.Warning(LOG_TAG + "DestroyInstance: Instance not active: " + inst);
            return;
        }
        Log.Message(LOG_TAG + "DestroyInstance: " + inst);
        EndLife(inst);
        Log.Message(LOG_TAG + "FreeInstance: " + inst);
        _prefabPool?.ReturnToPool(inst.SceneObject);
    }

    /// <summary>Ends every live instance's life, oldest first.</summary>
    protected void DestroyAllInstances()
    {
        Log.Message(LOG_TAG + "DestroyAllInstances");
        var list = _pInstanceList;
        while (list.First is { } node)
        {
            DestroyInstance(node.Value);
        }
    }

    private void EndLife(TInstance inst)
    {
        inst.OnDestroyInstance();
        OnDestroyInstance(inst);
        var node = inst._pInstanceListNode;
        if (node.List == _activeList)
        {
            _activeList!.Remove(node);
        }
        inst._pInstanceDestroyer = null;
    }

    private void InitializeInternal()
    {
        if (_isInitialized)
        {
            Log.Warning(LOG_TAG + "_Initialize: Reinitializing");
        }
        OnInitializeManager();
        SetupPrefabPool();
        _isInitialized = true;
        OnManagerInitialized();
    }

    private void SetupPrefabPool()
    {
        // Handlers left on the pool set up before would reach this manager twice.
        if (_subscribedPool != null)
        {
            _subscribedPool._OnSetInstanceStateAllocated -= _allocatedHandler;
            _subscribedPool._OnSetInstanceStateFree -= _freeHandler;
            _subscribedPool = null;
        }
        if (_prefabPool == null)
        {
            return;
        }
        _allocatedHandler ??= OnPoolAllocated;
        _freeHandler ??= OnPoolFree;
        _prefabPool._OnSetInstanceStateAllocated += _allocatedHandler;
        _prefabPool._OnSetInstanceStateFree += _freeHandler;
        _subscribedPool = _prefabPool;
        _prefabPool.SafeInitialize();
    }

    private void OnPoolAllocated(SceneObject obj)
    {
        var inst = obj.GetComponent<TInstance>();
        if (inst != null)
        {
            OnSetInstanceStateAllocated(inst);
        }
    }

    private void OnPoolFree(SceneObject obj)
    {
        var inst = obj.GetComponent<TInstance>();
        if (inst != null)
        {
            OnSetInstanceStateFree(inst);
        }
    }
}

/// <summary>An <see cref="InstanceManager{TInstance}"/> with one global instance; a second copy destroys its whole object.</summary>
public class InstanceManager<TInstance, TSingleton> : InstanceManager<TInstance>
    where TInstance : Component, InstanceManager<TInstance>.IInstance
    where TSingleton : InstanceManager<TInstance, TSingleton>
{
    private static TSingleton? _instance;

    static InstanceManager() => StaticStateReset.Register(static () => _instance = null);

    /// <summary>The registered manager, or null.</summary>
    public static TSingleton? _pInstance => LiveReference.IsSet(_instance) ? _instance : null;

    /// <summary>Registers the first manager; a later one destroys its whole scene object.</summary>
    protected override void OnCreate()
    {
        if (_pInstance != null)
        {
            EngineObject.Destroy(SceneObject);
            return;
        }
        _instance = (TSingleton)this;
        base.OnCreate();
    }

    /// <summary>Clears the registration when the registered manager goes.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
        base.OnDestroy();
    }
}
