using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Platform.Scenes;

/// <summary>
/// Builds detached object trees from scene and template files, and data assets from data files. Every object is built
/// detached and every reference is resolved before the caller attaches anything, so no hook sees a half-built scene.
/// </summary>
/// <remarks>
/// Scene: { "scene": name, "level": whole number from 1 (optional), "objects": [ object... ] }. Object: { "name", "tag", "layer": 0-31, "active",
/// "pos": [x,y,z], "rot": [x,y,z] Euler degrees, "scale": [x,y,z], "components": [ { "type": registered name,
/// "enabled": bool, field: value... } ], "children": [ object... ] }. A placed template: { "template": name,
/// "params": { name: value }, "set": { "Path/To/Child#ComponentType.field": value }, placement, "name", "children" };
/// it is named after the template unless "name" is given.
/// Template file (Resources/&lt;name&gt;.json): { "template": name, "params": { name: default }, "root": object }, where
/// any value may be { "param": name }. Data file: { "type": registered data type, field: value... }.
/// Fields go by their declared names (private ones too) or public settable properties. Values: true/false; numbers
/// (integers must be whole and in range); strings or { "resource": text name }; enums by value name (case-sensitive)
/// or number; Vector2/3/4 as arrays of 2/3/4 numbers; Quaternion as an array of 3 Euler angles in degrees, like "rot";
/// other structs as an array of numbers matching a constructor (a colour [r,g,b,a]) or, if serializable, an object;
/// arrays and List&lt;T&gt; as arrays; serializable classes as objects (read into the instance the field already
/// holds); a field of an abstract class type as { "type": registered data type, field: value... }; other classes as
/// { "resource": name }; SceneObject, Transform, components and interfaces as
/// { "ref": "Path/To/Object" } or { "ref": "Path/To/Object#Type" } (a scene path starts at a root, a template path
/// below the template's root, "." naming the root); ObjectTemplate as { "template": name } (a SceneObject, Transform
/// or component field then gets the template's root or its component); null for references and nullable values.
/// </remarks>
internal sealed partial class SceneReader
{
    private const string ObjectKeys = "name, tag, layer, active, pos, rot, scale, components and children";

    private readonly ComponentRegistry _components;
    private readonly ResourceFolder _resources;
    private readonly List<string> _templatesInUse = new();

    public SceneReader(ComponentRegistry components, ResourceFolder resources)
    {
        _components = components;
        _resources = resources;
        _budget = resources.ActiveBudget ?? new LoadBudget();
    }

    /// <summary>
    /// Reads a scene file: { "scene": name, "level": n, "objects": [ ... ] }; returns its roots with every reference
    /// set, once the scene checks have passed.
    /// </summary>
    public List<SceneObject> ReadScene(JsonDocument document, string file, string sceneName)
    {
        var top = new JsonNode(document.RootElement, file, "$");
        using var entered = EnterReader(top);
        _sceneName = sceneName;
        RequireObject(top, "a scene: { \"scene\": name, \"objects\": [ ... ] }");
        var roots = new List<SceneObject>();
        var scope = ReadScope.ForScene(roots);
        _placedAt = new Dictionary<SceneObject, string>(ReferenceEqualityComparer.Instance);
        // The level number comes first: formulas anywhere in the file take it as their x.
        if (top.TryGet("level", out var levelNode))
        {
            _sceneLevel = levelNode.Kind == JsonValueKind.Number && levelNode.Element.TryGetInt32(out var level) && level >= 1
                ? level
                : throw levelNode.Expected("the level's number, a whole number from 1");
        }
        var named = false;
        foreach (var (key, value) in top.Properties())
        {
            switch (key)
            {
                case "scene":
                    var name = value.Kind == JsonValueKind.String ? value.Element.GetString() : throw value.Expected("the scene's name");
                    if (name != sceneName)
                    {
                        throw value.Error($"the file names the scene [{name}], but it is loaded as [{sceneName}]");
                    }
                    named = true;
                    break;
                case "level":
                    break;
                case "objects":
                    RequireArray(value, "an array of objects");
                    foreach (var item in value.Items())
                    {
                        roots.Add(ReadObject(item, scope, SceneObjectDefaultName));
                    }
                    break;
                default:
                    throw value.Error($"unknown key \"{key}\"; a scene file holds \"scene\", \"level\" and \"objects\"");
            }
        }
        if (!named)
        {
            throw top.Error("missing \"scene\": a scene file names its scene");
        }
        ResolvePending();
        if (_components.SceneChecks.Count > 0)
        {
            var contents = new SceneFileContents(sceneName, file, _sceneLevel, roots, _placedAt);
            foreach (var check in _components.SceneChecks)
            {
                check.Check(contents);
            }
        }
        return roots;
    }

