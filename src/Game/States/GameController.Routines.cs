using System.Collections;
using VelmoEngine;

public sealed partial class GameController
{
    /// <summary>Amplitude gain a shake starts at.</summary>
    public const float SHAKE_GAIN = 0.75f;

    /// <summary>Gain a shake loses per second: from 0.75 to 0 in 0.6 seconds.</summary>
    public const float SHAKE_FADE_PER_SECOND = 1.25f;

    /// <summary>Shakes the follow camera after <paramref name="delay"/> seconds; nothing without a follow camera with noise.</summary>
    public void ShakeCamera(float delay)
    {
        if (FollowNoise() == null)
        {
            return;
        }
        StartRoutine(ShakeRoutine(delay));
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

    private IEnumerator ShakeRoutine(float delay)
    {
        if (delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }
        var noise = FollowNoise();
        if (noise == null)
        {
            yield break;
        }
        noise.AmplitudeGain = SHAKE_GAIN;
        while (noise.AmplitudeGain > 0f)
        {
            yield return null;
            if (!EngineObject.Exists(noise))
            {
                yield break;
            }
            noise.AmplitudeGain -= Engine!.Time.DeltaTime * SHAKE_FADE_PER_SECOND;
        }
        noise.AmplitudeGain = 0f;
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

    private IEnumerator LevelCompleteRoutine()
    {
        yield return Wait.Seconds(LEVEL_COMPLETE_SCREEN_DELAY);
        var overlay = ScreenOverlayLevelComplete._pInstance;
        var facade = Facades<ScreenFacade>.Instance;
        if (EngineObject.Exists(overlay) && !overlay!._pIsShowing && facade != null)
        {
            facade.ShowPopupOverlay(overlay, null, null);
        }
    }

    private IEnumerator GameOverRoutine()
    {
        yield return Wait.Seconds(GAME_OVER_SCREEN_DELAY);
        var overlay = ScreenOverlayGameOver._pInstance;
        var facade = Facades<ScreenFacade>.Instance;
        if (EngineObject.Exists(overlay) && facade != null)
        {
            facade.ShowPopupOverlay(overlay, null, null);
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
