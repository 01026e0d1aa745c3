/// <summary>The overlay shown eight seconds after a win: continue to the next level or go home.</summary>
public sealed class ScreenOverlayLevelComplete : ScreenBaseProject<ScreenOverlayLevelComplete>
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[ScreenOverlayLevelComplete] ";

    /// <summary>Continue button: the next level (the index moved on at the win), then the overlay's flow ends.</summary>
    public void BtnOnContinuePressed()
    {
        DoButtonFeedback();
        LevelController.LoadLevel();
        EndFlow(null);
    }

    /// <summary>Home button: the front end (which moves on to the current level), then the overlay's flow ends.</summary>
    public void BtnOnHomePressed()
    {
        DoButtonFeedback();
        LevelController.LoadFrontEnd();
        EndFlow(null);
    }

    /// <summary>The back button acts as the home button.</summary>
    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        if (isHandled || !_pIsShowing || _pIsTweening)
        {
            return;
        }
        isHandled = true;
        BtnOnHomePressed();
    }
}
