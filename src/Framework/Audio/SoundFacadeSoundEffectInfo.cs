
namespace VelmoEngine;

/// <summary>One sound-effect group, set in the scene: its clips and the settings and mixer group they play with.</summary>
[Serializable]
public class SoundFacadeSoundEffectInfo
{
    /// <summary>The group id the game plays the sound by.</summary>
    public string soundGroupName = "";

    /// <summary>The clips of the group; one is picked at random per play.</summary>
    public List<AudioClip> audioClips = new();

    /// <summary>Output group of the sources that play this group.</summary>
    public AudioMixerGroup? mixer;

    /// <summary>Priority in a full pool: a play may take over an element of a strictly lower priority.</summary>
    public int poolPriority;

    public float volume = 1f;

    public float pitch = 1f;

    public float pan;

    /// <summary>Spatial blend: 0 flat, 1 fully placed in the world.</summary>
    public float space;

    public float reverbZoneMix = 1f;

    public float dopplerLevel;

    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    public float minDistance = 1f;

    public float spread;

    public float maxDistance = 500f;

    /// <summary>A uniformly random clip of the group, or null when it has none.</summary>
    public AudioClip? GetClip()
    {
        if (audioClips.Count == 0)
        {
            return null;
        }
        return audioClips[Engine.Current?.Random.Range(0, audioClips.Count) ?? 0];
    }

    /// <summary>Copies the group's settings onto a source about to play.</summary>
    internal void ApplyTo(AudioSource source)
    {
        source.Volume = volume;
        source.PanStereo = pan;
        source.SpatialBlend = space;
        source.DopplerLevel = dopplerLevel;
        source.Spread = spread;
        source.ReverbZoneMix = reverbZoneMix;
        source.RolloffMode = rolloffMode;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.Pitch = pitch;
    }
}
