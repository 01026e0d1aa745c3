using System.Numerics;

namespace VelmoEngine;

public partial class ObjectSpawner
{
    /// <summary>A spawned object and its spawn-object component.</summary>
    public struct ObjectData
    {
        /// <summary>The spawned scene object.</summary>
        public SceneObject? _gameObject;

        /// <summary>Its <see cref="ISpawnObject"/> component, or null.</summary>
        public ISpawnObject? _spawnObject;

        /// <summary>Which spawn of the spawner this entry records, so a respawned object is told apart.</summary>
        internal int _spawnSerial;

        /// <summary>Empties the record.</summary>
        public void Clear()
        {
            _gameObject = null;
            _spawnObject = null;
            _spawnSerial = 0;
        }
    }

    /// <summary>Hears of the objects a spawner spawns and despawns.</summary>
    public interface IOwner
    {
        /// <summary>An object has been spawned.</summary>
        void OnSpawned(SceneObject obj);

        /// <summary>An object is being despawned.</summary>
        void OnDespawn(SceneObject obj);
    }

    /// <summary>A component of a spawned object that hears of its own spawn and despawn.</summary>
    public interface ISpawnObject
    {
        /// <summary>The object the component sits on.</summary>
        SceneObject _pGameObject { get; }

        /// <summary>The spawner of the current life; null when not spawned.</summary>
        ObjectSpawner? _pSpawner { get; set; }

        /// <summary>The object has been spawned.</summary>
        void OnSpawned();

        /// <summary>The object is being despawned.</summary>
        void OnDespawn();
    }

    /// <summary>Chooses where objects spawn.</summary>
    public interface ISpawnPoints
    {
        /// <summary>Changes <paramref name="position"/> (the spawner's own position on entry) to a spawn point; false refuses.</summary>
        bool ChooseSpawnPoint(ref Vector3 position);
    }

    /// <summary>Always the same spawn point.</summary>
    public class SimpleSpawnPoint : ISpawnPoints
    {
        /// <summary>The spawn point.</summary>
        public Vector3 _pos;

        /// <summary>Chooses <see cref="_pos"/>.</summary>
        public bool ChooseSpawnPoint(ref Vector3 position)
        {
            position = _pos;
            return true;
        }
    }
}

/// <summary>Helpers for spawned objects.</summary>
public static class SpawnObjectUtils
{
    /// <summary>Despawns the object through its spawner; nothing when it has none (not spawned, or already despawned).</summary>
    public static void Despawn(ObjectSpawner.ISpawnObject spawnObj)
    {
        ArgumentNullException.ThrowIfNull(spawnObj);
        spawnObj._pSpawner?.DespawnObject(spawnObj._pGameObject);
    }
}
