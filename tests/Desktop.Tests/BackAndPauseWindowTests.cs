/*
 * Plays through pausing, resuming and leaving a level in a real window and checks that game state,
 * time scale and scene loads agree. The level tests enter through IntoALevel, which also
 * subscribes a list to the engine's scene loads; that list keeps growing, so later checks can tell
 * an extra load or a wrong scene from the expected order. StaysOnTheFrontEnd is the shared check
 * after leaving a level. Conditions that take time are awaited with Until, while fixed Frames
 * calls give unwanted effects time to appear before their absence is asserted.
 */
using System.Numerics;
using VelmoEngine;

namespace Desktop.Tests;

/// <summary>
/// Back and pause in the real window, driven through the X server as a player's keys, clicks and window switches
/// arrive: Escape on each screen, pausing and resuming a level, HOME to the front-end menu, and the pause on losing
/// focus or minimising.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BackAndPauseWindowTests
{
    /// <summary>
    /// A fresh data folder means no saved progress, which is why the tests can expect the first
    /// level to be Lvl 1.
    /// </summary>
    private static Window Open()
    {
        var data = Directory.CreateTempSubdirectory("squadrush-pause-data-").FullName;
        return Window.Open(null, "squadrush-pause-tests", ["--data-dir", data], realInput: true);
    }

    /// <summary>
    /// A screen still tweening does not count as shown, so clicks aim at buttons that have stopped
    /// moving; null counts as not shown.
    /// </summary>
    private static bool Shown(ScreenBase? screen) => screen is { _pIsShowing: true, _pIsTweening: false };

    /// <summary>
    /// Asks for existence first, because the controller is gone on the front end and its instance
    /// could not be read there.
    /// </summary>
    private static bool Running() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING;

    /// <summary>
    /// The path is resolved under the given screen's transform, so the click point follows the
    /// actual layout instead of fixed coordinates.
    /// </summary>
    private static Vector2 Centre(Window window, ScreenBase screen, string path) => window.CentreOf(path, screen.Transform);

    /// <summary>From the front end, through a real click on PLAY (Escape on the loading screen on the way), into the running level.</summary>
    private static XInput IntoALevel(Window window, List<string> loads)
    {
        // Subscribed before PLAY is clicked so the level's own load is recorded too. The handler
        // stays attached, and callers read the same list after later loads.
        window.Engine.Scenes.SceneLoaded += (scene, _) => loads.Add(scene.Name);
        window.Until(() => Shown(ScreenFrontEnd._pInstance));
        var x = XInput.For(window);
        x.Click(Centre(window, ScreenFrontEnd._pInstance!, "Safe/Column/Play/Start"));
        // Escape has to arrive while the loading screen is up, otherwise the assertion after it
        // would not test that screen.
        window.Until(() => Shown(ScreenLoading._pInstance));
        x.Key("Escape");
        Assert.False(GamePause._pIsPaused, "Escape on the loading screen pauses nothing");
        window.Until(Running);
        Assert.Equal(["Lvl 1"], loads);
        return x;
    }

    /// <summary>
    /// The first Escape has a panel to close and the next two have none, which is the case where a
    /// back key might quit.
    /// </summary>
    [XInputFact]
    public void EscapeOnTheFrontEndClosesTheSettingsPanelAndNeverTheWindow()
    {
        using var window = Open();
        window.Until(() => Shown(ScreenFrontEnd._pInstance));
        var front = ScreenFrontEnd._pInstance!;
        var x = XInput.For(window);

        x.Click(Centre(window, front, "Safe/Column/Settings"));
        window.Frames(20);
        Assert.True(front._pSettingsPanel!.ActiveSelf);
        x.Key("Escape");
        Assert.False(front._pSettingsPanel.ActiveSelf, "Escape closes the settings panel");

        x.Key("Escape");
        x.Key("Escape");
        // Thirty frames leave time for a delayed quit to show in HasQuit before it is asserted
        // false.
        window.Frames(30);
        Assert.False(window.HasQuit, "Escape never closes the window");
        Assert.True(Shown(front));
        Assert.False(front._pSettingsPanel.ActiveSelf);
    }

    /// <summary>
    /// Resumes twice, by key and by button, and reads the squad's forward position to tell a frozen
    /// level from one merely covered by an overlay.
    /// </summary>
    [XInputFact]
    public void EscapePausesALevelAndEscapeOrAClickOnResumeGivesItBack()
    {
        using var window = Open();
        var loads = new List<string>();
        var x = IntoALevel(window, loads);
        var game = ScreenGame._pInstance!;
        var squad = GameController._pInstance!._pPlayerSquad!;
        var pause = ScreenOverlayPause._pInstance!;
        var stick = window.Engine.Joysticks.Find(GameController.JOYSTICK_NAME)!;

        // The first steering key takes the hint away, as a touch does.
        window.Until(() => game._pFtue!.ActiveSelf);
        x.Key("d", heldFrames: 3);
        Assert.False(game._pFtue!.ActiveSelf);

        x.Key("Escape");
        Assert.True(GamePause._pIsPaused);
        window.Until(() => Shown(pause), 120);
        // Three things have to hold together while paused: the pause flag, a time scale of zero
        // and a disabled joystick. The resume below must restore the last two as well as clear the
        // flag.
        Assert.Equal(0f, window.Engine.Time.TimeScale);
        Assert.False(stick.Enabled);
        var z = squad.Transform.Position.Z;
        window.Frames(60);
        // Exact equality is intended: with time stopped, sixty frames may not add even a small
        // step.
        Assert.Equal(z, squad.Transform.Position.Z);

        x.Key("Escape");
        Assert.False(GamePause._pIsPaused, "Escape on the pause overlay resumes");
        Assert.Equal(1f, window.Engine.Time.TimeScale);
        Assert.True(stick.Enabled);
        window.Frames(30);
        Assert.True(squad.Transform.Position.Z > z, "the squad runs on");

        // The pause button and RESUME, clicked.
        x.Click(Centre(window, game, "Safe/Pause"));
        window.Until(() => Shown(pause), 120);
        Assert.True(GamePause._pIsPaused);
        // The click is sent with no held frames, so a very short press must be enough to resume.
        x.Click(Centre(window, pause, "Panel/Resume"), heldFrames: 0);
        window.Frames(3);
        Assert.False(GamePause._pIsPaused);
        window.Until(() => !pause._pIsShowing, 60);
        // Still a single load after both resumes, so the level was continued and not restarted.
        Assert.Equal(["Lvl 1"], loads);
    }

    /// <summary>Waits for the front-end menu after HOME, then checks it stays with no level under it and nothing of one heard.</summary>
    private static void StaysOnTheFrontEnd(Window window, List<string> loads, int loadsSoFar)
    {
        // The front end can be showing while the loading screen is still up, so both are tested
        // before the settling period begins.
        window.Until(() => Shown(ScreenFrontEnd._pInstance) && !Shown(ScreenLoading._pInstance), 300);
        window.Frames(90);
        // After 90 further frames the count must be unchanged, which catches a load that starts
        // late and would replace the menu.
        Assert.Equal(loadsSoFar, loads.Count);
        Assert.Equal("FrontEnd", loads[^1]);
        Assert.True(Shown(ScreenFrontEnd._pInstance), "the front end stays");
        Assert.False(ScreenGame._pInstance!._pIsShowing);
        Assert.False(GameController._pExists, "no level runs under the front end");
        Assert.Null(window.Engine.FindFirst<SquadPlayer>());
        Assert.False(GamePause._pIsPaused);
        Assert.Equal(1f, window.Engine.Time.TimeScale);
        var sound = SoundFacade._pInstance!;
        var looping = sound._pLoopingPool!;
        // Goes through the used elements of the looping pool. An element without an audio source
        // passes, since the pattern matches only a source that is playing.
        for (var i = 0; i < looping._pUsedCount; i++)
        {
            var element = looping.GetUsedElement(i);
            Assert.False(element._pAudioSource is { IsPlaying: true }, "a level's loop plays on the front end: " + element._pSoundEffectInfo?.soundGroupName);
        }
        Assert.Equal(SoundFacade.eMusicState.NONE, sound._pMusicState);
    }

    /// <summary>
    /// Leaves a paused level by HOME, then checks the menu is fully usable: a panel opens and
    /// closes without a load, and PLAY brings the level back.
    /// </summary>
    [XInputFact]
    public void HomeOnThePauseCardIsTheFrontEndMenuWhereTheShopOpensAndPlayStartsTheCurrentLevel()
    {
        using var window = Open();
        var loads = new List<string>();
        var x = IntoALevel(window, loads);
        var squad = GameController._pInstance!._pPlayerSquad!;
        var pause = ScreenOverlayPause._pInstance!;

        x.Key("Escape");
        window.Until(() => Shown(pause), 120);
        var z = squad.Transform.Position.Z;
        x.Click(Centre(window, pause, "Panel/Home"));
        window.Until(() => loads.Count == 2, 300);
        // The squad reference was taken before the load, so its unchanged position shows the level
        // did not run on while being left.
        Assert.Equal(z, squad.Transform.Position.Z);
        StaysOnTheFrontEnd(window, loads, 2);
        window.Shot("home-front-end");

        var front = ScreenFrontEnd._pInstance!;
        x.Click(Centre(window, front, "Safe/Column/Shop"));
        window.Frames(20);
        Assert.True(front._pShopPanel!.SceneObject.ActiveSelf, "SHOP opens on the front end after HOME");
        Assert.Equal(2, loads.Count);
        x.Key("Escape");
        Assert.False(front._pShopPanel.SceneObject.ActiveSelf);
        // With no panel open, back leaves the front end as it is, as at launch.
        x.Key("Escape");
        window.Frames(20);
        Assert.True(Shown(front));
        Assert.Equal(2, loads.Count);

        x.Click(Centre(window, front, "Safe/Column/Play/Start"));
        window.Until(Running, 900);
        Assert.Equal(["Lvl 1", "FrontEnd", "Lvl 1"], loads);
        // The index is zero-based, so 0 is Lvl 1: going home from a pause does not advance
        // progress.
        Assert.Equal(0, LevelController._pCurrentLevelIndex);
        Assert.True(ScreenGame._pInstance!._pIsShowing);
    }

    /// <summary>
    /// Forces each ending through SwitchState instead of playing to it, then leaves with Escape.
    /// The load count goes 1, 2, 3, 4 as level and front end alternate, and losing must repeat the
    /// level while winning moves on.
    /// </summary>
    [XInputFact]
    public void EscapeOnEitherEndingGoesHomeToTheFrontEndMenu()
    {
        using var window = Open();
        var loads = new List<string>();
        var x = IntoALevel(window, loads);

        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        var gameOver = ScreenOverlayGameOver._pInstance!;
        window.Until(() => Shown(gameOver), 300);
        x.Key("Escape");
        StaysOnTheFrontEnd(window, loads, 2);
        Assert.False(gameOver._pIsShowing);

        // Fetched once and used again after later scene loads, so this test relies on the
        // front-end screen surviving them.
        var front = ScreenFrontEnd._pInstance!;
        x.Click(Centre(window, front, "Safe/Column/Play/Start"));
        window.Until(Running, 900);
        GameController._pInstance!.SwitchState(EGameState.WIN);
        var complete = ScreenOverlayLevelComplete._pInstance!;
        window.Until(() => Shown(complete), 900);
        x.Key("Escape");
        StaysOnTheFrontEnd(window, loads, 4);
        Assert.Equal(["Lvl 1", "FrontEnd", "Lvl 1", "FrontEnd"], loads);
        Assert.Equal("LEVEL 2", front.Transform.Find("Safe/Totals")!.SceneObject.GetComponent<FrontEndTotals>()!._pLevelText!.Value);

        // The win moved the level on: PLAY starts the next one.
        x.Click(Centre(window, front, "Safe/Column/Play/Start"));
        // Waits for the fifth load as well as the running state, so the name read next belongs to
        // the new level.
        window.Until(() => loads.Count == 5 && Running(), 900);
        Assert.Equal("Lvl 2", loads[^1]);
    }

    /// <summary>
    /// Regaining focus must not resume by itself; the level stays frozen until Escape is pressed.
    /// </summary>
    [XDesktopFact]
    public void SwitchingToAnotherWindowPausesTheLevelAndComingBackLeavesItPaused()
    {
        using var window = Open();
        var x = IntoALevel(window, []);
        var squad = GameController._pInstance!._pPlayerSquad!;

        // The focus stays away until this block is left, so the frozen position is measured while
        // the other window has it.
        using (XInput.FocusAway())
        {
            window.Frames(5);
            Assert.True(GamePause._pIsPaused, "losing the focus pauses");
            var z = squad.Transform.Position.Z;
            window.Frames(60);
            Assert.Equal(z, squad.Transform.Position.Z);
        }
        x.Focus();
        window.Until(() => Shown(ScreenOverlayPause._pInstance), 120);
        Assert.True(GamePause._pIsPaused, "the player resumes, not the window");
        x.Key("Escape");
        Assert.False(GamePause._pIsPaused);
    }

    /// <summary>
    /// Separates two notions of pause: the engine's own Paused event follows the window, while
    /// GamePause lasts until the player ends it.
    /// </summary>
    [XDesktopFact]
    public void MinimisingPausesTheLevel()
    {
        using var window = Open();
        var x = IntoALevel(window, []);
        using var log = new CapturingLogSink(window.Engine.Log);
        var paused = new List<bool>();
        window.Engine.Paused += paused.Add;

        using (XInput.WindowManager())
        {
            // Taking the window under the manager moves its focus; play on from there.
            window.Frames(10);
            x.Focus();
            window.Frames(5);
            // Moving the window under the manager may or may not have cost it the focus, so Escape
            // is sent only when paused; otherwise it would itself pause the level.
            if (GamePause._pIsPaused)
            {
                x.Key("Escape");
            }
            Assert.False(GamePause._pIsPaused);
            // Drops events and log lines caused by the set-up, so the checks below see only what
            // minimising causes.
            paused.Clear();
            log.Clear();
            x.Minimise();
            window.Frames(10);
            Assert.Equal([true], paused);
            Assert.True(GamePause._pIsPaused, "minimising pauses");
            // Losing focus also pauses, so the logged source is needed to show that minimising was
            // the cause.
            Assert.True(log.Contains("[GamePause] Paused [" + GamePause.SOURCE_MINIMISED + "]"), "the pause came from minimising");

            x.Restore();
            window.Frames(10);
            // The engine reports one pause and one resume, yet the game remains paused with time
            // at zero after the window returns.
            Assert.Equal([true, false], paused);
            Assert.True(GamePause._pIsPaused);
            Assert.Equal(0f, window.Engine.Time.TimeScale);
        }
    }
}
