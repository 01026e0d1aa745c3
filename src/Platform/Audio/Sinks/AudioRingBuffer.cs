namespace Platform.Audio.Sinks;

/// <summary>
/// A fixed ring of interleaved stereo samples between the mixer and a device that pulls in blocks of its own size.
/// Writing past the capacity drops the oldest sound (latency stays bounded); reading more than is held pads with silence.
/// </summary>
public sealed class AudioRingBuffer
{
    private readonly float[] _samples;
    private int _read;
    private int _count;

    public AudioRingBuffer(int capacityFrames)
    {
        if (capacityFrames <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(capacityFrames), capacityFrames, "The capacity must be at least one frame.");
        }
        _samples = new float[capacityFrames * AudioSystem.Channels];
    }

    /// <summary>Frames the ring can hold.</summary>
    public int CapacityFrames => _samples.Length / AudioSystem.Channels;

    /// <summary>Frames held now.</summary>
    public int AvailableFrames => _count / AudioSystem.Channels;

    /// <summary>Frames dropped because the reader fell behind.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>Frames of silence padded because the writer fell behind.</summary>
    public long PaddedFrames { get; private set; }

    /// <summary>Appends interleaved stereo samples, dropping the oldest ones that no longer fit.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        samples = samples.Slice(0, samples.Length - samples.Length % AudioSystem.Channels);
        var cap = _samples.Length;
        if (samples.Length >= cap)
        {
            DroppedFrames += (_count + samples.Length - cap) / AudioSystem.Channels;
            samples.Slice(samples.Length - cap).CopyTo(_samples);
            _read = 0;
            _count = cap;
            return;
        }
        var overflow = _count + samples.Length - cap;
        if (overflow > 0)
        {
            _read = (_read + overflow) % cap;
            _count -= overflow;
            DroppedFrames += overflow / AudioSystem.Channels;
        }
        var write = (_read + _count) % cap;
        var first = Math.Min(samples.Length, cap - write);
        samples.Slice(0, first).CopyTo(_samples.AsSpan(write));
        samples.Slice(first).CopyTo(_samples);
        _count += samples.Length;
    }

    /// <summary>Fills <paramref name="destination"/> with the oldest samples held, then silence; returns the frames that were sound.</summary>
    public int Read(Span<float> destination)
    {
        destination = destination.Slice(0, destination.Length - destination.Length % AudioSystem.Channels);
        var cap = _samples.Length;
        var take = Math.Min(destination.Length, _count);
        var first = Math.Min(take, cap - _read);
        _samples.AsSpan(_read, first).CopyTo(destination);
        _samples.AsSpan(0, take - first).CopyTo(destination.Slice(first));
        destination.Slice(take).Clear();
        _read = (_read + take) % cap;
        _count -= take;
        PaddedFrames += (destination.Length - take) / AudioSystem.Channels;
        return take / AudioSystem.Channels;
    }

    /// <summary>Drops everything held.</summary>
    public void Clear()
    {
        _read = 0;
        _count = 0;
    }
}
