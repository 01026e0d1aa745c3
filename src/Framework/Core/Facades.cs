
namespace VelmoEngine;

/// <summary>A static registry slot per type, filled explicitly by the instance itself.</summary>
public static class Facades<T> where T : class
{
    private static T? _instance;

    static Facades() => StaticStateReset.Register(static () => _instance = null);

    /// <summary>The registered instance, or null; nothing is created.</summary>
    public static T? Instance => LiveReference.IsSet(_instance) ? _instance : null;

    /// <summary>Fills the slot, warning when a live instance is replaced; null clears it silently.</summary>
    public static void Register(T? instance)
    {
        if (instance != null && LiveReference.IsSet(_instance))
        {
            Log.Warning("Overwritten pre-existing singleton reference for " + typeof(T).FullName);
        }
        _instance = instance;
    }
}
