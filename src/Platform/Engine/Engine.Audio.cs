namespace Platform;

public sealed partial class Engine
{
    /// <summary>The software mixer, its sources, listener and output.</summary>
    public AudioSystem Audio { get; private set; } = null!;

    partial void InitAudio()
    {
        Audio = new AudioSystem();
        Resources.Register(GameMixer.Name, Audio.Mixer);
        // Groups are found by the mixer's name and their path, as "GameMixer/Master/SFX/Game".
        foreach (var group in Audio.Mixer.Groups)
        {
            Resources.Register(GameMixer.Name + "/" + group.Path, group);
        }
        foreach (var clip in SynthesizedClips.Shared.All)
        {
            Resources.Register(clip.Name, clip);
        }
    }

    /// <summary>Frame step 7: mixes exactly the frame's unscaled time, so sounds end on the same frame every run.</summary>
    private void MixFrame()
    {
        try
        {
            Audio.Render(Time.UnscaledDeltaTime);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    partial void DisposeAudio() => Audio?.Dispose();
}
