
namespace VelmoEngine;

/// <summary>
/// Base of data-asset singletons: the one asset of a type, taken from the resource folder under the type's simple
/// name or from the <see cref="VelmoScriptableObjectReference"/> list, or a default instance when neither has it.
/// </summary>
public abstract class VelmoScriptableSingleton<T> where T : VelmoScriptableSingleton<T>, new()
{
    private static T? _instance;

    static VelmoScriptableSingleton() => StaticStateReset.Register(static () => _instance = null);

    /// <summary>Whether the asset has been looked up.</summary>
    public static bool _pExists => _instance != null;

    /// <summary>The asset, looked up on first access.</summary>
    public static T _pInstance
    {
        get
        {
            if (_instance == null)
            {
                _instance = Engine.Current?.Resources.Load<T>(typeof(T).Name);
                _instance ??= VelmoScriptableObjectReference.GetScriptableObject<T>();
                if (_instance == null)
                {
                    Log.Warning("VelmoScriptableSingleton instance of type [" + typeof(T).FullName +
                                "] couldn't be found. Does it exist? Is it in a Resources folder, or has it been added to the VelmoScriptableObjectReference?");
                    _instance = new T();
                }
                _instance.Initialise();
            }
            return _instance;
        }
    }

    /// <summary>Set-up run once per lookup of the asset; empty in the base.</summary>
    protected virtual void Initialise()
    {
    }
}
