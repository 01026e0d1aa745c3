
namespace VelmoEngine;

/// <summary>Scene component holding data assets, so that data-asset singletons outside the resource folder can be found by type.</summary>
public class VelmoScriptableObjectReference : VelmoMonoSingleton<VelmoScriptableObjectReference>
{
    private static object[]? _scriptableObjectsArray;

    /// <summary>The assets to be found by type; moved out (set to null) the first time the list is read.</summary>
    internal object[]? _scriptableObjects;

    static VelmoScriptableObjectReference() => StaticStateReset.Register(static () => _scriptableObjectsArray = null);

    /// <summary>Takes the instance's list (leaving null behind), or an empty array when there is none.</summary>
    public static object[] GetAllScriptableObjects()
    {
        if (Engine.Current == null)
        {
            // Without a running engine there is no scene to hold a reference list.
            return Array.Empty<object>();
        }
        var instance = _pInstance;
        if (instance != null && instance._scriptableObjects != null)
        {
            var all = instance._scriptableObjects;
            instance._scriptableObjects = null;
            return all;
        }
        return Array.Empty<object>();
    }

    /// <summary>The first asset in the list that is a <typeparamref name="T"/>, or null; the list is read once and cached.</summary>
    public static T? GetScriptableObject<T>() where T : class
    {
        _scriptableObjectsArray ??= GetAllScriptableObjects();
        foreach (var asset in _scriptableObjectsArray)
        {
            if (asset is T found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Drops the cached list with the component.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        _scriptableObjectsArray = null;
    }
}
