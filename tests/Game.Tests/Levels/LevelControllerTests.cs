/*
 * Checks that the level index is read from saved data as the arena starts, that incrementing it
 * writes the next one back at once, and that an empty store gives index 0.
 */
using VelmoEngine.SaveData;

namespace Game.Tests.Levels;

/// <summary>The level index kept under "LCCLI".</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelControllerTests
{
    [Fact]
    public void TheIndexIsReadAtStartUpAndEachWinStoresTheNext()
    {
        using var arena = new Arena().WithLevelProgress();
        // Stored before Start, because the controller reads the key during start-up. The index
        // counts from zero, so 4 means "Lvl 5", and the increment then stores 5.
        SaveDataFacade.SetInt(LevelController.SAVE_KEY, 4);
        arena.Start();
        arena.Frame(2);
        var controller = LevelController._pInstance!;
        Assert.Equal(VelmoEngine.InitialisationState.FINISHED, controller._pInitialisationState);
        Assert.Equal(4, LevelController._pCurrentLevelIndex);
        Assert.Equal("Lvl 5", LevelController.LevelSceneName(LevelController._pCurrentLevelIndex));
        controller.IncrementLevel();
        Assert.Equal(5, SaveDataFacade.GetInt(LevelController.SAVE_KEY, -1));
        Assert.True(controller.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void WithNothingStoredTheFirstLevelIsCurrent()
    {
        using var arena = new Arena().WithLevelProgress();
        arena.Start();
        arena.Frame(2);
        Assert.Equal(0, LevelController._pCurrentLevelIndex);
        Assert.Equal("Lvl 1", LevelController.LevelSceneName(0));
    }
}
