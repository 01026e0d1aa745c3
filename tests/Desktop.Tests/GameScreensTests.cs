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
public sealed class GameScreensTests : IDisposable
{
    private readonly string _folder = Environment.GetEnvironmentVariable("SQUADRUSH_SHOTS") is { Length: > 0 } kept
        ? kept
        : Path.Combine(Path.GetTempPath(), "squadrush-screens-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        StaticStateReset.ResetAll();
        if (Environment.GetEnvironmentVariable("SQUADRUSH_SHOTS") == null && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static DesktopHost Open()
    {
        StaticStateReset.ResetAll();
        var data = Directory.CreateTempSubdirectory("squadrush-screens-data-").FullName;
        var host = new DesktopHost(
            new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false, Width = 540, Height = 960, Multisampling = false },
            Boot.EngineOptionsFor(CommandLine.Parse(["--data-dir", data])));
        try
        {
            Boot.InstallGame(host.Engine);
            Assert.True(Boot.LoadStartScene(host.Engine, null, out var error), error);
            host.Engine.Input.Source = null;
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    private static void Until(DesktopHost host, Func<bool> condition, int frames = 900)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            host.StepFrame();
        }
        Assert.True(condition(), "not reached in " + frames + " frames");
    }

    private static void Frames(DesktopHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.StepFrame();
        }
    }

    private static bool Shown(ScreenBase? screen) => screen is { _pIsShowing: true, _pIsTweening: false };

    private static Vector2 CentreOf(ScreenBase screen, string path) =>
        RectTransform.Of(screen.Transform.Find(path)?.SceneObject ?? throw new Xunit.Sdk.XunitException($"no object [{path}]")).ScreenRect.Center;

    private static void Click(DesktopHost host, Vector2 at)
    {
        var input = host.Engine.Input;
        input.SetMousePosition(at);
        host.StepFrame();
        input.PressMouseButton(0);
        host.StepFrame();
        input.ReleaseMouseButton(0);
        host.StepFrame();
    }

    private Png Shot(DesktopHost host, string name)
    {
        var path = Path.Combine(_folder, name + ".png");
        host.RequestScreenshot(path);
        host.StepFrame();
        return new Png(path);
    }

    private static bool Greenish((int R, int G, int B) c) => c.G > 150 && c.G > c.R + 50 && c.G > c.B + 30;

    private static bool Whitish((int R, int G, int B) c) => c.R > 225 && c.G > 225 && c.B > 225;

    [DisplayFact]
    public void EveryScreenIsDrawnFromTheStartSceneThroughTheLevelAndItsEndings()
    {
        using var host = Open();
        Until(host, () => Shown(ScreenFrontEnd._pInstance));
        Frames(host, 20);
        var front = ScreenFrontEnd._pInstance!;
        var shot = Shot(host, "1-front-end");
        Assert.True(Greenish(shot.AtScreen(new Vector3(CentreOf(front, "Safe/Start"), 0) + new Vector3(0, 30, 0))), "the play button is green");

        Click(host, CentreOf(front, "Safe/Settings"));
        Frames(host, 30);
        shot = Shot(host, "2-settings");
        Assert.True(front._pSettingsPanel!.ActiveSelf);
        Assert.True(Whitish(shot.AtScreen(new Vector3(CentreOf(front, "Settings/Panel/Vibrate Caption"), 0) + new Vector3(150, 0, 0))), "the settings card is white");
        Click(host, CentreOf(front, "Settings/Panel/Close"));
        Assert.False(front._pSettingsPanel.ActiveSelf);

        Click(host, CentreOf(front, "Safe/Start"));
        Until(host, () => Shown(ScreenLoading._pInstance));
        Shot(host, "3-loading");

        var game = ScreenGame._pInstance!;
        Until(host, () => game._pIsShowing && game._pLevelText!.SceneObject.ActiveSelf && !game._pIsTweening);
        Frames(host, 60);
        shot = Shot(host, "4-in-game-caption");
        Assert.Equal("Level 1", game._pLevelText!.Value);
        // The level's own picture is drawn (the sky, not the UI camera's plain backdrop) with the caption over it.
        var sky = shot.At(20, 20);
        Assert.True(sky.B > 200 && sky.R > 120, "the level's sky, not the UI camera's indigo, is drawn behind the screen: " + sky);
        Assert.True(Whitish(shot.AtScreen(new Vector3(game._pLevelText.RectTransform.ScreenRect.Center, 0))) ||
                    Whitish(shot.AtScreen(new Vector3(game._pLevelText.RectTransform.ScreenRect.Center, 0) + new Vector3(-4, 0, 0))), "the caption is drawn");

        Until(host, () => game._pFtue!.ActiveSelf);
        Frames(host, 10);
        Shot(host, "5-in-game-hint-and-bar");
        Assert.True(game._pProgressBar!.SceneObject.ActiveSelf);

        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        var gameOver = ScreenOverlayGameOver._pInstance!;
        Until(host, () => Shown(gameOver));
        Frames(host, 30);
        shot = Shot(host, "6-game-over");
        Assert.True(Greenish(shot.AtScreen(new Vector3(CentreOf(gameOver, "Panel/Replay"), 0) + new Vector3(0, 30, 0))), "the replay button is green");

        Click(host, CentreOf(gameOver, "Panel/Replay"));
        Until(host, () => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING);
        GameController._pInstance!.SwitchState(EGameState.WIN);
        var complete = ScreenOverlayLevelComplete._pInstance!;
        Until(host, () => Shown(complete), 1200);
        Frames(host, 30);
        shot = Shot(host, "7-level-complete");
        Assert.True(Greenish(shot.AtScreen(new Vector3(CentreOf(complete, "Panel/Continue"), 0) + new Vector3(0, 30, 0))), "the continue button is green");
    }
}
