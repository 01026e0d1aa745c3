using System.Numerics;

namespace VelmoEngine;

/// <summary>
/// Spawns objects through any <see cref="IObjectInstantiator"/> at positions chosen by spawn-point providers, and tells
/// an owner and the objects themselves of each spawn and despawn.
/// </summary>
public partial class ObjectSpawner : Component
{
    /// <summary>Tag of the fixed messages.</summary>
    public const string LOG_TAG = "[ObjectSpawner] ";

    /// <summary>Scene object carrying an <see cref="IOwner"/>.</summary>
    internal SceneObject? _owner;

    /// <summary>Scene object carrying an <see cref="IObjectInstantiator"/>.</summary>
    internal SceneObject? _objectInstantiator;

    /// <summary>Object to parent spawned objects under, optional.</summary>
    internal SceneObject? _objectContainer;

    /// <summary>Scene object carrying the default <see cref="ISpawnPoints"/>, optional.</summary>
    internal SceneObject? _defaultSpawnPoints;

    /// <summary>Report spawn failures.</summary>
    internal bool _isFailedSpawnError;

    [NonSerialized]
    private IOwner? _ownerInt;

    [NonSerialized]
    private IObjectInstantiator? _objectInstantiatorInt;

    [NonSerialized]
    private ISpawnPoints? _defaultSpawnPointsInt;

    [NonSerialized]
    private List<ObjectData>? _objects;

    [NonSerialized]
    private List<ObjectData>? _despawnBuffer;

    [NonSerialized]
    private bool _isCheckRespawn;

    [NonSerialized]
    private int _spawnSerial;

    /// <summary>Whether an instantiator and the object list exist.</summary>
    public bool _pIsValid => _objectInstantiatorInt != null && _objects != null;

    /// <summary>The spawned objects still listed, in spawn order; read it only.</summary>
    public IReadOnlyList<ObjectData> _pObjects => (IReadOnlyList<ObjectData>?)_objects ?? [];

    /// <summary>Resolves the owner, the instantiator and the default spawn points.</summary>
    protected override void OnCreate()
    {
        if (_owner != null)
        {
            _ownerInt = _owner.GetComponent<IOwner>();
            if (_ownerInt == null)
            {
                Log.Error(LOG_TAG + "Bad owner");
            }
        }
        if (_objectInstantiator != null)
        {
            _objectInstantiatorInt = _objectInstantiator.GetComponent<IObjectInstantiator>();
            if (_objectInstantiatorInt == null)
            {
                Log.Error(LOG_TAG + "Bad object instantiator");
            }
        }
        else
        {
            Log.Error(LOG_TAG + "No object instantiator");
        }
        if (_defaultSpawnPoints != null)
        {
            _defaultSpawnPointsInt = _defaultSpawnPoints.GetComponent<ISpawnPoints>();
            if (_defaultSpawnPointsInt == null)
            {
                Log.Error(LOG_TAG + "Bad spawn points");
            }
        }
        _objects = new List<ObjectData>();
        _despawnBuffer = new List<ObjectData>();
        _isCheckRespawn = _objectInstantiatorInt?._pCanReuseInstances ?? false;
    }

    /// <summary>Drops entries whose object was destroyed elsewhere.</summary>
    protected override void OnUpdate()
    {
        if (_objects == null)
        {
            return;
        }
        for (var i = _objects.Count - 1; i >= 0; i--)
        {
            if (!EngineObject.Exists(_objects[i]._gameObject))
            {
                _objects.RemoveAt(i);
            }
        }
    }

    /// <summary>Spawns one object at <paramref name="spawnPos"/>; null when none could be had.</summary>
    public SceneObject? SpawnObject(Vector3 spawnPos)
    {
        if (!_pIsValid)
        {
            WarnCannotSpawn();
            return null;
        }
        return Spawn(spawnPos, null);
    }

    /// <summary>Spawns <paramref name="count"/> objects at <paramref name="spawnPos"/>, telling <paramref name="onSpawned"/> of each.</summary>
    public void SpawnObjects(int count, Vector3 spawnPos, Action<SceneObject>? onSpawned = null)
    {
        if (!_pIsValid)
        {
            WarnCannotSpawn();
            return;
        }
        for (var i = 0; i < count; i++)
        {
            Spawn(spawnPos, onSpawned);
        }
    }

