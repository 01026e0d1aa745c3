/*
 * Turns the bytes of a zip into a finished SceneBundle, or throws a BundleException that names
 * what stopped it. Read drives the work: DeclaredEntryCount gives an early count, Expand unpacks
 * the entries one by one against a running byte total, and Assemble then matches the results with
 * the manifest and parses each scene. The manifest is looked up only after the whole archive is
 * expanded, so it may stand anywhere in it. InvalidDataException from the zip and
 * SceneLoadException from the JSON are both rewrapped through Fault. The fields are fixed at
 * construction, and the running total lives in Read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Platform.Bundles;

/// <summary>
/// Reads one bundle in memory: the entry count from the archive's directory before anything is expanded, each
/// entry name checked, the expanded bytes counted while expanding, then the manifest checked against the entries and
/// each scene's component types against the registry.
/// </summary>
internal sealed class SceneBundleReader
{
    /// <summary>
    /// The most one read asks for and the smallest size a full buffer normally grows to; sixteen of
    /// these, 1 MiB, cap the first buffer however large an entry declares itself.
    /// </summary>
    private const int ChunkBytes = 64 * 1024;
    /// <summary>
    /// The signatures are compared as little-endian numbers, so 0x06054b50 matches the bytes 50 4B
    /// 05 06 in the archive.
    /// </summary>
    private const uint EndOfDirectorySignature = 0x06054b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const uint Zip64EndSignature = 0x06064b50;

    private readonly string _name;
    private readonly BundleLimits _limits;
    /// <summary>
    /// Null means component types are not looked up; the scenes are still parsed and their names
    /// checked.
    /// </summary>
    private readonly ComponentRegistry? _components;

    public SceneBundleReader(string name, BundleLimits limits, ComponentRegistry? components)
    {
        _name = name;
        // The copy keeps the limits the same from the first entry to the last, even if the caller
        // changes its own object meanwhile.
        _limits = limits.Clone();
        _components = components;
    }

    public SceneBundle Read(ReadOnlyMemory<byte> bytes)
    {
        // This runs before ZipArchive is created, so an archive declaring too many entries is
        // refused without building an object for each. A result of −1 passes the comparison and
        // leaves the verdict to ZipArchive.
        var declared = DeclaredEntryCount(bytes.Span);
        if (declared > _limits.MaxEntries)
        {
            throw Fault(null, $"it holds {declared} entries; a bundle holds at most {_limits.MaxEntries}");
        }
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        long expanded = 0;
        try
        {
            using var archive = new ZipArchive(OpenStream(bytes), ZipArchiveMode.Read);
            // Counted again from the entries ZipArchive lists, because the declared count may have
            // been −1 or may differ from them.
            if (archive.Entries.Count > _limits.MaxEntries)
            {
                throw Fault(null, $"it holds {archive.Entries.Count} entries; a bundle holds at most {_limits.MaxEntries}");
            }
            foreach (var entry in archive.Entries)
            {
                var name = entry.FullName;
                var isFolder = CheckEntryName(name);
                // Names compare ordinally, so "a.txt" and "A.txt" are two entries. The test comes
                // before Expand, so a repeated name costs no unpacking.
                if (entries.ContainsKey(name))
                {
                    throw Fault(name, "the entry is in the archive twice");
                }
                // A folder entry is stored as an empty array without being opened and adds nothing
                // to the total.
                entries.Add(name, isFolder ? [] : Expand(entry, ref expanded));
                if (isFolder && entries[name].Length != 0)
                {
                    throw Fault(name, "a folder entry holds data");
                }
            }
        }
        catch (InvalidDataException e)
        {
            // Only zip errors land here; a BundleException thrown inside the block is another type
            // and passes through with its entry name intact.
            throw Fault(null, "it is not a readable zip archive: " + e.Message, e);
        }
        return Assemble(entries, expanded);
    }

    /// <summary>
    /// Checks an entry name: relative, no leading "/", no drive or scheme, no "." or ".." segment, no empty segment,
    /// no backslash or control character. True for a folder entry (ending in "/").
    /// </summary>
    internal static string? NameProblem(string name)
    {
        // Returns null for an acceptable name, otherwise a phrase for the error message. Archive
        // names, the manifest's asset list and SceneBundleWriter.AddEntry all use these rules, so
        // a change affects what can be written as well as what can be read.
        if (name.Length == 0)
        {
            return "the entry has an empty name";
        }
        if (name.StartsWith('/'))
        {
            return "an absolute name; entry names are relative";
        }
        foreach (var ch in name)
        {
            if (ch == '\\')
            {
                return "a backslash in the name; entry names use \"/\"";
            }
            if (ch == ':')
            {
                return "a drive or scheme in the name; entry names are relative";
            }
            if (ch < ' ' || ch == '\u007f')
            {
                return "a control character in the name";
            }
        }
        // One trailing "/" is dropped so that a folder such as "texts/" does not end in an empty
        // segment. "texts//" still fails: it becomes "texts/", which splits into "texts" and "".
        var body = name.EndsWith('/') ? name[..^1] : name;
        foreach (var segment in body.Split('/'))
        {
            if (segment == "..")
            {
                return "a \"..\" segment; entry names stay inside the bundle";
            }
            if (segment.Length == 0 || segment == ".")
            {
                return "an empty or \".\" segment in the name";
            }
        }
        return null;
    }

    private bool CheckEntryName(string name)
    {
        var problem = NameProblem(name);
        if (problem != null)
        {
            throw Fault(name, problem);
        }
        return name.EndsWith('/');
    }

    private byte[] Expand(ZipArchiveEntry entry, ref long expanded)
    {
        // The declared size only sizes the first buffer; the limit is held on the bytes that really come out.
        var remaining = _limits.MaxExpandedBytes - expanded;
        // A scene entry gets the smaller of its own cap and what is left of the bundle's. With the
        // defaults and 240 MiB already expanded, 16 MiB remain and the scene cap of 32 MiB does
        // not apply.
        var isScene = IsSceneEntry(entry.FullName);
        if (isScene && _limits.MaxSceneBytes < remaining)
        {
            remaining = _limits.MaxSceneBytes;
        }
        // The extra byte leaves room to see an overrun: with 10 bytes remaining the buffer may
        // hold 11, and an 11th byte proves the limit is passed.
        var buffer = new byte[(int)Math.Clamp(Math.Min(entry.Length, remaining + 1), 0, ChunkBytes * 16)];
        var length = 0;
        try
        {
            using var stream = entry.Open();
            while (true)
            {
                // A read into a full buffer would ask for 0 bytes, get 0 back and look like the
                // end of the entry, so the buffer has to grow first. An entry of 100 bytes fills
                // its first buffer of 100 and grows once more just to find the end.
                if (length == buffer.Length)
                {
                    var grown = (int)Math.Min(Math.Max(buffer.Length * 2L, ChunkBytes), Math.Min(Array.MaxLength, remaining + 1));
                    if (grown <= buffer.Length)
                    {
                        grown = buffer.Length + 1;
                    }
                    Array.Resize(ref buffer, grown);
                }
                var n = stream.Read(buffer, length, Math.Min(buffer.Length - length, ChunkBytes));
                if (n == 0)
                {
                    break;
                }
                length += n;
                if (length > remaining)
                {
                    // The message names the limit that applied; if the bundle's remainder happens
                    // to equal the scene cap, the scene limit is named.
                    throw Fault(entry.FullName, isScene && remaining == _limits.MaxSceneBytes
                        ? $"the scene expands past the limit of {_limits.MaxSceneBytes} bytes"
                        : $"the entries expand past the limit of {_limits.MaxExpandedBytes} bytes");
                }
            }
        }
        catch (InvalidDataException e)
        {
            throw Fault(entry.FullName, "the entry cannot be expanded: " + e.Message, e);
        }
        // Added once the entry is complete, so the next call's remainder starts from the limit
        // less everything kept so far.
        expanded += length;
        return length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
    }

    /// <summary>
    /// Goes by name alone, since the manifest is not read yet: the scene cap also covers a
    /// "scenes/x.json" that the manifest lists only as an asset.
    /// </summary>
    private static bool IsSceneEntry(string name) =>
        name.StartsWith(SceneBundle.ScenesFolder, StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal);

    private SceneBundle Assemble(Dictionary<string, byte[]> entries, long expanded)
    {
        if (!entries.TryGetValue(SceneBundle.ManifestEntry, out var manifestBytes))
        {
            throw Fault(null, $"it has no manifest \"{SceneBundle.ManifestEntry}\"");
        }
        var (scenes, assets) = ReadManifest(manifestBytes);
        // The manifest and the archive must agree both ways: each listed asset exists as a file,
        // and each file is listed. Folder entries and the manifest itself need no listing.
        var listed = new HashSet<string>(assets, StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            if (!entries.TryGetValue(asset, out var data) || asset.EndsWith('/'))
            {
                throw Fault(asset, "the manifest lists the entry but the archive does not hold it as a file");
            }
        }
        foreach (var name in entries.Keys)
        {
            if (name != SceneBundle.ManifestEntry && !name.EndsWith('/') && !listed.Contains(name))
            {
                throw Fault(name, "the archive holds the entry but the manifest does not list it");
            }
        }
        var kept = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        // Copying only listed assets leaves folder entries out of the finished bundle. Add cannot
        // meet a repeated key, because Strings has refused duplicates.
        foreach (var asset in assets)
        {
            kept.Add(asset, entries[asset]);
        }
        // A scene needs its file among the assets too: "Lvl 1" requires "scenes/Lvl 1.json".
        // SceneBundle.SceneBytes indexes by that name without a check and relies on this for the
        // scenes in SceneNames.
        foreach (var scene in scenes)
        {
            var entry = SceneBundle.SceneEntry(scene);
            if (!kept.TryGetValue(entry, out var sceneBytes))
            {
                throw Fault(SceneBundle.ManifestEntry, $"the scene [{scene}] has no entry \"{entry}\"");
            }
            CheckScene(scene, entry, sceneBytes);
        }
        return new SceneBundle(_name, scenes, kept, assets, expanded);
    }

    private (List<string> Scenes, List<string> Assets) ReadManifest(byte[] bytes)
    {
        var shown = _name + "!/" + SceneBundle.ManifestEntry;
        try
        {
            using var document = JsonSource.Parse(bytes, shown);
            var top = new JsonNode(document.RootElement, shown, "$");
            if (top.Kind != JsonValueKind.Object)
            {
                throw top.Expected("{ \"format\": 1, \"scenes\": [ names ], \"assets\": [ entries ] }");
            }
            // Null marks a key that has not been seen, which keeps a missing list apart from an
            // empty one; empty "scenes" and "assets" arrays are accepted.
            int? format = null;
            List<string>? scenes = null;
            List<string>? assets = null;
            foreach (var (key, value) in top.Properties())
            {
                switch (key)
                {
                    case "format":
                        format = value.Kind == JsonValueKind.Number && value.Element.TryGetInt32(out var f) ? f : throw value.Expected("the format number");
                        if (format != SceneBundle.FormatVersion)
                        {
                            throw value.Error($"format {format} is not known; this program reads format {SceneBundle.FormatVersion}");
                        }
                        break;
                    case "scenes":
                        scenes = Strings(value, "scene names", static n => SceneManager.IsValidSceneName(n) ? null : "not a valid scene name");
                        break;
                    case "assets":
                        assets = Strings(value, "entry names", NameProblem);
                        break;
                    default:
                        throw value.Error($"unknown key \"{key}\"; a manifest holds \"format\", \"scenes\" and \"assets\"");
                }
            }
            if (format == null || scenes == null || assets == null)
            {
                throw top.Error("a manifest holds \"format\", \"scenes\" and \"assets\"");
            }
            return (scenes, assets);
        }
        catch (SceneLoadException e)
        {
            // The JSON path goes into the reason, so the message points to the place inside the
            // manifest as well as to the entry.
            throw Fault(SceneBundle.ManifestEntry, e.JsonPath + ": " + e.Reason, e);
        }
    }

    /// <summary>
    /// The problem callback returns null for a good string and a phrase for a bad one. The list
    /// keeps the array's order, which becomes the order of SceneNames and AssetNames.
    /// </summary>
    private static List<string> Strings(JsonNode array, string what, Func<string, string?> problem)
    {
        if (array.Kind != JsonValueKind.Array)
        {
            throw array.Expected("an array of " + what);
        }
        var list = new List<string>();
        foreach (var item in array.Items())
        {
            var text = item.Kind == JsonValueKind.String ? item.Element.GetString()! : throw item.Expected("a string");
            var fault = problem(text);
            if (fault != null)
            {
                throw item.Error($"[{text}]: {fault}");
            }
            if (list.Contains(text))
            {
                throw item.Error($"[{text}] is listed twice");
            }
            list.Add(text);
        }
        return list;
    }

    // Each scene is parsed here, so a broken one makes the whole bundle unreadable rather than failing a later load.
    private void CheckScene(string scene, string entry, byte[] bytes)
    {
        var shown = _name + "!/" + entry;
        try
        {
            using var document = JsonSource.Parse(bytes, shown);
            var top = new JsonNode(document.RootElement, shown, "$");
            // The name inside the file must equal the manifest's name exactly, case included, so a
            // scene file packed under another scene's name is refused.
            if (top.Kind != JsonValueKind.Object || !top.TryGet("scene", out var named) || named.Kind != JsonValueKind.String || named.Element.GetString() != scene)
            {
                throw top.Error($"a scene file of the bundle names its scene: {{ \"scene\": \"{scene}\", \"objects\": [ ... ] }}");
            }
            if (_components != null && top.TryGet("objects", out var objects))
            {
                CheckObjects(objects);
            }
        }
        catch (SceneLoadException e)
        {
            throw Fault(entry, e.JsonPath + ": " + e.Reason, e);
        }
    }

    /// <summary>
    /// Calls itself for "children", so a component type is looked up at whatever depth its object
    /// sits. Only string "type" values are tested; an "objects" or "children" value that is not an
    /// array, or a component without such a type, is passed over without an error.
    /// </summary>
    private void CheckObjects(JsonNode objects)
    {
        if (objects.Kind != JsonValueKind.Array)
        {
            return;
        }
        foreach (var obj in objects.Items())
        {
            if (obj.TryGet("components", out var components) && components.Kind == JsonValueKind.Array)
            {
                foreach (var component in components.Items())
                {
                    if (component.TryGet("type", out var type) && type.Kind == JsonValueKind.String)
                    {
                        var typeName = type.Element.GetString()!;
                        if (!_components!.TryFind(typeName, out _, out var problem))
                        {
                            throw type.Error($"the component type [{typeName}] is not one of the program's: {problem}");
                        }
                    }
                }
            }
            if (obj.TryGet("children", out var children))
            {
                CheckObjects(children);
            }
        }
    }

    /// <summary>
    /// The entry count the archive's end record declares (the zip64 record's when the plain one is saturated), or −1
    /// when no end record is found (the archive reader then says what is wrong).
    /// </summary>
    internal static long DeclaredEntryCount(ReadOnlySpan<byte> zip)
    {
        // The end record is 22 bytes plus a comment of at most 65535 bytes, at the very end.
        var lowest = Math.Max(0, zip.Length - 22 - 65535);
        // Searches backwards, so the match nearest the end counts. A 100-byte archive without a
        // comment matches at once at 78; with fewer than 22 bytes the start is negative, the loop
        // does not run and the result is −1.
        for (var at = zip.Length - 22; at >= lowest; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip[at..]) != EndOfDirectorySignature)
            {
                continue;
            }
            // The total entry count sits 10 bytes into the end record and has 16 bits; 0xFFFF can
            // mean that the real count is in the zip64 record. The zip64 locator takes the 20
            // bytes just before the end record and holds that record's offset at its byte 8, hence
            // at − 20 + 8 = at − 12. Without a locator the count stays 65535.
            long count = BinaryPrimitives.ReadUInt16LittleEndian(zip[(at + 10)..]);
            if (count == 0xFFFF && at >= 20 && BinaryPrimitives.ReadUInt32LittleEndian(zip[(at - 20)..]) == Zip64LocatorSignature)
            {
                var record = BinaryPrimitives.ReadUInt64LittleEndian(zip[(at - 12)..]);
                if (record <= (ulong)(zip.Length - 56) && BinaryPrimitives.ReadUInt32LittleEndian(zip[(int)record..]) == Zip64EndSignature)
                {
                    var total = BinaryPrimitives.ReadUInt64LittleEndian(zip[((int)record + 32)..]);
                    // Capped because a plain cast of a larger value would turn negative and slip
                    // under the entry limit in Read.
                    count = total > long.MaxValue ? long.MaxValue : (long)total;
                }
            }
            return count;
        }
        return -1;
    }

    /// <summary>
    /// Wraps the caller's array without copying where there is one, so its contents must stay
    /// unchanged until Read returns. The offset and count matter because the memory may be a slice
    /// of a larger array.
    /// </summary>
    private static MemoryStream OpenStream(ReadOnlyMemory<byte> bytes) =>
        MemoryMarshal.TryGetArray(bytes, out var segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(bytes.ToArray(), writable: false);

    /// <summary>
    /// Returns the exception instead of throwing it, so that each caller writes the throw and the
    /// compiler knows the path ends there.
    /// </summary>
    private BundleException Fault(string? entry, string reason, Exception? inner = null) => new(_name, entry, reason, inner);
}
