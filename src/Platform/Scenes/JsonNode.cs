using System.Text.Json;

namespace Platform.Scenes;

/// <summary>
/// A JSON value with the file it came from and its path there, for error messages. The path is written out only when
/// asked for: reading a file walks thousands of values and names few of them.
/// </summary>
internal readonly record struct JsonNode
{
    // Where the value is: below the step of its container (null at the top), by name or by index; a top value's
    // name is its whole path. A container's step is made when a value below it is reached.
    private readonly JsonPathStep? _container;
    private readonly string? _name;
    private readonly int _index;

    public JsonNode(JsonElement element, string file, string path)
        : this(element, file, null, path, -1) { }

    private JsonNode(JsonElement element, string file, JsonPathStep? container, string? name, int index)
    {
        Element = element;
        File = file;
        _container = container;
        _name = name;
        _index = index;
    }

    public JsonElement Element { get; }

    public string File { get; }

    /// <summary>Where the value is in its file ("$.objects[2].name").</summary>
    public string Path => JsonPathStep.Write(_container, _name, _index);

    public JsonValueKind Kind => Element.ValueKind;

    /// <summary>This value as the container of the values below it.</summary>
    internal JsonPathStep Step() => new(_container, _name, _index);

    /// <summary>The value of a property of this object.</summary>
    public JsonNode Property(string name, JsonElement value) => Property(Step(), name, value);

    internal JsonNode Property(JsonPathStep step, string name, JsonElement value) => new(value, File, step, name, -1);

    /// <summary>The value of property <paramref name="name"/>, if this is an object that has it.</summary>
    public bool TryGet(string name, out JsonNode node)
    {
        if (Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(name, out var value))
        {
            node = Property(name, value);
            return true;
        }
        node = default;
        return false;
    }

    /// <summary>The item at <paramref name="index"/> of this array.</summary>
    public JsonNode Item(int index, JsonElement value) => Item(Step(), index, value);

    internal JsonNode Item(JsonPathStep step, int index, JsonElement value) => new(value, File, step, null, index);

    /// <summary>The properties of this object, in file order; enumerated without allocating.</summary>
    public PropertyList Properties() => new(this);

    /// <summary>The items of this array, in order; enumerated without allocating.</summary>
    public ItemList Items() => new(this);

    public SceneLoadException Error(string reason, Exception? inner = null) => new(File, Path, reason, inner);

    /// <summary>An error saying what was expected here and what the file holds.</summary>
    public SceneLoadException Expected(string what) => Error($"expected {what}, got {Shown}");

    /// <summary>The value as written, shortened for a message.</summary>
    public string Shown
    {
        get
        {
            var raw = Element.ValueKind == JsonValueKind.Undefined ? "nothing" : Element.GetRawText();
            raw = raw.ReplaceLineEndings(" ");
            return raw.Length <= 60 ? raw : raw[..57] + "...";
        }
    }

    public static string PropertyPath(string path, string name) =>
        IsPlainName(name) ? path + "." + name : path + "['" + name.Replace("\\", "\\\\").Replace("'", "\\'") + "']";

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || !(char.IsAsciiLetter(name[0]) || name[0] == '_'))
        {
            return false;
        }
        foreach (var ch in name)
        {
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '_'))
            {
                return false;
            }
        }
        return true;
    }
}

/// <summary>One step of a value's path: a property name or an array index below the step before, written out once when first asked for.</summary>
internal sealed class JsonPathStep(JsonPathStep? container, string? name, int index)
{
    private string? _text;

    public string Text => _text ??= Write(container, name, index);

    /// <summary>The path of a value below <paramref name="container"/> by <paramref name="name"/>, or else by <paramref name="index"/>; at the top, the name is the path.</summary>
    public static string Write(JsonPathStep? container, string? name, int index) =>
        container == null ? name ?? ""
        : name != null ? JsonNode.PropertyPath(container.Text, name)
        : container.Text + "[" + index + "]";
}

/// <summary>The properties of an object node, each with its name and value.</summary>
internal readonly struct PropertyList(JsonNode node) : IEnumerable<(string Name, JsonNode Value)>
{
    public Enumerator GetEnumerator() => new(node);

    IEnumerator<(string Name, JsonNode Value)> IEnumerable<(string Name, JsonNode Value)>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(JsonNode node) : IEnumerator<(string Name, JsonNode Value)>
    {
        private JsonElement.ObjectEnumerator _properties = node.Element.EnumerateObject();
        private JsonPathStep? _step;

        public (string Name, JsonNode Value) Current { get; private set; }

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (!_properties.MoveNext())
            {
                return false;
            }
            var property = _properties.Current;
            var name = property.Name;
            Current = (name, node.Property(_step ??= node.Step(), name, property.Value));
            return true;
        }

        public void Reset()
        {
            _properties.Reset();
            Current = default;
        }

        public void Dispose() => _properties.Dispose();
    }
}

/// <summary>The items of an array node, each with its index in the path.</summary>
internal readonly struct ItemList(JsonNode node) : IEnumerable<JsonNode>
{
    public Enumerator GetEnumerator() => new(node);

    IEnumerator<JsonNode> IEnumerable<JsonNode>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(JsonNode node) : IEnumerator<JsonNode>
    {
        private JsonElement.ArrayEnumerator _items = node.Element.EnumerateArray();
        private JsonPathStep? _step;
        private int _index = -1;

        public JsonNode Current { get; private set; }

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (!_items.MoveNext())
            {
                return false;
            }
            Current = node.Item(_step ??= node.Step(), ++_index, _items.Current);
            return true;
        }

        public void Reset()
        {
            _items.Reset();
            _index = -1;
            Current = default;
        }

        public void Dispose() => _items.Dispose();
    }
}
