using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

/// <summary>
/// Keeps the best run of each level as its ghost: a file per level in the data folder's "ghosts" folder ("Lvl 1.ghost"),
/// at most <see cref="MAX_BYTES"/>, written whole. Samples are stored as differences of milliseconds and centimetres,
/// compressed; a run too long to fit keeps every other sample until it does. A file that cannot be read is set aside
/// ("Lvl 1.ghost.damaged-&lt;UTC time&gt;") with an error, never written over. An engine with its preferences in memory
/// (tests) keeps its ghosts in memory too.
/// </summary>
public static class GhostStore
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[GhostStore] ";

    /// <summary>The data folder's folder of ghost files.</summary>
    public const string FOLDER = "ghosts";

    /// <summary>A ghost file's ending.</summary>
    public const string EXTENSION = ".ghost";

    /// <summary>The most bytes a ghost file holds.</summary>
    public const int MAX_BYTES = 64 * 1024;

    private const byte FORMAT = 1;
    private const int MAX_SAMPLES = 1 << 20;
    private static readonly byte[] Magic = "SQUADGHOST"u8.ToArray();

    // Ghosts of engines whose preferences live in memory, kept no longer than the engine.
    private static readonly ConditionalWeakTable<Engine, Dictionary<string, byte[]>> InMemory = new();

    /// <summary>The ghost files kept in the engine's data folder, as paths relative to it ("ghosts/Lvl 1.ghost"), in name order.</summary>
    public static List<string> Files(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var files = new List<string>();
        if (!OnDisk(engine))
        {
            return files;
        }
        var folder = Path.Combine(engine.Folders.DataPath, FOLDER);
        if (!Directory.Exists(folder))
        {
            return files;
        }
        foreach (var path in Directory.EnumerateFiles(folder, "*" + EXTENSION).Order(StringComparer.Ordinal))
        {
            if (RegularFile.Exists(path))
            {
                files.Add(FOLDER + "/" + Path.GetFileName(path));
            }
        }
        return files;
    }

    /// <summary>Where the ghost of <paramref name="level"/> is kept in <paramref name="engine"/>'s data folder.</summary>
    public static string PathOf(Engine engine, string level)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Path.Combine(engine.Folders.DataPath, FOLDER, FileNameOf(level));
    }

    /// <summary>The ghost of <paramref name="level"/>, or null when there is none or its file is damaged (then set aside).</summary>
    public static GhostPath? Load(Engine engine, string level)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var name = FileNameOf(level);
        if (!OnDisk(engine))
        {
            return InMemory.TryGetValue(engine, out var kept) && kept.TryGetValue(name, out var bytes) ? Decode(bytes) : null;
        }
        var path = PathOf(engine, level);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return null;
        }
        try
        {
            if (!RegularFile.Exists(path))
            {
                throw new InvalidDataException("it is not a regular file");
            }
            var data = RegularFile.ReadAllBytes(path);
            if (data.Length > MAX_BYTES)
            {
                throw new InvalidDataException($"it is {data.Length} bytes, more than a ghost's {MAX_BYTES}");
            }
            return Decode(data);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            SetAside(engine, path, e.Message);
            return null;
        }
    }

    /// <summary>Keeps <paramref name="run"/> as the ghost of <paramref name="level"/>; false (logged) when it cannot be written.</summary>
    public static bool Save(Engine engine, string level, GhostPath run)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(run);
        var bytes = Encode(run);
        var name = FileNameOf(level);
        if (!OnDisk(engine))
        {
            InMemory.GetOrCreateValue(engine)[name] = bytes;
            return true;
        }
        var path = PathOf(engine, level);
        try
        {
            if (Directory.Exists(path))
            {
                SetAside(engine, path, "a folder stands in its place");
            }
            WholeFile.Write(path, bytes);
            engine.Log.Verbose(DEBUG_LOG_PREFIX + "Kept the ghost of [" + level + "]: " + run.Members + " members, " + run.Samples.Count + " samples, " + bytes.Length + " bytes.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error(DEBUG_LOG_PREFIX + "Could not keep the ghost of [" + level + "] in [" + path + "]: " + e.Message);
            return false;
        }
    }

    /// <summary>The file bytes of a run: never more than <see cref="MAX_BYTES"/>, thinning the samples until they fit.</summary>
    public static byte[] Encode(GhostPath run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var samples = run.Samples.ToList();
        while (true)
        {
            var bytes = EncodeSamples(run, samples);
            if (bytes.Length <= MAX_BYTES || samples.Count <= 2)
            {
                return bytes;
            }
            // Every other sample, keeping the last: the run still ends where it ended.
            var last = samples[^1];
            samples = samples.Where((_, i) => i % 2 == 0).ToList();
            if (samples[^1] != last)
            {
                samples.Add(last);
            }
        }
    }

    /// <summary>Reads a run from file bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a ghost, or it is damaged; the message says what.</exception>
    public static GhostPath Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new InvalidDataException("it does not start as a ghost");
        }
        if (bytes[Magic.Length] != FORMAT)
        {
            throw new InvalidDataException($"it is of format {bytes[Magic.Length]}, not {FORMAT}");
        }
        try
        {
            using var input = new MemoryStream(bytes, Magic.Length + 1, bytes.Length - Magic.Length - 1, writable: false);
            using var zip = new DeflateStream(input, CompressionMode.Decompress);
            using var content = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = zip.Read(buffer)) > 0)
            {
                // Five short numbers a sample at most: anything much larger is not a ghost written here.
                if (content.Length + n > 32L * MAX_SAMPLES)
                {
                    throw new InvalidDataException("its content expands far past any run");
                }
                content.Write(buffer, 0, n);
            }
            content.Position = 0;
            using var reader = new BinaryReader(content, Encoding.UTF8);
            var run = new GhostPath
            {
                Members = reader.ReadInt32(),
                Seconds = reader.ReadSingle(),
            };
            var count = reader.Read7BitEncodedInt();
            if (run.Members < 0 || !(run.Seconds >= 0f && run.Seconds < 86400f) || count < 1 || count > MAX_SAMPLES)
            {
                throw new InvalidDataException($"its run of {run.Members} members, {run.Seconds} s and {count} samples cannot be");
            }
            long ms = 0, x = 0, y = 0, z = 0, members = 0;
            for (var i = 0; i < count; i++)
            {
                ms += reader.Read7BitEncodedInt();
                x += Unzig(reader.Read7BitEncodedInt64());
                y += Unzig(reader.Read7BitEncodedInt64());
                z += Unzig(reader.Read7BitEncodedInt64());
                members += Unzig(reader.Read7BitEncodedInt64());
                if (ms > int.MaxValue || Math.Abs(x) > 100_000_000 || Math.Abs(y) > 100_000_000 || Math.Abs(z) > 100_000_000 || members is < 0 or > 100_000)
                {
                    throw new InvalidDataException($"its sample {i} is out of any level");
                }
                run.Add(new GhostSample(ms / 1000f, new Vector3(x / 100f, y / 100f, z / 100f), (int)members));
            }
            if (content.Position != content.Length)
            {
                throw new InvalidDataException("it goes on after its last sample");
            }
            return run;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException)
        {
            throw new InvalidDataException("it is cut short or garbled", e);
        }
    }

    private static byte[] EncodeSamples(GhostPath run, List<GhostSample> samples)
    {
        using var content = new MemoryStream();
        using (var writer = new BinaryWriter(content, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(run.Members);
            writer.Write(run.Seconds);
            writer.Write7BitEncodedInt(samples.Count);
            long ms = 0, x = 0, y = 0, z = 0, members = 0;
            foreach (var s in samples)
            {
                var sms = (long)Math.Round(s.Time * 1000.0);
                var sx = (long)Math.Round(s.Position.X * 100.0);
                var sy = (long)Math.Round(s.Position.Y * 100.0);
                var sz = (long)Math.Round(s.Position.Z * 100.0);
                writer.Write7BitEncodedInt((int)Math.Max(0, sms - ms));
                writer.Write7BitEncodedInt64(Zig(sx - x));
                writer.Write7BitEncodedInt64(Zig(sy - y));
                writer.Write7BitEncodedInt64(Zig(sz - z));
                writer.Write7BitEncodedInt64(Zig(s.Count - members));
                ms = Math.Max(ms, sms);
                (x, y, z, members) = (sx, sy, sz, s.Count);
            }
        }
        using var output = new MemoryStream();
        output.Write(Magic);
        output.WriteByte(FORMAT);
        using (var zip = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            content.Position = 0;
            content.CopyTo(zip);
        }
        return output.ToArray();
    }

    private static long Zig(long v) => (v << 1) ^ (v >> 63);

    private static long Unzig(long v) => (long)((ulong)v >> 1) ^ -(v & 1);

    private static bool OnDisk(Engine engine) => engine.Prefs is FilePreferenceStore;

    /// <summary>A level's file name: its scene name with anything that could leave the folder replaced.</summary>
    private static string FileNameOf(string level)
    {
        ArgumentException.ThrowIfNullOrEmpty(level);
        var name = new StringBuilder(level.Length);
        foreach (var c in level)
        {
            name.Append(c is '/' or '\\' or ':' || char.IsControl(c) ? '_' : c);
        }
        var text = name.ToString();
        return (text is "." or ".." ? "_" + text : text) + EXTENSION;
    }

    private static void SetAside(Engine engine, string path, string reason)
    {
        try
        {
            var target = WholeFile.SetAside(path, engine.Time.UtcNow, "damaged");
            engine.Log.Error(DEBUG_LOG_PREFIX + "Could not read the ghost in [" + path + "] (" + reason + "); set it aside as [" + target + "], and the level's next best run is kept instead.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error(DEBUG_LOG_PREFIX + "Could not read the ghost in [" + path + "] (" + reason + ") nor set it aside: " + e.Message + " It is left as it is; no ghost is shown for the level.");
        }
    }
}
