using System.Collections;

namespace VelmoEngine;

/// <summary>
/// The one component the game makes sound through: music by group on two alternating tracks that cross-fade,
/// sound effects by group through a one-shot and a looping pool, five volume channels on the mixer with user
/// mutes, mute requests and optional stored levels, a fade of the game effects and an audio listener that
/// follows a transform. Times are unscaled, so fades run on while the game is paused.
/// </summary>
public partial class SoundFacade : InitialisationObject
{
    public new const string LOG_TAG = "[SoundFacade] ";

    public const string MIXER_PARAM_VOL_MASTER = "MasterVolume";
    public const string MIXER_PARAM_VOL_MUSIC_MASTER = "MusicMasterVolume";
    public const string MIXER_PARAM_VOL_SFX_MASTER = "SFXMaster";
    public const string MIXER_PARAM_VOL_SFX_GUI = "SFXGUIVolume";
    public const string MIXER_PARAM_VOL_SFX_GAME = "SFXGameVolume";
    public const string MIXER_PARAM_VOL_MUSIC1 = "Music1Volume";
    public const string MIXER_PARAM_VOL_MUSIC2 = "Music2Volume";

    public const float VOLUME_DB_MIN = -80.0f;
    public const float VOLUME_DB_MAX = 0.0f;
    public const float VOLUME_SCALAR_MIN = 0.0001f;
    public const float VOLUME_SCALAR_MAX = 1.0f;

    public const string PREFS_KEY_PREFIX_VOLUME = "sfv_";
    public const string PREFS_KEY_PREFIX_MUTE = "sfm_";

    /// <summary>The name of the spawn behaviour the game passes.</summary>
    public const string DEFAULT_SPAWN_BEHAVIOUR = nameof(SoundSpawnBehaviourBase);

    /// <summary>The volume channels and the mixer parameter each one drives.</summary>
    public enum eVolumeChannels
    {
        MASTER = 0,
        MUSIC_MASTER = 1,
        SFX_MASTER = 2,
        SFX_GUI = 3,
        SFX_GAME = 4,
        NUM_CHANNELS = 5,
    }

    /// <summary>Which music track is, or is becoming, the audible one.</summary>
    public enum eMusicState
    {
        NONE = 0,
        TRACK1 = 1,
        TRACK2 = 2,
    }

    // Set in the scene.
    internal bool _saveLevels;
    internal AudioMixer? _mixerProject;
    internal AudioMixerGroup? _mixerGroupMusicTrack1;
    internal AudioMixerGroup? _mixerGroupMusicTrack2;
    internal int _oneShotPoolSize = 32;
    internal int _loopingPoolSize = 16;
    internal List<SoundFacadeMusicInfo> _music = new();
    internal List<SoundFacadeSoundEffectInfo> _soundEffectGroups = new();
    internal bool _debugReportPoolStatus;

    [NonSerialized] private readonly Dictionary<string, SoundFacadeMusicInfo> _musicLookup = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<string, SoundFacadeSoundEffectInfo> _sfxLookup = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<eVolumeChannels, MixerGroupVolume> _volumes = new();
    [NonSerialized] private AudioListener? _listener;
    [NonSerialized] private bool _initialised;
    [NonSerialized] private bool _isInitialising;
    [NonSerialized] private SoundFacadePool? _oneShotPool;
    [NonSerialized] private SoundFacadePool? _loopingPool;

    private static SoundFacade? _instance;
    private static Transform? _audioListenerFollowTransform;

    static SoundFacade() => StaticStateReset.Register(static () =>
    {
        _instance = null;
        _audioListenerFollowTransform = null;
    });

    /// <summary>The facade, or null before one initialised.</summary>
    public static SoundFacade? _pInstance => _instance;

    /// <summary>Whether a facade is set and alive.</summary>
    public static bool _pExists => _instance != null && EngineObject.Exists(_instance);

    /// <summary>The transform the audio listener follows, or null.</summary>
    public static Transform? _pAudioListenerFollowTransform => _audioListenerFollowTransform;

    /// <summary>The engine's unscaled time in seconds.</summary>
    public float _pRealTime => Engine?.Time.UnscaledTime ?? 0f;

    /// <summary>Whether initialisation has finished.</summary>
    public bool _pInitialised => _initialised;

    /// <summary>The mixer the channels drive.</summary>
    public AudioMixer? _pMixer => _mixerProject;

