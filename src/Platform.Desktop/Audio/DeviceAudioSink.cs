using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The desktop audio device: the mixer's output goes through a small ring into a Raylib audio stream
/// (48 kHz, stereo, 32-bit float), topped up from the main thread whenever the device has played a buffer.
/// </summary>
public sealed unsafe class DeviceAudioSink : IAudioSink
{
    /// <summary>Frames in each of the stream's two device buffers (about 43 ms): long enough to ride out a slow frame.</summary>
    public const int DeviceBufferFrames = 2048;

    /// <summary>Frames the ring holds before the oldest are dropped, which bounds the delay if the game runs ahead of the device.</summary>
    public const int RingFrames = 4 * DeviceBufferFrames;

    private readonly AudioRingBuffer _ring = new(RingFrames);
    private readonly float[] _chunk = new float[DeviceBufferFrames * AudioSystem.Channels];
    private readonly bool _ownsDevice;
    private AudioStream _stream;
    private bool _playing;
    private bool _disposed;

    private DeviceAudioSink(AudioStream stream, bool ownsDevice)
    {
        _stream = stream;
        _ownsDevice = ownsDevice;
    }

    /// <summary>Frames of silence the device got because the game fell behind.</summary>
    public long UnderrunFrames => _ring.PaddedFrames;

    /// <summary>Frames dropped because the game ran ahead of the device.</summary>
    public long DroppedFrames => _ring.DroppedFrames;

    /// <summary>Opens the default audio device, or gives a silent sink and logs one warning when there is none.</summary>
    public static IAudioSink OpenOrSilent(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string reason;
        try
        {
            if (TryOpen(out var sink, out reason))
            {
                return sink!;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = e.Message;
        }
        log.Warning($"No audio device [{reason}]; the game runs on without sound.");
        return new SilentSink();
    }

    /// <summary>Opens the default audio device and a stream on it; false with the reason when either fails.</summary>
    public static bool TryOpen(out DeviceAudioSink? sink, out string reason)
    {
        sink = null;
        var owns = false;
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            owns = true;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            reason = "the default audio device did not open";
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(DeviceBufferFrames);
        var stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, AudioSystem.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            if (owns)
            {
                Raylib.CloseAudioDevice();
            }
            reason = "the device refused a 48 kHz stereo float stream";
            return false;
        }
        reason = "";
        sink = new DeviceAudioSink(stream, owns);
        return true;
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_disposed)
        {
            return;
        }
        _ring.Write(samples);
        Pump();
    }

    private void Pump()
    {
        // Start only once both device buffers can be filled, so playback does not begin with a gap.
        if (!_playing && _ring.AvailableFrames < 2 * DeviceBufferFrames)
        {
            return;
        }
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _ring.Read(_chunk);
            fixed (float* data = _chunk)
            {
                Raylib.UpdateAudioStream(_stream, data, DeviceBufferFrames);
            }
        }
        if (!_playing)
        {
            Raylib.PlayAudioStream(_stream);
            _playing = true;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        if (_ownsDevice)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
