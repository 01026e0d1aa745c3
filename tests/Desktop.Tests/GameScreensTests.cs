/*
 * Drives one window through the game in order and checks each stage twice: by the state of the
 * screen objects and by pixels sampled from a screenshot. A single long test holds the whole
 * journey, so each step starts from the screen the previous one left and the order can't be
 * changed freely. Clicks on the buttons' own positions, or a forced game state, move it on; Until
 * then waits for the next screen, and a few more frames run before most pictures. The colour
 * helpers are wide ranges, not exact values, so they tell one kind of button or card from another.
 */
using System.Numerics;
using Platform.Desktop;
using SquadRush;
using VelmoEngine;

namespace Desktop.Tests;

/// <summary>
/// The game's screens in a real window, from the start scene: the front end, its settings, the loading screen, the
/// level with its caption, hint and bar drawn over the game picture, and the two ending overlays. Set
/// SQUADRUSH_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameScreensTests
{
    private static Window Open()
    {
        // A new folder for each run keeps saved progress and settings from elsewhere out of the
        // test, which expects to begin at Level 1.
        var data = Directory.CreateTempSubdirectory("squadrush-screens-data-").FullName;
        return Window.Open(null, "squadrush-screens-tests", ["--data-dir", data]);
    }

    /// <summary>
    /// A screen still tweening is already showing but may not be in place, so both flags are needed
    /// before a click or a picture; null counts as not shown.
    /// </summary>
    private static bool Shown(ScreenBase? screen) => screen is { _pIsShowing: true, _pIsTweening: false };

    /// <summary>
    /// Green must lead red by more than 50 and blue by more than 30: (60, 200, 90) passes, while
    /// white fails because no channel leads.
    /// </summary>
    private static bool Greenish((int R, int G, int B) c) => c.G > 150 && c.G > c.R + 50 && c.G > c.B + 30;

    private static bool Whitish((int R, int G, int B) c) => c.R > 225 && c.G > 225 && c.B > 225;

    [DisplayFact]
    public void EveryScreenIsDrawnFromTheStartSceneThroughTheLevelAndItsEndings()
    {
        using var host = Open();
        host.Until(() => Shown(ScreenFrontEnd._pInstance));
        host.Frames(20);
        var front = ScreenFrontEnd._pInstance!;
        var shot = new Png(host.Shot("1-front-end"));
        // The sample is taken 30 off the centre, so that lettering in the middle of the button is
        // less likely to be hit instead of its fill.
        Assert.True(Greenish(shot.AtScreen(new Vector3(host.CentreOf("Safe/Column/Play/Start", front.Transform), 0) + new Vector3(0, 30, 0))), "the play button is green");

        host.Click(host.CentreOf("Safe/Column/Settings", front.Transform));
        host.Frames(30);
        shot = new Png(host.Shot("2-settings"));
        Assert.True(front._pSettingsPanel!.ActiveSelf);
        Assert.True(Whitish(shot.AtScreen(new Vector3(host.CentreOf("Settings/Panel/Vibrate Caption", front.Transform), 0) + new Vector3(150, 0, 0))), "the settings card is white");
        host.Click(host.CentreOf("Settings/Panel/Close", front.Transform));
        Assert.False(front._pSettingsPanel.ActiveSelf);

        host.Click(host.CentreOf("Safe/Column/Play/Start", front.Transform));
        host.Until(() => Shown(ScreenLoading._pInstance));
        host.Shot("3-loading");

        var game = ScreenGame._pInstance!;
        host.Until(() => game._pIsShowing && game._pLevelText!.SceneObject.ActiveSelf && !game._pIsTweening);
        host.Frames(60);
        shot = new Png(host.Shot("4-in-game-caption"));
        Assert.Equal("Level 1", game._pLevelText!.Value);
        // The level's own picture is drawn (the sky, not the UI camera's plain backdrop) with the caption over it.
        var sky = shot.At(20, 20);
        Assert.True(sky.B > 200 && sky.R > 120, "the level's sky, not the UI camera's indigo, is drawn behind the screen: " + sky);
        // The centre of the text can fall in a gap between letters, so a second point 4 to the
        // left is tried and either one being white is enough.
        Assert.True(Whitish(shot.AtScreen(new Vector3(game._pLevelText.RectTransform.ScreenRect.Center, 0))) ||
                    Whitish(shot.AtScreen(new Vector3(game._pLevelText.RectTransform.ScreenRect.Center, 0) + new Vector3(-4, 0, 0))), "the caption is drawn");

        host.Until(() => game._pFtue!.ActiveSelf);
        host.Frames(10);
        host.Shot("5-in-game-hint-and-bar");
        Assert.True(game._pProgressBar!.SceneObject.ActiveSelf);

        // The ending is forced by switching the state, so the test does not depend on how a run
        // would be lost.
        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        var gameOver = ScreenOverlayGameOver._pInstance!;
        host.Until(() => Shown(gameOver));
        host.Frames(30);
        shot = new Png(host.Shot("6-game-over"));
        Assert.True(Greenish(shot.AtScreen(new Vector3(host.CentreOf("Panel/Replay", gameOver.Transform), 0) + new Vector3(0, 30, 0))), "the replay button is green");

        host.Click(host.CentreOf("Panel/Replay", gameOver.Transform));
        // The level is replaced after the click, so existence is tested before the instance is
        // read. The old controller was put in GAME_OVER, so it can't satisfy this wait by itself.
        host.Until(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING);
        GameController._pInstance!.SwitchState(EGameState.WIN);
        var complete = ScreenOverlayLevelComplete._pInstance!;
        host.Until(() => Shown(complete), 1200);
        host.Frames(30);
        shot = new Png(host.Shot("7-level-complete"));
        Assert.True(Greenish(shot.AtScreen(new Vector3(host.CentreOf("Panel/Continue", complete.Transform), 0) + new Vector3(0, 30, 0))), "the continue button is green");
    }
}
