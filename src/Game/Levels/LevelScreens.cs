using VelmoEngine;

/// <summary>
/// The screen start-up of a level: when the start scene's screen system runs, it wakes the level's screen start-up
/// (kept inactive in the scene), which shows the in-game screen; a level loaded on its own has no screens and
/// removes it.
/// </summary>
public sealed class LevelScreens : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[LevelScreens] ";

    // Set in the scene: the inactive object holding the level's screen start-up.
    internal SceneObject? _screenStartUp;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!EngineObject.Exists(_screenStartUp))
        {
            return;
        }
        if (Facades<ScreenFacade>.Instance == null)
        {
            EngineObject.Destroy(_screenStartUp);
            return;
        }
        _screenStartUp!.SetActive(true);
    }
}
