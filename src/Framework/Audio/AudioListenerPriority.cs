
namespace VelmoEngine;

/// <summary>Of several audio listeners, keeps exactly one enabled: the one whose component has the highest priority.</summary>
public class AudioListenerPriority : Component
{
    public const string LOG_TAG = "[AudioListenerPriority] ";

    private static List<AudioListenerPriority> _instances = new();
    private static int _noRefreshCounter;

    /// <summary>Set in the scene: higher wins; on equal values the first registered.</summary>
    internal int _priority;

    [NonSerialized]
    private AudioListener? _listener;

    static AudioListenerPriority() => StaticStateReset.Register(static () =>
    {
        _instances = new List<AudioListenerPriority>();
        _noRefreshCounter = 0;
    });

    /// <summary>The priority of this listener.</summary>
    public int _pPriority
    {
        get => _priority;
        set
        {
            _priority = value;
            Refresh();
        }
    }

    /// <summary>The audio listener on the same object.</summary>
    public AudioListener? _pListener => _listener;

    /// <summary>Every registered component.</summary>
    public static IReadOnlyList<AudioListenerPriority> _pInstances => _instances;

    protected override void OnCreate()
    {
        base.OnCreate();
        _listener = GetComponent<AudioListener>();
        if (!_instances.Contains(this))
        {
            _instances.Add(this);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Refresh();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _instances.Remove(this);
    }

    /// <summary>Enables the listener of the highest-priority eligible component and disables every other one.</summary>
    public static void Refresh()
    {
        if (_noRefreshCounter > 0)
        {
            return;
        }
        AudioListenerPriority? chosen = null;
        foreach (var candidate in _instances)
        {
            if (EngineObject.Exists(candidate) && candidate.Enabled && candidate.SceneObject.ActiveInHierarchy &&
                (chosen == null || candidate._priority > chosen._priority))
            {
                chosen = candidate;
            }
        }
        _noRefreshCounter++;
        try
        {
            // Copy, since enabling a listener may run hooks that register more components.
            foreach (var component in _instances.ToArray())
            {
                if (component._listener == null || !EngineObject.Exists(component._listener))
                {
                    continue;
                }
                component._listener.Enabled = component == chosen;
            }
        }
        finally
        {
            _noRefreshCounter--;
        }
    }
}
