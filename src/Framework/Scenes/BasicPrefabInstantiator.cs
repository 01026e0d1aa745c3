namespace VelmoEngine;

/// <summary>An <see cref="IObjectInstantiator"/> that copies its template and destroys the copies, without pooling.</summary>
public class BasicPrefabInstantiator : Component, IObjectInstantiator
{
    /// <summary>Tag of the fixed messages.</summary>
    public const string LOG_TAG = "[BasicPrefabInstantiator] ";

    /// <summary>The object to copy (a template's root or a live object).</summary>
    internal SceneObject? _prefab;

    /// <summary>The object copied.</summary>
    public SceneObject? _pPrefab
    {
        get => _prefab;
        set => _prefab = value;
    }

    /// <summary>Always false: every instance is new.</summary>
    public bool _pCanReuseInstances => false;

    /// <summary>A copy of the template at the root of the active scene; null when none is set.</summary>
    public EngineObject? CreateInstance() =>
        _prefab != null && !_prefab.IsDestroyed && Engine is { } engine ? engine.Instantiate(_prefab) : null;

    /// <summary>Destroys the instance (at the end of the frame); nothing for null.</summary>
    public void DestroyInstance(EngineObject? inst)
    {
        if (inst != null)
        {
            Destroy(inst);
        }
    }
}