    /// <summary>Builds a template's tree with its default parameters; the caller resolves the pending references.</summary>
    public SceneObject ReadTemplate(TemplateSource source)
    {
        using var entered = EnterReader(source.Root);
        return BuildFromSource(source, null, null, null);
    }

    /// <summary>Reads a data asset of a known type from a data file: { "type": name, field: value, ... }.</summary>
    public object ReadData(Type type, JsonNode top)
    {
        using var entered = EnterReader(top);
        var instance = Create(type, top);
        var scope = ReadScope.ForData();
        foreach (var (key, value) in top.Properties())
        {
            if (key != "type")
            {
                SetMember(instance, key, value, scope, null);
            }
        }
        ResolvePending();
        if (instance is IValidatedAsset checkedAsset)
        {
            try
            {
                checkedAsset.Validate();
            }
            catch (AssetValidationException e)
            {
                throw new SceneLoadException(top.File, e.MemberPath.Length == 0 ? top.Path : top.Path + "." + e.MemberPath, e.Reason, e);
            }
        }
        return instance;
    }

    private static string SceneObjectDefaultName => "SceneObject";

    private SceneObject ReadObject(JsonNode node, ReadScope scope, string defaultName)
    {
        RequireObject(node, "an object: { \"name\": ..., \"components\": [ ... ] } or { \"template\": name, ... }");
        SceneObject obj;
        if (node.TryGet("template", out var templateName))
        {
            obj = ReadInstance(node, templateName, scope);
        }
        else
        {
            EnterObject(node);
            try
            {
                obj = ReadPlainObject(node, scope, defaultName);
            }
            finally
            {
                LeaveObject();
            }
        }
        if (scope.SceneRoots != null)
        {
            _placedAt?.TryAdd(obj, node.Path);
        }
        return obj;
    }

    private SceneObject ReadPlainObject(JsonNode node, ReadScope scope, string defaultName)
    {
        var obj = SceneObject.CreateDetached(defaultName);
        foreach (var (key, value) in node.Properties())
        {
            switch (key)
            {
                case "components":
                    RequireArray(value, "an array of components");
                    foreach (var item in value.Items())
                    {
                        ReadComponent(obj, item, scope);
                    }
                    break;
                case "children":
                    ReadChildren(obj, value, scope);
                    break;
                default:
                    if (!ReadObjectSetting(obj, key, value, scope))
                    {
                        throw value.Error($"unknown key \"{key}\"; an object holds {ObjectKeys}, or is a template instance");
                    }
                    break;
            }
        }
        return obj;
    }

    private void ReadChildren(SceneObject parent, JsonNode value, ReadScope scope)
    {
        RequireArray(value, "an array of objects");
        foreach (var item in value.Items())
        {
            ReadObject(item, scope, SceneObjectDefaultName).Transform.AttachTo(parent.Transform);
        }
    }

