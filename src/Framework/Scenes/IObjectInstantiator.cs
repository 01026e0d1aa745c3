namespace VelmoEngine;

/// <summary>Creates and destroys instances of an object template.</summary>
public interface IObjectInstantiator
{
    /// <summary>A new (or reused) instance, or null when none could be made.</summary>
    EngineObject? CreateInstance();

    /// <summary>Ends the life of an instance this instantiator made.</summary>
    void DestroyInstance(EngineObject? inst);

    /// <summary>Whether an instance still in use may be handed out again.</summary>
    bool _pCanReuseInstances { get; }
}
