using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Audio;

/// <summary>
/// Samples of synthesized clips kept in files, so that a design is rendered once and read back after that. A clip
/// is cached under its name and its design key (<see cref="DesignKey"/>): a different design, or a build whose
/// synthesis code changed, has another key and renders afresh. A file holds a header (magic, version, key, channels,
/// rate, sample count), the samples as little-endian floats and a SHA-256 of all before it; only a regular file is
/// read, and one that is damaged, short or of another key is ignored and written again. Writes go through a
/// temporary file and a rename, so a reader never sees half a file. Safe to use from several threads.
/// </summary>
public sealed class SynthesisCache
{
    private const uint Magic = 0x43535253; // "SRSC"
    private const int Version = 1;
    private const int HeaderBytes = 4 + 4 + 32 + 4 + 4 + 4;
    private const int HashBytes = 32;

    private readonly EngineLog? _log;
    private int _writeFailuresLogged;

    /// <summary>A cache in <paramref name="folder"/>, made when the first clip is written.</summary>
    public SynthesisCache(string folder, EngineLog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        _log = log;
    }

    /// <summary>The folder the cache files are in.</summary>
    public string Folder { get; }

    /// <summary>Clips read from the cache so far.</summary>
    public int Hits => _hits;

    /// <summary>Clips rendered because the cache had no usable copy so far.</summary>
    public int Misses => _misses;

    private int _hits;
    private int _misses;

    /// <summary>
    /// The key of a design: a SHA-256 (hex) of its name, channels, rate, its own parameters and the builds (module
    /// versions) of the assemblies whose code renders it, so that changing any of them makes the clip again.
    /// </summary>
    public static string DesignKey(string name, int channels, int sampleRate, string parameters, params Type[] code)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(code);
        var text = new StringBuilder();
        text.Append(name).Append('\n').Append(channels).Append('\n').Append(sampleRate).Append('\n').Append(parameters);
        foreach (var type in code)
        {
            text.Append('\n').Append(type.Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>The file a clip is cached in.</summary>
    public string PathOf(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var safe = new StringBuilder(clip.Name.Length);
        foreach (var c in clip.Name)
        {
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_');
        }
        return Path.Combine(Folder, $"{safe}-{clip.DesignKey![..16]}.samples");
    }

    /// <summary>The cached samples of a clip with a design key; null when there is no usable copy.</summary>
    public float[]? TryRead(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.DesignKey == null)
        {
            return null;
        }
        var path = PathOf(clip);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                Interlocked.Increment(ref _misses);
                return null;
            }
            bytes = RegularFile.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The sound cache file [{path}] could not be read ({e.Message}); the clip [{clip.Name}] is made again.");
            Interlocked.Increment(ref _misses);
            return null;
        }
        var samples = Decode(bytes, clip);
        if (samples == null)
        {
            _log?.Warning($"The sound cache file [{path}] is damaged or of another design; the clip [{clip.Name}] is made again.");
            Interlocked.Increment(ref _misses);
            return null;
        }
        Interlocked.Increment(ref _hits);
        return samples;
    }

    /// <summary>Writes a clip's samples to its cache file; a failure is logged (once) and otherwise ignored.</summary>
    public void Write(AudioClip clip, ReadOnlySpan<float> samples)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.DesignKey == null)
        {
            return;
        }
        var path = PathOf(clip);
        var temporary = $"{path}.{Environment.ProcessId}-{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = Encode(clip, samples);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        // A full disk or a file-size limit shows as an argument out of range from the file layer.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            TryDelete(temporary);
            if (Interlocked.Exchange(ref _writeFailuresLogged, 1) == 0)
            {
                _log?.Warning($"The sound cache file [{path}] could not be written ({e.Message}); sounds are made afresh on each run.");
            }
        }
    }

    private static byte[] Encode(AudioClip clip, ReadOnlySpan<float> samples)
    {
        var data = MemoryMarshal.AsBytes(samples);
        var bytes = new byte[HeaderBytes + data.Length + HashBytes];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], Version);
        Convert.FromHexString(clip.DesignKey!).CopyTo(span[8..40]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[44..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[48..], samples.Length);
        if (BitConverter.IsLittleEndian)
        {
            data.CopyTo(span[HeaderBytes..]);
        }
        else
        {
            for (var i = 0; i < samples.Length; i++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(span[(HeaderBytes + 4 * i)..], samples[i]);
            }
        }
        SHA256.HashData(span[..^HashBytes], span[^HashBytes..]);
        return bytes;
    }

    private static float[]? Decode(byte[] bytes, AudioClip clip)
    {
        var span = bytes.AsSpan();
        if (span.Length < HeaderBytes + HashBytes ||
            BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic ||
            BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != Version ||
            !span[8..40].SequenceEqual(Convert.FromHexString(clip.DesignKey!)) ||
            BinaryPrimitives.ReadInt32LittleEndian(span[40..]) != clip.Channels ||
            BinaryPrimitives.ReadInt32LittleEndian(span[44..]) != clip.SampleRate)
        {
            return null;
        }
        var count = BinaryPrimitives.ReadInt32LittleEndian(span[48..]);
        if (count < 0 || count % clip.Channels != 0 || span.Length != HeaderBytes + 4L * count + HashBytes)
        {
            return null;
        }
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(span[..^HashBytes], hash);
        if (!hash.SequenceEqual(span[^HashBytes..]))
        {
            return null;
        }
        var samples = new float[count];
        var data = span.Slice(HeaderBytes, 4 * count);
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.Cast<byte, float>(data).CopyTo(samples);
            return samples;
        }
        for (var i = 0; i < count; i++)
        {
            samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(4 * i)..]);
        }
        return samples;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file left behind is overwritten by the next write.
        }
    }
}
