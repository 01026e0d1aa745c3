using System.Numerics;

namespace VelmoEngine;

public partial class SoundFacade
{
    /// <summary>Plays a one-shot of a group at the world origin; returns its source, or null when it is dropped.</summary>
    public AudioSource? PlayOneShotSFX(string soundGroupID, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        PlaySfx(false, soundGroupID, null, delay, onCompletedAction, tagName, spawnBehaviour, Vector3.Zero);

    /// <summary>Plays a one-shot of a group at <paramref name="location"/>.</summary>
    public AudioSource? PlayOneShotSFX(string soundGroupID, Vector3 location, float delay = 0f,
        Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null, string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        PlaySfx(false, soundGroupID, null, delay, onCompletedAction, tagName, spawnBehaviour, location);

    /// <summary>Plays a one-shot of a group that follows <paramref name="followTarget"/>.</summary>
    public AudioSource? PlayOneShotSFX(string soundGroupID, Transform followTarget, float delay = 0f,
        Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null, string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        PlaySfx(false, soundGroupID, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, Vector3.Zero);

    /// <summary>Plays a group looping at the world origin until it is stopped.</summary>
    public AudioSource? PlayLoopingSFX(string soundGroupID, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        PlaySfx(true, soundGroupID, null, delay, onCompletedAction, tagName, spawnBehaviour, Vector3.Zero);

    /// <summary>Plays a group looping at <paramref name="location"/>.</summary>
    public AudioSource? PlayLoopingSFX(string soundGroupID, Vector3 location, float delay = 0f,
        Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null, string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        PlaySfx(true, soundGroupID, null, delay, onCompletedAction, tagName, spawnBehaviour, location);

    /// <summary>Plays a group looping on <paramref name="followTarget"/>.</summary>
    public AudioSource? PlayLoopingSFX(string soundGroupID, Transform followTarget, float delay = 0f,
        Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null, string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        PlaySfx(true, soundGroupID, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, Vector3.Zero);

    /// <summary>Stops every looping sound.</summary>
    public void StopAllLoopingAudio() => _loopingPool?.StopAll();

    public void StopAllLoopingAudioByGroupName(string soundGroupID) => _loopingPool?.StopAllByGroupName(soundGroupID);

    public void StopAllLoopingAudioByClipName(string clipName) => _loopingPool?.StopAllByClipName(clipName);

    public void StopAllLoopingAudioByTag(string tagName) => _loopingPool?.StopAllByTag(tagName);

    public void StopAllLoopingAudioByTrackedTransform(Transform followTarget) => _loopingPool?.StopAllByTransform(followTarget);

    /// <summary>Stops that source if it is alive; its element completes on the next update.</summary>
    public void StopLoopingAudioByAudioSource(AudioSource? source)
    {
        if (EngineObject.Exists(source))
        {
            source!.Stop();
        }
    }

    /// <summary>The first playing source with that tag, one-shots first.</summary>
    public AudioSource? GetPlayingAudioSourceByTag(string tagName) =>
        _oneShotPool?.FindActiveAudioSourceByTag(tagName) ?? _loopingPool?.FindActiveAudioSourceByTag(tagName);

    /// <summary>The first playing source of a clip of that name, one-shots first.</summary>
    public AudioSource? GetPlayingAudioSourceByClipName(string clipName) =>
        _oneShotPool?.FindActiveAudioSource(clipName) ?? _loopingPool?.FindActiveAudioSource(clipName);

    /// <summary>Clears the list and adds every playing source with that tag, one-shots first.</summary>
    public void GetAllPlayingAudioSourcesByTag(string tagName, List<AudioSource> targetArray)
    {
        targetArray.Clear();
        _oneShotPool?.FindActiveAudioSourcesByTag(tagName, targetArray, shouldFlush: true);
        _loopingPool?.FindActiveAudioSourcesByTag(tagName, targetArray, shouldFlush: false);
    }

    /// <summary>Clears the list and adds every playing source of a clip of that name, one-shots first.</summary>
    public void GetAllPlayingAudioSourcesByClipName(string clipName, List<AudioSource> targetArray)
    {
        targetArray.Clear();
        _oneShotPool?.AddActiveAudioSources(clipName, targetArray);
        _loopingPool?.AddActiveAudioSources(clipName, targetArray);
    }

    private AudioSource? PlaySfx(bool looping, string soundGroupID, Transform? followTarget, float delay,
        Action<SoundFacadeSoundEffectInfo>? onCompletedAction, string? tagName, string spawnBehaviour, Vector3 location)
    {
        if (soundGroupID == null || !_sfxLookup.ContainsKey(soundGroupID))
        {
            Log.Error(LOG_TAG + "No SFX with Group ID Key: " + soundGroupID);
            return null;
        }
        return looping
            ? HandleLoopingCreation(soundGroupID, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, location)
            : HandleOneShotCreation(soundGroupID, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, location);
    }

    /// <summary>Makes a one-shot through the one-shot pool and the named spawn behaviour.</summary>
    internal AudioSource? HandleOneShotCreation(string soundGroupID, Transform? followTarget, float delay,
        Action<SoundFacadeSoundEffectInfo>? onCompletedAction, string? tagName, string spawnBehaviour, Vector3 location) =>
        Create(_oneShotPool, false, soundGroupID, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, location);

    /// <summary>Makes a looping sound through the looping pool and the named spawn behaviour.</summary>
    internal AudioSource? HandleLoopingCreation(string soundGroupID, Transform? followTarget, float delay,
        Action<SoundFacadeSoundEffectInfo>? onCompletedAction, string? tagName, string spawnBehaviour, Vector3 location) =>
        Create(_loopingPool, true, soundGroupID, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, location);

    private AudioSource? Create(SoundFacadePool? pool, bool isLoop, string soundGroupID, Transform? followTarget, float delay,
        Action<SoundFacadeSoundEffectInfo>? onCompletedAction, string? tagName, string spawnBehaviour, Vector3 location)
    {
        if (pool == null || !_sfxLookup.TryGetValue(soundGroupID, out var group))
        {
            return null;
        }
        var behaviour = SoundSpawnBehaviourBase.Find(spawnBehaviour);
        if (behaviour == null)
        {
            Log.Error(LOG_TAG + "No spawn behaviour named [" + spawnBehaviour + "]; the sound [" + soundGroupID + "] is not played");
            return null;
        }
        SoundFacadePooledElement? element;
        var modified = false;
        switch (behaviour._pCreationBehaviour)
        {
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.CREATE_NEW:
                element = pool.GetFreeElement(group.poolPriority);
                break;
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST:
                element = pool.GetExistingElementByGroupName(group.soundGroupName);
                modified = element != null;
                element ??= pool.GetFreeElement(group.poolPriority);
                break;
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.ALWAYS_MODIFY:
                element = pool.GetExistingElementByGroupName(group.soundGroupName);
                modified = element != null;
                break;
            default:
                return null;
        }
        if (element == null)
        {
            if (isLoop)
            {
                Log.Error(LOG_TAG + "No free elements!");
            }
            return null;
        }
        return element.LoadAudio(group, delay, pool._pReturnToPool, onCompletedAction, tagName, behaviour, location, followTarget, modified, isLoop);
    }
}
