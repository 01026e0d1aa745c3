using System.Numerics;

namespace VelmoEngine;

public partial class PrefabPool
{
    /// <summary>
    /// Hands out a free instance (or applies the policy when none is free), placed at <paramref name="position"/> and
    /// <paramref name="rotation"/> and parented under <paramref name="parent"/> when given; null when none could be had.
    /// </summary>
    public SceneObject? AllocateFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        if (!_isInitialized)
        {
            Log.Error(_pLogTag + "Not initialized");
            return null;
        }
        var data = AllocateCore();
        if (data == null)
        {
            switch (_onInstantiateFailed)
            {
                case EInstantiateFailedPolicy.FAIL:
                    return null;
                case EInstantiateFailedPolicy.USE_OLDEST:
                    // Taken over as it is: not parked, no free event.
                    _instancePool?.FreeOldest(1);
                    data = AllocateCore();
                    break;
                case EInstantiateFailedPolicy.GROW_BY_ONE:
                case EInstantiateFailedPolicy.GROW_BY_ORIG:
                case EInstantiateFailedPolicy.GROW_DOUBLE:
                    data = GrowAndReallocateInstance();
                    break;
                default:
                    return null;
            }
        }
        var instance = data?._instance;
        if (instance == null)
        {
            return null;
        }
        if (position.HasValue)
        {
            instance.Transform.Position = position.Value;
        }
        if (rotation.HasValue)
        {
            instance.Transform.Rotation = rotation.Value;
        }
        if (parent != null)
        {
            var scale = instance.Transform.LocalScale;
            instance.Transform.SetParent(parent, worldPositionStays: true);
            instance.Transform.LocalScale = scale;
        }
        var callbacks = data!._pCallbacks;
        if (callbacks != null)
        {
            for (var i = callbacks.Length - 1; i >= 0; i--)
            {
                callbacks[i]?.OnAllocatedFromPool();
            }
        }
        return instance;
    }

    /// <summary>Same as <see cref="AllocateFromPool"/> with no placement.</summary>
    public SceneObject? Instantiate() => AllocateFromPool();

    /// <summary>Same as <see cref="AllocateFromPool"/> at a world position and rotation.</summary>
    public SceneObject? Instantiate(Vector3 position, Quaternion rotation) => AllocateFromPool(position, rotation);

    /// <summary>Parks an instance of this pool and frees its entry; an unknown object is reported and changes nothing.</summary>
    public void ReturnToPool(SceneObject? instance)
    {
        var data = GetInstanceData(instance);
        if (data == null)
        {
            if (instance != null && _instanceDataDict != null)
            {
                Log.Error(LOG_TAG + "ReturnToPool: Unexpected instance: " + instance);
            }
            return;
        }
        SetInstanceStateFree(instance!);
        _instancePool?.Free(data);
    }

    /// <summary>Same as <see cref="ReturnToPool"/>.</summary>
    public void Destroy(SceneObject? instance) => ReturnToPool(instance);

    /// <summary>Parks every instance handed out, oldest first.</summary>
    public void ReturnAllToPool()
    {
        if (_instancePool == null)
        {
            return;
        }
        foreach (var data in _instancePool.ActiveObjects)
        {
            if (data._instance != null)
            {
                SetInstanceStateFree(data._instance);
            }
        }
        _instancePool.FreeAll();
    }

    /// <summary>Same as <see cref="ReturnAllToPool"/>: instances are parked, never destroyed.</summary>
    public void DestroyAllInstances() => ReturnAllToPool();

    /// <summary>Same as <see cref="AllocateFromPool"/>.</summary>
    public EngineObject? CreateInstance() => AllocateFromPool();

    /// <summary>Returns a scene object to the pool (an engine object that is not one is reported as unexpected).</summary>
    public void DestroyInstance(EngineObject? inst)
    {
        switch (inst)
        {
            case null:
                return;
            case SceneObject obj:
                ReturnToPool(obj);
                return;
            default:
                Log.Error(LOG_TAG + "ReturnToPool: Unexpected instance: " + inst);
                return;
        }
    }

    private InstanceData? GetInstanceData(SceneObject? instance)
    {
        if (instance == null)
        {
            return null;
        }
        if (_instanceDataDict == null)
        {
            Log.Error(LOG_TAG + "GetInstanceData: No instance data dict");
            return null;
        }
        return _instanceDataDict.TryGetValue(instance, out var data) ? data : null;
    }

    /// <summary>Takes the first free entry and hands its instance out; null when none is free.</summary>
    private InstanceData? AllocateCore()
    {
        var data = _instancePool?.Allocate();
        if (data == null)
        {
            return null;
        }
        if (_usageData != null)
        {
            _usageData._minFreeCount = Math.Min(_usageData._minFreeCount, _instancePool!.FreeCount);
        }
        if (data._instance != null)
        {
            SetInstanceStateAllocated(data._instance);
        }
        return data;
    }

    private InstanceData? GrowAndReallocateInstance()
    {
        Log.Message(_pLogTag + "GrowAndReallocateInstance");
        var list = _instanceDatas;
        var growth = _onInstantiateFailed switch
        {
            EInstantiateFailedPolicy.GROW_BY_ONE => 1,
            EInstantiateFailedPolicy.GROW_DOUBLE => list?.Count ?? 0,
            EInstantiateFailedPolicy.GROW_BY_ORIG => _origInstanceCount,
            _ => 0,
        };
        // With no original instance there is nothing to copy.
        if (growth <= 0 || list == null || _instancePool == null || _origInstanceCount <= 0 || list.Count == 0)
        {
            return null;
        }
        for (var i = 0; i < growth; i++)
        {
            var original = list[_growCloneInstanceIdx];
            var isTemplate = original._prefab != null;
            var source = isTemplate ? original._prefab : original._instance;
            var data = source == null ? null : CreateInstance(source, isTemplate);
            if (data == null)
            {
                Log.Warning(_pLogTag + "Failed to instantiate source '" + (source?.Name ?? "null") + "'");
                return null;
            }
            list.Add(data);
            _instanceDataDict![data._instance!] = data;
            _growCloneInstanceIdx = (_growCloneInstanceIdx + 1) % _origInstanceCount;
        }
        _instancePool.Size += growth;
        OnGrow();
        return AllocateCore();
    }

    private void OnGrow()
    {
        if (_usageData != null)
        {
            _usageData._growCount++;
            if (!_isGrowOk)
            {
                Log.Warning(_pLogTag + "- Has grown " + _usageData._growCount + " times; currSize=" + _pPoolSize + ", origSize=" +
                    _origInstanceCount);
            }
        }
        Log.Error("Pool size increased: " + SceneObject.Name);
    }
}
