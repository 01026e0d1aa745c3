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
/// reads back with the same bits; every NaN reads back as the standard NaN. A key or string that holds a lone surrogate
/// holds U+FFFD in its place from the moment it is set.
/// A write goes to a temporary file of the same folder named after the process (preferences.json.&lt;pid&gt;-&lt;n&gt;.tmp),
/// is forced to disk, then renamed over the file, so the file is always either the old or the new whole document.
/// A file that cannot be read (bad JSON, a duplicate member or key, a folder in its place) is renamed aside to
/// preferences.json.corrupt-yyyyMMddTHHmmssZ (UTC) and the store starts empty; it is never written over.
/// </remarks>
public sealed partial class FilePreferenceStore : MemoryPreferenceStore
{
    /// <summary>Name of the store's file.</summary>
    public const string FileName = "preferences.json";

    /// <summary>What the name of a temporary file a write goes through starts with, before the process id.</summary>
    public const string TempPrefix = FileName + ".";

    /// <summary>What the name of a temporary file ends with.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>The temporary file's name of earlier versions, which all processes shared; deleted when found at start.</summary>
    public const string SharedTempFileName = FileName + TempSuffix;

    /// <summary>What the name of a set-aside unreadable file starts with, before its UTC time.</summary>
    public const string CorruptPrefix = FileName + ".corrupt-";

    /// <summary>Version of the stored form this store reads and writes.</summary>
    public const int FormatVersion = 1;

    private static readonly JsonDocumentOptions ReaderOptions = new() { AllowDuplicateProperties = false };

    private static int _opened;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly EngineLog _log;
    private readonly Func<DateTime> _utcNow;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private string? _unreadableReason;
    private DateTime _unreadableAt;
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
        var n = Interlocked.Increment(ref _opened);
        TempPath = Path.Combine(Folder, TempPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
            + n.ToString(CultureInfo.InvariantCulture) + TempSuffix);
        _log = log;
        _utcNow = utcNow ?? Clock.SystemUtcNow;
        DeleteLeftoverTemps();
        ReadFile();
    }

    /// <summary>Raised with the new path when an unreadable file has been set aside (also at opening: see <see cref="SetAsidePath"/>).</summary>
    public event Action<string>? SetAside;

    /// <summary>
    /// Raised with the reason when a write fails after the last one succeeded (once per run of failures); a write held
    /// back because an unreadable file in its place could not be set aside counts as failed.
    /// </summary>
    public event Action<string>? WriteFailed;

    /// <summary>Why the last write failed, or null when the last write succeeded (or none was tried).</summary>
    public string? WriteError { get; private set; }

    /// <summary>
    /// Keys and texts as the file holds them: a lone surrogate, which UTF-8 cannot carry, is U+FFFD at once, so two keys
    /// never become one only when written (a file holding one key twice could not be read back).
    /// </summary>
    protected override string Stored(string text)
    {
        if (text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0)
        {
            return text;
        }
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(chars[i]))
            {
                chars[i] = '\uFFFD';
            }
        }
        return new string(chars);
    }

    /// <summary>Whether a file name of the folder is one the store keeps: the file, its temporary files or a set-aside file.</summary>
    public static bool IsStoreFileName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name == FileName || name.StartsWith(FileName + ".", StringComparison.Ordinal);
    }

    /// <summary>The folder of the file.</summary>
    public string Folder { get; }

    /// <summary>Full path of preferences.json.</summary>
    public string FilePath { get; }

    /// <summary>Full path of the temporary file this store's writes go through.</summary>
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
            Failed("the unreadable file there could not be set aside: " + _lastWriteError);
            return;
        }
        try
        {
            Write();
        }
        // A file past the process's size limit (EFBIG) comes as an out-of-range length, not an I/O error.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            TryDelete(TempPath);
            // A write retried every frame would otherwise repeat the same line each frame.
            if (_lastWriteError != e.Message)
            {
                _lastWriteError = e.Message;
                _log.Error("Could not write the preferences to [" + FilePath + "]: " + e.Message + " Retrying at the next flush.");
            }
            Failed(e.Message);
            return;
        }
        if (_lastWriteError != null)
        {
            _lastWriteError = null;
            _log.Message("Preferences written to [" + FilePath + "] again.");
        }
        WriteError = null;
        WriteCount++;
        IsDirty = false;
    }

    private void Failed(string reason)
    {
        var first = WriteError == null;
        WriteError = reason;
        if (first)
        {
            WriteFailed?.Invoke(reason);
        }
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
        KeepMode();
        File.Move(TempPath, FilePath, overwrite: true);
    }

    /// <summary>Gives the temporary file the mode of the file it replaces, so a rewrite keeps a read-only or private file so.</summary>
    private void KeepMode()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        UnixFileMode mode;
        try
        {
            mode = File.GetUnixFileMode(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        File.SetUnixFileMode(TempPath, mode);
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
