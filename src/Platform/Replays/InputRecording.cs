using System.IO.Compression;
using System.Text;

namespace Platform.Replays;

/// <summary>
/// An input recording as a file holds it: what it was made with (the build and each scene file by content hash, the
/// program's settings), how the engine started (seed, wall clock, physics step, screen, stored entries, data files,
/// notices), the <see cref="InputTape"/> of the run, and how it ended (the program's result lines, the stored entries
/// and the data files' hashes). The file is a short header and the rest compressed; reading checks every field and
/// names what is wrong and where.
/// </summary>
public sealed class InputRecording
{
    /// <summary>The first bytes of every recording file.</summary>
    public static readonly byte[] Magic = "INPUT-RECORDING\n"u8.ToArray();

    /// <summary>The layout of the content this build writes and reads.</summary>
    public const byte FormatVersion = 1;

    /// <summary>Most bytes a recording's content expands to.</summary>
    public const int MaxContentBytes = 256 << 20;

    /// <summary>Most bytes of one data file a recording keeps.</summary>
    public const int MaxFileBytes = 16 << 20;

    private const int MaxText = 1 << 20;
    private const int MaxItems = 1 << 16;
    private static readonly byte[] EndMark = "END"u8.ToArray();

    /// <summary>What identifies the build the run was made with (a content hash).</summary>
    public string Build { get; set; } = "";

    /// <summary>The build as a person knows it (its version), for messages.</summary>
    public string BuildLabel { get; set; } = "";

    /// <summary>Each scene file by name, with the hash of its content.</summary>
    public List<(string Name, string Hash)> Scenes { get; } = new();

    /// <summary>The program's own settings of the run (start scene, fidelity, ...), in order.</summary>
    public List<(string Key, string Value)> Settings { get; } = new();

    public int Seed { get; set; }

    /// <summary>What the engine's wall clock read at its start (UTC).</summary>
    public DateTime StartUtc { get; set; }

    public float FixedDeltaTime { get; set; } = 1f / 60f;

    public ScreenState StartScreen { get; set; } = new(540, 960, 96f, 0, 0, 0, 0, false, 540, 960);

    /// <summary>The preference store's entries before the first frame.</summary>
    public List<StoredEntry> StartEntries { get; } = new();

    /// <summary>Files of the data folder the run read (paths relative to it, '/' between folders), as they were.</summary>
    public List<(string Path, byte[] Bytes)> StartFiles { get; } = new();

    /// <summary>Notices for the player already up before the first frame.</summary>
    public List<string> StartNotices { get; } = new();

    /// <summary>The run, frame by frame.</summary>
    public InputTape Tape { get; set; } = new();

    /// <summary>The program's result lines of the run (levels played), in order.</summary>
    public List<string> Results { get; } = new();

    /// <summary>The preference store's entries after the quit.</summary>
    public List<StoredEntry> EndEntries { get; } = new();

    /// <summary>The data files kept after the quit, with the hash of each.</summary>
    public List<(string Path, string Hash)> EndFiles { get; } = new();

    /// <summary>The value of a setting, or null.</summary>
    public string? Setting(string key) => Settings.FirstOrDefault(s => s.Key == key).Value;

    /// <summary>The recording as file bytes.</summary>
    public byte[] ToBytes()
    {
        using var output = new MemoryStream();
        output.Write(Magic);
        output.WriteByte(FormatVersion);
        using (var zip = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            var w = new RecordingWriter(zip);
            w.String(Build);
            w.String(BuildLabel);
            Pairs(w, Scenes);
            Pairs(w, Settings);
            w.Int(Seed);
            w.Long(DateTime.SpecifyKind(StartUtc, DateTimeKind.Utc).Ticks);
            w.Float(FixedDeltaTime);
            Screen(w, StartScreen);
            Entries(w, StartEntries);
            w.Int(StartFiles.Count);
            foreach (var (path, bytes) in StartFiles)
            {
                w.String(path);
                w.Bytes(bytes);
            }
            Strings(w, StartNotices);
            w.Bytes(Tape.Bytes);
            Strings(w, Results);
            Entries(w, EndEntries);
            Pairs(w, EndFiles);
            zip.Write(EndMark);
        }
        return output.ToArray();
    }

