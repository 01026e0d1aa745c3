/*
 * Shows one object at a time and keeps the way to it as a stack of levels. Buttons for elements
 * and fields call SetTarget, which pushes a level; going back pops one and Reset drops them all.
 * Each change ends in Refresh, which renames the page and rebuilds the buttons for the new top
 * level. The text function reads the same top level whenever the text is fetched.
 */
using System.Collections;
using System.Reflection;

namespace VelmoEngine;

/// <summary>
/// The object inspector: the text form of the target, and buttons that open its elements (arrays and lists) or its
/// instance fields, public and non-public, one level deeper; "&lt;--" goes back a level.
/// </summary>
public class VelmoDebugMenu_SystemObject : VelmoDebugMenu
{
    /// <summary>A target that adds buttons of its own to the inspector.</summary>
    public interface ITarget
    {
        /// <summary>
        /// Called at the end of each rebuild while the target is shown. Buttons have to go through
        /// addButton, or the next rebuild will not remove them.
        /// </summary>
        void OnRefreshButtons(Action<VelmoDebugMenuButton> addButton, VelmoDebugMenu parentMenuForButtonConstructor);
    }

    /// <summary>
    /// This list and the three after it are parallel: one entry per level, the last being the level
    /// shown. Push, pop and clear them together.
    /// </summary>
    private readonly List<string> _pathStack = new();
    private readonly List<Type> _typeStack = new();
    private readonly List<WeakReference<object>?> _targetStack = new();
    // Values (boxed structs, strings) are copies nothing else holds: they are kept strongly.
    private readonly List<object?> _valueStack = new();
    private readonly List<VelmoDebugMenuButton> _myButtons = new();
    private readonly System.Text.StringBuilder _infoTextBuilder = new();
    private readonly string _baseName;

    public VelmoDebugMenu_SystemObject(string menuName)
        : base(menuName)
    {
        _baseName = menuName;
        AddInfoTextFunction(TargetText, true);
    }

    /// <summary>Levels open now.</summary>
    public int _pDepth => _pathStack.Count;

    /// <summary>The path of the level shown, or empty.</summary>
    public string _pCurrentPath => _pathStack.Count > 0 ? _pathStack[^1] : "";

    /// <summary>The object shown, or null (none, or gone).</summary>
    public object? _pCurrentTarget => _targetStack.Count == 0 ? null
        : _valueStack[^1] ?? (_targetStack[^1] is { } weak && weak.TryGetTarget(out var target) && IsAlive(target) ? target : null);

    /// <summary>Opens a level for a target; a path equal to the current one is ignored.</summary>
    public void SetTarget(string path, Type type, object? target)
    {
        // Both checks come before the first push, so a bad argument cannot leave the stacks with
        // different lengths.
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        // The count check lets an empty path open the first level, since the current path also
        // reads as empty when no level is open.
        if (path == _pCurrentPath && _pathStack.Count > 0)
        {
            return;
        }
        _pathStack.Add(path);
        _typeStack.Add(type);
        var isValue = target is string || (target != null && target.GetType().IsValueType);
        // A target goes into just one of the two stacks, and null into neither; the level still
        // opens and its text reads "null".
        _targetStack.Add(target == null || isValue ? null : new WeakReference<object>(target));
        _valueStack.Add(isValue ? target : null);
        Refresh();
    }

    /// <summary>Goes back one level.</summary>
    public void SetTargetPrevious()
    {
        if (_pathStack.Count == 0)
        {
            return;
        }
        _pathStack.RemoveAt(_pathStack.Count - 1);
        _typeStack.RemoveAt(_typeStack.Count - 1);
        _targetStack.RemoveAt(_targetStack.Count - 1);
        _valueStack.RemoveAt(_valueStack.Count - 1);
        Refresh();
    }

    /// <summary>Closes every level.</summary>
    public void Reset()
    {
        _pathStack.Clear();
        _typeStack.Clear();
        _targetStack.Clear();
        _valueStack.Clear();
        Refresh();
    }

    private void Refresh()
    {
        // Uses the stored type, not the target's, so a level with a null or vanished target still
        // has a title: a null string field "_name" ends in "._name (String)".
        _debugMenuName = _pathStack.Count == 0 ? "" : _pCurrentPath + " (" + _typeStack[^1].Name + ")";
        RebuildButtons();
        if (_isShowing)
        {
            RecalculateSizes();
        }
    }

    private string TargetText()
    {
        _infoTextBuilder.Clear();
        var target = _pCurrentTarget;
        _infoTextBuilder.Append(target?.ToString() ?? "null");
        return _infoTextBuilder.ToString();
    }

    private void RebuildButtons()
    {
        foreach (var button in _myButtons)
        {
            RemoveButton(button);
        }
        _myButtons.Clear();
        // The first level has nothing beneath it to go back to.
        if (_pathStack.Count > 1)
        {
            Add(new VelmoDebugMenuButton(this, "<--", SetTargetPrevious));
        }
        var target = _pCurrentTarget;
        // Comes after the back button, so a level whose target is null or gone can still be left.
        if (target == null)
        {
            return;
        }
        var path = _pCurrentPath;
        if (target is IList list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var index = i;
                Add(new VelmoDebugMenuButton(this, "Element " + i, () =>
                {
                    // The list may have shrunk since the button was made; an index past its end
                    // opens a null level instead of throwing.
                    var element = index < list.Count ? list[index] : null;
                    SetTarget(path + "[" + index + "]", element?.GetType() ?? typeof(object), element);
                }));
            }
        }
        else if (!target.GetType().IsPrimitive && target is not string)
        {
            // Reflection does not return a base class's private fields from the derived type, so
            // each class is asked in turn, most derived first. DeclaredOnly keeps inherited fields
            // from appearing twice.
            for (var type = target.GetType(); type != null && type != typeof(object); type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var f = field;
                    Add(new VelmoDebugMenuButton(this, f.Name, () =>
                    {
                        if (_pCurrentTarget is { } owner)
                        {
                            // A struct field comes back as a boxed copy, so the level opened for
                            // it shows the value as it was at the press.
                            var value = f.GetValue(owner);
                            // A null value has no type of its own, so the field's declared type is
                            // used.
                            SetTarget(path + "." + f.Name, value?.GetType() ?? f.FieldType, value);
                        }
                    }));
                }
            }
        }
        // Applies to lists as well as other objects, and puts the target's own buttons last.
        if (target is ITarget custom)
        {
            custom.OnRefreshButtons(Add, this);
        }
    }

    private void Add(VelmoDebugMenuButton button)
    {
        _myButtons.Add(button);
        AddButton(button);
    }

    /// <summary>
    /// An engine object can be destroyed while its .NET object is still reachable, so the weak
    /// reference alone does not prove that it exists.
    /// </summary>
    private static bool IsAlive(object target) => target is not EngineObject engineObject || EngineObject.Exists(engineObject);
}
