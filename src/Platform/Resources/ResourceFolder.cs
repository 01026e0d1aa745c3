namespace Platform;

/// <summary>The resource folder: object templates, texts and data assets looked up by name.</summary>
public sealed class ResourceFolder
{
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a resource in memory (tests and start-up code).</summary>
    public void Register(string name, object resource) => _registered[name] = resource;

    public bool Unregister(string name) => _registered.Remove(name);

    /// <summary>The template of that name, or null.</summary>
    public ObjectTemplate? LoadTemplate(string name) => Load<ObjectTemplate>(name);

    /// <summary>The text of that name, or null.</summary>
    public string? LoadText(string name) => Load<string>(name);

    /// <summary>The resource of that name if it is a T, or null.</summary>
    public T? Load<T>(string name) where T : class =>
        _registered.TryGetValue(name, out var r) ? r as T : null;
}
