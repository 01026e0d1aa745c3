using VelmoEngine;
using VelmoEngine.SaveData;

namespace Desktop.Tests;

/// <summary>
/// The game played with the keyboard alone in the real window, its keys sent through the X server: the focus ring on
/// the front end, PLAY with Enter, a level steered with A and D to its chest, CONTINUE with Enter into the next level;
/// and a level reached before replayed from the level list, leaving the stored level index as it was.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NavigationWindowTests
{
    private static bool Shown(ScreenBase? screen) => screen is { _pIsShowing: true, _pIsTweening: false };

    private static bool Running() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING;

    private static Window Open(int width = 540, int height = 960)
    {
        var data = Directory.CreateTempSubdirectory("squadrush-navigation-data-").FullName;
        return Window.Open(null, "squadrush-navigation-tests", ["--data-dir", data], width, height, realInput: true);
    }

    private static ScreenNavigator Navigator => ScreenNavigator._pInstance!;

    private static string? Focused => Navigator._pFocusButton?.SceneObject.Name;

    [XInputFact]
    public void TheKeyboardAloneTakesThePlayerFromTheFrontEndThroughALevelItsEndingAndIntoTheNext()
    {
        using var window = Open();
        var loads = new List<string>();
        window.Engine.Scenes.SceneLoaded += (scene, _) => loads.Add(scene.Name);
        window.Until(() => Shown(ScreenFrontEnd._pInstance));
        var x = XInput.For(window);
        var ring = Navigator._pRing!;
        Assert.False(ring._pIsShown, "no ring before a key is used");

        // The first arrow shows the ring on PLAY without moving it; the next ones move it, and back.
        x.Key("Down");
        Assert.True(ring._pIsShown);
        Assert.Equal("Start", Focused);
        x.Key("Down");
        Assert.Equal("Levels", Focused);
        x.Key("Down");
        Assert.Equal("Settings", Focused);
        x.Key("Up");
        x.Key("Up");
        Assert.Equal("Start", Focused);
        window.Frames(20);
        window.Shot("front-end-focus-ring");
        LayoutCheck.CheckFocusRing(window, "the ring on PLAY");

        x.Key("Return");
        window.Until(() => Shown(ScreenLoading._pInstance), 60);
        window.Until(Running, 900);
        Assert.Equal(["Lvl 1"], loads);
        Assert.False(ring._pIsShown, "the level's keys steer; no ring while playing");

        // Steered to the chest with A and D alone.
        using (var steering = new KeySteering(window.Engine))
        {
            for (var i = 0; i < 60 * 90 && GameController._pInstance!._pGameState == EGameState.RUNNING; i++)
            {
                steering.Frame();
                window.StepFrame();
            }
            Assert.True(steering.Changes > 4, "the squad was steered by keys");
        }
        Assert.Equal(EGameState.WIN, GameController._pInstance!._pGameState);
        Assert.Equal(1, SaveDataFacade.GetInt(LevelController.SAVE_KEY, -1));
        Assert.Equal(2, SaveDataFacade.GetInt(LevelProgress.REACHED_KEY, -1));
        Assert.True(LevelProgress.BestResult(1) > 0);

        // The ending's card takes the focus on CONTINUE, the ring shown at once for a player on the keys; Enter presses it.
        var complete = ScreenOverlayLevelComplete._pInstance!;
        window.Until(() => Shown(complete), 900);
        window.Frames(2);
        Assert.Equal("Continue", Focused);
        Assert.True(ring._pIsShown);
        x.Key("Return");
        window.Until(() => loads.Count == 2 && Running(), 900);
        Assert.Equal(["Lvl 1", "Lvl 2"], loads);
        Assert.Equal("Level 2", ScreenGame._pInstance!._pLevelText!.Value);
        Assert.False(complete._pIsShowing);

        // And Escape stays the back button: it pauses the next level, and Enter on RESUME plays on.
        x.Key("Escape");
        var pause = ScreenOverlayPause._pInstance!;
        window.Until(() => Shown(pause), 120);
        Assert.Equal("Resume", Focused);
        x.Key("Return");
        window.Frames(3);
        Assert.False(GamePause._pIsPaused);
    }

    [XInputFact]
    public void AReachedLevelIsReplayedFromTheLevelListAndTheStoredLevelStaysAsItWas()
    {
        using var window = Open();
        // Three levels won; level 4 is the current one; level 2's best was 9 at the chest.
        SaveDataFacade.SetInt(LevelController.SAVE_KEY, 3);
        SaveDataFacade.SetInt(LevelProgress.BestKey(2), 9);
        var loads = new List<string>();
        window.Engine.Scenes.SceneLoaded += (scene, _) => loads.Add(scene.Name);
        window.Until(() => Shown(ScreenFrontEnd._pInstance));
        var front = ScreenFrontEnd._pInstance!;
        var x = XInput.For(window);

        x.Key("Down");
        x.Key("Down");
        Assert.Equal("Levels", Focused);
        x.Key("Return");
        var list = front._pLevelsPanel!;
        window.Until(() => Focused == "Play" && list.RowOf(3)?._pButton == Navigator._pFocusButton, 60);
        Assert.Equal(LevelListRow.PLAY_TEXT, list.RowOf(3)!._pButton!.GetComponentInChildren<Text>()!.Value);
        x.Key("Up");
        x.Key("Up");
        var row = list.RowOf(1)!;
        Assert.Same(row._pButton, Navigator._pFocusButton);
        Assert.Equal("BEST: 9 RUNNERS", row._pDetailText!.Value);
        Assert.Equal(LevelListRow.REPLAY_TEXT, row._pButton!.GetComponentInChildren<Text>()!.Value);
        window.Frames(20);
        LayoutCheck.CheckFocusRing(window, "the ring on level 2's REPLAY");

        x.Key("Return");
        window.Until(() => Running(), 900);
        Assert.Equal(["Lvl 2"], loads);
        Assert.True(LevelController._pIsReplaying);
        Assert.Equal("Level 2", ScreenGame._pInstance!._pLevelText!.Value);

        // A win of the replay keeps the stored index, and Continue plays the current level.
        GameController._pInstance!.SwitchState(EGameState.WIN);
        Assert.Equal(3, SaveDataFacade.GetInt(LevelController.SAVE_KEY, -1));
        Assert.Equal(3, LevelController._pCurrentLevelIndex);
        var complete = ScreenOverlayLevelComplete._pInstance!;
        window.Until(() => Shown(complete), 900);
        x.Key("Return");
        window.Until(() => loads.Count == 2 && Running(), 900);
        Assert.Equal(["Lvl 2", "Lvl 4"], loads);
        Assert.False(LevelController._pIsReplaying);
        Assert.Equal(3, SaveDataFacade.GetInt(LevelController.SAVE_KEY, -1));
    }
}
