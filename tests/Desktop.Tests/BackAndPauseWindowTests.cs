using System.Numerics;
using VelmoEngine;

namespace Desktop.Tests;

/// <summary>
/// Back and pause in the real window, driven through the X server as a player's keys, clicks and window switches
/// arrive: Escape on each screen, pausing and resuming a level, and the pause on losing focus or minimising.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BackAndPauseWindowTests
{
    private static Window Open()
    {
        var data = Directory.CreateTempSubdirectory("squadrush-pause-data-").FullName;
        return Window.Open(null, "squadrush-pause-tests", ["--data-dir", data], realInput: true);
    }

    private static bool Shown(ScreenBase? screen) => screen is { _pIsShowing: true, _pIsTweening: false };

    private static bool Running() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING;

    private static Vector2 Centre(Window window, ScreenBase screen, string path) => window.CentreOf(path, screen.Transform);

    /// <summary>From the front end, through a real click on PLAY (Escape on the loading screen on the way), into the running level.</summary>
    private static XInput IntoALevel(Window window, List<string> loads)
    {
        window.Engine.Scenes.SceneLoaded += (scene, _) => loads.Add(scene.Name);
        window.Until(() => Shown(ScreenFrontEnd._pInstance));
        var x = XInput.For(window);
        x.Click(Centre(window, ScreenFrontEnd._pInstance!, "Safe/Column/Play/Start"));
        window.Until(() => Shown(ScreenLoading._pInstance));
        x.Key("Escape");
        Assert.False(GamePause._pIsPaused, "Escape on the loading screen pauses nothing");
        window.Until(Running);
        Assert.Equal(["Lvl 1"], loads);
        return x;
    }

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
        window.Frames(30);
        Assert.False(window.HasQuit, "Escape never closes the window");
        Assert.True(Shown(front));
        Assert.False(front._pSettingsPanel.ActiveSelf);
    }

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
        Assert.Equal(0f, window.Engine.Time.TimeScale);
        Assert.False(stick.Enabled);
        var z = squad.Transform.Position.Z;
        window.Frames(60);
        Assert.Equal(z, squad.Transform.Position.Z);

        x.Key("Escape");
        Assert.False(GamePause._pIsPaused, "Escape on the pause overlay resumes");
        Assert.Equal(1f, window.Engine.Time.TimeScale);
        Assert.True(stick.Enabled);
        window.Frames(30);
        Assert.True(squad.Transform.Position.Z > z, "the squad runs on");

        // The pause button and RESUME, clicked.
        x.Click(Centre(window, game, "Safe/Top/Hud/Pause"));
        window.Until(() => Shown(pause), 120);
        Assert.True(GamePause._pIsPaused);
        x.Click(Centre(window, pause, "Panel/Resume"), heldFrames: 0);
        window.Frames(3);
        Assert.False(GamePause._pIsPaused);
        window.Until(() => !pause._pIsShowing, 60);
        Assert.Equal(["Lvl 1"], loads);
    }

    [XInputFact]
    public void EscapeOnEitherEndingGoesHome()
    {
        using var window = Open();
        var loads = new List<string>();
        var x = IntoALevel(window, loads);

        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        var gameOver = ScreenOverlayGameOver._pInstance!;
        window.Until(() => Shown(gameOver), 300);
        x.Key("Escape");
        window.Until(() => loads.Count == 3 && Running());
        Assert.Equal(["Lvl 1", "FrontEnd", "Lvl 1"], loads);
        Assert.False(gameOver._pIsShowing);

        GameController._pInstance!.SwitchState(EGameState.WIN);
        var complete = ScreenOverlayLevelComplete._pInstance!;
        window.Until(() => Shown(complete), 900);
        x.Key("Escape");
        window.Until(() => loads.Count == 5);
        Assert.Equal(["Lvl 1", "FrontEnd", "Lvl 1", "FrontEnd", "Lvl 2"], loads);
    }

    [XDesktopFact]
    public void SwitchingToAnotherWindowPausesTheLevelAndComingBackLeavesItPaused()
    {
        using var window = Open();
        var x = IntoALevel(window, []);
        var squad = GameController._pInstance!._pPlayerSquad!;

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
            if (GamePause._pIsPaused)
            {
                x.Key("Escape");
            }
            Assert.False(GamePause._pIsPaused);
            paused.Clear();
            log.Clear();
            x.Minimise();
            window.Frames(10);
            Assert.Equal([true], paused);
            Assert.True(GamePause._pIsPaused, "minimising pauses");
            Assert.True(log.Contains("[GamePause] Paused [" + GamePause.SOURCE_MINIMISED + "]"), "the pause came from minimising");

            x.Restore();
            window.Frames(10);
            Assert.Equal([true, false], paused);
            Assert.True(GamePause._pIsPaused);
            Assert.Equal(0f, window.Engine.Time.TimeScale);
        }
    }
}