    /// <summary>Applies one of the keys an object and a template instance share; false if the key is not one of them.</summary>
    private bool ReadObjectSetting(SceneObject obj, string key, JsonNode value, ReadScope scope)
    {
        switch (key)
        {
            case "name":
                obj.Name = Read<string>(value, scope);
                return true;
            case "tag":
                obj.Tag = Read<string>(value, scope);
                return true;
            case "layer":
                var layer = Read<int>(value, scope);
                obj.Layer = layer is >= 0 and <= 31 ? layer : throw value.Expected("a layer index from 0 to 31");
                return true;
            case "active":
                obj.SetActive(Read<bool>(value, scope));
                return true;
            case "pos":
                obj.Transform.LocalPosition = Read<Vector3>(value, scope);
                return true;
            case "rot":
                obj.Transform.LocalEulerAngles = Read<Vector3>(value, scope);
                return true;
            case "scale":
                obj.Transform.LocalScale = Read<Vector3>(value, scope);
                return true;
            default:
                return false;
        }
    }

    private void ReadComponent(SceneObject obj, JsonNode node, ReadScope scope)
    {
        RequireObject(node, "a component: { \"type\": name, field: value, ... }");
        if (!node.TryGet("type", out var typeNode))
        {
            throw node.Error("missing \"type\": a component names its type");
        }
        var typeName = Read<string>(typeNode, scope);
        if (!_components.TryFind(typeName, out var type, out var problem))
        {
            throw typeNode.Error(problem.StartsWith("unknown", StringComparison.Ordinal)
                ? $"unknown component type [{typeName}]; only registered component types can be created from files"
                : problem);
        }
        var component = (Component)Create(type, typeNode);
        obj.AddComponentDetached(component);
        foreach (var (key, value) in node.Properties())
        {
            switch (key)
            {
                case "type":
                    break;
                case "enabled":
                    component.Enabled = Read<bool>(value, scope);
                    break;
                default:
                    SetMember(component, key, value, scope, null);
                    break;
            }
        }
    }

    /// <summary>
    /// Reads { "template": name, "params": {...}, "set": {...}, placement, "name", "children" }: a copy of the template
    /// with its parameters, then the overrides.
    /// </summary>
    private SceneObject ReadInstance(JsonNode node, JsonNode templateNode, ReadScope scope)
    {
        var name = Read<string>(templateNode, scope);
        node.TryGet("params", out var paramsNode);
        var hasParams = paramsNode.Kind != JsonValueKind.Undefined;
        SceneObject root;
        string templateShownName;
        if (_resources.FindRegisteredTemplate(name) is { } registered)
        {
            if (hasParams && (paramsNode.Kind != JsonValueKind.Object || paramsNode.Element.GetPropertyCount() > 0))
            {
                throw paramsNode.Error($"the template [{name}] is built in code and takes no parameters");
            }
            root = ObjectCloner.CloneTree(registered.Root);
            templateShownName = registered.Name;
        }
        else
        {
            var source = _resources.FindTemplateSource(name) ?? throw templateNode.Error($"no template [{name}] in the resource folder");
            if (_templatesInUse.Contains(source.ResourceName))
            {
                throw templateNode.Error($"the template [{name}] contains itself");
            }
            CheckTemplateDepth(templateNode);
            var context = $" (in the template [{name}] placed at {node.File}: {node.Path})";
            try
            {
                root = BuildFromSource(source, hasParams ? paramsNode : null, scope, context + scope.Context);
            }
            catch (SceneLoadException e) when (e.File != node.File)
            {
                throw new SceneLoadException(e.File, e.JsonPath, e.Reason + context, e);
            }
            templateShownName = source.Name;
        }
        root.Name = templateShownName;

        foreach (var (key, value) in node.Properties())
        {
            switch (key)
            {
                case "template":
                case "params":
                    break;
                case "set":
                    RequireObject(value, "an object of overrides: { \"Path/To/Child#ComponentType.field\": value }");
                    foreach (var (target, setting) in value.Properties())
                    {
                        ApplyOverride(root, templateShownName, target, setting, scope);
                    }
                    break;
                case "children":
                    // The copy's root has been built and left; its added children still sit one level below it.
                    EnterDepth(value);
                    try
                    {
                        ReadChildren(root, value, scope);
                    }
                    finally
                    {
                        LeaveObject();
                    }
                    break;
                default:
                    if (!ReadObjectSetting(root, key, value, scope))
                    {
                        throw value.Error($"unknown key \"{key}\"; a template instance holds template, params, set, {ObjectKeys}");
                    }
                    break;
            }
        }
        return root;
    }