    /// <summary>The pool of one-shot sounds (null before initialisation).</summary>
    public SoundFacadePool? _pOneShotPool => _oneShotPool;

    /// <summary>The pool of looping sounds (null before initialisation).</summary>
    public SoundFacadePool? _pLoopingPool => _loopingPool;

    /// <summary>The audio listener the facade moves.</summary>
    public AudioListener? _pListener => _listener;

    /// <summary>Makes the audio listener follow <paramref name="followTarget"/> (null: stay where it is).</summary>
    public static void MakeAudioListenerTrackTransform(Transform? followTarget) => _audioListenerFollowTransform = followTarget;

    /// <summary>Sets a channel's linear volume (clamped to 0.0001..1) and applies it.</summary>
    public static void SetVolumeLevel(eVolumeChannels channel, float volume)
    {
        if (!TryGetChannel(channel, out var facade, out var entry))
        {
            return;
        }
        entry._volume = Math.Clamp(float.IsNaN(volume) ? VOLUME_SCALAR_MIN : volume, VOLUME_SCALAR_MIN, VOLUME_SCALAR_MAX);
        facade.ApplyChannel(channel);
    }

    /// <summary>A channel's stored linear volume; 0 with no facade or mixer.</summary>
    public static float GetVolumeLevel(eVolumeChannels channel) =>
        TryGetChannel(channel, out _, out var entry) ? entry._volume : 0f;

    /// <summary>Places (mute true) or withdraws (mute false) <paramref name="requester"/>'s request to mute a channel.</summary>
    public static void RequestMuteChannel(eVolumeChannels channel, bool mute, object requester, int priority)
    {
        if (!TryGetChannel(channel, out var facade, out var entry))
        {
            return;
        }
        entry._muteRequests.RequestState(mute, requester, priority, true);
        facade.ApplyChannel(channel);
    }

    /// <summary>Sets the player's mute switch of a channel and applies it.</summary>
    public static void UserMuteChannel(eVolumeChannels channel, bool mute)
    {
        if (!TryGetChannel(channel, out var facade, out var entry))
        {
            return;
        }
        entry._userMute = mute;
        facade.ApplyChannel(channel);
    }

    /// <summary>Whether the player muted a channel; false with no facade or mixer.</summary>
    public static bool IsChannelMutedByUser(eVolumeChannels channel) =>
        TryGetChannel(channel, out _, out var entry) && entry._userMute;

    /// <summary>The mixer parameter a channel drives; empty for a value outside the channels.</summary>
    public static string GetMixerParameter(eVolumeChannels channel) => channel switch
    {
        eVolumeChannels.MASTER => MIXER_PARAM_VOL_MASTER,
        eVolumeChannels.MUSIC_MASTER => MIXER_PARAM_VOL_MUSIC_MASTER,
        eVolumeChannels.SFX_MASTER => MIXER_PARAM_VOL_SFX_MASTER,
        eVolumeChannels.SFX_GUI => MIXER_PARAM_VOL_SFX_GUI,
        eVolumeChannels.SFX_GAME => MIXER_PARAM_VOL_SFX_GAME,
        _ => "",
    };

    private static bool TryGetChannel(eVolumeChannels channel, out SoundFacade facade, out MixerGroupVolume entry)
    {
        facade = _instance!;
        entry = null!;
        return _pExists && facade._mixerProject != null && facade._volumes.TryGetValue(channel, out entry!);
    }

    /// <summary>Writes a channel's level to its mixer parameter: -80 dB while muted, else 20·log10(volume).</summary>
    private void ApplyChannel(eVolumeChannels channel)
    {
        if (_mixerProject == null || !_volumes.TryGetValue(channel, out var entry))
        {
            return;
        }
        var db = entry._pMute ? VOLUME_DB_MIN : 20f * MathF.Log10(entry._volume);
        _mixerProject.SetFloat(GetMixerParameter(channel), db);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _volumes.Clear();
        for (var c = eVolumeChannels.MASTER; c < eVolumeChannels.NUM_CHANNELS; c++)
        {
            _volumes[c] = new MixerGroupVolume();
        }
        SceneObject.MarkSurviveSceneLoads();
        StartRoutine(FollowListenerAtEndOfFrame());
    }

    public override void startInitialising()
    {
        if (_isInitialising || _initialised)
        {
            return;
        }
        _isInitialising = true;
        _currentState = InitialisationState.INITIALISING;
        Initialise();
        _currentState = InitialisationState.FINISHED;
    }

