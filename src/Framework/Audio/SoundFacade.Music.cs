
/*
 * Plays music on two audio sources that take turns, so one piece can fade in while the other fades
 * out, and fades the game effects through a level of their own. Starting or fading out music sets
 * the state and either writes the final levels at once or records a start time, a duration and the
 * current mixer levels. The two update methods then work out the progress from the clock on each
 * call and write the new levels, so a fade advances only while they keep being called. Fades move
 * mixer parameters in decibels; a source's own volume carries the group's volume.
 */
namespace VelmoEngine;

public partial class SoundFacade
{
    /// <summary>
    /// Names the target track from the start of a cross-fade, not from its end. It is also NONE
    /// while a fade-out runs, and the fade update reads the direction of both tracks from it.
    /// </summary>
    [NonSerialized] private eMusicState _currentMusicState = eMusicState.NONE;
    [NonSerialized] private AudioSource? _asMusic1;
    [NonSerialized] private AudioSource? _asMusic2;
    /// <summary>
    /// Stays set during a timed fade-out and becomes null only when that fade completes; an
    /// immediate stop clears it at once.
    /// </summary>
    [NonSerialized] private SoundFacadeMusicInfo? _currentMusicGroup;
    [NonSerialized] private bool _isMusicFading;
    [NonSerialized] private float _musicFadeStartTime;
    [NonSerialized] private float _musicFadeDuration;
    /// <summary>
    /// Decibel level of track 1 when the fade began. Starting from the measured level lets a fade
    /// that interrupts another one carry on without a jump.
    /// </summary>
    [NonSerialized] private float _music1FadeStartDB;
    [NonSerialized] private float _music2FadeStartDB;

    [NonSerialized] private bool _isGameSfxFading;
    [NonSerialized] private float _gameSfxFadeStartTime;
    [NonSerialized] private float _gameSfxFadeDuration;
    [NonSerialized] private float _gameSfxFadeStartDB;
    [NonSerialized] private bool _resetFadeOnSceneChange;
    /// <summary>
    /// The active scene when the fade was requested; a different active scene later triggers the
    /// reset.
    /// </summary>
    [NonSerialized] private Scene? _sceneAtFade;

    /// <summary>Which track is, or is becoming, the audible one.</summary>
    public eMusicState _pMusicState => _currentMusicState;

    /// <summary>The music group last started, or null.</summary>
    public SoundFacadeMusicInfo? _pCurrentMusicGroup => _currentMusicGroup;

    /// <summary>Whether a music cross-fade or fade-out is running.</summary>
    public bool _pIsMusicFading => _isMusicFading;

    /// <summary>Whether the game effects are fading out.</summary>
    public bool _pIsGameSfxFading => _isGameSfxFading;

    /// <summary>The source of music track 1.</summary>
    public AudioSource? _pMusicSource1 => _asMusic1;

    /// <summary>The source of music track 2.</summary>
    public AudioSource? _pMusicSource2 => _asMusic2;

