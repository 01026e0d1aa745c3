namespace TestKit;

/// <summary>Keeps every sample the mixer writes, for tests to measure.</summary>
public sealed class CaptureSink : IAudioSink
{
    private readonly List<float> _samples = new();

    public IReadOnlyList<float> Samples => _samples;

    public int Frames => _samples.Count / 2;

    public float Left(int frame) => _samples[2 * frame];

    public float Right(int frame) => _samples[2 * frame + 1];

    public void Write(ReadOnlySpan<float> samples)
    {
        foreach (var s in samples)
        {
            _samples.Add(s);
        }
    }

    public void Clear() => _samples.Clear();

    /// <summary>Root-mean-square level of frames [from, to) over both channels.</summary>
    public double Rms(int from, int to)
    {
        double sum = 0;
        for (var i = 2 * from; i < 2 * to; i++)
        {
            sum += _samples[i] * (double)_samples[i];
        }
        return Math.Sqrt(sum / Math.Max(1, 2 * (to - from)));
    }

    public void Dispose()
    {
    }
}
