/*
 * Keeps a node of the object tree and its component list, and turns changes of active state,
 * parent and components into calls on the engine. Engine decides between two modes: while it is
 * null the object only stores data, which is how templates and copies under construction are
 * built; once it is set, changes also reach Wake, Activate, Deactivate and DestroyTree. Parent
 * links live in Transform, so the scene, the active state and the component searches walk through
 * it. Transform.SetParent checks for cycles and then calls Reparent, which keeps the scene's root
 * list in step with those links.
 */
namespace Platform.Objects;

/// <summary>An object in a scene: a name, tag, layer, active flag, transform and an ordered list of components.</summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>The tag objects get when none is set.</summary>
    public const string Untagged = "Untagged";

    /// <summary>
    /// In the order added, which decides the component GetComponent returns. A destroyed component
    /// can still be listed, so the lookups test IsDestroyed.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an active, empty object at the root of the current engine's active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, Engine.Current ?? throw new InvalidOperationException("No engine is running; create scene objects inside a host."))
    {
    }

    /// <summary>Creates an active, empty object at the root of <paramref name="engine"/>'s active scene.</summary>
    public SceneObject(string name, Engine engine)
        : this(name, detached: true)
    {
        // Runs after the private constructor, so the engine receives an object that already has
        // its name and transform.
        engine.Attach(this, null, null);
    }

    /// <summary>
    /// The flag's value is ignored; the parameter only gives this constructor a signature distinct
    /// from the public ones. Engine stays null here.
    /// </summary>
    private SceneObject(string name, bool detached)
    {
        _ = detached;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>Creates an object that belongs to no engine: part of a template or of a tree being built.</summary>
    internal static SceneObject CreateDetached(string name) => new(name, detached: true);

    /// <summary>
    /// Need not be unique: among siblings of the same name, Transform.Find takes the first.
    /// </summary>
    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Whether the object is an internal one that hierarchy listings leave out.</summary>
    public HideOptions HideFlags { get; set; }

    /// <summary>Layer index, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // Checked before the field is written, so -1 or 32 throws and leaves the previous
            // layer in place.
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is an index from 0 to 31.");
            }
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The engine the object lives in; null while detached (a template's tree).</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>The scene holding the object's root; null while detached.</summary>
    public Scene? Scene => Transform.Parent == null ? RootScene : Transform.Root.SceneObject.RootScene;

    /// <summary>
    /// Set by Scene.AddRoot and cleared by Scene.RemoveRoot. Only a root carries it; a child finds
    /// its scene through its topmost ancestor.
    /// </summary>
    internal Scene? RootScene { get; set; }

    public bool IsTemplate => Engine == null;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Worked out by climbing the parents at each read. An object with its own flag set under an
    /// inactive parent gives false.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);

    /// <summary>Whether the object survives replacing scene loads.</summary>
    public bool SurvivesSceneLoads => Engine != null && Scene == Engine.SurvivingScene;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Moves the object's root into the scene that survives replacing loads.</summary>
    public void MarkSurviveSceneLoads() => Engine?.MoveToSurviving(Transform.Root.SceneObject);

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        // Must be read before the flag changes, as the engine is told only of a change in the
        // effective state. Under an inactive parent both readings are false, so only the flag is
        // stored.
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (Engine == null)
        {
            return;
        }
        var isActive = ActiveInHierarchy;
        if (!wasActive && isActive)
        {
            Engine.Activate(this);
        }
        else if (wasActive && !isActive)
        {
            Engine.Deactivate(this);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"[{type.FullName}] is not a concrete component type.", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// The owner and the list entry are set before Wake, so code run on waking can already reach
    /// the object and find the component. On an inactive or detached object, no Wake call is made
    /// here.
    /// </summary>
    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object [{Name}].");
        }
        component.SceneObject = this;
        _components.Add(component);
        if (Engine != null && ActiveInHierarchy)
        {
            Engine.Wake(component);
        }
        return component;
    }

    internal void AddComponentDetached(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// When this returns false, component is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Adds this object's components of type T to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at each level, so an inactive child is skipped with its whole subtree.
        // Detached trees are exempt: their inactive objects are searched too.
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Appends without clearing the list, which lets the recursion gather the whole tree into one
    /// list, parents before their children.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Starts with this object itself and ignores active state all the way up.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The object's path from its root, names joined by "/".</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.SceneObject.Path + "/" + Name;

    public override string ToString() => Name;

    /// <summary>
    /// Null for a detached object, so EngineObject.Destroy schedules nothing for it, while
    /// DestroyImmediate still reaches DestroyNow.
    /// </summary>
    internal override Engine? EngineOf() => Engine;

    internal void Reparent(Transform? parent)
    {
        // Also refuses to mix detached and live objects, since null differs from a running engine.
        // A null parent passes and makes the object a root.
        if (parent != null && parent.SceneObject.Engine != Engine)
        {
            throw new InvalidOperationException($"Cannot parent [{Name}] under an object of another engine or a template.");
        }
        if (Engine == null)
        {
            Transform.AttachTo(parent);
            return;
        }
        // Both values derive from the parent links, so they are read before AttachTo changes them.
        var wasActive = ActiveInHierarchy;
        var oldScene = Scene;
        // Only roots are in a scene's root list, so an object that already has a parent has
        // nothing to remove.
        if (Transform.Parent == null)
        {
            RootScene?.RemoveRoot(this);
            RootScene = null;
        }
        Transform.AttachTo(parent);
        // An object leaving its parent becomes the last root of the scene it was in; the active
        // scene serves only if it had none.
        if (parent == null)
        {
            (oldScene ?? Engine.ActiveScene).AddRoot(this);
        }
        var isActive = ActiveInHierarchy;
        if (!wasActive && isActive)
        {
            Engine.Activate(this);
        }
        else if (wasActive && !isActive)
        {
            Engine.Deactivate(this);
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (Engine == null)
        {
            // Without an engine, destruction only marks the tree and unlinks its top from the
            // parent.
            MarkDestroyedTree();
            Transform.AttachTo(null);
            return;
        }
        Engine.DestroyTree(this);
    }

    /// <summary>
    /// Sets flags only: children and components stay linked, so the destroyed tree can still be
    /// walked.
    /// </summary>
    internal void MarkDestroyedTree()
    {
        IsDestroyed = true;
        foreach (var c in _components)
        {
            c.IsDestroyed = true;
        }
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.MarkDestroyedTree();
        }
    }
}
