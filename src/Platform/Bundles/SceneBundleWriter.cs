using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Platform.Bundles;

/// <summary>
/// Packs scenes and assets into a bundle: the manifest first, then each entry, compressed. Scenes are the build's
/// scene files (or their bytes); assets are any other files, named by their entry path inside the bundle.
/// </summary>
public sealed class SceneBundleWriter
{
    private readonly List<string> _scenes = new();
    private readonly List<(string Entry, byte[] Bytes)> _entries = new();

    /// <summary>Adds a scene from the bytes of its scene file.</summary>
    /// <exception cref="ArgumentException">The name is not a valid scene name, or the scene is already added.</exception>
    public SceneBundleWriter AddScene(string sceneName, ReadOnlySpan<byte> sceneFile)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        if (!SceneManager.IsValidSceneName(sceneName))
        {
            throw new ArgumentException($"[{sceneName}] is not a valid scene name; a scene name is a file name without folders.", nameof(sceneName));
        }
        if (_scenes.Contains(sceneName))
        {
            throw new ArgumentException($"The scene [{sceneName}] is already in the bundle.", nameof(sceneName));
        }
        AddEntry(SceneBundle.SceneEntry(sceneName), sceneFile);
        _scenes.Add(sceneName);
        return this;
    }

    /// <summary>Adds a scene from the build's scene file Scenes/&lt;name&gt;.json of an assets folder.</summary>
    /// <exception cref="FileNotFoundException">The assets folder has no such scene file.</exception>
    public SceneBundleWriter AddSceneFile(string assetsFolder, string sceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetsFolder);
        var path = Path.Combine(assetsFolder, "Scenes", sceneName + ".json");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The scene file [{path}] does not exist; a bundle packs the build's scene files.", path);
        }
        return AddScene(sceneName, File.ReadAllBytes(path));
    }

    /// <summary>Adds an asset under its entry name ("texts/notes.txt").</summary>
    /// <exception cref="ArgumentException">The entry name is not a relative name inside the bundle, or is taken.</exception>
    public SceneBundleWriter AddAsset(string entry, ReadOnlySpan<byte> bytes)
    {
        AddEntry(entry, bytes);
        return this;
    }

    /// <summary>The bundle's bytes.</summary>
    public byte[] ToBytes()
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, SceneBundle.ManifestEntry, Manifest());
            foreach (var (entry, bytes) in _entries)
            {
                Write(zip, entry, bytes);
            }
        }
        return output.ToArray();
    }

    /// <summary>Writes the bundle to a file (through a temporary file and a rename, so a reader never sees half of it).</summary>
    public void WriteFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".partial";
        File.WriteAllBytes(temp, ToBytes());
        File.Move(temp, full, overwrite: true);
    }

    private void AddEntry(string entry, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var problem = SceneBundleReader.NameProblem(entry);
        if (problem != null || entry.EndsWith('/') || entry == SceneBundle.ManifestEntry)
        {
            throw new ArgumentException($"[{entry}] cannot name a bundle entry: {problem ?? "the name is the manifest's or a folder's"}.", nameof(entry));
        }
        foreach (var (name, _) in _entries)
        {
            if (name == entry)
            {
                throw new ArgumentException($"The entry [{entry}] is already in the bundle.", nameof(entry));
            }
        }
        _entries.Add((entry, bytes.ToArray()));
    }

    private byte[] Manifest()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", SceneBundle.FormatVersion);
            json.WriteStartArray("scenes");
            foreach (var scene in _scenes)
            {
                json.WriteStringValue(scene);
            }
            json.WriteEndArray();
            json.WriteStartArray("assets");
            foreach (var (entry, _) in _entries)
            {
                json.WriteStringValue(entry);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }

    private static void Write(ZipArchive zip, string entry, byte[] bytes)
    {
        using var stream = zip.CreateEntry(entry, CompressionLevel.Optimal).Open();
        stream.Write(bytes);
    }
}
