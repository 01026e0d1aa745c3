using VelmoEngine;

/// <summary>
/// The sound set-up of a level loaded on its own: when no sound facade runs yet it wakes the level's own (kept
/// inactive in the scene) and starts it at once, so the level's music and effects play from its first frame; when
/// the start scene's persistent facade already runs, it removes the level's copy.
/// </summary>
public sealed class LevelSound : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[LevelSound] ";

    // Set in the scene: the inactive object holding the level's own sound facade.
    internal SceneObject? _soundSetup;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_soundSetup == null)
        {
            return;
        }
        if (SoundFacade._pExists)
        {
            EngineObject.Destroy(_soundSetup);
            return;
        }
        _soundSetup.SetActive(true);
        _soundSetup.GetComponent<SoundFacade>()?.startInitialising();
    }
}
