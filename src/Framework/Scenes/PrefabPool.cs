using System.Numerics;

namespace VelmoEngine;

/// <summary>
/// Pre-creates instances of one or more object templates, parks the free ones inactive under a container and hands
/// them out and takes them back; when every instance is out, a policy fails, takes over the oldest or grows the pool.
/// </summary>
public partial class PrefabPool : Component, IObjectInstantiator
{
    /// <summary>Tag of the fixed messages.</summary>
    public const string LOG_TAG = "[PrefabPool] ";

    /// <summary>What an allocation does when no instance is free.</summary>
    public enum EInstantiateFailedPolicy
    {
        /// <summary>Allocation returns null.</summary>
        FAIL = 0,

        /// <summary>The instance allocated longest ago is taken over and handed out again.</summary>
        USE_OLDEST = 1,

        /// <summary>One new instance is created.</summary>
        GROW_BY_ONE = 2,

        /// <summary>As many new instances as the pool had after its initial fill.</summary>
        GROW_BY_ORIG = 3,

        /// <summary>As many new instances as the pool holds now.</summary>
        GROW_DOUBLE = 4,
    }

    /// <summary>Callbacks of components on an instance's own object.</summary>
    public interface IPoolCallbacks
    {
        /// <summary>Called once when the instance has been created.</summary>
        void OnInstantiated(PrefabPool pool);

        /// <summary>Called each time the instance is handed out.</summary>
        void OnAllocatedFromPool();
    }

    /// <summary>A template and the number of instances to make of it.</summary>
    [Serializable]
    public class PrefabInfo
    {
        /// <summary>The object template (a template's root or a live object).</summary>
        public SceneObject? _prefab;

        /// <summary>Number of instances to create from it.</summary>
        public int _count;
    }

    /// <summary>One instance of the pool with its template and the callback components on its object.</summary>
    [Serializable]
    public class InstanceData
    {
        /// <summary>The instance's scene object.</summary>
        public SceneObject? _instance;

        /// <summary>The template it was made from, or null when it was cloned from another instance.</summary>
        public SceneObject? _prefab;

        /// <summary>Components on the instance's own object that implement <see cref="IPoolCallbacks"/>.</summary>
        public Component[]? _callbackComponents;

        [NonSerialized]
        private IPoolCallbacks?[]? _callbacks;

        /// <summary>The callback components; setting them drops the cached callbacks.</summary>
        public Component[]? _pCallbackComponents
        {
            get => _callbackComponents;
            set
            {
                _callbackComponents = value;
                _callbacks = null;
            }
        }

        /// <summary>The callback components viewed as <see cref="IPoolCallbacks"/>, built on first use; null entries get no calls.</summary>
        public IPoolCallbacks?[]? _pCallbacks
        {
            get
            {
                CheckCacheCallbacks();
                return _callbacks;
            }
        }

        private void CheckCacheCallbacks()
        {
            if (_callbacks != null || _callbackComponents == null)
            {
                return;
            }
            var callbacks = new IPoolCallbacks?[_callbackComponents.Length];
            for (var i = 0; i < _callbackComponents.Length; i++)
            {
                callbacks[i] = _callbackComponents[i] as IPoolCallbacks;
                if (callbacks[i] == null)
                {
                    Log.Error(LOG_TAG + "InstanceData.CheckCacheCallbacks: Component[" + i + "]: '" + _callbackComponents[i] +
                        "' does not inherit IPoolComponents interface");
                }
            }
            _callbacks = callbacks;
        }
    }

    /// <summary>How close the pool came to running out and how often it grew.</summary>
    public class UsageData
    {
        /// <summary>Lowest number of free instances seen.</summary>
        public int _minFreeCount;

        /// <summary>Number of growths.</summary>
        public int _growCount;
    }

    /// <summary>When the pool fills itself.</summary>
    internal EInitializeType _initType = EInitializeType.MANUAL;

    /// <summary>Templates and counts.</summary>
    internal PrefabInfo?[]? _prefabs;

    /// <summary>If set, every instance is given this object name.</summary>
    internal string _instanceName = "";

    /// <summary>Shuffle the instance order after creation.</summary>
    internal bool _isShuffleInstances;

    /// <summary>Instances are created ahead of time, on the template, and saved with it.</summary>
    internal bool _isCreateOffline;

    /// <summary>The pool activates, deactivates and re-parents instances itself.</summary>
    internal bool _isEnableDefaultInstanceStateSetting = true;

    /// <summary>Parent of free instances; the pool's own object when not set.</summary>
    internal Transform? _instanceContainerOverride;

    /// <summary>Policy when no instance is free.</summary>
    internal EInstantiateFailedPolicy _onInstantiateFailed = EInstantiateFailedPolicy.FAIL;

