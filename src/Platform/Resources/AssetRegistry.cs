namespace Platform.Resources;

/// <summary>What kind of asset a loaded asset is.</summary>
public enum AssetKind
{
    Texture,
    Shader,
    AudioClip,
    Mesh,
    Material,
    Font,
}

/// <summary>
/// What the engine says about one loaded asset: its kind and name, the memory it takes, and the facts of its kind
/// (a texture's class, size and pixel format; a clip's length, channels and load type; a mesh's vertex and sub-mesh
/// counts; a material's shader and pass count). Facts of other kinds are left at their defaults.
/// </summary>
public sealed record AssetFacts(AssetKind Kind, string Name, long MemoryBytes)
{
    public string TextureClass { get; init; } = "";
    public int Width { get; init; }
    public int Height { get; init; }
    public string Format { get; init; } = "";
    public float Length { get; init; }
    public int Channels { get; init; }
    public string LoadType { get; init; } = "";
    public int VertexCount { get; init; }
    public int SubMeshCount { get; init; }
    public string ShaderName { get; init; } = "";
    public int PassCount { get; init; }
}

/// <summary>
/// The assets the engine has loaded, with their sizes: each is held weakly, so an asset nothing uses any more leaves
/// the registry when it is collected or its owner removes it. Facts are read when a list is asked for, so a clip
/// made after it was registered reports its samples.
/// </summary>
public sealed class AssetRegistry
{
    private readonly List<Entry> _entries = new();

    /// <summary>
    /// Registers an asset (once; a second registration of the same object replaces its facts). The facts function is
    /// given the asset when a list is asked for; it must not hold the asset itself, or the asset is never let go.
    /// </summary>
    public void Add<T>(T asset, Func<T, AssetFacts> facts) where T : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(facts);
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Asset.TryGetTarget(out var held) && ReferenceEquals(held, asset))
            {
                _entries[i] = new Entry(_entries[i].Asset, o => facts((T)o));
                return;
            }
        }
        _entries.Add(new Entry(new WeakReference<object>(asset), o => facts((T)o)));
    }

    /// <summary>Removes an asset that has been unloaded.</summary>
    public void Remove(object asset)
    {
        _entries.RemoveAll(e => !e.Asset.TryGetTarget(out var held) || ReferenceEquals(held, asset));
    }

    /// <summary>Number of live assets.</summary>
    public int Count
    {
        get
        {
            Prune();
            return _entries.Count;
        }
    }

    /// <summary>The facts of every live asset, in registration order.</summary>
    public List<AssetFacts> List()
    {
        Prune();
        var list = new List<AssetFacts>(_entries.Count);
        foreach (var entry in _entries)
        {
            if (entry.Asset.TryGetTarget(out var asset))
            {
                list.Add(entry.Facts(asset));
            }
        }
        return list;
    }

    /// <summary>The facts of every live asset of one kind, in registration order.</summary>
    public List<AssetFacts> List(AssetKind kind) => List().FindAll(f => f.Kind == kind);

    /// <summary>Drops the entries of collected assets.</summary>
    public void Prune() => _entries.RemoveAll(e => !e.Asset.TryGetTarget(out _));

    /// <summary>Facts of a texture as the GPU holds it: 8-bit RGBA.</summary>
    public static AssetFacts Describe(Texture texture) =>
        new(AssetKind.Texture, texture.Name, (long)texture.Width * texture.Height * 4)
        {
            TextureClass = "Texture2D",
            Width = texture.Width,
            Height = texture.Height,
            Format = "RGBA32",
        };

    /// <summary>Facts of a material: the engine's one lit or unlit shader, one pass.</summary>
    public static AssetFacts Describe(Material material) =>
        new(AssetKind.Material, material.Name, MaterialBytes)
        {
            ShaderName = material.Shaded ? "Lit" : "Unlit",
            PassCount = 1,
        };

    /// <summary>Facts of a clip: samples held as 32-bit floats once made; a deferred clip not made yet holds none.</summary>
    public static AssetFacts Describe(AudioClip clip) =>
        new(AssetKind.AudioClip, clip.Name, clip.IsReady ? (long)clip.Samples.Length * sizeof(float) : 0L)
        {
            Length = clip.IsReady ? clip.Length : 0f,
            Channels = clip.Channels,
            LoadType = clip.IsReady ? "DecompressOnLoad" : "Deferred",
        };

    // A material is a handful of colours, vectors and references.
    private const long MaterialBytes = 96;

    private readonly record struct Entry(WeakReference<object> Asset, Func<object, AssetFacts> Facts);
}
