namespace Platform;

public sealed partial class Engine
{
    private AudioMixer? _installedMixer;

    /// <summary>The software mixer, its sources, listener and output.</summary>
    public AudioSystem Audio { get; private set; } = null!;

    partial void InitAudio() => Audio = new AudioSystem();

    /// <summary>
    /// Makes <paramref name="mixer"/> the one sources play through, found in the resources by its name and each of its
    /// groups by the mixer's name and the group's path ("Mixer/Master/Effects"). The registrations of a mixer it
    /// replaces are dropped.
    /// </summary>
    public void InstallMixer(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (_installedMixer is { } old)
        {
            Resources.Unregister(old.Name);
            foreach (var group in old.Groups)
            {
                Resources.Unregister(old.Name + "/" + group.Path);
            }
        }
        Audio.Mixer = mixer;
        _installedMixer = mixer;
        Resources.Register(mixer.Name, mixer);
        foreach (var group in mixer.Groups)
        {
            Resources.Register(mixer.Name + "/" + group.Path, group);
        }
    }

    /// <summary>
    /// Registers a clip as a resource under its name. A deferred clip is made when first played, or ahead of that on
    /// worker threads by <see cref="AudioSystem.PrepareClips"/>; registering makes nothing.
    /// </summary>
    public void RegisterClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Resources.Register(clip.Name, clip);
        Audio.AddClip(clip);
        TrackAsset(clip);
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
