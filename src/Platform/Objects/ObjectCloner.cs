using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Objects;

/// <summary>
/// Deep-copies an object tree: every component's settings are copied field by field; references to objects,
/// transforms and components inside the tree point at their copies, references outside it are kept.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject CloneTree(SceneObject original)
    {
        var componentCount = 0;
        var map = new Dictionary<object, object>(CountEntries(original, ref componentCount), ReferenceEqualityComparer.Instance);
        var root = CloneStructure(original, map);
        // Nested plain objects join the map while copying, so walk a snapshot of the components.
        var components = new List<(Component From, Component To)>(componentCount);
        foreach (var (from, to) in map)
        {
            if (from is Component src)
            {
                components.Add((src, (Component)to));
            }
        }
        foreach (var (from, to) in components)
        {
            CopyFields(from, to, from.GetType(), map);
        }
        return root;
    }

    private static SceneObject CloneStructure(SceneObject src, Dictionary<object, object> map)
    {
        var dst = SceneObject.CreateDetached(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf)
        {
            dst.SetActive(false);
        }
        dst.Transform.CopyLocal(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var sourceComponents = src.Components;
        for (var i = 0; i < sourceComponents.Count; i++)
        {
            var c = sourceComponents[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.Enabled = c.Enabled;
            dst.AddComponentDetached(copy);
            map[c] = copy;
        }
        var children = src.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var childCopy = CloneStructure(children[i].SceneObject, map);
            childCopy.Transform.AttachTo(dst.Transform);
        }
        return dst;
    }

    /// <summary>Entries the copy's map takes for the tree (each object, its transform and its components), and the components among them.</summary>
    private static int CountEntries(SceneObject src, ref int components)
    {
        components += src.Components.Count;
        var count = 2 + src.Components.Count;
        var children = src.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            count += CountEntries(children[i].SceneObject, ref components);
        }
        return count;
    }

    private static void CopyFields(object src, object dst, Type type, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(type))
        {
            var value = field.GetValue(src);
            field.SetValue(dst, CopyValue(value, map));
        }
    }

    /// <summary>Instance fields a copy carries: every field of the type and its bases below the engine's own, except delegates and fields marked not serialized.</summary>
    internal static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields when asked about a derived
        // type, so each level is read on its own with DeclaredOnly. Stopping at Component keeps
        // the engine's bookkeeping, such as Created and LiveIndex, out of the copy.
        for (var ty = t; ty != null && ty != typeof(Component) && ty != typeof(EngineObject) && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsSkipped(f))
                {
                    continue;
                }
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    // [NonSerialized] marks run-time state that a copy starts afresh, as the constructor gives it.
#pragma warning disable SYSLIB0050
    private static bool IsSkipped(FieldInfo f) =>
        (f.Attributes & FieldAttributes.NotSerialized) != 0 || typeof(Delegate).IsAssignableFrom(f.FieldType);
#pragma warning restore SYSLIB0050

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType)
        {
            return value;
        }
        if (type.IsArray)
        {
            var array = (Array)value;
            if (type.GetElementType()!.IsValueType)
            {
                // Values are copied as they are (as a value field is), so a copy of the whole array serves, unboxed.
                return array.Clone();
            }
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item, map));
            }
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            if (map.TryGetValue(value, out var seen))
            {
                return seen;
            }
            var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            for (var ty = type; ty != null && ty != typeof(object); ty = ty.BaseType)
            {
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!IsSkipped(f))
                    {
                        f.SetValue(copy, CopyValue(f.GetValue(value), map));
                    }
                }
            }
            return copy;
        }
        // Assets and other shared objects are referenced, not copied.
        return value;
    }
}
