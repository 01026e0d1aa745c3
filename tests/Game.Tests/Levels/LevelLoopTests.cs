/*
 * Plays the game from its start scene inside a Session and checks what that session recorded: the
 * scenes loaded, what showed on screen, one result line per level played and the level index in
 * storage. With a bot the session plays itself until an exit code appears; without one the test
 * presses the screens' buttons and switches the game state by hand. Game time moves as RunUntil or
 * the host steps it, so an assertion placed right after a call checks what that call did at once.
 * Screens and controllers are reached through static instances, which is why the class sits in an
 * xUnit collection, whose tests do not run in parallel with each other. Level indexes count from
 * zero while scene names count from one, so index 1 is "Lvl 2".
 */
using VelmoEngine;

namespace Game.Tests.Levels;

/// <summary>Whole sessions from the start scene: the front end, the loading screen, the levels in turn, the endings' buttons.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelLoopTests
{
    [Fact]
    public void TheBotPlaysEveryLevelInTurnThenLevelOneAgainWhileThePastTheEndIndexStaysStored()
    {
        // Four levels to play with only three scenes force the wrap back to level 1 within one
        // session.
        using var s = new Session(levels: 3, botLevels: 4);

        Assert.True(s.RunUntil(() => s.ExitCode != null, 400), string.Join(" | ", s.Lines));

        Assert.Equal(0, s.ExitCode);
        // Each line is cut at its first colon, so "Lvl 1: WIN in ..." becomes "Lvl 1". A line
        // without a colon would throw here instead of comparing unequal.
        Assert.Equal(["Lvl 1", "Lvl 2", "Lvl 3", "Lvl 1"], s.Lines.Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)]));
        Assert.All(s.Lines, l => Assert.Matches(@"^Lvl \d: WIN in \d+\.\d s, \d+ members, \d+ gold, loaded in \d+ ms$", l));
        // The start scene is recorded too, and each level played adds one load, the repeated level
        // 1 included.
        Assert.Equal(["Main", "Lvl 1", "Lvl 2", "Lvl 3", "Lvl 1"], s.Loads);
        // Front end, Start, loading, caption, play (the intro ends as the caption does), hint; after each Continue
        // the loading screen and the next caption.
        Assert.Equal(["front end", "loading", "caption Level 1", "running", "hint"], s.Seen.Take(5));
        Assert.Equal(["caption Level 1", "caption Level 2", "caption Level 3", "caption Level 1"], s.Seen.Where(x => x.StartsWith("caption", StringComparison.Ordinal)));
        Assert.Equal(4, s.Seen.Count(x => x == "loading"));
        Assert.Equal(4, s.Seen.Count(x => x == "hint"));
        // The bot's first touch takes the hint away and shows the joystick.
        Assert.False(ScreenGame._pInstance!._pFtue!.ActiveSelf);
        Assert.True(s.Engine.Joysticks.Find(GameController.JOYSTICK_NAME)!.ShowVisual);
        // The index stored when each caption showed (nothing at first launch): 3, one past the last, stays stored
        // while level 1 plays again, until that win stores 1.
        Assert.Equal([-1, 1, 2, 3], s.StoredAtCaption);
        // The four wins store 1, 2, 3 and then 1 again, so the value left at the end comes from
        // the replayed level 1.
        Assert.Equal(1, s.Stored);
        Assert.Equal(1, LevelController._pCurrentLevelIndex);
        Assert.True(s.LeastProgress >= ScreenGame.MIN_PROGRESS, "the bar showed " + s.LeastProgress);
        Assert.Empty(s.Log.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message));
    }

    [Fact]
    public void AfterALossTheBotTapsReplayAndTheSameLevelIsPlayedAgain()
    {
        using var s = new Session(levels: 2, botLevels: 2);
        // _pExists is tested first because there is no game controller on the front end; the &&
        // keeps the instance from being dereferenced until a level has one.
        Assert.True(s.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 30));
        // The loss is forced through the state machine, since the bot left alone would go on to
        // win.
        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);

        Assert.True(s.RunUntil(() => s.ExitCode != null, 120), string.Join(" | ", s.Lines));

        // One loss is enough for the losing exit code, even though the replay is won. The loss and
        // the replay also count as the two levels the bot was given.
        Assert.Equal(AutoplayBot.EXIT_LOSE, s.ExitCode);
        Assert.Equal(2, s.Lines.Count);
        Assert.StartsWith("Lvl 1: LOSE", s.Lines[0], StringComparison.Ordinal);
        Assert.StartsWith("Lvl 1: WIN", s.Lines[1], StringComparison.Ordinal);
        Assert.Equal(["Main", "Lvl 1", "Lvl 1"], s.Loads);
        // Only the win moved the stored index on: the loss left nothing that would skip or repeat
        // a level.
        Assert.Equal(1, s.Stored);
    }

    [Fact]
    public void FirstLaunchReadsZeroAndAStoredIndexWithNoSceneTakesLevelOneInMemoryOnly()
    {
        // With two levels only indexes 0 and 1 have scenes, so 7 points far past the end.
        using var s = new Session(levels: 2, stored: 7, bot: false);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        // The out-of-range index is read as it was stored; it is replaced only once a level has to
        // be loaded, as the assertions after the start press show.
        Assert.Equal(7, LevelController._pCurrentLevelIndex);

        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        Assert.True(s.RunUntil(() => s.Seen.Contains("caption Level 1"), 20));

        Assert.Equal(0, LevelController._pCurrentLevelIndex);
        // Falling back to level 1 must not write to storage, otherwise merely starting the game
        // would lose the player's saved index before any win.
        Assert.Equal(7, s.Stored);
        Assert.Equal("Lvl 1", s.Loads[^1]);
    }

    [Fact]
    public void ALevelStartedOnItsOwnHasItsScreensAndReplayRestartsIt()
    {
        // The launch index also counts from zero, so 2 opens "Lvl 3". The stored 0 differs from it
        // on purpose: a load of "Lvl 1" would show that the stored index had been used instead.
        using var s = new Session(levels: 3, stored: 0, bot: false, launch: 2);
        Assert.True(s.RunUntil(() => s.Seen.Contains("hint"), 20), "the level's screens never showed");
        Assert.Equal(["Main", "Lvl 3"], s.Loads);
        Assert.Contains("caption Level 3", s.Seen);
        // What showed before the first loading screen is left out of the check; from there on the
        // front end must not appear.
        Assert.DoesNotContain("front end", s.Seen.SkipWhile(x => x != "loading"));
        Assert.Equal(0, s.Stored);
        Assert.True(s.RunUntil(() => GameController._pInstance!._pGameState == EGameState.RUNNING, 10));
        Assert.True(ScreenGame._pInstance!._pProgressBar!.SceneObject.ActiveInHierarchy);

        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        var gameOver = ScreenOverlayGameOver._pInstance!;
        // Waits for the overlay to be both showing and done with its tween, so the button is
        // pressed on a settled screen.
        Assert.True(s.RunUntil(() => gameOver._pIsShowing && !gameOver._pIsTweening, 5));
        gameOver.BtnOnReplayPressed();
        // The third load is the replay, after "Main" and the first "Lvl 3". Waiting for the count
        // matters, because the last scene name is the same before and after.
        Assert.True(s.RunUntil(() => s.Loads.Count == 3 && ScreenGame._pInstance!._pIsShowing, 10));
        Assert.Equal("Lvl 3", s.Loads[^1]);

        Assert.True(s.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 20));
        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        Assert.True(s.RunUntil(() => gameOver._pIsShowing && !gameOver._pIsTweening, 5));
        gameOver.BtnOnHomePressed();
        // Home is the front-end menu, not the launched level again.
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false }, 10));
        // Two more seconds give an unwanted extra load time to happen, so the exact list of loads
        // below would catch it.
        s.Host.StepSeconds(2);
        Assert.Equal(["Main", "Lvl 3", "Lvl 3", "FrontEnd"], s.Loads);
        Assert.Equal(0, s.Stored);
    }

    [Fact]
    public void ReplayRepeatsTheLevelAndHomeStaysOnTheFrontEndUntilPlayLoadsTheCurrentLevel()
    {
        // Stored index 1 starts the session on "Lvl 2", so a replay or a return from home that
        // wrongly fell back to level 1 would show in the loads.
        using var s = new Session(levels: 2, stored: 1, bot: false);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        Assert.True(s.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 20));
        Assert.Equal("Lvl 2", s.Loads[^1]);

        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        var gameOver = ScreenOverlayGameOver._pInstance!;
        Assert.True(s.RunUntil(() => gameOver._pIsShowing && !gameOver._pIsTweening, 5));
        // The bar is not hidden by a game over.
        Assert.True(ScreenGame._pInstance!._pProgressBar!.SceneObject.ActiveSelf);
        gameOver.BtnOnReplayPressed();
        Assert.True(s.RunUntil(() => s.Loads.Count == 3 && !gameOver._pIsShowing, 10));
        Assert.Equal(["Main", "Lvl 2", "Lvl 2"], s.Loads);
        Assert.Equal(1, s.Stored);

        Assert.True(s.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 20));
        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        Assert.True(s.RunUntil(() => gameOver._pIsShowing && !gameOver._pIsTweening, 5));
        gameOver.BtnOnHomePressed();
        // Remembers how much had been seen at the press, so that the check below looks only at
        // what home itself brings up.
        var seen = s.Seen.Count;
        Assert.True(s.RunUntil(() => s.Loads.Count == 4 && ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false }, 10));
        s.Host.StepSeconds(3);
        Assert.Equal(["Main", "Lvl 2", "Lvl 2", "FrontEnd"], s.Loads);
        // Behind the loading screen to the menu, which stays: no level, no caption.
        Assert.Equal(["loading", "front end"], s.Seen.Skip(seen));
        Assert.False(gameOver._pIsShowing);
        Assert.False(GameController._pExists);

        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        // The caption of level 2 is already in the list from the earlier plays, so the count of
        // five loads is what makes this wait for the new one.
        Assert.True(s.RunUntil(() => s.Seen.Contains("caption Level 2") && s.Loads.Count == 5, 20));
        Assert.Equal(["Main", "Lvl 2", "Lvl 2", "FrontEnd", "Lvl 2"], s.Loads);
        Assert.Equal(1, s.Stored);
    }

    [Fact]
    public void ContinueAfterAWinPlaysTheNextLevelAndTheWinHidesTheBar()
    {
        using var s = new Session(levels: 2, bot: false);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        Assert.True(s.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 20));
        var bar = ScreenGame._pInstance!._pProgressBar!;
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal(ScreenGame.MIN_PROGRESS, bar.Value);

        GameController._pInstance!.SwitchState(EGameState.WIN);
        // No frame is stepped after the switch to WIN, so the bar must be hidden and the next
        // index stored within the switch itself.
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Equal(1, s.Stored);
        var complete = ScreenOverlayLevelComplete._pInstance!;
        Assert.True(s.RunUntil(() => complete._pIsShowing && !complete._pIsTweening, 12));
        complete.BtnOnContinuePressed();
        Assert.True(s.RunUntil(() => s.Seen.Contains("caption Level 2"), 20));

        Assert.Equal(["Main", "Lvl 1", "Lvl 2"], s.Loads);
        Assert.False(complete._pIsShowing);
    }

    [Fact]
    public void ResetStoresZeroAndLoadsLevelOneOnce()
    {
        using var s = new Session(levels: 3, stored: 2, bot: false);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        var front = ScreenFrontEnd._pInstance!;
        front.OnBtnSettingsPressed();
        Assert.True(front._pSettingsPanel!.ActiveSelf);

        front.OnBtnResetGamePressed();
        // Zero is stored by the press itself, before a frame runs, so the reset holds even if the
        // level load that follows were cut short.
        Assert.Equal(0, s.Stored);
        Assert.True(s.RunUntil(() => s.Seen.Contains("caption Level 1"), 20));
        // Runs on past the caption so that a second load set off by the same press would appear in
        // the list below.
        s.Host.StepSeconds(2);

        Assert.Equal(["Main", "Lvl 1"], s.Loads);
        Assert.Equal(0, LevelController._pCurrentLevelIndex);
    }

    [Fact]
    public void TheSettingsPanelSwitchesVibrationWithFeedbackAndClosesAgain()
    {
        using var s = new Session(bot: false);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        var front = ScreenFrontEnd._pInstance!;
        Assert.False(front._pSettingsPanel!.ActiveSelf);
        Assert.Equal("Vibrate: On", front._pVibrateText!.Value);

        front.OnBtnSettingsPressed();
        // Counted after the settings button was pressed, so any vibration from that press is not
        // part of the difference.
        var calls = s.Engine.Vibrator.TotalCalls;
        front.OnBtnVibratePressed();
        Assert.Equal("Vibrate: Off", front._pVibrateText.Value);
        Assert.False(HapticManager.IsActive);
        front.OnBtnVibratePressed();
        Assert.Equal("Vibrate: On", front._pVibrateText.Value);
        // The second press vibrates (vibration was off for the first one's tick).
        Assert.Equal(calls + 1, s.Engine.Vibrator.TotalCalls);
        s.Host.StepFrame();
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_BUTTON_PRESS));

        front.OnBtnCloseSettingsPressed();
        Assert.False(front._pSettingsPanel.ActiveSelf);
    }

    // The UI camera draws on its own again once the level (and its camera) are gone.
    [Fact]
    public void TheUiCameraIsStackedOnTheLevelsCameraAndDrawsAloneWithoutALevel()
    {
        using var s = new Session(bot: false);
        var ui = Facades<ScreenFacade>.Instance!._pMainUICamera!;
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        Assert.Same(ui, s.Engine.MainCamera);

        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        Assert.True(s.RunUntil(() => GameController._pExists, 20));
        // Taken once the level exists, when the main camera is the level's own and no longer the
        // UI camera.
        var game = s.Engine.MainCamera!;
        Assert.NotSame(ui, game);
        Assert.Equal(CameraRenderType.Overlay, ui.RenderType);
        Assert.True(game.Stack.Contains(ui));
        Assert.True(s.Engine.IsCameraDrawn(ui));

        Assert.True(DefaultSceneLoader.ClearScene());
        // Waits for both the empty scene and the controller's disappearance, since the camera
        // checks that follow need the level really gone.
        Assert.True(s.RunUntil(() => s.Loads[^1] == "Empty" && !GameController._pExists, 10));
        Assert.Equal(CameraRenderType.Base, ui.RenderType);
        Assert.Same(ui, s.Engine.MainCamera);
        Assert.True(s.Engine.IsCameraDrawn(ui));
    }

    [Theory]
    [InlineData(EGameState.GAME_OVER)]
    [InlineData(EGameState.WIN)]
    public void AnEndingTakesAwayAHintNeverTouchedAndItDoesNotComeBack(EGameState ending)
    {
        using var s = new Session(bot: false);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        var game = ScreenGame._pInstance!;
        // Without a bot nobody touches the screen, so the hint stays up until the ending has to
        // remove it.
        Assert.True(s.RunUntil(() => game._pFtue!.ActiveSelf, 20));

        GameController._pInstance!.SwitchState(ending);
        s.Host.StepSeconds(1);
        // A press after the ending is the kind of touch that shows the joystick during play; here
        // it must bring back neither joystick nor hint.
        s.Engine.Input.PressMouseButton(0);
        s.Host.StepSeconds(1);

        Assert.False(game._pFtue!.ActiveSelf);
        Assert.False(game._pLevelText!.SceneObject.ActiveSelf);
        Assert.False(s.Engine.Joysticks.Find(GameController.JOYSTICK_NAME)!.ShowVisual);
    }

    // A second show of the in-game screen ends the first show's caption routine.
    [Fact]
    public void ANewShowOfTheGameScreenEndsTheEarlierCaptionRoutine()
    {
        using var s = new Session(bot: false);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        var facade = Facades<ScreenFacade>.Instance!;
        var game = ScreenGame._pInstance!;
        // Counting from this first show, the front end comes at 3 s, the second show at 3.5 s and
        // the first check at 5.5 s. That is 2 s into the second show but already past the end of
        // the first one's caption, so a surviving first routine would have swapped caption for
        // hint.
        facade.ShowScreen(game, true, true, null);
        s.Host.StepSeconds(3);
        facade.ShowScreen(ScreenFrontEnd._pInstance, true, true, null);
        s.Host.StepSeconds(0.5f);
        facade.ShowScreen(game, true, true, null);
        s.Host.StepSeconds(2);

        // Past four seconds from the first show, the caption of the second still shows and the hint does not.
        Assert.True(game._pLevelText!.SceneObject.ActiveSelf);
        Assert.False(game._pFtue!.ActiveSelf);
        // Now 4.5 s into the second show, its own routine has finished and made the swap.
        s.Host.StepSeconds(2.5f);
        Assert.False(game._pLevelText.SceneObject.ActiveSelf);
        Assert.True(game._pFtue.ActiveSelf);
    }

    [Fact]
    public void ALevelThatFailsToLoadAtPlayTimeShowsWhyWithHomeAndPlayGoesOnFromTheNextLevel()
    {
        // The level that fails does not count towards the bot's two, so it finishes after winning
        // levels 1 and 3.
        using var s = new Session(levels: 3, botLevels: 2);
        // The file of level 2 breaks under the running game.
        File.WriteAllText(Path.Combine(s.AssetsFolder, "Scenes", "Lvl 2.json"), "{ \"scene\": \"Lvl 2\", ");

        // The ?. lets the wait run while the loading screen has no instance yet, because null then
        // simply compares as no error.
        Assert.True(s.RunUntil(() => ScreenLoading._pInstance?._pError != null, 120), string.Join(" | ", s.Lines));

        var loading = ScreenLoading._pInstance!;
        Assert.True(loading._pError!.StartsWith("Lvl 2 could not be loaded: Assets/Scenes/Lvl 2.json: $.scene: invalid JSON", StringComparison.Ordinal), loading._pError);
        Assert.True(loading._errorPanel!.ActiveInHierarchy);
        Assert.Equal(loading._pError, loading._errorText!.Value);
        // Passed by in memory only: the stored index (level 2, from the win) is not lowered or raised.
        Assert.Equal(2, LevelController._pCurrentLevelIndex);
        Assert.Equal(1, s.Stored);

        // The bot taps HOME, as a player would, then PLAY on the front end: level 3 comes next.
        Assert.True(s.RunUntil(() => s.ExitCode != null, 200), string.Join(" | ", s.Lines));
        Assert.Equal(0, s.ExitCode);
        Assert.Equal(["Lvl 1", "Lvl 3"], s.Lines.Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)]));
        // The failed scene leaves no entry of its own; between the two levels only the return to
        // the front end is recorded.
        Assert.Equal(["Main", "Lvl 1", "FrontEnd", "Lvl 3"], s.Loads);
        Assert.Null(loading._pError);
        Assert.False(loading._errorPanel.ActiveSelf);
        Assert.Equal(3, s.Stored);
        // One line says what failed; nothing else went wrong.
        var error = Assert.Single(s.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        Assert.StartsWith("Scene [Lvl 2] cannot be loaded; nothing of it is loaded: Assets/Scenes/Lvl 2.json: $.scene: invalid JSON", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AStoredLevelWhoseSceneCannotLoadNeverStallsTheStartAndEveryLevelFailingStillLeavesAWayHome()
    {
        // Starting at index 1 puts the last level first, so its failure leads past the end and on
        // to level 1, and both broken files get tried.
        using var s = new Session(levels: 2, stored: 1, bot: false);
        File.WriteAllText(Path.Combine(s.AssetsFolder, "Scenes", "Lvl 2.json"), "not json");
        File.WriteAllText(Path.Combine(s.AssetsFolder, "Scenes", "Lvl 1.json"), "not json either");
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        ScreenFrontEnd._pInstance!.OnBtnStartPressed();

        var loading = ScreenLoading._pInstance!;
        Assert.True(s.RunUntil(() => loading._pError != null, 20));
        Assert.StartsWith("Lvl 2 could not be loaded", loading._pError, StringComparison.Ordinal);
        loading.BtnOnHomePressed();
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false }, 20));
        Assert.Null(loading._pError);
        // Past the last level, level 1 comes next: broken too, it shows its own error, again with HOME.
        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        Assert.True(s.RunUntil(() => loading._pError != null, 20));
        Assert.StartsWith("Lvl 1 could not be loaded", loading._pError, StringComparison.Ordinal);
        Assert.True(loading._pIsShowing);
        loading.BtnOnHomePressed();
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false }, 20));
        Assert.Equal(["Main", "FrontEnd", "FrontEnd"], s.Loads);
        Assert.Equal(1, s.Stored);
        // In memory the index goes from 1 to 2 when level 2 fails, wraps to 0 for level 1, and
        // moves on to 1 when that fails too. The stored 1 is the untouched starting value, equal
        // only by coincidence.
        Assert.Equal(1, LevelController._pCurrentLevelIndex);
    }
}
