using System.Text.Json;

namespace Platform.Scenes;

/// <summary>
/// A JSON value with the file it came from and its path there, for error messages. The path is written out only when
/// asked for: reading a file walks thousands of values and names few of them.
/// </summary>
internal readonly record struct JsonNode
{
    private readonly JsonPathStep _at;

    public JsonNode(JsonElement element, string file, string path)
        : this(element, file, new JsonPathStep(null, path, -1)) { }

    private JsonNode(JsonElement element, string file, JsonPathStep at)
    {
        Element = element;
        File = file;
        _at = at;
    }

    public JsonElement Element { get; }

    public string File { get; }

    /// <summary>Where the value is in its file ("$.objects[2].name").</summary>
    public string Path => _at?.Text ?? "";

    public JsonValueKind Kind => Element.ValueKind;

    /// <summary>The value of a property of this object.</summary>
    public JsonNode Property(string name, JsonElement value) => new(value, File, new JsonPathStep(_at, name, -1));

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
    public JsonNode Item(int index, JsonElement value) => new(value, File, new JsonPathStep(_at, null, index));

    public IEnumerable<(string Name, JsonNode Value)> Properties()
    {
        foreach (var p in Element.EnumerateObject())
        {
            yield return (p.Name, Property(p.Name, p.Value));
        }
    }

    public IEnumerable<JsonNode> Items()
    {
        var i = 0;
        foreach (var item in Element.EnumerateArray())
        {
            yield return Item(i++, item);
        }
    }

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
internal sealed class JsonPathStep(JsonPathStep? parent, string? name, int index)
{
    private string? _text;

    public string Text => _text ??= parent == null ? name ?? ""
        : name != null ? JsonNode.PropertyPath(parent.Text, name)
        : parent.Text + "[" + index + "]";
}