    private SceneObject BuildFromSource(TemplateSource source, JsonNode? paramsNode, ReadScope? outer, string? context)
    {
        _templatesInUse.Add(source.ResourceName);
        try
        {
            var scope = ReadScope.ForTemplate(source.Name, context ?? "");
            var values = new Dictionary<string, (JsonNode, ReadScope)>(StringComparer.Ordinal);
            foreach (var (param, fallback) in source.Defaults)
            {
                values[param] = (fallback, scope);
            }
            if (paramsNode is { } given)
            {
                RequireObject(given, "an object of parameter values");
                foreach (var (param, value) in given.Properties())
                {
                    if (!values.ContainsKey(param))
                    {
                        throw value.Error($"the template [{source.Name}] has no parameter \"{param}\"{KnownParams(source)}");
                    }
                    // A value is read where it is written: a reference in it resolves in the placing file.
                    values[param] = Deref(value, outer!);
                }
            }
            scope.Params = values;
            var root = ReadObject(source.Root, scope, source.Name);
            scope.Root = root;
            return root;
        }
        finally
        {
            _templatesInUse.RemoveAt(_templatesInUse.Count - 1);
        }
    }

    private static string KnownParams(TemplateSource source) =>
        source.Defaults.Count == 0 ? "; it takes none" : "; it takes " + string.Join(", ", source.Defaults.Keys.Select(k => "\"" + k + "\""));

    /// <summary>Applies "Path/To/Child#ComponentType.field": value (or "ComponentType.field" on the root) to an instance.</summary>
    private void ApplyOverride(SceneObject root, string templateName, string key, JsonNode value, ReadScope scope)
    {
        var hash = key.LastIndexOf('#');
        var path = hash >= 0 ? key[..hash] : "";
        var rest = key[(hash + 1)..];
        var dot = rest.LastIndexOf('.');
        if (dot <= 0 || dot == rest.Length - 1)
        {
            throw value.Error($"\"{key}\" names no field; write \"Path/To/Child#ComponentType.field\" or \"ComponentType.field\"");
        }
        var typeName = rest[..dot];
        var field = rest[(dot + 1)..];
        var target = path.Length == 0 ? root : root.Transform.Find(path)?.SceneObject;
        if (target == null)
        {
            throw value.Error($"the template [{templateName}] has no object [{path}]");
        }
        var component = FindComponent(target, typeName)
            ?? throw value.Error($"the object [{(path.Length == 0 ? target.Name : path)}] of the template [{templateName}] has no component [{typeName}]");
        if (field == "enabled")
        {
            component.Enabled = Read<bool>(value, scope);
            return;
        }
        SetMember(component, field, value, scope, null);
    }

    /// <summary>The first component of the object whose type, or a base type, has that short or full name.</summary>
    internal static Component? FindComponent(SceneObject obj, string typeName)
    {
        foreach (var c in obj.Components)
        {
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == typeName || (t.FullName ?? "").Replace('+', '.') == typeName)
                {
                    return c;
                }
            }
        }
        return null;
    }

    private static object Create(Type type, JsonNode at)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e)
        {
            throw at.Error($"[{type.Name}] could not be created: {e.InnerException?.Message}", e);
        }
        catch (MissingMethodException e)
        {
            throw at.Error($"[{type.Name}] has no parameterless constructor", e);
        }
    }

    private static void RequireObject(JsonNode node, string what)
    {
        if (node.Kind != JsonValueKind.Object)
        {
            throw node.Expected(what);
        }
    }

    private static void RequireArray(JsonNode node, string what)
    {
        if (node.Kind != JsonValueKind.Array)
        {
            throw node.Expected(what);
        }
    }
}