    /// <summary>Growth is expected: no growth warning.</summary>
    internal bool _isGrowOk;

    /// <summary>Keep <see cref="UsageData"/>.</summary>
    internal bool _isTrackUsage;

    /// <summary>All instances, in creation order (shuffled if asked); saved with the template for offline pools.</summary>
    internal List<InstanceData>? _instanceDatas;

    [NonSerialized]
    private Dictionary<SceneObject, InstanceData>? _instanceDataDict;

    [NonSerialized]
    private ObjectPool<InstanceData>? _instancePool;

    [NonSerialized]
    private ObjectPool<InstanceData>.DInternalAlloc? _poolAlloc;

    [NonSerialized]
    private UsageData? _usageData;

    [NonSerialized]
    private RandomSource? _randomSource;

    /// <summary>Instance count after the initial fill.</summary>
    internal int _origInstanceCount;

    /// <summary>Next original instance to copy when growing (cycles over the originals).</summary>
    internal int _growCloneInstanceIdx;

    [NonSerialized]
    private bool _isInitialized;

    [NonSerialized]
    private int _poolAllocIndex;

    /// <summary>Raised when an instance is handed out.</summary>
    public event Action<SceneObject>? _OnSetInstanceStateAllocated;

    /// <summary>Raised when an instance is parked (also right after creation).</summary>
    public event Action<SceneObject>? _OnSetInstanceStateFree;

    /// <summary>Raised when an instance has been created.</summary>
    public event Action<SceneObject>? _OnInstanceCreated;

    /// <summary>Whether the pool has been filled and pooled.</summary>
    public bool _pIsInitialised => _isInitialized;

    /// <summary>Number of instances, 0 before creation.</summary>
    public int _pPoolSize => _instanceDatas?.Count ?? 0;

    /// <summary>Number of instances handed out, 0 before pooling.</summary>
    public int _pActiveCount => _instancePool?.ActiveCount ?? 0;

    /// <summary>Whether the policy grows the pool.</summary>
    public bool _pCanGrow => _onInstantiateFailed is EInstantiateFailedPolicy.GROW_BY_ONE or EInstantiateFailedPolicy.GROW_BY_ORIG
        or EInstantiateFailedPolicy.GROW_DOUBLE;

    /// <summary>Whether an instance in use may be handed out again (the policy takes over the oldest).</summary>
    public bool _pCanReuseInstances => _onInstantiateFailed == EInstantiateFailedPolicy.USE_OLDEST;

    /// <summary>Prefix of the pool's own log lines, naming its object.</summary>
    public string _pLogTag => "[PrefabPool:" + SceneObject.Name + "] ";

    /// <summary>Usage figures, present only with usage tracking once initialised.</summary>
    public UsageData? _pUsageData => _usageData;

    /// <summary>All instances in list order; owned by the pool, read it only.</summary>
    public IReadOnlyList<InstanceData> _pInstanceDatas => (IReadOnlyList<InstanceData>?)_instanceDatas ?? [];

    /// <summary>The random source of the shuffle; the engine's when not set.</summary>
    public RandomSource? _pRandomSource
    {
        get => _randomSource ?? Engine?.Random;
        set => _randomSource = value;
    }

    /// <summary>Fills on waking when set to <see cref="EInitializeType.AWAKE"/>.</summary>
    protected override void OnCreate()
    {
        if (_initType == EInitializeType.AWAKE)
        {
            Initialize();
        }
    }

    /// <summary>Fills on the first frame when set to <see cref="EInitializeType.START"/>.</summary>
    protected override void OnStart()
    {
        if (_initType == EInitializeType.START)
        {
            Initialize();
        }
    }

