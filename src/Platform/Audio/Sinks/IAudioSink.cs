namespace Platform.Audio.Sinks;

/// <summary>Receives the mixer's output: interleaved stereo float samples at 48 kHz, in order, on the main thread.</summary>
public interface IAudioSink : IDisposable
{
    /// <summary>Takes the next block of samples; the span is valid only during the call.</summary>
    void Write(ReadOnlySpan<float> samples);
}
