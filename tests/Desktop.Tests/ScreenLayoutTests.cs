using VelmoEngine;

namespace Desktop.Tests;

/// <summary>
/// Every game screen holds its layout in any window shape: at each of <see cref="LayoutCheck.Sizes"/> the front end,
/// its settings, accessibility and shop panels, the loading screen, the in-game screen (caption, then hint, bar and the
/// lead over the ghost), the pause overlay and both endings pass <see cref="LayoutCheck"/>, at a UI scale of 100 % and
/// of 150 %. Set SQUADRUSH_SHOTS to a folder to keep a picture of each.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenLayoutTests
{
    private static bool Settled(ScreenBase? screen) => screen is { _pIsShowing: true, _pIsTweening: false };

    [DisplayTheory]
    [MemberData(nameof(LayoutCheck.Sizes), MemberType = typeof(LayoutCheck))]
    public void EveryScreenFitsTheWindowWithNothingOffItOrOverlapping(int width, int height) => CheckEveryScreen(width, height, 100);

    [DisplayTheory]
    [MemberData(nameof(LayoutCheck.Sizes), MemberType = typeof(LayoutCheck))]
    public void EveryScreenStillFitsAtTheLargestUiScale(int width, int height) => CheckEveryScreen(width, height, AccessSettings.UI_SCALE_MAX);

    private static void CheckEveryScreen(int width, int height, int uiScale)
    {
        var data = Directory.CreateTempSubdirectory("squadrush-layout-data-").FullName;
        // A best run kept for Lvl 1, so the in-game screen shows the lead over its ghost too.
        GhostWindowTests.KeepGhost(data);
        using var window = Window.Open(null, "squadrush-layout-tests", ["--data-dir", data], width, height);
        Assert.Equal((width, height), (window.Engine.Screen.Width, window.Engine.Screen.Height));
        var size = width + "x" + height + (uiScale == 100 ? "" : "-" + uiScale);
        AccessSettings.SetUiScale(uiScale);
        void Check(string name, Transform root, string what, int frames = 30)
        {
            window.Frames(frames);
            window.Shot(size + "-" + name);
            LayoutCheck.Check(window, root, what);
        }

        window.Until(() => Settled(ScreenFrontEnd._pInstance));
        var front = ScreenFrontEnd._pInstance!;
        Check("1-front-end", front.Transform.Find("Safe")!, "the front end");
        // Once endless play is open its row of ENDLESS and DAILY takes the hint's place.
        EndlessProgress.Open();
        front.Transform.Find("Safe")!.SceneObject.GetComponent<EndlessOffer>()!.Refresh();
        Check("1-front-end-endless", front.Transform.Find("Safe")!, "the front end with endless play open");
        Assert.True(front.Transform.Find("Safe/Column/Endless")!.SceneObject.ActiveInHierarchy);
        front.OnBtnSettingsPressed();
        Check("2-settings", front.Transform.Find("Settings")!, "the settings panel");
        front._pAccessPanel!.OnBtnAccessPressed();
        Check("2-access", front.Transform.Find("Access")!, "the accessibility card");
        front._pAccessPanel.OnBtnCloseAccessPressed();
        front.OnBtnCloseSettingsPressed();
        front._pShopPanel!.OnBtnShopPressed();
        Check("2-shop", front.Transform.Find("Shop")!, "the shop panel");
        front._pShopPanel.OnBtnCloseShopPressed();

        front.OnBtnStartPressed();
        var loading = ScreenLoading._pInstance!;
        window.Until(() => Settled(loading));
        Check("3-loading", loading.Transform, "the loading screen", frames: 2);

        var game = ScreenGame._pInstance!;
        window.Until(() => Settled(game) && game._pLevelText!.SceneObject.ActiveSelf);
        Check("4-in-game-caption", game.Transform, "the in-game screen with its caption");
        window.Until(() => game._pFtue!.ActiveSelf && game._pProgressBar!.SceneObject.ActiveSelf && game._pGhostLead!.SceneObject.ActiveInHierarchy);
        Check("5-in-game-hint", game.Transform, "the in-game screen with its hint, bar and lead over the ghost");

        Assert.True(GamePause.Pause(GamePause.SOURCE_PLAYER));
        var pause = ScreenOverlayPause._pInstance!;
        window.Until(() => Settled(pause));
        Check("6-pause", pause.Transform, "the pause overlay");
        GamePause.Resume();
        window.Until(() => !pause._pIsShowing);

        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        var gameOver = ScreenOverlayGameOver._pInstance!;
        window.Until(() => Settled(gameOver), 300);
        Check("7-game-over", gameOver.Transform, "the game-over overlay");
        gameOver.EndFlow(null);
        window.Until(() => !gameOver._pIsShowing);

        var complete = ScreenOverlayLevelComplete._pInstance!;
        Facades<ScreenFacade>.Instance!.ShowPopupOverlay(complete, null, null);
        window.Until(() => Settled(complete));
        Check("8-level-complete", complete.Transform, "the level-complete overlay");
    }

    /// <summary>Window shapes for the in-game screen over play: the checked sizes, square, very wide and very tall.</summary>
    public static readonly TheoryData<int, int> PlayShapes = new()
    {
        { 540, 960 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 }, { 900, 900 }, { 2400, 800 }, { 540, 1200 },
    };

    [DisplayTheory]
    [MemberData(nameof(PlayShapes))]
    public void TheCaptionAndTheGoldCountAreBothReadableAndTheSteeringHintNeverCoversTheSquadOrAHazard(int width, int height)
    {
        var data = Directory.CreateTempSubdirectory("squadrush-layout-data-").FullName;
        using var window = Window.Open(null, "squadrush-layout-tests", ["--data-dir", data], width, height);
        var size = width + "x" + height;
        window.Until(() => Settled(ScreenFrontEnd._pInstance));
        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        var game = ScreenGame._pInstance!;
        window.Until(() => Settled(game) && game._pLevelText!.SceneObject.ActiveSelf);
        var gold = game.Transform.Find("Safe/Gold")!.SceneObject;
        // Through the intro's camera move, until the caption goes.
        for (var look = 0; look < 5; look++)
        {
            window.Frames(look == 0 ? 40 : 45);
            if (look == 0)
            {
                window.Shot(size + "-caption");
            }
            Assert.True(game._pLevelText!.SceneObject.ActiveSelf);
            Assert.True(gold.ActiveInHierarchy, "the gold count shows beside the caption");
            LayoutCheck.Check(window, game.Transform, "the in-game screen with its caption");
            // The intro's camera flies over the track while nothing can be steered: the caption keeps clear of the squad.
            LayoutCheck.CheckClearOfPlay(window, game._pLevelText!.Transform, "the level caption", hazards: false);
        }

        window.Until(() => game._pFtue!.ActiveSelf && GameController._pInstance!._pGameState == EGameState.RUNNING);
        var hint = game._pFtue!.Transform;
        // As it pops in, and while the squad runs on untouched towards what lies ahead.
        for (var look = 0; look < 4; look++)
        {
            window.Frames(look == 0 ? 25 : 40);
            if (look == 1)
            {
                window.Shot(size + "-hint");
            }
            Assert.True(game._pFtue.ActiveSelf);
            LayoutCheck.CheckClearOfPlay(window, hint, "the steering hint");
        }
        LayoutCheck.Check(window, game.Transform, "the in-game screen with its hint and bar");
    }

    [DisplayFact]
    public void TheCheckFindsAButtonOffScreenTwoOverlappingAndATextTooBigForItsBox()
    {
        var data = Directory.CreateTempSubdirectory("squadrush-layout-data-").FullName;
        using var window = Window.Open(null, "squadrush-layout-tests", ["--data-dir", data]);
        window.Until(() => Settled(ScreenFrontEnd._pInstance));
        var safe = ScreenFrontEnd._pInstance!.Transform.Find("Safe")!;
        string Faults()
        {
            window.Frames(2);
            return Record.Exception(() => LayoutCheck.Check(window, safe, "the front end"))?.Message ?? "";
        }
        Assert.Equal("", Faults());

        var settings = RectTransform.Of(safe.Find("Column/Settings")!.SceneObject);
        settings.AnchoredPosition = new System.Numerics.Vector2(900, 0);
        Assert.Contains("Settings", Faults());
        Assert.Contains("leaves the screen", Faults());

        settings.AnchoredPosition = new System.Numerics.Vector2(0, 300);
        Assert.Contains("overlaps", Faults());
        settings.AnchoredPosition = System.Numerics.Vector2.Zero;

        safe.Find("Column/Hint")!.SceneObject.GetComponent<Text>()!.Value = string.Concat(Enumerable.Repeat("Far too much to say here. ", 12));
        Assert.Contains("needs", Faults());
    }
}
