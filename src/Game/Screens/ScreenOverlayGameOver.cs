/// <summary>The overlay shown two seconds after a game over: replay the level or go home.</summary>
public sealed class ScreenOverlayGameOver : ScreenBaseProject<ScreenOverlayGameOver>
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[ScreenOverlayGameOver] ";

    /// <summary>Replay button: the same level again (the replayed one after a replay), then the overlay's flow ends.</summary>
    public void BtnOnReplayPressed()
    {
        DoButtonFeedback();
        LevelController.PlayAgain();
        EndFlow(null);
    }

    /// <summary>Home button: back to the front-end menu behind the loading screen, then the overlay's flow ends.</summary>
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