    /// <summary>Fills and pools the instances, once.</summary>
    public void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }
        if (_isCreateOffline)
        {
            InitOfflineInstances();
        }
        else
        {
            CreateInstances();
        }
        PoolInstances();
        if (_isTrackUsage)
        {
            _usageData = new UsageData { _minFreeCount = _instancePool?.FreeCount ?? 0, _growCount = 0 };
        }
        _isInitialized = true;
    }

    /// <summary>Initializes only when the pool is set to <see cref="EInitializeType.MANUAL"/>.</summary>
    public void SafeInitialize()
    {
        if (_initType == EInitializeType.MANUAL)
        {
            Initialize();
        }
    }

    private void InitOfflineInstances()
    {
        Log.Message(_pLogTag + "InitOfflineInstances");
        FinalizeInstanceData();
    }

    private void CreateInstances()
    {
        Log.Message(_pLogTag + "CreateInstances");
        _instanceDatas = new List<InstanceData>();
        if (_prefabs != null)
        {
            foreach (var info in _prefabs)
            {
                if (info != null)
                {
                    CreateAndAddInstance(info._prefab, true, info._count);
                }
            }
        }
        if (_isShuffleInstances)
        {
            ShuffleInstances();
        }
        FinalizeInstanceData();
    }

    private void CreateAndAddInstance(SceneObject? source, bool isTemplate, int count)
    {
        if (source == null)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var data = CreateInstance(source, isTemplate);
            if (data == null)
            {
                Log.Warning(_pLogTag + "Failed to instantiate instance from source '" + source.Name + "'");
                return;
            }
            _instanceDatas!.Add(data);
        }
    }

    /// <summary>Every entry leaves its starting place: j is drawn from 0 to i − 1.</summary>
    private void ShuffleInstances()
    {
        var list = _instanceDatas!;
        var random = _pRandomSource ?? throw new InvalidOperationException(
            "A shuffled pool needs a random source: put the pool in a running engine or set _pRandomSource.");
        for (var i = list.Count - 1; i >= 1; i--)
        {
            var j = random.Range(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private void FinalizeInstanceData()
    {
        Log.Message(_pLogTag + "FinalizeInstanceData");
        // An offline pool whose saved list was dropped counts as empty.
        _instanceDatas ??= new List<InstanceData>();
        _origInstanceCount = _instanceDatas.Count;
        _growCloneInstanceIdx = 0;
        CreateInstanceDataDict();
    }

    private void CreateInstanceDataDict()
    {
        Log.Message(_pLogTag + "CreateInstanceDataDict");
        var list = _instanceDatas!;
        _instanceDataDict = new Dictionary<SceneObject, InstanceData>(list.Count, ReferenceEqualityComparer.Instance);
        foreach (var data in list)
        {
            if (data._instance != null)
            {
                _instanceDataDict[data._instance] = data;
            }
        }
    }

    private void PoolInstances()
    {
        if (_instanceDatas == null)
        {
            return;
        }
        _poolAllocIndex = 0;
        _poolAlloc ??= NextPoolEntry;
        _instancePool = new ObjectPool<InstanceData>(_instanceDatas.Count, _poolAlloc, null);
    }

    private InstanceData NextPoolEntry() => _instanceDatas![_poolAllocIndex++];

    private SceneObject Container => _instanceContainerOverride != null ? _instanceContainerOverride.SceneObject : SceneObject;

    private InstanceData? CreateInstance(SceneObject source, bool isTemplate)
    {
        var reactivate = isTemplate && source.ActiveSelf;
        if (reactivate)
        {
            source.SetActive(false);
        }
        SceneObject? instance;
        try
        {
            instance = Copy(source);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Exception(e);
            instance = null;
        }
        finally
        {
            if (reactivate)
            {
                source.SetActive(true);
            }
        }
        if (instance == null)
        {
            return null;
        }
        var data = new InstanceData { _instance = instance, _prefab = isTemplate ? source : null };
        if (!string.IsNullOrEmpty(_instanceName))
        {
            instance.Name = _instanceName;
        }
        _OnInstanceCreated?.Invoke(instance);
        data._pCallbackComponents = FindCallbackComponents(instance);
        var callbacks = data._pCallbacks;
        if (callbacks != null)
        {
            for (var i = callbacks.Length - 1; i >= 0; i--)
            {
                callbacks[i]?.OnInstantiated(this);
            }
        }
        SetInstanceStateFree(instance);
        return data;
    }

    /// <summary>A copy under the container: live in a running engine, detached on a template (offline creation).</summary>
    private SceneObject Copy(SceneObject source)
    {
        var container = Container;
        return container.Engine is { } engine
            ? engine.Instantiate(source, container.Transform)
            : ObjectTemplate.CopyDetached(source, container);
    }

    private static Component[]? FindCallbackComponents(SceneObject instance)
    {
        var count = 0;
        foreach (var c in instance.Components)
        {
            count += c is IPoolCallbacks ? 1 : 0;
        }
        if (count == 0)
        {
            return null;
        }
        var found = new Component[count];
        count = 0;
        foreach (var c in instance.Components)
        {
            if (c is IPoolCallbacks)
            {
                found[count++] = c;
            }
        }
        return found;
    }

    private void SetInstanceStateFree(SceneObject instance)
    {
        if (_isEnableDefaultInstanceStateSetting)
        {
            instance.SetActive(false);
            instance.Transform.SetParent(Container.Transform, worldPositionStays: false);
            instance.Transform.LocalPosition = Vector3.Zero;
        }
        _OnSetInstanceStateFree?.Invoke(instance);
    }

    private void SetInstanceStateAllocated(SceneObject instance)
    {
        if (_isEnableDefaultInstanceStateSetting)
        {
            instance.SetActive(true);
        }
        _OnSetInstanceStateAllocated?.Invoke(instance);
    }
}
