
namespace VelmoEngine;

/// <summary>
/// Base of manager components with one globally reachable instance per type: found, loaded from a template or
/// created on first access, initialised once, optionally surviving scene loads, and keeping the first instance when
/// a copy appears.
/// </summary>
public abstract class VelmoMonoSingleton<T> : Component where T : VelmoMonoSingleton<T>
{
    private static T? _instance;
    private static bool _hasBeenInitialised;
    private static bool _hasBeenFinalDestroyed;

    /// <summary>When the instance wakes, its scene object is marked to survive scene loads.</summary>
    protected bool _dontDestroyOnLoad = true;

    /// <summary>The instance initialises itself when it wakes or when it is first reached through <see cref="_pInstance"/>.</summary>
    protected bool _isAutoInitialise = true;

    /// <summary>Whether the type may be found or created again after its registered instance was destroyed.</summary>
    protected bool _allowBeingDestroyed;

    static VelmoMonoSingleton() => StaticStateReset.Register(ResetStaticState);

    /// <summary>Whether an instance is registered; never creates anything.</summary>
    public static bool _pExists => LiveReference.IsSet(_instance);

    /// <summary>Whether an instance is registered and has been initialised.</summary>
    public static bool _pIsInitialised => _pExists && _hasBeenInitialised;

    /// <summary>The instance, found, loaded or created on demand; null only after final destruction.</summary>
    public static T? _pInstance
    {
        get
        {
            if (_hasBeenFinalDestroyed)
            {
                return null;
            }
            if (!LiveReference.IsSet(_instance))
            {
                _instance = null;
                var engine = Engine.Current ?? throw new InvalidOperationException(
                    $"No engine is running: the singleton [{typeof(T).FullName}] can only be reached inside a host.");
                _instance = engine.FindFirst<T>();
                if (_instance == null)
                {
                    var template = engine.Resources.LoadTemplate(typeof(T).Name);
                    if (template != null)
                    {
                        var copy = engine.Instantiate(template);
                        // The copy's creation hook normally registered it already; take it from the copy otherwise.
                        if (!LiveReference.IsSet(_instance))
                        {
                            _instance = copy.GetComponentInChildren<T>(includeInactive: true);
                        }
                    }
                }
                if (!LiveReference.IsSet(_instance) && !_hasBeenFinalDestroyed)
                {
                    var obj = new SceneObject(typeof(T).FullName!, engine);
                    var created = (T)obj.AddComponent(typeof(T));
                    if (!LiveReference.IsSet(_instance))
                    {
                        _instance = created;
                    }
                }
                if (_hasBeenFinalDestroyed)
                {
                    // A creation hook above found the type already torn down.
                    return null;
                }
                if (_instance != null && !_hasBeenInitialised)
                {
                    if (_instance._isAutoInitialise)
                    {
                        _instance.Initialise();
                    }
                    else
                    {
                        Log.Error(typeof(T).FullName + " was not initialised before it's instance was accessed!");
                    }
                }
            }
            return _instance;
        }
    }

    /// <summary>Whether this component is the registered instance of its type.</summary>
    protected bool _pIsRegisteredInstance => ReferenceEquals(_instance, this) && !IsDestroyed;

    /// <summary>Runs <see cref="OnInitialise"/> and marks the type initialised.</summary>
    protected void Initialise()
    {
        OnInitialise();
        _hasBeenInitialised = true;
    }

    /// <summary>One-time set-up of the registered instance; empty in the base.</summary>
    protected virtual void OnInitialise()
    {
    }

    /// <summary>
    /// Called on the registered instance when <paramref name="newInstance"/> wakes as a second copy. Return true when
    /// the override has dealt with the copy itself; false (the base) has the copy's whole scene object destroyed.
    /// </summary>
    protected virtual bool OnResolveSingletonConflict(T newInstance) => false;

    /// <summary>Registers and initialises the first instance; removes a later copy unless the registered one takes it over.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (_dontDestroyOnLoad)
        {
            SceneObject.MarkSurviveSceneLoads();
        }
        if (!LiveReference.IsSet(_instance))
        {
            if (_hasBeenFinalDestroyed)
            {
                // The type was torn down for good: this copy is neither registered nor initialised.
                return;
            }
            _instance = (T)this;
            if (_isAutoInitialise && !_hasBeenInitialised)
            {
                Initialise();
            }
            return;
        }
        if (ReferenceEquals(_instance, this))
        {
            return;
        }
        if (!_instance!.OnResolveSingletonConflict((T)this))
        {
            EngineObject.Destroy(SceneObject);
        }
    }

    /// <summary>Unregisters the registered instance; a destroyed copy changes nothing.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!ReferenceEquals(_instance, this))
        {
            return;
        }
        _instance = null;
        _hasBeenFinalDestroyed = !_allowBeingDestroyed;
        _hasBeenInitialised = false;
    }

    private static void ResetStaticState()
    {
        _instance = null;
        _hasBeenInitialised = false;
        _hasBeenFinalDestroyed = false;
    }
}
