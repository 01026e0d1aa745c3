using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform.Resources;

/// <summary>
/// The resource folder: object templates, texts and data assets looked up by name. Resources registered in memory come
/// first; otherwise they are loaded on demand from the folder (Assets/Resources) and kept: templates from
/// &lt;name&gt;.json, texts from &lt;name&gt;.txt (or .json), data assets of registered types from &lt;name&gt;.json.
/// A name may hold sub-folders ("Enemies/Saw"). An unknown name gives null; a malformed file is logged and gives null.
/// </summary>
public sealed partial class ResourceFolder
{
    private const string TemplateKind = "template";
    private const string TextKind = "text";
    private const string DataKind = "data";
    private const string SourceKind = "source";

    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateSource> _sources = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Kind, string Name), object> _cache = new();
    private readonly Dictionary<(string Kind, string Name), WeakReference<object>> _released = new();
    private readonly TypeNameTable _dataTypes = new();
    private readonly List<FileLoader> _loaders = new();
    private readonly HashSet<string> _reading = new(StringComparer.Ordinal);
    // What each cached resource (and parsed template file, under SourceKind) was made from, nested resources included.
    private readonly Dictionary<(string Kind, string Name), FileStamp[]> _madeFrom = new();
    // The records open now, innermost last: every file read or resource reused is noted in all of them.
    private readonly List<FileSet> _recording = new();

    /// <summary>The budget of the load under way, which readers of the resources it loads share; null between loads.</summary>
    internal LoadBudget? ActiveBudget { get; set; }
    private ComponentRegistry _components = new();
    private EngineLog? _log;
    private string? _folder;
    private string _shownFolder = "Resources";

    /// <summary>A resource folder that holds only what is registered in memory.</summary>
    public ResourceFolder()
    {
    }

    /// <summary>A resource folder that loads from <paramref name="folder"/>; files may create the registered component types.</summary>
    public ResourceFolder(string folder, ComponentRegistry components, EngineLog? log = null)
    {
        var full = Path.GetFullPath(folder);
        Configure(full, Path.GetFileName(Path.GetDirectoryName(full)) + "/" + Path.GetFileName(full), components, log);
    }

    /// <summary>Raised with each resource read from a file, as it is cached.</summary>
    internal Action<object>? Loaded { get; set; }

    /// <summary>The folder files are loaded from; null when the folder holds only registered resources.</summary>
    public string? Folder => _folder;

    /// <summary>How many loaded resources are held (registered ones not counted).</summary>
    public int LoadedCount
    {
        get
        {
            var alive = 0;
            foreach (var weak in _released.Values)
            {
                if (weak.TryGetTarget(out _))
                {
                    alive++;
                }
            }
            return _cache.Count + alive;
        }
    }

    internal void Configure(string folder, string shownFolder, ComponentRegistry components, EngineLog? log)
    {
        _folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        _shownFolder = shownFolder;
        _components = components;
        _log = log;
    }

    /// <summary>Adds or replaces a resource in memory (tests and start-up code); it hides a file of the same name.</summary>
    public void Register(string name, object resource)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(resource);
        _registered[name] = resource;
    }

    public bool Unregister(string name) => _registered.Remove(name);

    /// <summary>Allows data files to create assets of type T, named in the file by short or full name.</summary>
    public void RegisterDataType<T>() where T : class => RegisterDataType(typeof(T));

    public void RegisterDataType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsClass || type.IsAbstract || type.ContainsGenericParameters || typeof(EngineObject).IsAssignableFrom(type) ||
            type == typeof(ObjectTemplate) || type == typeof(string) ||
            type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
        {
            throw new ArgumentException($"[{type.FullName}] is not a plain class with a parameterless constructor; only those can be data assets.", nameof(type));
        }
        _dataTypes.Add(type);
    }

    /// <summary>The registered data type of that short or full name; on failure <paramref name="problem"/> says why.</summary>
    internal bool TryFindDataType(string name, out Type type, out string problem) => _dataTypes.TryFind(name, out type, out problem);

    /// <summary>Teaches the folder another kind of asset: files &lt;name&gt;<paramref name="extension"/> are read by <paramref name="load"/> (given the full path).</summary>
    public void AddLoader<T>(string extension, Func<string, T?> load) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        ArgumentNullException.ThrowIfNull(load);
        _loaders.Add(new FileLoader(typeof(T), extension.StartsWith('.') ? extension : "." + extension, path => load(path)));
    }

    /// <summary>The template of that name, or null.</summary>
    public ObjectTemplate? LoadTemplate(string name) => Load<ObjectTemplate>(name);

    /// <summary>The text of that name, or null.</summary>
    public string? LoadText(string name) => Load<string>(name);

    /// <summary>The resource of that name if it is a T, or null.</summary>
    public T? Load<T>(string name) where T : class => Load(typeof(T), name) as T;

    /// <summary>The resource of that name if it is a <paramref name="type"/>, or null; a malformed file is logged.</summary>
    public object? Load(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        if (!_registered.ContainsKey(name) && _folder != null && !IsValidName(name))
        {
            _log?.Error($"Resource name [{name}] is not a valid name; a name is a relative path inside the resource folder. Nothing is loaded.");
            return null;
        }
        try
        {
            return FindAsset(type, name);
        }
        catch (SceneLoadException e)
        {
            _log?.Error($"Resource [{name}] cannot be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Lets go of every loaded resource: those still used elsewhere are found again by name, the rest are freed.
    /// Completes at once; <see cref="LastUnloadedCount"/> says how many were freed.
    /// </summary>
    public AsyncOperation UnloadUnusedAssets()
    {
        Release();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var freed = 0;
        foreach (var key in _released.Keys.ToList())
        {
            if (!_released[key].TryGetTarget(out _))
            {
                _released.Remove(key);
                _madeFrom.Remove(key);
                freed++;
            }
        }
        LastUnloadedCount = freed;
        var operation = new AsyncOperation();
        operation.Complete();
        return operation;
    }

    // Out of line, so that no local of this frame keeps a resource alive through the collection.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Release()
    {
        foreach (var (key, value) in _cache)
        {
            _released[key] = new WeakReference<object>(value);
        }
        _cache.Clear();
        foreach (var source in _sources.Values)
        {
            source.Dispose();
        }
        foreach (var name in _sources.Keys)
        {
            _madeFrom.Remove((SourceKind, name));
        }
        _sources.Clear();
    }

    /// <summary>
    /// Forgets every loaded resource whose file, or the file of a resource it was made from, has changed on disk since
    /// it was read, so the next request reads it again. Those still used elsewhere stay as they are there.
    /// </summary>
    /// <returns>How many resources were forgotten.</returns>
    public int ForgetChanged()
    {
        if (_madeFrom.Count == 0)
        {
            return 0;
        }
        var now = new Dictionary<string, FileStamp>(StringComparer.Ordinal);
        var stale = new List<(string Kind, string Name)>();
        foreach (var (key, stamps) in _madeFrom)
        {
            foreach (var stamp in stamps)
            {
                if (!now.TryGetValue(stamp.Path, out var present))
                {
                    now[stamp.Path] = present = FileStamp.Of(stamp.Path);
                }
                if (present != stamp)
                {
                    stale.Add(key);
                    break;
                }
            }
        }
        foreach (var key in stale)
        {
            _madeFrom.Remove(key);
            _cache.Remove(key);
            _released.Remove(key);
            if (key.Kind == SourceKind && _sources.Remove(key.Name, out var source))
            {
                source.Dispose();
            }
        }
        return stale.Count;
    }

    /// <summary>How many resources the last <see cref="UnloadUnusedAssets"/> freed.</summary>
    public int LastUnloadedCount { get; private set; }

    private sealed record FileLoader(Type Type, string Extension, Func<string, object?> Load);
}
