using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Scenes;

/// <summary>A field or public property that files may set by its declared name.</summary>
internal sealed class SettableMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SettableMember>> Cache = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SettableMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private SettableMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The current value, or null for a property that cannot be read.</summary>
    public object? Get(object target) =>
        _field != null ? _field.GetValue(target) : _property!.GetMethod is { IsPublic: true } ? _property.GetValue(target) : null;

    /// <summary>Sets the value; a setter's own exception comes out unwrapped.</summary>
    public void Set(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
            return;
        }
        try
        {
            _property!.SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw e.InnerException;
        }
    }

    /// <summary>The member of that name on <paramref name="type"/>, or null.</summary>
    public static SettableMember? Find(Type type, string name) =>
        MembersOf(type).TryGetValue(name, out var member) ? member : null;

    /// <summary>
    /// The copyable fields of the type (those an instantiated copy carries, any visibility, the most derived first)
    /// and its public properties with public setters; the engine's own base members are not among them.
    /// </summary>
    private static Dictionary<string, SettableMember> MembersOf(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var members = new Dictionary<string, SettableMember>(StringComparer.Ordinal);
        foreach (var f in ObjectCloner.FieldsOf(t))
        {
            // Compiler-made backing fields are set through their properties.
            if (!f.Name.StartsWith('<'))
            {
                members.TryAdd(f.Name, new SettableMember(f));
            }
        }
        for (var ty = t; ty != null && ty != typeof(Component) && ty != typeof(EngineObject) && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var p in ty.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                {
                    members.TryAdd(p.Name, new SettableMember(p));
                }
            }
        }
        return members;
    });
}
