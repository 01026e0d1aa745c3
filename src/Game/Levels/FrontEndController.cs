/// <summary>Sits in the front-end scene: arriving there moves on to the current level behind the loading screen.</summary>
public sealed class FrontEndController : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[FrontEndController] ";

    protected override void OnCreate()
    {
        base.OnCreate();
        LevelController.LoadLevel();
    }
}
