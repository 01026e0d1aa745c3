using System.Text;

namespace Platform.Bundles;

/// <summary>
/// A bundle of scenes and assets read whole into memory: a zip holding the manifest "bundle.json" (format, scene
/// names, asset entries) and one file per scene, "scenes/&lt;name&gt;.json", in the format of the build's scene files.
/// It carries no code: its scenes create only registered component types. Added to <see cref="SceneManager"/>, its
/// scenes load by name like the build's.
/// </summary>
public sealed class SceneBundle
{
    /// <summary>Entry name of the manifest.</summary>
    public const string ManifestEntry = "bundle.json";

    /// <summary>Folder of the scene entries.</summary>
    public const string ScenesFolder = "scenes/";

    /// <summary>The manifest format this reader and the writer use.</summary>
    public const int FormatVersion = 1;

    private readonly Dictionary<string, byte[]> _assets;

    internal SceneBundle(string name, IReadOnlyList<string> scenes, Dictionary<string, byte[]> assets, IReadOnlyList<string> assetNames, long expandedBytes)
    {
        Name = name;
        SceneNames = scenes;
        _assets = assets;
        AssetNames = assetNames;
        ExpandedBytes = expandedBytes;
    }

    /// <summary>How messages name the bundle: its file name or URL.</summary>
    public string Name { get; }

    /// <summary>The scenes it holds, in manifest order.</summary>
    public IReadOnlyList<string> SceneNames { get; }

    /// <summary>Every entry other than the manifest, scene files included, in manifest order.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    /// <summary>Bytes all entries expanded to.</summary>
    public long ExpandedBytes { get; }

    /// <summary>The scene manager it is added to, or null.</summary>
    public SceneManager? AddedTo { get; internal set; }

    /// <summary>
    /// Reads a bundle from its bytes within <paramref name="limits"/>; with <paramref name="components"/>, every scene
    /// is also checked to name only registered component types.
    /// </summary>
    /// <exception cref="BundleException">The bytes are not a readable bundle; the message names the entry at fault.</exception>
    public static SceneBundle Read(ReadOnlyMemory<byte> bytes, string name, BundleLimits? limits = null, ComponentRegistry? components = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new SceneBundleReader(name, limits ?? new BundleLimits(), components).Read(bytes);
    }

    /// <summary>Reads a bundle file (see <see cref="Read(ReadOnlyMemory{byte}, string, BundleLimits?, ComponentRegistry?)"/>).</summary>
    /// <exception cref="BundleException">The file cannot be read or is not a readable bundle.</exception>
    public static SceneBundle ReadFile(string path, BundleLimits? limits = null, ComponentRegistry? components = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var shown = Path.GetFileName(path);
        limits ??= new BundleLimits();
        byte[] bytes;
        try
        {
            using var file = RegularFile.OpenRead(path);
            // A zip is never larger than what it expands to plus its headers; a file far past the limit is refused unread.
            if (file.Length > limits.MaxExpandedBytes + (limits.MaxEntries * 1024L) + (64 * 1024))
            {
                throw new BundleException(shown, null, $"the file is {file.Length} bytes, past the limit of {limits.MaxExpandedBytes} expanded bytes");
            }
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundleException(shown, null, "the file cannot be read: " + e.Message, e);
        }
        return Read(bytes, shown, limits, components);
    }

    /// <summary>Whether it holds a scene of that name.</summary>
    public bool HasScene(string sceneName)
    {
        foreach (var scene in SceneNames)
        {
            if (scene == sceneName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The bytes of an asset entry ("scenes/Lvl 1.json", "texts/notes.txt"), or null when it holds none of that name.</summary>
    public ReadOnlyMemory<byte>? GetAsset(string entry)
    {
        if (_assets.TryGetValue(entry, out var bytes))
        {
            return bytes;
        }
        return null;
    }

    /// <summary>An asset entry as UTF-8 text (a leading byte-order mark dropped), or null when it holds none of that name.</summary>
    public string? LoadText(string entry)
    {
        if (!_assets.TryGetValue(entry, out var bytes))
        {
            return null;
        }
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>Takes it out of the scene manager it was added to; objects of its scenes that are loaded stay.</summary>
    public void Unload() => AddedTo?.RemoveBundle(this);

    /// <summary>The entry name of a scene's file.</summary>
    public static string SceneEntry(string sceneName) => ScenesFolder + sceneName + ".json";

    /// <summary>How messages name a scene file inside it.</summary>
    internal string ShownScenePath(string sceneName) => Name + "!/" + SceneEntry(sceneName);

    internal byte[] SceneBytes(string sceneName) => _assets[SceneEntry(sceneName)];

    public override string ToString() => Name;
}
