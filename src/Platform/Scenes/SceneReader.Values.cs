/*
 * Turns JSON values into .NET values and stores them in the fields and properties of components,
 * data assets and nested data. SetMember looks up the member, hands its current value to Convert
 * and stores the result; Convert picks a reader by the member's type, and the readers for arrays,
 * lists, structs and classes call back into Convert or SetMember for their contents. A reference
 * can't be resolved while objects are still being built, so a null goes in first and a callback,
 * passed down through the calls, puts the real object in place later. ResolvePending must
 * therefore run before the results are used. Bad input ends in an exception raised from the JSON
 * node at fault.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Platform.Scenes;

internal sealed partial class SceneReader
{
    /// <summary>
    /// Read passes this as the callback because it needs its value at once. A late reference comes
    /// back as null, which fails Read's type test and throws, so nothing useful could arrive here
    /// afterwards.
    /// </summary>
    private static readonly Action<object?> Ignore = static _ => { };

    /// <summary>Sets a field or property by its declared name; <paramref name="reassign"/> stores a boxed struct back after a late reference.</summary>
    private void SetMember(object target, string name, JsonNode value, ReadScope scope, Action<object?>? reassign)
    {
        // The runtime type is searched, not the declared one, so an instance of a derived class
        // also accepts the fields that class adds.
        var type = target.GetType();
        var member = SettableMember.Find(type, name) ?? throw value.Error($"unknown field \"{name}\" of [{type.Name}]");
        // The callback for a reference that resolves later. For a class instance, setting the
        // member is enough. When the target is a boxed struct, the set changes only the box while
        // the owner still holds an earlier copy, so reassign must then store the whole box in the
        // owner. For a struct inside a struct, reassign is itself the outer struct's late
        // callback, and the stores run outwards until they reach a class instance, array or list.
        Action<object?> late = reassign == null
            ? v => member.Set(target, v)
            : v =>
            {
                member.Set(target, v);
                reassign(target);
            };
        // The member's current value goes along so that nested lists, structs and classes can
        // build on what the target already holds. Conversion stays outside the try, so its errors
        // keep the position of the nested value that caused them.
        var converted = Convert(member.Type, value, scope, member.Get(target), late);
        try
        {
            // For a late reference this stores null for the time being, so a setter runs twice:
            // here with null, and again when the reference is resolved.
            member.Set(target, converted);
        }
        catch (Exception e) when (e is not SceneLoadException)
        {
            // A parameter's value is refused where it is written, in the file that places the template.
            var written = Deref(value, scope).Node;
            throw written.Error($"[{type.Name}].{name} refuses the value {written.Shown}: {e.Message}", e);
        }
    }

    /// <summary>Reads a value that cannot be null or a late reference (names, placement, flags).</summary>
    private T Read<T>(JsonNode node, ReadScope scope) =>
        Convert(typeof(T), node, scope, null, Ignore) is T value ? value : throw Deref(node, scope).Node.Expected(Describe(typeof(T)));

    /// <summary>
    /// Converts a JSON value to <paramref name="type"/>. References are recorded and given to <paramref name="assign"/>
    /// once every object exists; null is returned for them meanwhile. <paramref name="existing"/> is the member's
    /// current value, which a nested object or list is read into.
    /// </summary>
    private object? Convert(Type type, JsonNode node, ReadScope scope, object? existing, Action<object?> assign)
    {
        (node, scope) = Deref(node, scope);
        var nullable = Nullable.GetUnderlyingType(type);
        // Null is settled before any reader runs, so the readers below needn't handle it. It suits
        // classes, interfaces and nullable values such as int?, while a plain int throws.
        if (node.Kind == JsonValueKind.Null)
        {
            return !type.IsValueType || nullable != null ? null : throw node.Expected(Describe(type));
        }
        // From here an int? is read as an int; reflection accepts the boxed int for the nullable
        // member.
        type = nullable ?? type;
        if (type == typeof(string))
        {
            return ReadString(node);
        }
        if (type == typeof(bool))
        {
            return node.Kind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw node.Expected(Describe(type)),
            };
        }
        if (type.IsEnum)
        {
            return ReadEnum(type, node);
        }
        // decimal is named separately because IsPrimitive is false for it. char does count as
        // primitive and gets this far, but ReadNumber has no case for it and refuses a plain
        // number.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(type, node, scope);
        }
        if (type == typeof(Vector2))
        {
            var f = ReadNumbers(node, 2, scope);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = ReadNumbers(node, 3, scope);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            var f = ReadNumbers(node, 4, scope);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        // Must come before the general struct branch, which would match Quaternion's four-number
        // constructor and take raw x, y, z, w instead of three Euler angles.
        if (type == typeof(Quaternion))
        {
            var f = ReadNumbers(node, 3, scope);
            return MathX.FromEulerDegrees(new Vector3(f[0], f[1], f[2]));
        }
        // Interfaces are caught here, ahead of the collection and class branches, so a member
        // declared as IList<T> is read as a reference and not as a JSON array.
        if (type == typeof(ObjectTemplate) || type == typeof(SceneObject) || type == typeof(Transform) || type == typeof(EngineObject) ||
            typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            return ReadReference(type, node, scope, assign);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return ReadArray(type.GetElementType()!, node, scope);
        }
        // Matches List<T> itself; a class derived from it goes on to ReadClass.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(type, node, scope, existing as IList);
        }
        if (type.IsValueType)
        {
            return ReadStruct(type, node, scope, existing, assign);
        }
        // ReadClass gets no callback: its instance is shared by reference, so a late reference set
        // on it is seen by whoever holds it.
        if (type.IsClass && !typeof(Delegate).IsAssignableFrom(type) && !typeof(EngineObject).IsAssignableFrom(type))
        {
            return ReadClass(type, node, scope, existing);
        }
        throw node.Error($"fields of type [{type.Name}] cannot be set from a file");
    }

    private string ReadString(JsonNode node)
    {
        if (node.Kind == JsonValueKind.String)
        {
            return node.Element.GetString()!;
        }
        if (TryResourceName(node, out var name))
        {
            return (string)ReadResource(typeof(string), node, name);
        }
        throw node.Expected(Describe(typeof(string)));
    }

    /// <summary>
    /// True for an object whose one key is "resource" with a non-empty string. With a second key
    /// beside it the result is false, and ReadClass goes on to treat the node as ordinary data.
    /// </summary>
    private static bool TryResourceName(JsonNode node, out string name)
    {
        if (node.Kind == JsonValueKind.Object && node.Element.GetPropertyCount() == 1 &&
            node.Element.TryGetProperty("resource", out var value) && value.ValueKind == JsonValueKind.String &&
            value.GetString() is { Length: > 0 } text)
        {
            name = text;
            return true;
        }
        name = "";
        return false;
    }

    private object ReadResource(Type type, JsonNode node, string name)
    {
        if (type == typeof(string))
        {
            return _resources.FindText(name) ?? throw node.Error($"no resource text [{name}] in the resource folder");
        }
        return _resources.FindAsset(type, name) ?? throw node.Error($"no resource [{name}] of type [{type.Name}] in the resource folder");
    }

    private static object ReadEnum(Type type, JsonNode node)
    {
        if (node.Kind == JsonValueKind.String)
        {
            var text = node.Element.GetString()!;
            // The name is compared exactly first, because Enum.Parse alone would also accept
            // numeric text such as "3" and comma-separated lists such as "A, B".
            if (Array.IndexOf(Enum.GetNames(type), text) >= 0)
            {
                return Enum.Parse(type, text, ignoreCase: false);
            }
            throw node.Error($"[{type.Name}] has no value named {node.Shown}; its values are {string.Join(", ", Enum.GetNames(type))}");
        }
        if (node.Kind == JsonValueKind.Number && node.Element.TryGetInt64(out var number))
        {
            var value = Enum.ToObject(type, number);
            // IsDefined knows only the declared values. In a flags enum with the values 1 and 2,
            // the combination 3 is not declared, so the attribute lets it through.
            if (Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute), false))
            {
                return value;
            }
            throw node.Error($"{number} is not a value of [{type.Name}]; its values are {string.Join(", ", Enum.GetNames(type))}");
        }
        throw node.Expected(Describe(type));
    }

    /// <summary>
    /// Returns a boxed number of exactly the requested type. ReadNumbers and ReadStruct pass array
    /// items straight in, so the node is dereferenced here and a single coordinate can be a
    /// parameter.
    /// </summary>
    private object ReadNumber(Type type, JsonNode node, ReadScope scope)
    {
        (node, scope) = Deref(node, scope);
        // Tested before the kind check below, so a formula needn't be a JSON number.
        if (IsFormula(node))
        {
            return ReadFormula(type, node, scope);
        }
        if (node.Kind != JsonValueKind.Number)
        {
            throw node.Expected(Describe(type));
        }
        var e = node.Element;
        // Each arm boxes the number as its own type, or gives null if it doesn't fit. Floats are
        // read as double and checked after narrowing: 1e39 is a valid double but becomes infinity
        // as a float, so it gives null.
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 => e.TryGetInt32(out var v) ? v : null,
            TypeCode.Int64 => e.TryGetInt64(out var v) ? v : null,
            TypeCode.Int16 => e.TryGetInt16(out var v) ? v : null,
            TypeCode.Byte => e.TryGetByte(out var v) ? v : null,
            TypeCode.SByte => e.TryGetSByte(out var v) ? v : null,
            TypeCode.UInt16 => e.TryGetUInt16(out var v) ? v : null,
            TypeCode.UInt32 => e.TryGetUInt32(out var v) ? v : null,
            TypeCode.UInt64 => e.TryGetUInt64(out var v) ? v : null,
            TypeCode.Single => e.TryGetDouble(out var v) && float.IsFinite((float)v) ? (float)v : null,
            TypeCode.Double => e.TryGetDouble(out var v) && double.IsFinite(v) ? v : null,
            TypeCode.Decimal => e.TryGetDecimal(out var v) ? v : null,
            _ => throw node.Error($"fields of type [{type.Name}] cannot be set from a file"),
        };
        if (value != null)
        {
            return value;
        }
        // Separates a fraction from a number out of range. For a byte, 2.5 is answered with "an
        // integer", while 300 goes on to the next check and is answered with "an integer from 0 to
        // 255".
        if (IsInteger(type) && e.TryGetDouble(out var d) && Math.Floor(d) != d)
        {
            throw node.Expected("an integer");
        }
        if (IsInteger(type))
        {
            throw node.Expected($"an integer from {type.GetField("MinValue")!.GetValue(null)} to {type.GetField("MaxValue")!.GetValue(null)}");
        }
        throw node.Error($"{node.Shown} is out of range for [{type.Name}]");
    }

    private float[] ReadNumbers(JsonNode node, int count, ReadScope scope)
    {
        // The length is checked before anything is read, so callers can index the result up to
        // count and the loop can't run past it.
        if (node.Kind != JsonValueKind.Array || node.Element.GetArrayLength() != count)
        {
            throw node.Expected($"an array of {count} numbers");
        }
        var values = new float[count];
        var i = 0;
        foreach (var item in node.Items())
        {
            values[i++] = (float)ReadNumber(typeof(float), item, scope);
        }
        return values;
    }

    private Array ReadArray(Type element, JsonNode node, ReadScope scope)
    {
        if (node.Kind != JsonValueKind.Array)
        {
            throw node.Expected($"an array of {Describe(element)}");
        }
        var array = Array.CreateInstance(element, node.Element.GetArrayLength());
        var i = 0;
        foreach (var item in node.Items())
        {
            // Each callback needs its own copy of the index. Had it captured i, which ends up
            // equal to the array's length, a late store would fall outside the array.
            var at = i++;
            // The callback also serves struct elements: when a reference inside one resolves, the
            // updated box is written back to this slot.
            array.SetValue(Convert(element, item, scope, null, v => array.SetValue(v, at)), at);
        }
        return array;
    }

    private IList ReadList(Type type, JsonNode node, ReadScope scope, IList? existing)
    {
        var element = type.GetGenericArguments()[0];
        if (node.Kind != JsonValueKind.Array)
        {
            throw node.Expected($"an array of {Describe(element)}");
        }
        // A list the component made itself (perhaps a read-only field) is refilled rather than replaced.
        var list = existing != null && existing.GetType() == type ? existing : (IList)Activator.CreateInstance(type)!;
        // The file's items replace the defaults the list came with and are not appended to them.
        list.Clear();
        foreach (var item in node.Items())
        {
            // The count before Add is the index the item will get. A late reference is added as
            // null, which holds its place and keeps the following indexes right.
            var at = list.Count;
            list.Add(Convert(element, item, scope, null, v => list[at] = v));
        }
        return list;
    }

    /// <summary>A struct from an array of numbers (a constructor taking that many) or, if serializable, from an object of its fields.</summary>
    private object ReadStruct(Type type, JsonNode node, ReadScope scope, object? existing, Action<object?> assign)
    {
        if (node.Kind == JsonValueKind.Array)
        {
            var count = node.Element.GetArrayLength();
            // The array's length selects the constructor, and each item is then read as the type
            // of its parameter. The struct's current value plays no part in this form.
            var ctor = NumberConstructor(type, count) ?? throw node.Expected(Describe(type));
            var parameters = ctor.GetParameters();
            var args = new object[count];
            var i = 0;
            foreach (var item in node.Items())
            {
                args[i] = ReadNumber(parameters[i].ParameterType, item, scope);
                i++;
            }
            return ctor.Invoke(args);
        }
        if (node.Kind == JsonValueKind.Object && IsSerializable(type))
        {
            // Starting from the current value means that fields the file leaves out keep what they
            // had; without one they start at the struct's defaults.
            var box = existing ?? Activator.CreateInstance(type)!;
            foreach (var (key, value) in node.Properties())
            {
                // Passing assign on lets a late reference store the box again. Two such references
                // in one struct share the box, so the second store still carries the first.
                SetMember(box, key, value, scope, assign);
            }
            return box;
        }
        throw node.Expected(Describe(type));
    }

    /// <summary>
    /// Takes the first public constructor with the right count whose parameters are all primitive
    /// numbers; decimal is not primitive and doesn't qualify. With a count of 0 the parameter test
    /// holds trivially, so [] matches a struct that declares a public parameterless constructor.
    /// </summary>
    private static ConstructorInfo? NumberConstructor(Type type, int count)
    {
        foreach (var ctor in type.GetConstructors())
        {
            var parameters = ctor.GetParameters();
            if (parameters.Length == count && parameters.All(p => p.ParameterType.IsPrimitive && p.ParameterType != typeof(bool) && p.ParameterType != typeof(char)))
            {
                return ctor;
            }
        }
        return null;
    }

    /// <summary>A serializable class from an object of its fields (read into the current instance if there is one), or an asset by resource name.</summary>
    private object ReadClass(Type type, JsonNode node, ReadScope scope, object? existing)
    {
        if (TryResourceName(node, out var name))
        {
            return ReadResource(type, node, name);
        }
        // Only an abstract type gives "type" this meaning. For a concrete class the key is looked
        // up as a field like any other.
        if (type.IsAbstract && node.Kind == JsonValueKind.Object && node.TryGet("type", out var typeNode))
        {
            return ReadTypedData(type, node, typeNode, scope);
        }
        if (!IsSerializable(type) || type.IsAbstract)
        {
            throw node.Error($"fields of type [{type.Name}] cannot be set from a file; they take {{\"resource\": \"Name\"}} or null");
        }
        if (node.Kind != JsonValueKind.Object)
        {
            throw node.Expected(Describe(type));
        }
        // An existing instance is changed in place, so values its owner set remain wherever the
        // file names no new ones.
        var instance = existing ?? NewInstance(type, node);
        foreach (var (key, value) in node.Properties())
        {
            SetMember(instance, key, value, scope, null);
        }
        return instance;
    }

    /// <summary>An object of a registered data type deriving from <paramref name="baseType"/>, named by its "type" key.</summary>
    private object ReadTypedData(Type baseType, JsonNode node, JsonNode typeNode, ReadScope scope)
    {
        var name = typeNode.Kind == JsonValueKind.String ? typeNode.Element.GetString()! : throw typeNode.Expected("a data type name");
        // The wording depends on how the problem text begins: one starting with "unknown" is
        // replaced by a fuller message, and any other is passed on as it is. A change to that text
        // in the lookup changes what is reported here.
        if (!_resources.TryFindDataType(name, out var type, out var problem))
        {
            throw typeNode.Error(problem.StartsWith("unknown", StringComparison.Ordinal)
                ? $"unknown data type [{name}]; only data types registered with the resource folder can be named here"
                : problem);
        }
        if (!baseType.IsAssignableFrom(type))
        {
            throw typeNode.Error($"[{type.Name}] is not a [{baseType.Name}]");
        }
        // A new instance is made even if the field already holds one, since the file chooses the
        // concrete type.
        var instance = NewInstance(type, node);
        foreach (var (key, value) in node.Properties())
        {
            if (key != "type")
            {
                SetMember(instance, key, value, scope, null);
            }
        }
        return instance;
    }

    /// <summary>
    /// A parameterless constructor of any visibility is run through Create. A class without one is
    /// allocated with no constructor or field initializer run, so its fields start as zero or null
    /// until the file sets them.
    /// </summary>
    private static object NewInstance(Type type, JsonNode at) =>
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
            ? Create(type, at)
            : RuntimeHelpers.GetUninitializedObject(type);

    // Marked [Serializable] in code, as the copies made by instantiation also require.
    private static bool IsSerializable(Type type) => type.IsDefined(typeof(SerializableAttribute), false);

    /// <summary>
    /// Relies on the order of TypeCode, where the eight integer types lie together between Char and
    /// Single. An enum reports the code of its underlying type and so counts as an integer here.
    /// </summary>
    private static bool IsInteger(Type type) => Type.GetTypeCode(type) is >= TypeCode.SByte and <= TypeCode.UInt64;

    /// <summary>How messages describe what a value of the type looks like.</summary>
    private static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
        {
            return "a string";
        }
        if (type == typeof(bool))
        {
            return "true or false";
        }
        // Must precede the integer test, which is also true for enums and would hide the hint
        // about value names.
        if (type.IsEnum)
        {
            return $"a value name of [{type.Name}]";
        }
        if (IsInteger(type))
        {
            return "an integer";
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return "a number";
        }
        if (type == typeof(Vector2))
        {
            return "an array of 2 numbers";
        }
        if (type == typeof(Vector3))
        {
            return "an array of 3 numbers";
        }
        if (type == typeof(Vector4))
        {
            return "an array of 4 numbers";
        }
        if (type == typeof(Quaternion))
        {
            return "an array of 3 numbers (Euler angles in degrees)";
        }
        // The same condition as the reference branch in Convert; keep the two in step, or messages
        // will describe a form that the reader doesn't take.
        if (type == typeof(ObjectTemplate) || type == typeof(SceneObject) || type == typeof(Transform) || type == typeof(EngineObject) ||
            typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            return DescribeReference(type);
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return "an array";
        }
        if (type.IsValueType)
        {
            // Collects the distinct lengths of the constructors that take only primitives, in
            // ascending order. A struct with constructors of 3 and 4 numbers gives "an array of 3
            // or 4 numbers".
            var sizes = type.GetConstructors().Select(c => c.GetParameters()).Where(ps => ps.Length > 0 && ps.All(p => p.ParameterType.IsPrimitive))
                .Select(ps => ps.Length).Distinct().Order().ToList();
            return sizes.Count > 0 ? $"an array of {string.Join(" or ", sizes)} numbers" : "an object of fields";
        }
        return "an object of fields";
    }
}
