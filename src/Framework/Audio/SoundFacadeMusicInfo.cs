
namespace VelmoEngine;

/// <summary>One music group, set in the scene: its clips (or names of clips in the resource folder), level and pan.</summary>
[Serializable]
public class SoundFacadeMusicInfo
{
    /// <summary>The group id the game plays the music by.</summary>
    public string musicGroupName = "";

    /// <summary>The pieces of the group; one is picked at random per play.</summary>
    public List<AudioClip> audioClips = new();

    /// <summary>Names of clips in the resource folder, used only when <see cref="audioClips"/> is empty.</summary>
    public List<string> resourceLoadedAudioClips = new();

    /// <summary>Source volume of the music.</summary>
    public float volume = 1f;

    /// <summary>Stereo pan, -1 to 1.</summary>
    public float pan;

    /// <summary>A random clip of the group: from <see cref="audioClips"/>, else loaded by a random name of <see cref="resourceLoadedAudioClips"/>; null if neither gives one.</summary>
    public AudioClip? GetClip()
    {
        var engine = Engine.Current;
        if (audioClips.Count > 0)
        {
            return audioClips[engine?.Random.Range(0, audioClips.Count) ?? 0];
        }
        if (resourceLoadedAudioClips.Count > 0 && engine != null)
        {
            var name = resourceLoadedAudioClips[engine.Random.Range(0, resourceLoadedAudioClips.Count)];
            return engine.Resources.Load<AudioClip>(name);
        }
        return null;
    }
}
