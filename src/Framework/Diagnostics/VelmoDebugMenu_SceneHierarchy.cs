/*
 * Lets the user walk the scene tree by buttons. Before each showing the shared list of top-level
 * objects is refreshed, and then the buttons are rebuilt from it or from the current object.
 * Moving up or down goes through SetCurrent, which stores the new object and rebuilds again. A
 * component button hands its component to the one inspector page this menu owns and opens that
 * page.
 */
namespace VelmoEngine;

/// <summary>
/// Browses the scene objects, active or not: the top-level objects by name, then for the current object an
/// active-state toggle, "^" up, its children and its components (each opening the "COMPONENT" inspector).
/// </summary>
public class VelmoDebugMenu_SceneHierarchy : VelmoDebugMenu
{
    public const string MENU_NAME = "SCENE HIERARCHY";

    /// <summary>
    /// Static, so all pages of this type share it. Entries can outlive their objects; read them
    /// through _pRootObjects, which skips the dead ones.
    /// </summary>
    private static readonly List<WeakReference<SceneObject>> _rootObjects = new();

    private readonly string _menuName;
    /// <summary>
    /// Null means the top-level list. A reference whose object is gone also reads as null through
    /// _pCurrentObject, until the next rebuild clears it.
    /// </summary>
    private WeakReference<SceneObject>? _currObj;
    /// <summary>
    /// Remembers the buttons made here, so a rebuild removes these and leaves the page's other
    /// buttons alone.
    /// </summary>
    private readonly List<VelmoDebugMenuButton> _myButtons = new();
    private readonly VelmoDebugMenu_SystemObject _componentMenu = new("COMPONENT");

    static VelmoDebugMenu_SceneHierarchy() => StaticStateReset.Register(static () => _rootObjects.Clear());

    public VelmoDebugMenu_SceneHierarchy(string menuName = MENU_NAME)
        : base(menuName)
    {
        _menuName = menuName;
    }

    /// <summary>The inspector this page opens.</summary>
    public VelmoDebugMenu_SystemObject _pComponentMenu => _componentMenu;

    /// <summary>The object shown, or null for the top-level list.</summary>
    public SceneObject? _pCurrentObject => _currObj != null && _currObj.TryGetTarget(out var obj) && EngineObject.Exists(obj) ? obj : null;

    /// <summary>The top-level objects as last listed.</summary>
    public static IEnumerable<SceneObject> _pRootObjects
    {
        // Runs lazily over the live list: calling RefreshRootObjects inside a loop over this
        // property makes the enumeration throw.
        get
        {
            foreach (var weak in _rootObjects)
            {
                if (weak.TryGetTarget(out var obj) && EngineObject.Exists(obj))
                {
                    yield return obj;
                }
            }
        }
    }

    /// <summary>Rebuilds the top-level list: every object without a parent in a loaded scene, active or not, that is not internal; by name, ignoring case.</summary>
    public static void RefreshRootObjects()
    {
        // Cleared before the engine check, so without an engine the list ends up empty, not stale.
        _rootObjects.Clear();
        var engine = Engine.Current;
        if (engine == null)
        {
            return;
        }
        var roots = new List<SceneObject>();
        foreach (var obj in engine.RootObjects())
        {
            // One bit in common with either option is enough to leave the object out.
            if (!EngineObject.Exists(obj) || (obj.HideFlags & (HideOptions.NotEditable | HideOptions.HideAndDontSave)) != 0)
            {
                continue;
            }
            if (obj.Scene is not { IsLoaded: true })
            {
                continue;
            }
            roots.Add(obj);
        }
        roots.Sort(static (a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        foreach (var obj in roots)
        {
            _rootObjects.Add(new WeakReference<SceneObject>(obj));
        }
    }

    public override void OnPreShow()
    {
        base.OnPreShow();
        // Has to precede the rebuild, which reads this list.
        RefreshRootObjects();
        RebuildButtons();
    }

    /// <summary>Shows an object (null for the top-level list); choosing the current one changes nothing.</summary>
    public void SetCurrent(SceneObject? obj)
    {
        // The second half matters when the current object was destroyed: null then equals
        // _pCurrentObject, yet _currObj is still set, so the call must go on to clear it and list
        // the top level.
        if (ReferenceEquals(obj, _pCurrentObject) && (obj != null || _currObj == null))
        {
            return;
        }
        _currObj = obj == null ? null : new WeakReference<SceneObject>(obj);
        RebuildButtons();
        RecalculateSizes();
    }

    private void RebuildButtons()
    {
        foreach (var button in _myButtons)
        {
            RemoveButton(button);
        }
        _myButtons.Clear();
        var current = _pCurrentObject;
        if (current == null)
        {
            _currObj = null;
            _debugMenuName = _menuName;
            foreach (var root in _pRootObjects)
            {
                var target = root;
                Add(new VelmoDebugMenuButton(this, root.Name, () => SetCurrent(target)));
            }
            return;
        }
        _debugMenuName = _menuName + ": " + current.Path;
        // The label is a function, so it follows the state without a rebuild. Label and press both
        // look the object up again; once it is gone the label reads "[OFF]" and a press does
        // nothing.
        Add(new VelmoDebugMenuButton(this, () => _pCurrentObject is { } o ? (o.ActiveSelf ? "[ON]" : "[OFF]") : "[OFF]", () =>
        {
            if (_pCurrentObject is { } o)
            {
                o.SetActive(!o.ActiveSelf);
            }
        }));
        // A top-level object has no parent, so this passes null and returns to the top-level list.
        Add(new VelmoDebugMenuButton(this, "^", () => SetCurrent(_pCurrentObject?.Transform.Parent?.SceneObject)));
        var transform = current.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            Add(new VelmoDebugMenuButton(this, child.Name, () => SetCurrent(child)));
        }
        foreach (var component in current.Components)
        {
            var target = component;
            var typeName = component.GetType().Name;
            Add(new VelmoDebugMenuButton(this, "# " + typeName, () =>
            {
                // Needed because the inspector stacks levels and ignores a path equal to its
                // current one. Two components of the same type on one object share a path, so
                // without the reset the second would not open.
                _componentMenu.Reset();
                _componentMenu.SetTarget((_pCurrentObject?.Path ?? "") + "/" + typeName, target.GetType(), target);
                VelmoDebugMenuManager.OpenPage(_componentMenu);
            }));
        }
    }

    private void Add(VelmoDebugMenuButton button)
    {
        _myButtons.Add(button);
        AddButton(button);
    }
}
