using VelmoEngine;
using VelmoEngine.SaveData;

/// <summary>
/// Keeps the index of the current level (0-based) in the save data under "LCCLI": read once at start-up, advanced on
/// a win, reset to 0 from the front end. It lives across scene loads.
/// </summary>
public sealed class LevelController : VelmoMonoSingleton<LevelController>, InitialisationProxy.ITarget
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[LevelController] ";

    /// <summary>The start of every level scene's name: "Lvl 1", "Lvl 2", ...</summary>
    public const string LEVEL_PREFIX = "Lvl ";

    /// <summary>Save-data key of the level index.</summary>
    public const string SAVE_KEY = "LCCLI";

    /// <summary>The front end's scene.</summary>
    public const string FRONT_END_SCENE_NAME = "FrontEnd";

    private static int _currentLevelIndex;

    [NonSerialized] private InitialisationState _initialisationState;

    static LevelController() => StaticStateReset.Register(static () => _currentLevelIndex = 0);

    /// <summary>0-based index of the current level; its scene is "Lvl " + (index + 1).</summary>
    public static int _pCurrentLevelIndex => _currentLevelIndex;

    /// <summary>The start-up state, set by the proxy that drives it.</summary>
    public InitialisationState _pInitialisationState
    {
        get => _initialisationState;
        set => _initialisationState = value;
    }

    /// <summary>The scene name of the level at <paramref name="index"/> (0-based).</summary>
    public static string LevelSceneName(int index) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", LEVEL_PREFIX, index + 1);

    /// <summary>Advances the level index and stores it at once.</summary>
    public void IncrementLevel()
    {
        _currentLevelIndex += 1;
        Save();
    }

    /// <summary>Stores the level index.</summary>
    public static void Save() => SaveDataFacade.SetInt(SAVE_KEY, _currentLevelIndex);

    /// <summary>Reads the stored level index (all at once).</summary>
    public void OnStartInitialising()
    {
        _initialisationState = InitialisationState.INITIALISING;
        _currentLevelIndex = SaveDataFacade.GetInt(SAVE_KEY, 0);
        _initialisationState = InitialisationState.FINISHED;
    }

    /// <summary>The start-up state.</summary>
    public InitialisationState OnUpdateInitialising() => _initialisationState;
}