    /// <summary>Writes the recording to <paramref name="path"/>, whole (see <see cref="WholeFile.Write"/>).</summary>
    public void WriteFile(string path) => WholeFile.Write(path, ToBytes());

    /// <summary>Reads the recording file at <paramref name="path"/>, which must be a regular file.</summary>
    /// <exception cref="InputRecordingException">The file cannot be read, is not a recording, or is damaged.</exception>
    public static InputRecording ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputRecordingException($"The input recording [{path}] cannot be read: {e.Message}");
        }
        return Read(bytes, path);
    }

    /// <summary>Reads a recording from its file bytes; <paramref name="file"/> names it in messages.</summary>
    /// <exception cref="InputRecordingException">The bytes are not a recording, or it is damaged.</exception>
    public static InputRecording Read(byte[] bytes, string file)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new InputRecordingException($"[{file}] is not an input recording (it does not start as one).");
        }
        var version = bytes[Magic.Length];
        if (version != FormatVersion)
        {
            throw new InputRecordingException($"The input recording [{file}] is of format {version}; this build reads format {FormatVersion}.");
        }
        var content = Expand(bytes.AsMemory(Magic.Length + 1), file);
        var r = new RecordingReader(content, file);
        var recording = new InputRecording
        {
            Build = r.String("the build", MaxText),
            BuildLabel = r.String("the build's name", MaxText),
        };
        ReadPairs(r, recording.Scenes, "scenes");
        ReadPairs(r, recording.Settings, "settings");
        recording.Seed = r.Int();
        var ticksAt = r.Position;
        var ticks = r.Long();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            throw r.Fault($"a start time of [{ticks}] ticks", ticksAt);
        }
        recording.StartUtc = new DateTime(ticks, DateTimeKind.Utc);
        var stepAt = r.Position;
        recording.FixedDeltaTime = r.Float();
        if (!(recording.FixedDeltaTime > 0f && recording.FixedDeltaTime <= 1f))
        {
            throw r.Fault($"a physics step of [{recording.FixedDeltaTime}] seconds", stepAt);
        }
        var screenAt = r.Position;
        recording.StartScreen = new ScreenState(r.Int(), r.Int(), r.Float(), r.Float(), r.Float(), r.Float(), r.Float(),
            r.Bool("full screen"), r.Int(), r.Int());
        if (recording.StartScreen.Problem() is { } problem)
        {
            throw r.Fault(problem, screenAt);
        }
        ReadEntries(r, recording.StartEntries);
        var files = r.Count("data files", MaxItems);
        for (var i = 0; i < files; i++)
        {
            var at = r.Position;
            var path = r.String("a data file's path", MaxText);
            if (PathProblem(path) is { } bad)
            {
                throw r.Fault($"a data file's path [{path}] that {bad}", at);
            }
            recording.StartFiles.Add((path, r.Bytes("a data file", MaxFileBytes)));
        }
        ReadStrings(r, recording.StartNotices, "notices");
        var tapeAt = r.Position;
        var tape = r.Bytes("the input", MaxContentBytes);
        try
        {
            recording.Tape = InputTape.Read(tape, tapeAt + 4);
        }
        catch (InputRecordingException e)
        {
            throw new InputRecordingException($"The input recording [{file}] is damaged: {e.Message} of its content.");
        }
        ReadStrings(r, recording.Results, "results");
        ReadEntries(r, recording.EndEntries);
        ReadPairs(r, recording.EndFiles, "data files");
        if (!r.Take(EndMark.Length, "the end mark").SequenceEqual(EndMark))
        {
            throw r.Fault("no end mark", r.Position - EndMark.Length);
        }
        if (!r.AtEnd)
        {
            throw r.Fault("more after the end mark");
        }
        return recording;
    }

    /// <summary>Why a data file's path cannot be one (it must stay inside the data folder), or null.</summary>
    public static string? PathProblem(string path)
    {
        if (path.Length == 0 || path.StartsWith('/') || path.Contains('\\') || path.Contains(':') || path.Any(char.IsControl))
        {
            return "is not a plain relative path";
        }
        return path.Split('/').Any(part => part is "" or "." or "..") ? "leaves its folder" : null;
    }

    private static byte[] Expand(ReadOnlyMemory<byte> compressed, string file)
    {
        using var input = new MemoryStream(compressed.ToArray(), writable: false);
        using var zip = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        try
        {
            int n;
            while ((n = zip.Read(buffer)) > 0)
            {
                if (output.Length + n > MaxContentBytes)
                {
                    throw new InputRecordingException($"The input recording [{file}] expands past {MaxContentBytes >> 20} MiB; it is not one this program wrote.");
                }
                output.Write(buffer, 0, n);
            }
        }
        catch (InvalidDataException e)
        {
            throw new InputRecordingException($"The input recording [{file}] is damaged: its compressed content cannot be read ({e.Message}).");
        }
        return output.ToArray();
    }

    private static void Pairs(RecordingWriter w, List<(string, string)> pairs)
    {
        w.Int(pairs.Count);
        foreach (var (a, b) in pairs)
        {
            w.String(a);
            w.String(b);
        }
    }

    private static void ReadPairs(RecordingReader r, List<(string, string)> pairs, string what)
    {
        var count = r.Count(what, MaxItems);
        for (var i = 0; i < count; i++)
        {
            pairs.Add((r.String("a name", MaxText), r.String("a value", MaxText)));
        }
    }

    private static void Strings(RecordingWriter w, List<string> strings)
    {
        w.Int(strings.Count);
        foreach (var s in strings)
        {
            w.String(s);
        }
    }

    private static void ReadStrings(RecordingReader r, List<string> strings, string what)
    {
        var count = r.Count(what, MaxItems);
        for (var i = 0; i < count; i++)
        {
            strings.Add(r.String("a line", MaxText));
        }
    }

    private static void Entries(RecordingWriter w, List<StoredEntry> entries)
    {
        w.Int(entries.Count);
        foreach (var e in entries)
        {
            w.String(e.Key);
            w.Byte((byte)e.Kind);
            if (e.Kind == PreferenceKind.String)
            {
                w.String(e.Text);
            }
            else
            {
                w.Int(e.Bits);
            }
        }
    }

    private static void ReadEntries(RecordingReader r, List<StoredEntry> entries)
    {
        var count = r.Count("stored entries", MaxItems);
        for (var i = 0; i < count; i++)
        {
            var key = r.String("a stored key", MaxText);
            var at = r.Position;
            var kind = r.Byte();
            entries.Add(kind switch
            {
                (byte)PreferenceKind.Int => new StoredEntry(key, PreferenceKind.Int, r.Int(), ""),
                (byte)PreferenceKind.Float => new StoredEntry(key, PreferenceKind.Float, r.Int(), ""),
                (byte)PreferenceKind.String => new StoredEntry(key, PreferenceKind.String, 0, r.String("a stored text", MaxText)),
                _ => throw r.Fault($"a stored entry of kind [{kind}]", at),
            });
        }
    }

    private static void Screen(RecordingWriter w, ScreenState s)
    {
        w.Int(s.Width);
        w.Int(s.Height);
        w.Float(s.Dpi);
        w.Float(s.InsetLeft);
        w.Float(s.InsetBottom);
        w.Float(s.InsetRight);
        w.Float(s.InsetTop);
        w.Bool(s.FullScreen);
        w.Int(s.MonitorWidth);
        w.Int(s.MonitorHeight);
    }

    /// <summary>A short hex hash of some bytes (SHA-256), as recordings name contents by.</summary>
    public static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));

    /// <summary>A short hex hash of a text's UTF-8 bytes.</summary>
    public static string HashOf(string text) => HashOf(Encoding.UTF8.GetBytes(text));
}
