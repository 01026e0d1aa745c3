using System.Buffers.Binary;

namespace Platform.Audio.Sinks;

/// <summary>
/// Records the mixed sound to a WAV file (48 kHz stereo). The header's sizes are brought up to date on
/// <see cref="Flush"/> and on <see cref="Dispose"/>, so a recording that is flushed is always a readable file.
/// A write that fails (a full disk) ends the recording without throwing: <see cref="Failure"/> says why, and the
/// owner reports it.
/// </summary>
public sealed class WavFileSink : IAudioSink
{
    private const int HeaderBytes = 44;
    /// <summary>
    /// The size fields are unsigned 32-bit and the RIFF one also counts header bytes, so the
    /// header's length is kept free below the limit.
    /// </summary>
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly FileStream _stream;
    private readonly byte[] _buffer;
    private readonly int _bytesPerSample;
    /// <summary>
    /// Sample bytes only, without the header; both header sizes and FramesWritten derive from it.
    /// </summary>
    private long _dataBytes;
    private bool _disposed;

    /// <summary>Creates (or replaces) the file at <paramref name="path"/>; its folder must exist.</summary>
    public WavFileSink(string path, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Format = format;
        _bytesPerSample = format == WavSampleFormat.Float32 ? 4 : 2;
        // Holds one full mixer block, 8192 bytes for 16-bit samples; Write splits longer input
        // into chunks of this size.
        _buffer = new byte[AudioSystem.BlockFrames * AudioSystem.Channels * _bytesPerSample];
        // An existing file is emptied, and others may open it for reading during the recording.
        _stream = new FileStream(Path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        // Moves the stream to byte 44, where the first samples go.
        WriteHeader();
    }

    /// <summary>Full path of the file written.</summary>
    public string Path { get; }

    public WavSampleFormat Format { get; }

    /// <summary>Sample frames written so far.</summary>
    public long FramesWritten => _dataBytes / (_bytesPerSample * AudioSystem.Channels);

    /// <summary>Whether sound was dropped because the file reached the 4 GiB limit of the format.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Why the file could not be written, once a write has failed; nothing more is recorded then.</summary>
    public string? Failure { get; private set; }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_disposed)
        {
            throw new ObjectDisposedException(nameof(WavFileSink), $"The recording [{Path}] is closed.");
        }
        if (Failure != null)
        {
            return;
        }
        try
        {
            WriteSamples(samples);
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Fail(e);
        }
    }

    private void WriteSamples(ReadOnlySpan<float> samples)
    {
        while (!samples.IsEmpty)
        {
            var count = Math.Min(samples.Length, _buffer.Length / _bytesPerSample);
            if (_dataBytes + (long)count * _bytesPerSample > MaxDataBytes)
            {
                if (!Truncated)
                {
                    Truncated = true;
                    Log.Warning($"The recording [{Path}] reached the WAV size limit; the rest is not recorded.");
                }
                return;
            }
            var bytes = _buffer.AsSpan(0, count * _bytesPerSample);
            if (Format == WavSampleFormat.Float32)
            {
                for (var i = 0; i < count; i++)
                {
                    BinaryPrimitives.WriteSingleLittleEndian(bytes.Slice(i * 4), samples[i]);
                }
            }
            else
            {
                for (var i = 0; i < count; i++)
                {
                    var s = Math.Clamp(samples[i], -1f, 1f);
                    BinaryPrimitives.WriteInt16LittleEndian(bytes.Slice(i * 2), (short)MathF.Round(s * 32767f));
                }
            }
            _stream.Write(bytes);
            _dataBytes += bytes.Length;
            samples = samples.Slice(count);
        }
    }

    /// <summary>Writes buffered samples and the current sizes to the file.</summary>
    public void Flush()
    {
        if (_disposed || Failure != null)
        {
            return;
        }
        try
        {
            var end = _stream.Position;
            _stream.Position = 0;
            WriteHeader();
            _stream.Position = end;
            _stream.Flush();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        Flush();
        _disposed = true;
        Close();
    }

    // A file past the process's size limit (EFBIG) comes as an out-of-range length, not an I/O error.
    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException;

    private void Fail(Exception e)
    {
        Failure = e.Message;
        Close();
    }

    // Closing writes what is still buffered, which fails again on a full disk; the first failure is the one kept.
    private void Close()
    {
        try
        {
            _stream.Dispose();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Failure ??= e.Message;
        }
    }

    /// <summary>
    /// Writes at the stream's current position, so callers must be at byte 0; the stream ends up at
    /// byte 44.
    /// </summary>
    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        // Bytes in one stereo frame: 4 for 16-bit samples, 8 for float.
        var blockAlign = AudioSystem.Channels * _bytesPerSample;
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: the other 36 header bytes plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(4), (uint)(36 + _dataBytes));
        "WAVE"u8.CopyTo(h.Slice(8));
        "fmt "u8.CopyTo(h.Slice(12));
        // Length of the format fields that follow, up to the data tag.
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(16), 16);
        // WAV format codes: 3 is IEEE float, 1 is integer PCM.
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(20), (ushort)(Format == WavSampleFormat.Float32 ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(22), AudioSystem.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(24), AudioSystem.SampleRate);
        // Bytes per second: 48000 frames of 4 bytes make 192000 for 16-bit samples.
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(28), (uint)(AudioSystem.SampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(32), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(34), (ushort)(_bytesPerSample * 8));
        "data"u8.CopyTo(h.Slice(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(40), (uint)_dataBytes);
        _stream.Write(h);
    }
}
