/*
 * Turns an already parsed template document into an object holding its name, parameter defaults
 * and root node, or throws at the first thing out of place. Read is the way in, as the constructor
 * is private. The nodes handed out are views into the JsonDocument, so the object keeps that
 * document and must not be disposed while Root or Defaults are still being read.
 */
using System.Text.Json;

namespace Platform.Scenes;

/// <summary>A parsed template file: its name, parameters with their defaults and the JSON of its root object.</summary>
internal sealed class TemplateSource : IDisposable
{
    private readonly JsonDocument _document;

    private TemplateSource(JsonDocument document, string resourceName, string name, string file, JsonNode root, Dictionary<string, JsonNode> defaults)
    {
        _document = document;
        ResourceName = resourceName;
        Name = name;
        File = file;
        Root = root;
        Defaults = defaults;
    }

    /// <summary>The name the resource folder knows it by ("Enemies/Saw").</summary>
    public string ResourceName { get; }

    /// <summary>The template's own name, which its copies take ("Saw").</summary>
    public string Name { get; }

    public string File { get; }

    public JsonNode Root { get; }

    /// <summary>
    /// Keys compare ordinally, so "Speed" and "speed" are two parameters; empty when the file has
    /// no "params".
    /// </summary>
    public IReadOnlyDictionary<string, JsonNode> Defaults { get; }

    /// <summary>Checks the outline of a template file: { "template": name, "params": { name: default }, "root": { object } }.</summary>
    public static TemplateSource Read(JsonDocument document, string resourceName, string file)
    {
        var top = new JsonNode(document.RootElement, file, "$");
        string? name = null;
        JsonNode? root = null;
        var defaults = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        // Keys may come in any order, so a missing one is known only after the loop; "params"
        // alone may be left out.
        foreach (var (key, value) in top.Properties())
        {
            switch (key)
            {
                case "template":
                    // An empty string is refused just as a number or null is, so a name that is
                    // set is also non-empty.
                    name = value.Kind == JsonValueKind.String && value.Element.GetString()!.Length > 0
                        ? value.Element.GetString()
                        : throw value.Expected("the template's name");
                    break;
                case "params":
                    if (value.Kind != JsonValueKind.Object)
                    {
                        throw value.Expected("an object of parameter names and their defaults");
                    }
                    foreach (var (param, fallback) in value.Properties())
                    {
                        defaults.Add(param, fallback);
                    }
                    break;
                case "root":
                    root = value.Kind == JsonValueKind.Object ? value : throw value.Expected("the template's root object");
                    break;
                default:
                    throw value.Error($"unknown key \"{key}\"; a template file holds \"template\", \"params\" and \"root\"");
            }
        }
        if (name == null)
        {
            throw top.Error("missing \"template\": a template file names its template");
        }
        if (root == null)
        {
            throw top.Error("missing \"root\": a template file holds its root object under \"root\"");
        }
        // From here on the new object owns the document; the throws above leave it undisposed,
        // still in the caller's hands.
        return new TemplateSource(document, resourceName, name, file, root.Value, defaults);
    }

    public void Dispose() => _document.Dispose();
}
