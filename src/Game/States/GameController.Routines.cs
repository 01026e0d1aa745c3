using System.Collections;
using VelmoEngine;

public sealed partial class GameController
{
    /// <summary>Amplitude gain a shake starts at.</summary>
    public const float SHAKE_GAIN = 0.75f;

    /// <summary>Gain a shake loses per second: from 0.75 to 0 in 0.6 seconds.</summary>
    public const float SHAKE_FADE_PER_SECOND = 1.25f;

    /// <summary>Most shakes that can run at once; a shake beyond them takes over the oldest.</summary>
    private const int MAX_SHAKES = 16;

    // Shakes run as per-frame state, not routines, so a shake per wall piece allocates nothing. Each running shake
    // fades the gain on every frame after the one it started in, as one routine per shake would; overlapping shakes
    // therefore fade faster, and the first to reach zero ends them all.
    [NonSerialized] private readonly Shake[] _shakes = new Shake[MAX_SHAKES];
    [NonSerialized] private int _shakeCount;
    [NonSerialized] private EGameState? _endingOverlay;
    [NonSerialized] private double _endingOverlayAt;

    /// <summary>Shakes the follow camera after <paramref name="delay"/> seconds; nothing without a follow camera with noise.</summary>
    public void ShakeCamera(float delay)
    {
        if (FollowNoise() == null)
        {
            return;
        }
        if (_shakeCount == MAX_SHAKES)
        {
            RemoveShake(0);
        }
        ref var shake = ref _shakes[_shakeCount++];
        var time = Engine!.Time;
        shake = new Shake { Frame = time.FrameCount, ResumeAt = time.TimeAsDouble + delay, Waiting = delay > 0f };
        if (!shake.Waiting && !BeginShake(ref shake))
        {
            _shakeCount--;
        }
    }

    /// <summary>Advances the running shakes, oldest first.</summary>
    private void UpdateShakes()
    {
        var time = Engine!.Time;
        for (var i = 0; i < _shakeCount; i++)
        {
            ref var shake = ref _shakes[i];
            if (shake.Frame >= time.FrameCount)
            {
                continue;
            }
            bool goesOn;
            if (shake.Waiting)
            {
                goesOn = time.TimeAsDouble < shake.ResumeAt - 1e-6 || BeginShake(ref shake);
            }
            else if (!EngineObject.Exists(shake.Noise))
            {
                goesOn = false;
            }
            else
            {
                shake.Noise!.AmplitudeGain -= time.DeltaTime * SHAKE_FADE_PER_SECOND;
                goesOn = shake.Noise.AmplitudeGain > 0f;
                if (!goesOn)
                {
                    shake.Noise.AmplitudeGain = 0f;
                }
            }
            if (!goesOn)
            {
                RemoveShake(i--);
            }
        }
    }

    /// <summary>Starts the fade: full gain now, fading from the next frame; false without a follow camera with noise.</summary>
    private bool BeginShake(ref Shake shake)
    {
        var noise = FollowNoise();
        if (noise == null)
        {
            return false;
        }
        noise.AmplitudeGain = SHAKE_GAIN;
        shake.Noise = noise;
        shake.Waiting = false;
        shake.Frame = Engine!.Time.FrameCount;
        return true;
    }

    private void RemoveShake(int index)
    {
        Array.Copy(_shakes, index + 1, _shakes, index, _shakeCount - index - 1);
        _shakes[--_shakeCount] = default;
    }

    private CameraNoise? FollowNoise()
    {
        if (!EngineObject.Exists(_followCamera))
        {
            return null;
        }
        var noise = _followCamera!.GetComponent<CameraNoise>();
        return EngineObject.Exists(noise) ? noise : null;
    }

    /// <summary>One running shake: waiting for its delay, or fading the noise it started.</summary>
    private struct Shake
    {
        public int Frame;
        public double ResumeAt;
        public bool Waiting;
        public CameraNoise? Noise;
    }

    private IEnumerator IntroRoutine()
    {
        ToggleJoystickVisual(false);
        SetPriority(_followCamera, 0);
        SetPriority(_introCamera, 1);
        yield return Wait.Seconds(1.0f);
        SetPriority(_followCamera, 1);
        SetPriority(_introCamera, 0);
        yield return Wait.Seconds(3.0f);
        SwitchState(EGameState.RUNNING);
    }

    /// <summary>Shows the ending overlay of <paramref name="state"/> once <paramref name="delay"/> seconds have passed; a later call replaces it.</summary>
    private void ScheduleEndingOverlay(EGameState state, float delay)
    {
        _endingOverlay = state;
        _endingOverlayAt = Engine!.Time.TimeAsDouble + delay;
    }

    /// <summary>
    /// Shows the scheduled ending overlay when its time comes: the level-complete one unless it shows already, the
    /// game-over one in any case. A step of the frame rather than a routine, so the level's end allocates nothing.
    /// </summary>
    private void UpdateEndingOverlay()
    {
        if (_endingOverlay == null || Engine!.Time.TimeAsDouble < _endingOverlayAt - 1e-6)
        {
            return;
        }
        var won = _endingOverlay == EGameState.WIN;
        _endingOverlay = null;
        var facade = Facades<ScreenFacade>.Instance;
        if (won)
        {
            var overlay = ScreenOverlayLevelComplete._pInstance;
            if (EngineObject.Exists(overlay) && !overlay!._pIsShowing && facade != null)
            {
                facade.ShowPopupOverlay(overlay, null, null);
            }
        }
        else
        {
            var overlay = ScreenOverlayGameOver._pInstance;
            if (EngineObject.Exists(overlay) && facade != null)
            {
                facade.ShowPopupOverlay(overlay, null, null);
            }
        }
    }

    private static void SetPriority(VirtualCamera? camera, int priority)
    {
        if (EngineObject.Exists(camera))
        {
            camera!.Priority = priority;
        }
    }
}
