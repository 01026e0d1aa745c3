namespace Platform.Audio.Sinks;

/// <summary>Discards the mixed sound, counting it: the output when there is no audio device.</summary>
public sealed class SilentSink : IAudioSink
{
    /// <summary>Sample frames received so far.</summary>
    public long FramesWritten { get; private set; }

    public void Write(ReadOnlySpan<float> samples) => FramesWritten += samples.Length / AudioSystem.Channels;

    public void Dispose()
    {
    }
}
