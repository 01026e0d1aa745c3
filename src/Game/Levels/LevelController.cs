using VelmoEngine;
using VelmoEngine.SaveData;

/// <summary>
/// Keeps the index of the current level (0-based) in the save data under "LCCLI": read once at start-up, advanced on
/// a win, reset to 0 from the front end. Loads the current level or the front end behind the loading screen; past the
/// last level of the build it plays level 1 again. A level reached before can be replayed by name: a replay never changes
/// the stored index, and Continue after it loads the current level. It lives across scene loads.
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
    private static int _launchIndex = -1;
    private static int _replayIndex = -1;

    [NonSerialized] private InitialisationState _initialisationState;

    static LevelController() => StaticStateReset.Register(static () =>
    {
        _currentLevelIndex = 0;
        _launchIndex = -1;
        _replayIndex = -1;
    });

    /// <summary>0-based index of the current level; its scene is "Lvl " + (index + 1).</summary>
    public static int _pCurrentLevelIndex => _currentLevelIndex;

    /// <summary>0-based index of the level being replayed, or -1 when the current level is played.</summary>
    public static int _pReplayLevelIndex => _replayIndex;

    /// <summary>Whether the level playing is a replay of one reached before.</summary>
    public static bool _pIsReplaying => _replayIndex >= 0;

    /// <summary>0-based index of the level playing: the replayed one, or the current one.</summary>
    public static int _pPlayingLevelIndex => _replayIndex >= 0 ? _replayIndex : _currentLevelIndex;

    /// <summary>The start-up state, set by the proxy that drives it.</summary>
    public InitialisationState _pInitialisationState
    {
        get => _initialisationState;
        set => _initialisationState = value;
    }

    /// <summary>The scene name of the level at <paramref name="index"/> (0-based).</summary>
    public static string LevelSceneName(int index) => SceneNames.Get(index + 1);

    private static readonly NumberedNames SceneNames = new(LEVEL_PREFIX);

    /// <summary>
    /// Loads the current level behind the loading screen. An index with no scene in the build plays level 1, with the
    /// index 0 in memory only (the stored one stays until the next win).
    /// </summary>
    public static void LoadLevel()
    {
        _replayIndex = -1;
        if (EndlessMode.TakeLoad())
        {
            return;
        }
        _currentLevelIndex = PlayableLevelIndex();
        LoadBehindLoadingScreen(LevelSceneName(_currentLevelIndex));
    }

    /// <summary>The index <see cref="LoadLevel"/> plays: the current one, or 0 when its scene is not in the build.</summary>
    public static int PlayableLevelIndex()
    {
        var engine = Engine.Current;
        return engine != null && !engine.Scenes.IsInBuild(LevelSceneName(_currentLevelIndex)) ? 0 : _currentLevelIndex;
    }

    /// <summary>
    /// Replays the level at <paramref name="index"/> (0-based) behind the loading screen, by its name; the current level
    /// and the stored index stay as they are, and winning it changes neither. False when the build has no such level.
    /// </summary>
    public static bool ReplayLevel(int index)
    {
        var engine = Engine.Current;
        if (index < 0 || engine == null || !engine.Scenes.IsInBuild(LevelSceneName(index)))
        {
            Platform.Logging.Log.Warning(DEBUG_LOG_PREFIX + "No level to replay [" + (index + 1) + "]");
            return false;
        }
        EndlessMode.End();
        _replayIndex = index;
        LoadBehindLoadingScreen(LevelSceneName(index));
        return true;
    }

    /// <summary>The level just played once more: the replayed one again, or the current one.</summary>
    public static void PlayAgain()
    {
        if (_replayIndex < 0 || !ReplayLevel(_replayIndex))
        {
            LoadLevel();
        }
    }

    /// <summary>
    /// Loads the front end behind the loading screen, where the player stays until a choice there loads a level; an
    /// endless run, the daily level or a replay ends.
    /// </summary>
    public static void LoadFrontEnd()
    {
        EndlessMode.End();
        _replayIndex = -1;
        LoadBehindLoadingScreen(FRONT_END_SCENE_NAME);
    }

    /// <summary>Starts again from level 1: the index 0 is stored and level 1 loaded.</summary>
    public static void Reset()
    {
        _currentLevelIndex = 0;
        Save();
        LoadLevel();
    }

    /// <summary>
    /// Shows the loading screen, then loads <paramref name="sceneName"/> once it is showing; with
    /// <paramref name="prepare"/>, that is handed the load to call once the scene is ready (a generated level proved).
    /// </summary>
    internal static void LoadBehindLoadingScreen(string sceneName, Action<Action>? prepare = null)
    {
        var facade = Facades<ScreenFacade>.Instance;
        var loading = ScreenLoading._pInstance;
        void LoadNow() => LoadWatched(sceneName);
        void Load()
        {
            if (prepare != null)
            {
                prepare(LoadNow);
                return;
            }
            LoadNow();
        }
        if (facade == null || !EngineObject.Exists(loading))
        {
            // No screen system (a level started on its own): load straight away.
            Platform.Logging.Log.Warning(DEBUG_LOG_PREFIX + "No loading screen; loading [" + sceneName + "] without one");
            Load();
            return;
        }
        if (ReferenceEquals(facade._pCurrentScreen, loading) && loading!._pIsShowing && !loading._pIsTweening)
        {
            // Already in view (HOME on its error card): a second show would wait for a transition that never starts.
            Load();
            return;
        }
        facade.ShowScreen(loading, true, true, Load);
    }

    /// <summary>
    /// Asks for the level at <paramref name="index"/> (0-based) to be played as soon as the front end shows, instead of
    /// waiting there: a level started on its own from the command line still gets the screens, sound and flow of the
    /// start scene. The index is in memory only; what is stored changes as in any play.
    /// </summary>
    public static void LaunchAt(int index) => _launchIndex = Math.Max(-1, index);

    /// <summary>If a launch was asked for, makes its level the current one and loads it; false when none was.</summary>
    public static bool LoadLaunchedLevel()
    {
        if (_launchIndex < 0)
        {
            return false;
        }
        _currentLevelIndex = _launchIndex;
        _launchIndex = -1;
        LoadLevel();
        return true;
    }

    /// <summary>The 0-based index of a level's scene name ("Lvl 3" gives 2), or -1 for any other name.</summary>
    public static int LevelIndexOf(string? sceneName)
    {
        if (sceneName == null || !sceneName.StartsWith(LEVEL_PREFIX, StringComparison.Ordinal))
        {
            return -1;
        }
        var digits = sceneName.AsSpan(LEVEL_PREFIX.Length);
        if (digits.Length is 0 or > 6 || digits[0] == '0')
        {
            return -1;
        }
        foreach (var c in digits)
        {
            if (c is < '0' or > '9')
            {
                return -1;
            }
        }
        return int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture) - 1;
    }

    /// <summary>Loads a scene and, when the load fails, says so on the loading screen instead of waiting on it for ever.</summary>
    private static void LoadWatched(string sceneName)
    {
        var scenes = Engine.Current?.Scenes;
        string? failure = null;
        void OnFailed(string name, string reason)
        {
            if (name == sceneName)
            {
                failure = reason;
            }
        }
        if (scenes != null)
        {
            scenes.LoadFailed += OnFailed;
        }
        DefaultSceneLoader.LoadLevel(sceneName, true, false, true, () =>
        {
            if (scenes != null)
            {
                scenes.LoadFailed -= OnFailed;
            }
            if (failure != null)
            {
                OnLoadFailed(sceneName, failure);
            }
        }, false, false);
    }

    /// <summary>
    /// A scene that could not be loaded (a file changed under a running game, a bad bundle). A level is passed by, in
    /// memory only, as one past the last level is: the next load is the following level, and nothing stored is lowered.
    /// </summary>
    private static void OnLoadFailed(string sceneName, string reason)
    {
        if (sceneName == LevelSceneName(_currentLevelIndex))
        {
            _currentLevelIndex += 1;
        }
        var loading = ScreenLoading._pInstance;
        if (EngineObject.Exists(loading))
        {
            loading!.ShowError(sceneName + " could not be loaded: " + reason);
        }
    }

    /// <summary>
    /// Advances the level index and stores it at once; a replay leaves both as they are. The first win of the campaign's
    /// last level offers endless play from then on; a win in endless play or the daily level goes to
    /// <see cref="EndlessMode"/> and leaves the index.
    /// </summary>
    public void IncrementLevel()
    {
        if (_replayIndex >= 0)
        {
            return;
        }
        if (EndlessMode._pIsActive)
        {
            EndlessMode.OnWin(GameController._pInstance?._pPlayerSquad?._pCharacters.Count ?? 0);
            return;
        }
        var engine = Engine.Current;
        if (engine != null && engine.Scenes.IsInBuild(LevelSceneName(_currentLevelIndex)) && !engine.Scenes.IsInBuild(LevelSceneName(_currentLevelIndex + 1)))
        {
            EndlessProgress.Open();
        }
        _currentLevelIndex += 1;
        Save();
    }

    /// <summary>Stores the level index.</summary>
    public static void Save() => SaveDataFacade.SetInt(SAVE_KEY, _currentLevelIndex);

    /// <summary>Reads the stored level index (all at once).</summary>
    public void OnStartInitialising()
    {
        _initialisationState = InitialisationState.INITIALISING;
        // A level's own copy, met by the start scene's controller, is on its way out: the index was read already.
        if (ReferenceEquals(_pInstance, this))
        {
            _currentLevelIndex = SaveDataFacade.GetInt(SAVE_KEY, 0);
        }
        _initialisationState = InitialisationState.FINISHED;
    }

    /// <summary>The start-up state.</summary>
    public InitialisationState OnUpdateInitialising() => _initialisationState;
}
