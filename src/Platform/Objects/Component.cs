using System.Collections;

namespace Platform.Objects;

/// <summary>
/// Behaviour attached to a scene object. Hooks run on the main thread in the frame order of the engine;
/// an override calls the base version first.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    // Lifecycle bookkeeping kept by the engine.
    internal bool Created;
    internal bool Started;
    internal bool PendingStart;
    internal bool EnableHooked;
    internal int LiveIndex = -1;
    internal HookMask Hooks;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>The engine of the object; null for a template's component.</summary>
    public Engine? Engine => SceneObject?.Engine;

    /// <summary>Whether per-frame hooks run; turning it off raises the disable hook.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            var engine = Engine;
            if (engine == null || IsDestroyed || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                engine.EnableComponent(this);
            }
            else
            {
                engine.DisableComponent(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && Created;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Starts a routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var engine = Engine;
        if (engine == null || IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine cannot start: the object [{SceneObject?.Name}] is inactive or destroyed.");
            return Routine.Finished;
        }
        return engine.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => Engine?.Routines.StopAll(this);

    /// <summary>Creation hook: runs once, when the component first wakes on an active object.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs each time the component becomes enabled on an active object.</summary>
    protected virtual void OnEnable() { }

    /// <summary>First-frame hook: runs once, before the first per-frame hook.</summary>
    protected virtual void OnStart() { }

    /// <summary>Per-frame hook.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Late per-frame hook: after every per-frame hook, routines and animation.</summary>
    protected virtual void OnLateUpdate() { }

    /// <summary>Runs each time the component stops being enabled on an active object.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Destruction hook: runs once, when a component that woke is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>GUI pass: immediate-mode drawing after the scene has been drawn.</summary>
    protected virtual void OnGui() { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application gained (true) or lost (false) the input focus.</summary>
    protected virtual void OnApplicationFocus(bool focused) { }

    /// <summary>The application is about to quit.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>Another collider entered a trigger on this object, or this object entered a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>This object's collider touched another collider.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    // The engine calls the hooks through these, so subclasses override plain protected members.
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallGui() => OnGui();
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallApplicationQuit() => OnApplicationQuit();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    public override string ToString() => $"{SceneObject?.Name} ({GetType().FullName})";

    internal override Engine? EngineOf() => Engine;

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        var engine = Engine;
        if (engine == null)
        {
            IsDestroyed = true;
            SceneObject.RemoveComponent(this);
            return;
        }
        engine.DestroyComponent(this);
    }
}
