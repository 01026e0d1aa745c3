namespace TestKit;

/// <summary>Clips and hosts for audio tests.</summary>
public static class AudioTestKit
{
    /// <summary>A mono clip holding one value throughout, so output levels read straight off the samples.</summary>
    public static AudioClip Constant(float value, int frames, int rate = AudioSystem.SampleRate, string name = "constant")
    {
        var data = new float[frames];
        Array.Fill(data, value);
        return new AudioClip(name, data, 1, rate);
    }

    /// <summary>A mono clip whose samples count up 0, 1, 2 ... (scaled), to follow the play position.</summary>
    public static AudioClip Ramp(int frames, float scale = 1e-4f, int rate = AudioSystem.SampleRate)
    {
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            data[i] = i * scale;
        }
        return new AudioClip("ramp", data, 1, rate);
    }

    /// <summary>A host at 60 frames a second whose mixer writes to a capture sink.</summary>
    public static (HeadlessHost Host, CaptureSink Sink) Host()
    {
        var host = new HeadlessHost();
        var sink = new CaptureSink();
        host.Engine.Audio.Sink = sink;
        return (host, sink);
    }

    public static AudioSource Source(AudioClip clip, string name = "Source")
    {
        var obj = new SceneObject(name);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }
}
