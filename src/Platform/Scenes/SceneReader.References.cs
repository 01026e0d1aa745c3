using System.Text.Json;

namespace Platform.Scenes;

internal sealed partial class SceneReader
{
    private readonly List<Pending> _pending = new();

    /// <summary>Sets every reference recorded while reading, now that all objects exist.</summary>
    public void ResolvePending()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        using var entered = EnterReader(_pending[0].At);
        // Resolving a template reference may load that template, which reads with its own reader.
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            p.Assign(p.IsTemplate ? ResolveTemplate(p) : ResolveObject(p));
        }
        _pending.Clear();
    }

    /// <summary>Reads {"ref": "Path/To/Object"} or {"ref": "Path/To/Object#Type"}, {"template": name} or {"resource": name}.</summary>
    private object? ReadReference(Type type, JsonNode node, ReadScope scope, Action<object?> assign)
    {
        if (node.Kind == JsonValueKind.Object && node.Element.GetPropertyCount() == 1)
        {
            var (key, value) = node.Properties().First();
            var text = value.Kind == JsonValueKind.String ? value.Element.GetString()! : null;
            if (text is { Length: > 0 })
            {
                switch (key)
                {
                    case "ref" when type != typeof(ObjectTemplate):
                        if (!scope.AllowsObjectReferences)
                        {
                            throw node.Error("references to objects can only be used in scenes and templates");
                        }
                        var hash = text.LastIndexOf('#');
                        var path = hash >= 0 ? text[..hash] : text;
                        var typeName = hash >= 0 ? text[(hash + 1)..] : null;
                        if (path.Length == 0 || typeName is { Length: 0 })
                        {
                            throw node.Expected(DescribeReference(type));
                        }
                        _pending.Add(new Pending(false, node, scope, path, typeName, type, assign));
                        return null;
                    case "template":
                        var at = text.LastIndexOf('#');
                        _pending.Add(new Pending(true, node, scope, at >= 0 ? text[..at] : text, at >= 0 ? text[(at + 1)..] : null, type, assign));
                        return null;
                    case "resource" when type.IsInterface:
                        return ReadResource(type, node, text);
                }
            }
        }
        throw node.Expected(DescribeReference(type));
    }

    private static string DescribeReference(Type type)
    {
        if (type == typeof(ObjectTemplate))
        {
            return "{\"template\": \"Name\"} or null";
        }
        if (type == typeof(SceneObject) || type == typeof(Transform))
        {
            return "{\"ref\": \"Path/To/Object\"}, {\"template\": \"Name\"} or null";
        }
        if (type == typeof(EngineObject))
        {
            return "{\"ref\": \"Path/To/Object\"}, {\"ref\": \"Path/To/Object#Type\"}, {\"template\": \"Name\"} or null";
        }
        return type.IsInterface
            ? "{\"ref\": \"Path/To/Object#Type\"}, {\"template\": \"Name\"}, {\"resource\": \"Name\"} or null"
            : "{\"ref\": \"Path/To/Object#Type\"}, {\"template\": \"Name\"} or null";
    }

    private static object ResolveObject(Pending p)
    {
        var obj = FindObject(p.Scope, p.Path)
            ?? throw p.At.Error($"no object at [{p.Path}] in {(p.Scope.TemplateName != null ? "the template [" + p.Scope.TemplateName + "]" : "the scene")}{p.Scope.Context}");
        return Pick(obj, p, p.Path);
    }

    private object ResolveTemplate(Pending p)
    {
        ObjectTemplate? template;
        try
        {
            template = _resources.FindTemplate(p.Path);
        }
        catch (SceneLoadException e)
        {
            throw new SceneLoadException(e.File, e.JsonPath, e.Reason + $" (the template [{p.Path}] is used at {p.At.File}: {p.At.Path})", e);
        }
        if (template == null)
        {
            throw p.At.Error($"no template [{p.Path}] in the resource folder{p.Scope.Context}");
        }
        return p.Target == typeof(ObjectTemplate) ? template : Pick(template.Root, p, "template " + p.Path);
    }

    /// <summary>What a reference to <paramref name="obj"/> gives a field of the pending target type.</summary>
    private static object Pick(SceneObject obj, Pending p, string shown)
    {
        if (p.Target == typeof(SceneObject) || p.Target == typeof(Transform) || p.Target == typeof(ObjectTemplate))
        {
            if (p.TypeName != null || p.Target == typeof(ObjectTemplate))
            {
                throw p.At.Expected(DescribeReference(p.Target));
            }
            return p.Target == typeof(SceneObject) ? obj : obj.Transform;
        }
        if (p.Target == typeof(EngineObject) && p.TypeName == null)
        {
            // An object, or one of its components when the reference names a type.
            return obj;
        }
        Component? component;
        if (p.TypeName != null)
        {
            component = FindComponent(obj, p.TypeName)
                ?? throw p.At.Error($"the object [{shown}] has no component [{p.TypeName}]{p.Scope.Context}");
            if (!p.Target.IsInstanceOfType(component))
            {
                throw p.At.Error($"the component [{p.TypeName}] of [{shown}] is a [{component.GetType().Name}], not a [{p.Target.Name}]{p.Scope.Context}");
            }
            return component;
        }
        component = obj.Components.FirstOrDefault(p.Target.IsInstanceOfType)
            ?? throw p.At.Error($"the object [{shown}] has no component of type [{p.Target.Name}]{p.Scope.Context}");
        return component;
    }

    /// <summary>A scene path starts at a root ("World/Tower A"); a template path starts below the template's root, "." being the root.</summary>
    private static SceneObject? FindObject(ReadScope scope, string path)
    {
        if (scope.Root != null)
        {
            return path == "." ? scope.Root : scope.Root.Transform.Find(path)?.SceneObject;
        }
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in scope.SceneRoots!)
        {
            if (root.Name != first)
            {
                continue;
            }
            var found = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
            if (found != null)
            {
                return found.SceneObject;
            }
        }
        return null;
    }

    /// <summary>A {"param": name} inside a template gives the value given for that parameter, with the scope it was written in.</summary>
    private static (JsonNode Node, ReadScope Scope) Deref(JsonNode node, ReadScope scope)
    {
        if (node.Kind != JsonValueKind.Object || node.Element.GetPropertyCount() != 1 ||
            !node.Element.TryGetProperty("param", out var name) || name.ValueKind != JsonValueKind.String)
        {
            return (node, scope);
        }
        if (scope.Params == null)
        {
            throw node.Error("parameters can only be used inside templates");
        }
        return scope.Params.TryGetValue(name.GetString()!, out var given)
            ? given
            : throw node.Error($"the template [{scope.TemplateName}] has no parameter \"{name.GetString()}\"");
    }

    /// <summary>A reference or template use recorded while reading and set once every object exists.</summary>
    private readonly record struct Pending(
        bool IsTemplate, JsonNode At, ReadScope Scope, string Path, string? TypeName, Type Target, Action<object?> Assign);

    /// <summary>Where values are read: in a scene, in a template (with its parameters) or in a data asset.</summary>
    private sealed class ReadScope
    {
        private ReadScope()
        {
        }

        /// <summary>The roots of the scene being read; null outside a scene.</summary>
        public List<SceneObject>? SceneRoots { get; private init; }

        /// <summary>The template being read; null outside a template.</summary>
        public string? TemplateName { get; private init; }

        /// <summary>The root of the template copy, set once it is built.</summary>
        public SceneObject? Root { get; set; }

        public Dictionary<string, (JsonNode Node, ReadScope Scope)>? Params { get; set; }

        /// <summary>Where the template was placed, added to messages about it.</summary>
        public string Context { get; private init; } = "";

        public bool AllowsObjectReferences => SceneRoots != null || TemplateName != null;

        public static ReadScope ForScene(List<SceneObject> roots) => new() { SceneRoots = roots };

        public static ReadScope ForTemplate(string name, string context) => new() { TemplateName = name, Context = context };

        public static ReadScope ForData() => new();
    }
}