    private void Initialise()
    {
        Log.Message(LOG_TAG + "Initialising Sound Facade");
        _instance = this;
        SoundSpawnBehaviourRegistrar.Register();
        _oneShotPool = new SoundFacadePool(_oneShotPoolSize, "OneShot", Transform);
        _loopingPool = new SoundFacadePool(_loopingPoolSize, "Looping", Transform);
        _asMusic1 = CreateMusicSource("Music1", _mixerGroupMusicTrack1);
        _asMusic2 = CreateMusicSource("Music2", _mixerGroupMusicTrack2);

        var listenerObject = Transform.Find("Listener")?.SceneObject;
        if (listenerObject == null)
        {
            listenerObject = new SceneObject("Listener", Engine!);
            listenerObject.Transform.SetParent(Transform, worldPositionStays: false);
        }
        _listener = listenerObject.GetComponent<AudioListener>() ?? listenerObject.AddComponent<AudioListener>();

        if (_mixerGroupMusicTrack1 == null)
        {
            Log.Error(LOG_TAG + "mixerMusicTrack1 has not been set on SoundFacade");
        }
        if (_mixerGroupMusicTrack2 == null)
        {
            Log.Error(LOG_TAG + "mixerMusicTrack2 has not been set on SoundFacade");
        }

        _musicLookup.Clear();
        foreach (var music in _music)
        {
            if (music != null)
            {
                _musicLookup[music.musicGroupName] = music;
            }
        }
        _sfxLookup.Clear();
        foreach (var sfx in _soundEffectGroups)
        {
            if (sfx != null)
            {
                _sfxLookup[sfx.soundGroupName] = sfx;
            }
        }
        _mixerProject?.SetFloat(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
        _mixerProject?.SetFloat(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
        if (_saveLevels)
        {
            LoadLevels();
        }
        _initialised = true;
    }

    private AudioSource CreateMusicSource(string name, AudioMixerGroup? output)
    {
        var obj = new SceneObject(name, Engine!);
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        var source = obj.AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        source.Loop = true;
        source.OutputGroup = output;
        return source;
    }

    /// <summary>Reads the stored channel levels: the user mute first, then the volume.</summary>
    private void LoadLevels()
    {
        var prefs = Engine!.Prefs;
        for (var c = eVolumeChannels.MASTER; c < eVolumeChannels.NUM_CHANNELS; c++)
        {
            var k = ((int)c).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (prefs.HasKey(PREFS_KEY_PREFIX_MUTE + k))
            {
                UserMuteChannel(c, prefs.GetInt(PREFS_KEY_PREFIX_MUTE + k) > 0);
            }
            if (prefs.HasKey(PREFS_KEY_PREFIX_VOLUME + k))
            {
                SetVolumeLevel(c, prefs.GetFloat(PREFS_KEY_PREFIX_VOLUME + k));
            }
        }
    }

    private void SaveLevels()
    {
        var prefs = Engine?.Prefs;
        if (prefs == null)
        {
            return;
        }
        for (var c = eVolumeChannels.MASTER; c < eVolumeChannels.NUM_CHANNELS; c++)
        {
            var k = ((int)c).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var entry = _volumes[c];
            prefs.SetFloat(PREFS_KEY_PREFIX_VOLUME + k, entry._volume);
            prefs.SetInt(PREFS_KEY_PREFIX_MUTE + k, entry._userMute ? 1 : 0);
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!_initialised)
        {
            return;
        }
        UpdateMusicFade();
        UpdateGameSfxFade();
        _oneShotPool!.UpdateUsedElements();
        _loopingPool!.UpdateUsedElements();
        if (_debugReportPoolStatus)
        {
            Log.Message(_oneShotPool.ReportPools());
            _debugReportPoolStatus = false;
        }
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (_initialised)
        {
            _oneShotPool!.LateUpdateUsedElements();
            _loopingPool!.LateUpdateUsedElements();
        }
        FollowListener();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _resetFadeOnSceneChange = false;
        if (_saveLevels)
        {
            SaveLevels();
        }
    }

    private IEnumerator FollowListenerAtEndOfFrame()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            FollowListener();
        }
    }

    private void FollowListener()
    {
        var target = _audioListenerFollowTransform;
        if (target == null || _listener == null || !EngineObject.Exists(target.SceneObject) || !EngineObject.Exists(_listener))
        {
            return;
        }
        _listener.Transform.SetPositionAndRotation(target.Position, target.Rotation);
    }
}
