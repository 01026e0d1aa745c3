using VelmoEngine;

/// <summary>
/// Sits in the front-end scene: arriving there (HOME from a level) clears the level away and shows the front-end
/// screen in place of the loading screen, where the player stays until PLAY (or another choice) loads a level. The
/// level's music fades out, so the menu sounds as it does at launch. Loaded with no screens to show, it moves on to the
/// current level.
/// </summary>
public sealed class FrontEndController : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[FrontEndController] ";

    /// <summary>Seconds over which the level's music fades out on arriving at the front end.</summary>
    public const float MUSIC_FADE_SECONDS = 0.6f;

    protected override void OnCreate()
    {
        base.OnCreate();
        var facade = Facades<ScreenFacade>.Instance;
        var front = ScreenFrontEnd._pInstance;
        if (facade == null || !EngineObject.Exists(front))
        {
            // No front-end screen to wait on (the scene loaded on its own): the current level plays.
            LevelController.LoadLevel();
            return;
        }
        facade.ShowScreen(front, true, true, null);
        if (SoundFacade._pExists)
        {
            SoundFacade._pInstance!.FadeMusicOut(MUSIC_FADE_SECONDS);
        }
    }
}
