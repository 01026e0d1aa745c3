using System.Globalization;

namespace VelmoEngine;

/// <summary>Registers its scene object under a name in a global map, so code can find scene objects and components by name.</summary>
public class SceneObjectReference : Component
{
    /// <summary>Tag of the fixed messages.</summary>
    public const string LOG_TAG = "[SceneObjectReference] ";

    private static readonly Dictionary<string, SceneObjectReference> _sReferencesDict = new(StringComparer.Ordinal);

    static SceneObjectReference() => StaticStateReset.Register(static () => _sReferencesDict.Clear());

    /// <summary>The name to register under; the object's name when empty.</summary>
    internal string _nameOverride = "";

    /// <summary>The component to hand out first, optional.</summary>
    internal Component? _component;

    [NonSerialized]
    private Type? _type;

    /// <summary>The registered name: the override if set, else the object's name.</summary>
    public string _pName => string.IsNullOrEmpty(_nameOverride) ? SceneObject.Name : _nameOverride;

    /// <summary>The run-time type of the referenced component, or the scene-object type when none is set.</summary>
    public Type _pType => _type ?? (_component != null ? _component.GetType() : typeof(SceneObject));

    /// <summary>The referenced component, or null.</summary>
    public Component? _pComponent => _component;

    /// <summary>Sets the type and registers the name; a name already taken is reported and not registered.</summary>
    protected override void OnCreate()
    {
        _type = _component != null ? _component.GetType() : typeof(SceneObject);
        var name = _pName;
        if (_sReferencesDict.ContainsKey(name))
        {
            Log.Error(LOG_TAG + string.Format(CultureInfo.InvariantCulture, "Already registered reference named '{0}'", name));
            return;
        }
        _sReferencesDict.Add(name, this);
    }

    /// <summary>Removes the name's entry, whichever reference holds it.</summary>
    protected override void OnDestroy()
    {
        var name = _pName;
        if (!_sReferencesDict.Remove(name))
        {
            Log.Warning(LOG_TAG + string.Format(CultureInfo.InvariantCulture, "Reference named '{0}' not registered", name));
        }
    }

    /// <summary>The scene object registered under <paramref name="name"/>; null for an empty or unknown name or a destroyed reference.</summary>
    public static SceneObject? FindGameObject(string? name) => Find(name)?.SceneObject;

    /// <summary>
    /// The reference's component as <typeparamref name="T"/> when its type fits, else the first <typeparamref name="T"/>
    /// on the registered object; null for an empty or unknown name or a destroyed reference.
    /// </summary>
    public static T? FindComponent<T>(string? name) where T : class
    {
        var reference = Find(name);
        if (reference == null)
        {
            return null;
        }
        if (reference._component != null && reference._component is T typed)
        {
            return typed;
        }
        return reference.SceneObject.GetComponent<T>();
    }

    /// <summary>Whether <paramref name="type"/> is assignable from the reference's type.</summary>
    public static bool DoesReferenceMatchType(SceneObjectReference reference, Type type)
    {
        ArgumentNullException.ThrowIfNull(reference);
        ArgumentNullException.ThrowIfNull(type);
        return type.IsAssignableFrom(reference._pType);
    }

    /// <summary>Whether the reference's type is exactly <paramref name="type"/>.</summary>
    public static bool DoesReferenceExactlyMatchType(SceneObjectReference reference, Type type)
    {
        ArgumentNullException.ThrowIfNull(reference);
        return reference._pType == type;
    }

    private static SceneObjectReference? Find(string? name)
    {
        if (string.IsNullOrEmpty(name) || !_sReferencesDict.TryGetValue(name, out var reference))
        {
            return null;
        }
        return LiveReference.IsSet(reference) ? reference : null;
    }
}