    /// <summary>Plays a music group: cut to it (no fade time) or cross-fade to it on the other track.</summary>
    public void PlayMusic(string soundGroupID, float crossFadeTime = 0f, bool allowRetrigger = false)
    {
        // An unknown or null ID leaves the current music and any running fade untouched.
        if (soundGroupID == null || !_musicLookup.TryGetValue(soundGroupID, out var group))
        {
            Log.Error(LOG_TAG + "No Music with Group ID Key: " + soundGroupID);
            return;
        }
        // During a fade-out nothing is playing for good, so the same group starts again as a new piece.
        var audible = _currentMusicState is eMusicState.TRACK1 or eMusicState.TRACK2;
        // With allowRetrigger the same group passes this check and restarts on the other track.
        if (group == _currentMusicGroup && !allowRetrigger && audible)
        {
            return;
        }
        _currentMusicGroup = group;
        var clip = group.GetClip();
        if (crossFadeTime != 0f)
        {
            _music1FadeStartDB = ReadParameter(MIXER_PARAM_VOL_MUSIC1);
            _music2FadeStartDB = ReadParameter(MIXER_PARAM_VOL_MUSIC2);
            _musicFadeStartTime = _pRealTime;
            _musicFadeDuration = crossFadeTime;
            AudioSource? target;
            if (_currentMusicState == eMusicState.TRACK1)
            {
                target = _asMusic2;
                _currentMusicState = eMusicState.TRACK2;
            }
            else
            {
                // Covers NONE as well as TRACK2, so music started from silence or during a
                // fade-out goes to track 1.
                target = _asMusic1;
                _currentMusicState = eMusicState.TRACK1;
            }
            // The outgoing source keeps playing here; it is stopped when the fade completes.
            if (target != null)
            {
                target.Clip = clip;
                target.Volume = group.volume;
                target.PanStereo = group.pan;
                target.Play();
            }
            _isMusicFading = true;
            return;
        }
        // A cut ends any running fade, which would otherwise keep writing its levels.
        _isMusicFading = false;
        AudioSource? chosen;
        if (_currentMusicState == eMusicState.TRACK1)
        {
            chosen = _asMusic2;
            SetTrack(_asMusic2, clip, group.volume);
            // This leaves the source's own volume at 0, so every later start has to set the volume
            // again, as both paths of this method do.
            Silence(_asMusic1);
            SetParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
            SetParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MAX);
            _currentMusicState = eMusicState.TRACK2;
        }
        else
        {
            chosen = _asMusic1;
            SetTrack(_asMusic1, clip, group.volume);
            SetParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MAX);
            SetParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
            Silence(_asMusic2);
            _currentMusicState = eMusicState.TRACK1;
        }
        if (chosen != null)
        {
            chosen.PanStereo = group.pan;
            chosen.Play();
        }
    }

    /// <summary>Fades both music tracks out over <paramref name="fadeTime"/> seconds, or stops them at once with 0.</summary>
    public void FadeMusicOut(float fadeTime)
    {
        if (fadeTime != 0f)
        {
            _isMusicFading = true;
            // NONE sends the fade update to its default branches, which lower both tracks.
            _currentMusicState = eMusicState.NONE;
            _musicFadeStartTime = _pRealTime;
            _musicFadeDuration = fadeTime;
            _music1FadeStartDB = ReadParameter(MIXER_PARAM_VOL_MUSIC1);
            _music2FadeStartDB = ReadParameter(MIXER_PARAM_VOL_MUSIC2);
            return;
        }
        _isMusicFading = false;
        Silence(_asMusic1);
        Silence(_asMusic2);
        SetParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
        SetParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
        _currentMusicGroup = null;
        _currentMusicState = eMusicState.NONE;
    }

    /// <summary>Fades "SFXGameVolume" out over <paramref name="fadeTime"/> seconds (at once with 0); optionally undone by the next scene change.</summary>
    public void FadeGameSFXOut(float fadeTime, bool resetFadeOnActiveSceneChange = true)
    {
        // Cleared first so that an earlier request for a reset does not carry over to a fade that
        // opts out of it.
        _resetFadeOnSceneChange = false;
        if (fadeTime != 0f)
        {
            _isGameSfxFading = true;
            _gameSfxFadeStartTime = _pRealTime;
            _gameSfxFadeDuration = fadeTime;
            _gameSfxFadeStartDB = ReadParameter(MIXER_PARAM_VOL_SFX_GAME);
        }
        else
        {
            // At once ends any running fade, which would otherwise keep writing its levels over the silence.
            _isGameSfxFading = false;
            SetParameter(MIXER_PARAM_VOL_SFX_GAME, VOLUME_DB_MIN);
        }
        if (resetFadeOnActiveSceneChange)
        {
            _resetFadeOnSceneChange = true;
            _sceneAtFade = Engine?.ActiveScene;
        }
    }

    /// <summary>Ends the game-effects fade and gives the game effects their channel level back.</summary>
    public void ResetGameSFXFade()
    {
        _resetFadeOnSceneChange = false;
        _isGameSfxFading = false;
        // The channel's own level, so a muted channel stays muted (0 dB at the defaults).
        ApplyChannel(eVolumeChannels.SFX_GAME);
    }

    /// <summary>
    /// Does one step of the running music fade, or nothing when none is running.
    /// </summary>
    private void UpdateMusicFade()
    {
        if (!_isMusicFading)
        {
            return;
        }
        // Progress from 0 to 1: a 2 second fade begun at 10 gives 0.5 at 11. A zero duration
        // counts as finished, which avoids dividing by zero.
        var u = _musicFadeDuration == 0f ? 1f : (_pRealTime - _musicFadeStartTime) / _musicFadeDuration;
        if (u >= 1f)
        {
            // Writes the exact end levels, since the last step may have landed short of them, and
            // stops whichever source has become silent.
            switch (_currentMusicState)
            {
                case eMusicState.TRACK1:
                    SetParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
                    SetParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MAX);
                    _asMusic2?.Stop();
                    break;
                case eMusicState.TRACK2:
                    SetParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
                    SetParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MAX);
                    _asMusic1?.Stop();
                    break;
                default:
                    SetParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
                    SetParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
                    _asMusic1?.Stop();
                    _asMusic2?.Stop();
                    _currentMusicGroup = null;
                    break;
            }
            _isMusicFading = false;
            return;
        }
        // The two weights overlap rather than mirror each other: at u = 0.25 the incoming track
        // has covered about 66% of its decibel distance and the outgoing one only about 3%.
        var fadeIn = FadeInWeight(u);
        var fadeOut = FadeOutWeight(u);
        switch (_currentMusicState)
        {
            case eMusicState.TRACK1:
                SetParameter(MIXER_PARAM_VOL_MUSIC1, Lerp(_music1FadeStartDB, VOLUME_DB_MAX, fadeIn));
                SetParameter(MIXER_PARAM_VOL_MUSIC2, Lerp(_music2FadeStartDB, VOLUME_DB_MIN, fadeOut));
                break;
            case eMusicState.TRACK2:
                SetParameter(MIXER_PARAM_VOL_MUSIC1, Lerp(_music1FadeStartDB, VOLUME_DB_MIN, fadeOut));
                SetParameter(MIXER_PARAM_VOL_MUSIC2, Lerp(_music2FadeStartDB, VOLUME_DB_MAX, fadeIn));
                break;
            default:
                SetParameter(MIXER_PARAM_VOL_MUSIC1, Lerp(_music1FadeStartDB, VOLUME_DB_MIN, fadeOut));
                SetParameter(MIXER_PARAM_VOL_MUSIC2, Lerp(_music2FadeStartDB, VOLUME_DB_MIN, fadeOut));
                break;
        }
    }

    /// <summary>
    /// The scene check comes before the fading check because the reset request outlives the fade:
    /// effects already faded to silence still get their level back in the next scene.
    /// </summary>
    private void UpdateGameSfxFade()
    {
        if (_resetFadeOnSceneChange && Engine != null && Engine.ActiveScene != _sceneAtFade)
        {
            ResetGameSFXFade();
        }
        if (!_isGameSfxFading)
        {
            return;
        }
        var u = _gameSfxFadeDuration == 0f ? 1f : (_pRealTime - _gameSfxFadeStartTime) / _gameSfxFadeDuration;
        if (u >= 1f)
        {
            SetParameter(MIXER_PARAM_VOL_SFX_GAME, VOLUME_DB_MIN);
            _isGameSfxFading = false;
            return;
        }
        // Only the mixer level changes; no source is stopped, and the level stays at the minimum
        // after the fade until something sets it again.
        SetParameter(MIXER_PARAM_VOL_SFX_GAME, Lerp(_gameSfxFadeStartDB, VOLUME_DB_MIN, FadeOutWeight(u)));
    }

    /// <summary>Circular ease-out: fast at first, settling at 1.</summary>
    internal static float FadeInWeight(float u) => MathF.Sqrt(Math.Max(0f, 1f - (u - 1f) * (u - 1f)));

    /// <summary>Circular ease-in: slow at first, falling fast at the end.</summary>
    internal static float FadeOutWeight(float u) => 1f - MathF.Sqrt(Math.Max(0f, 1f - u * u));

    /// <summary>
    /// The weight is clamped, so the result never passes either end: from -40 to 0 with weight
    /// 0.866 gives about -5.4.
    /// </summary>
    internal static float Lerp(float a, float b, float w) => a + (b - a) * Math.Clamp(w, 0f, 1f);

    private static void SetTrack(AudioSource? source, AudioClip? clip, float volume)
    {
        if (source == null)
        {
            return;
        }
        source.Clip = clip;
        source.Volume = volume;
    }

    private static void Silence(AudioSource? source)
    {
        if (source == null)
        {
            return;
        }
        source.Volume = 0f;
        source.Stop();
    }

    /// <summary>
    /// Falls back to the minimum when there is no mixer or it lacks the parameter, so a fade then
    /// starts from silence.
    /// </summary>
    private float ReadParameter(string name)
    {
        if (_mixerProject != null && _mixerProject.GetFloat(name, out var db))
        {
            return db;
        }
        return VOLUME_DB_MIN;
    }

    private void SetParameter(string name, float db) => _mixerProject?.SetFloat(name, db);
}