    /// <summary>
    /// Spawns <paramref name="count"/> objects at points from <paramref name="spawnPoints"/> (the default provider when
    /// null, else the spawner's position), stopping when the provider refuses.
    /// </summary>
    public void SpawnObjects(int count, ISpawnPoints? spawnPoints = null, Action<SceneObject>? onSpawned = null)
    {
        if (!_pIsValid)
        {
            WarnCannotSpawn();
            return;
        }
        var points = spawnPoints ?? _defaultSpawnPointsInt;
        for (var i = 0; i < count; i++)
        {
            var position = Transform.Position;
            if (points != null && !points.ChooseSpawnPoint(ref position))
            {
                if (_isFailedSpawnError)
                {
                    Log.Warning(LOG_TAG + "Failed to choose spawn point");
                }
                return;
            }
            Spawn(position, onSpawned);
        }
    }

    /// <summary>Despawns an object this spawner spawned and hands it back to the instantiator; any other object only warns.</summary>
    public void DespawnObject(SceneObject? obj)
    {
        if (_objectInstantiatorInt == null || _objects == null)
        {
            return;
        }
        var index = IndexOf(obj);
        if (index < 0)
        {
            Log.Warning(LOG_TAG + "Cannot despawn object");
            return;
        }
        var entry = _objects[index];
        // Removed before the notifications, so a despawn re-entered from them finds nothing to hand back.
        _objects.RemoveAt(index);
        NotifyDespawn(entry);
        _objectInstantiatorInt.DestroyInstance(entry._gameObject);
    }

    /// <summary>Despawns every object listed when the call began, in list order; objects spawned meanwhile stay listed.</summary>
    public void DespawnAll()
    {
        if (_objectInstantiatorInt == null || _objects == null || _despawnBuffer == null)
        {
            return;
        }
        var buffer = _despawnBuffer;
        var start = buffer.Count;
        buffer.AddRange(_objects);
        var end = buffer.Count;
        for (var i = start; i < end; i++)
        {
            var entry = buffer[i];
            var index = IndexOf(entry._gameObject, entry._spawnSerial);
            if (index < 0)
            {
                continue;
            }
            _objects.RemoveAt(index);
            NotifyDespawn(entry);
            _objectInstantiatorInt.DestroyInstance(entry._gameObject);
        }
        buffer.RemoveRange(start, end - start);
    }

    private SceneObject? Spawn(Vector3 position, Action<SceneObject>? onSpawned)
    {
        var obj = _objectInstantiatorInt!.CreateInstance() as SceneObject;
        if (obj == null)
        {
            if (_isFailedSpawnError)
            {
                Log.Warning(LOG_TAG + "Failed to instantiate object");
            }
            return null;
        }
        var index = _isCheckRespawn ? IndexOf(obj) : -1;
        ObjectData entry;
        if (index >= 0)
        {
            // A pool handed out a live object again: its previous life ends first.
            entry = _objects![index];
            NotifyDespawn(entry);
            entry._spawnSerial = ++_spawnSerial;
            _objects[index] = entry;
        }
        else
        {
            entry = new ObjectData { _gameObject = obj, _spawnObject = obj.GetComponent<ISpawnObject>(), _spawnSerial = ++_spawnSerial };
            _objects!.Add(entry);
        }
        if (_objectContainer != null)
        {
            obj.Transform.SetParent(_objectContainer.Transform);
        }
        obj.Transform.Position = position;
        obj.SetActive(true);
        _ownerInt?.OnSpawned(obj);
        if (entry._spawnObject != null)
        {
            entry._spawnObject._pSpawner = this;
            entry._spawnObject.OnSpawned();
        }
        onSpawned?.Invoke(obj);
        return obj;
    }

    private void NotifyDespawn(ObjectData entry)
    {
        if (!EngineObject.Exists(entry._gameObject))
        {
            return;
        }
        if (entry._spawnObject != null)
        {
            entry._spawnObject.OnDespawn();
            entry._spawnObject._pSpawner = null;
        }
        _ownerInt?.OnDespawn(entry._gameObject!);
    }

    private int IndexOf(SceneObject? obj, int serial = 0)
    {
        if (obj == null || _objects == null)
        {
            return -1;
        }
        for (var i = 0; i < _objects.Count; i++)
        {
            if (ReferenceEquals(_objects[i]._gameObject, obj) && (serial == 0 || _objects[i]._spawnSerial == serial))
            {
                return i;
            }
        }
        return -1;
    }

    private void WarnCannotSpawn()
    {
        if (_isFailedSpawnError)
        {
            Log.Warning(LOG_TAG + "Cannot spawn objects");
        }
    }
}
