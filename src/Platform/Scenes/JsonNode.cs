using System.Text.Json;

namespace Platform.Scenes;

/// <summary>A JSON value with the file it came from and its path there, for error messages.</summary>
internal readonly record struct JsonNode(JsonElement Element, string File, string Path)
{
    public JsonValueKind Kind => Element.ValueKind;

    /// <summary>The value of a property of this object.</summary>
    public JsonNode Property(string name, JsonElement value) => new(value, File, PropertyPath(Path, name));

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
    public JsonNode Item(int index, JsonElement value) => new(value, File, Path + "[" + index + "]");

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
