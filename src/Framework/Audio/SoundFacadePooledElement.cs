using System.Numerics;

namespace VelmoEngine;

/// <summary>
/// One reusable sound of a pool: an audio source on its own object that plays a group's clip after an optional
/// delay, can follow a transform, and reports completion when the source stops, which hands it back to its pool.
/// </summary>
public class SoundFacadePooledElement : Component
{
    [NonSerialized]
    private AudioSource? _audioSource;

    [NonSerialized]
    private SoundFacadeSoundEffectInfo? _soundEffectInfo;

    [NonSerialized]
    private Action<SoundFacadePooledElement>? _onCompleted;

    [NonSerialized]
    private Action<SoundFacadeSoundEffectInfo>? _onCompletedBespoke;

    [NonSerialized]
    private string? _tag;

    [NonSerialized]
    private float _startTime;

    [NonSerialized]
    private bool _startedPlaying;

    [NonSerialized]
    private Transform? _trackableTransform;

    [NonSerialized]
    private SoundSpawnBehaviourBase? _spawnBehaviour;

    // Set while the completion callbacks run, so that a callback playing into the same pool cannot take this element.
    [NonSerialized]
    private bool _completing;

    /// <summary>The element's audio source.</summary>
    public AudioSource? _pAudioSource
    {
        get => _audioSource;
        set => _audioSource = value;
    }

    /// <summary>The group being played, or null.</summary>
    public SoundFacadeSoundEffectInfo? _pSoundEffectInfo => _soundEffectInfo;

    /// <summary>The pool priority of the group being played (0 with none).</summary>
    public int _pPriority => _soundEffectInfo?.poolPriority ?? 0;

    /// <summary>The caller's tag of the sound.</summary>
    public string? _pTag
    {
        get => _tag;
        set => _tag = value;
    }

    /// <summary>The transform the sound follows, or null.</summary>
    public Transform? _pTrackableTransform => _trackableTransform;

    /// <summary>The behaviour the sound was made with.</summary>
    public SoundSpawnBehaviourBase? _pSpawnBehaviour => _spawnBehaviour;

    /// <summary>Unscaled time at which the sound is due; -1 marks a sound stopped before it started.</summary>
    public float _pStartTime => _startTime;

    /// <summary>Whether the sound has started.</summary>
    public bool _pStartedPlaying => _startedPlaying;

    /// <summary>Whether the element's completion callbacks are running now.</summary>
    public bool _pIsCompleting => _completing;

    private float Now => Engine?.Time.UnscaledTime ?? 0f;

    /// <summary>Sets the element up to play <paramref name="src"/> and starts it unless it is delayed or only modified; returns the source.</summary>
    public AudioSource? LoadAudio(SoundFacadeSoundEffectInfo src, float delay, Action<SoundFacadePooledElement>? onCompleted,
        Action<SoundFacadeSoundEffectInfo>? onCompletedBespoke, string? tagName, SoundSpawnBehaviourBase soundSpawnBehaviour,
        Vector3 position = default, Transform? tf = null, bool isModified = false, bool isLoop = false)
    {
        var source = _audioSource;
        if (source == null)
        {
            return null;
        }
        var continues = isModified && !soundSpawnBehaviour._pRetrigger;
        // A sound that is only continued keeps its clip, output and loop flag, so it is not cut off.
        if (!continues)
        {
            source.Clip = src.GetClip();
            source.OutputGroup = src.mixer;
            source.Loop = isLoop;
        }
        _spawnBehaviour = soundSpawnBehaviour;
        _onCompletedBespoke = onCompletedBespoke;
        _tag = tagName;
        _soundEffectInfo = src;
        _onCompleted = onCompleted;
        Transform.Position = position;
        _trackableTransform = tf;
        if (tf != null)
        {
            Transform.Position = tf.Position;
        }
        if (!continues)
        {
            _startTime = Now + delay;
            _startedPlaying = false;
        }
        if (continues)
        {
            soundSpawnBehaviour.OnSoundContinue(source);
            return source;
        }
        if (delay != 0f)
        {
            return source;
        }
        StartSound(source);
        return source;
    }

    /// <summary>Starts a delayed sound when due, and completes the element once its source has stopped.</summary>
    public void UpdateElement()
    {
        var source = _audioSource;
        if (Now < _startTime)
        {
            return;
        }
        if (_startTime < 0f || _startedPlaying)
        {
            if (source != null && source.IsPlaying)
            {
                return;
            }
            Complete();
            return;
        }
        if (source != null && _soundEffectInfo != null)
        {
            StartSound(source);
        }
        else
        {
            _startedPlaying = true;
        }
    }

    /// <summary>Keeps the sound on the transform it follows.</summary>
    public void LateUpdateElement()
    {
        var tf = _trackableTransform;
        if (tf != null && EngineObject.Exists(tf.SceneObject))
        {
            Transform.Position = tf.Position;
        }
    }

    /// <summary>Stops the sound; the next update completes the element.</summary>
    public void Stop()
    {
        _audioSource?.Stop();
        if (!_startedPlaying)
        {
            _startTime = -1f;
        }
    }

    /// <summary>Stops the sound for another to take over the element; its caller is never told it ended.</summary>
    public void OnHijack()
    {
        _audioSource?.Stop();
        _startedPlaying = false;
        _onCompletedBespoke = null;
    }

    private void StartSound(AudioSource source)
    {
        _startedPlaying = true;
        _soundEffectInfo!.ApplyTo(source);
        source.Time = 0f;
        source.Play();
        _spawnBehaviour?.OnSoundPlay(source);
    }

    private void Complete()
    {
        _completing = true;
        try
        {
            var info = _soundEffectInfo;
            if (_onCompletedBespoke != null && info != null)
            {
                _onCompletedBespoke(info);
            }
            _onCompleted?.Invoke(this);
        }
        finally
        {
            _completing = false;
        }
    }
}
