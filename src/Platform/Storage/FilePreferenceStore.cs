using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Platform.Storage;

/// <summary>
/// A preference store kept in one UTF-8 JSON file, preferences.json, in a folder (normally the data folder).
/// </summary>
/// <remarks>
/// The file holds the entries in insertion order, each with its kind:
/// <code>
/// { "version": 1,
///   "entries": [
///     { "key": "LCCLI", "type": "int", "value": 3 },
///     { "key": "sfv_0", "type": "float", "value": "0.75" },
///     { "key": "name", "type": "string", "value": "Ada" } ] }
/// </code>
/// Floats are strings of invariant shortest round-trip text ("NaN", "Infinity", "-Infinity", "-0" included), so each
/// reads back with the same bits; every NaN reads back as the standard NaN. Strings that hold a lone surrogate are
/// written with U+FFFD in its place.
/// A write goes to preferences.json.tmp in the same folder, is forced to disk, then renamed over the file, so the
/// file is always either the old or the new whole document. A file that cannot be read is renamed aside to
/// preferences.json.corrupt-yyyyMMddTHHmmssZ (UTC) and the store starts empty; it is never written over.
/// </remarks>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    /// <summary>Name of the store's file.</summary>
    public const string FileName = "preferences.json";

    /// <summary>Name of the temporary file a write goes through.</summary>
    public const string TempFileName = FileName + ".tmp";

    /// <summary>What the name of a set-aside unreadable file starts with, before its UTC time.</summary>
    public const string CorruptPrefix = FileName + ".corrupt-";

    /// <summary>Version of the stored form this store reads and writes.</summary>
    public const int FormatVersion = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly EngineLog _log;
    private readonly Func<DateTime> _utcNow;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private string? _unreadableReason;
    private string? _lastWriteError;

    /// <summary>Opens the store of <paramref name="folder"/>, reading its file if there is one.</summary>
    /// <param name="folder">Folder of the file; created when first written if missing.</param>
    /// <param name="log">Where read and write failures are reported.</param>
    /// <param name="utcNow">The UTC clock that names set-aside files; default: the system clock.</param>
    public FilePreferenceStore(string folder, EngineLog log, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        TempPath = Path.Combine(Folder, TempFileName);
        _log = log;
        _utcNow = utcNow ?? Clock.SystemUtcNow;
        DeleteLeftoverTemp();
        ReadFile();
    }

    /// <summary>The folder of the file.</summary>
    public string Folder { get; }

    /// <summary>Full path of preferences.json.</summary>
    public string FilePath { get; }

    /// <summary>Full path of the temporary file a write goes through.</summary>
    public string TempPath { get; }

    /// <summary>Number of writes of the file that succeeded since the store was opened.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Where the last unreadable file was set aside, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Writes pending changes to the file now; on failure logs it and stays dirty, so the next flush retries.</summary>
    public override void Save()
    {
        if (!IsDirty)
        {
            return;
        }
        if (_unreadableReason != null && !TrySetAside(_unreadableReason))
        {
            // The unreadable file is still in place: writing now would destroy it.
            return;
        }
        try
        {
            Write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            // A write retried every frame would otherwise repeat the same line each frame.
            if (_lastWriteError != e.Message)
            {
                _lastWriteError = e.Message;
                _log.Error("Could not write the preferences to [" + FilePath + "]: " + e.Message + " Retrying at the next flush.");
            }
            return;
        }
        if (_lastWriteError != null)
        {
            _lastWriteError = null;
            _log.Message("Preferences written to [" + FilePath + "] again.");
        }
        WriteCount++;
        IsDirty = false;
    }

    private void Write()
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartArray("entries");
            foreach (var (key, kind, value) in Entries())
            {
                writer.WriteStartObject();
                writer.WriteString("key", key);
                switch (kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", (int)value);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteString("type", "float");
                        writer.WriteString("value", ((float)value).ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", (string)value);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        Directory.CreateDirectory(Folder);
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(_buffer.WrittenSpan);
            stream.Flush(flushToDisk: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
    }

    private void DeleteLeftoverTemp()
    {
        if (!File.Exists(TempPath))
        {
            return;
        }
        try
        {
            File.Delete(TempPath);
            _log.Warning("Deleted [" + TempPath + "], left by an interrupted preference write.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("Could not delete [" + TempPath + "], left by an interrupted preference write: " + e.Message);
        }
    }

    private void ReadFile()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unreadable(e.Message);
            return;
        }
        var entries = new List<(string, PreferenceKind, object)>();
        var reason = Parse(bytes, entries);
        if (reason != null)
        {
            Unreadable(reason);
            return;
        }
        Load(entries);
    }

    private void Unreadable(string reason)
    {
        _unreadableReason = reason;
        TrySetAside(reason);
    }

    private bool TrySetAside(string reason)
    {
        if (!File.Exists(FilePath))
        {
            // Someone moved it away in the meantime: nothing is left to protect.
            _unreadableReason = null;
            return true;
        }
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = Path.Combine(Folder, CorruptPrefix + stamp);
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = Path.Combine(Folder, CorruptPrefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture));
        }
        try
        {
            File.Move(FilePath, target, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_lastWriteError != e.Message)
            {
                _lastWriteError = e.Message;
                _log.Error("Could not read the preferences in [" + FilePath + "] (" + reason + ") nor set the file aside as ["
                    + target + "]: " + e.Message + " Starting with no preferences; the file is left untouched and nothing is"
                    + " written until it can be set aside.");
            }
            return false;
        }
        _unreadableReason = null;
        SetAsidePath = target;
        _log.Error("Could not read the preferences in [" + FilePath + "] (" + reason + "); set the file aside as [" + target
            + "] and starting with no preferences.");
        return true;
    }

    /// <summary>Reads the stored form into <paramref name="entries"/>; the reason it is unreadable, or null.</summary>
    private static string? Parse(byte[] bytes, List<(string, PreferenceKind, object)> entries)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        if (!Utf8.IsValid(span))
        {
            return "the file is not valid UTF-8";
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.AsMemory(bytes.Length - span.Length));
        }
        catch (JsonException e)
        {
            return "bad JSON: " + e.Message;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "the document is not an object";
            }
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var v) || v != FormatVersion)
            {
                return "unknown format version, expected " + FormatVersion.ToString(CultureInfo.InvariantCulture);
            }
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                return "no \"entries\" array";
            }
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var reason = ParseEntry(item, entries);
                if (reason != null)
                {
                    return "entry " + index.ToString(CultureInfo.InvariantCulture) + ": " + reason;
                }
                index++;
            }
        }
        return null;
    }

    private static string? ParseEntry(JsonElement item, List<(string, PreferenceKind, object)> entries)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            return "not an object";
        }
        if (!item.TryGetProperty("key", out var keyElement) || keyElement.ValueKind != JsonValueKind.String)
        {
            return "no string \"key\"";
        }
        if (!item.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            return "no string \"type\"";
        }
        if (!item.TryGetProperty("value", out var value))
        {
            return "no \"value\"";
        }
        string key;
        string type;
        try
        {
            key = keyElement.GetString()!;
            type = typeElement.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
        switch (type)
        {
            case "int":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
                {
                    return "the int value of [" + key + "] is not a 32-bit integer";
                }
                entries.Add((key, PreferenceKind.Int, i));
                return null;
            case "float":
                if (value.ValueKind != JsonValueKind.String
                    || !float.TryParse(GetText(value), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                {
                    return "the float value of [" + key + "] is not invariant float text";
                }
                entries.Add((key, PreferenceKind.Float, f));
                return null;
            case "string":
                var text = value.ValueKind == JsonValueKind.String ? GetText(value) : null;
                if (text == null)
                {
                    return "the string value of [" + key + "] is not a string";
                }
                entries.Add((key, PreferenceKind.String, text));
                return null;
            default:
                return "unknown type [" + type + "] of [" + key + "]";
        }
    }

    /// <summary>The text of a string element, or null when its escapes do not make valid text.</summary>
    private static string? GetText(JsonElement element)
    {
        try
        {
            return element.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to delete.
        }
    }
}
