using System.Globalization;
using VelmoEngine.SaveData;

/// <summary>
/// How far the player has come and how well each level went, for the level list: "LVL_REACHED" holds the highest
/// level number ever reached (the level index "LCCLI" wraps after the last level, this does not), "LVL_BEST_" + the
/// number a level's best result, the most members that reached its chest. A save made before these were kept counts
/// every level up to the stored index as reached.
/// </summary>
public static class LevelProgress
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[LevelProgress] ";

    /// <summary>Save-data key of the highest level number reached.</summary>
    public const string REACHED_KEY = "LVL_REACHED";

    /// <summary>Start of the save-data key of a level's best result; the level's number follows.</summary>
    public const string BEST_KEY_PREFIX = "LVL_BEST_";

    /// <summary>The number of levels in the build: "Lvl 1", "Lvl 2" ... up to the first number missing.</summary>
    public static int LevelCount()
    {
        var scenes = Engine.Current?.Scenes;
        if (scenes == null)
        {
            return 0;
        }
        var count = 0;
        while (scenes.IsInBuild(LevelController.LevelSceneName(count)))
        {
            count++;
        }
        return count;
    }

    /// <summary>The highest level number reached: at least 1, and at least the level the stored index plays.</summary>
    public static int _pReachedLevel =>
        Math.Max(Math.Max(1, SaveDataFacade.GetInt(REACHED_KEY, 1)), SaveDataFacade.GetInt(LevelController.SAVE_KEY, 0) + 1);

    /// <summary>Whether the level numbered <paramref name="levelNumber"/> (from 1) has been reached, and so can be played from the list.</summary>
    public static bool IsReached(int levelNumber) => levelNumber >= 1 && levelNumber <= _pReachedLevel;

    /// <summary>The save-data key of a level's best result.</summary>
    public static string BestKey(int levelNumber) => BestKeys.Get(levelNumber);

    private static readonly NumberedNames BestKeys = new(BEST_KEY_PREFIX);

    /// <summary>The most members that reached the chest of level <paramref name="levelNumber"/>; 0 while it has not been won.</summary>
    public static int BestResult(int levelNumber) => levelNumber >= 1 ? Math.Max(0, SaveDataFacade.GetInt(BestKey(levelNumber), 0)) : 0;

    /// <summary>A win of level <paramref name="levelNumber"/> with <paramref name="members"/> at the chest: the next level is reached, and the best kept.</summary>
    public static void RecordWin(int levelNumber, int members)
    {
        if (levelNumber < 1)
        {
            return;
        }
        if (levelNumber + 1 > SaveDataFacade.GetInt(REACHED_KEY, 1))
        {
            SaveDataFacade.SetInt(REACHED_KEY, levelNumber + 1);
        }
        if (members > BestResult(levelNumber))
        {
            SaveDataFacade.SetInt(BestKey(levelNumber), members);
            Platform.Logging.Log.Message(DEBUG_LOG_PREFIX + "Level " + levelNumber + " best [" + members + "]");
        }
    }
}
