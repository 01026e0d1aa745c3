/*
 * Checks how screens enter the facade, either found under the root on its first frame or loaded
 * from a template, and what registration gives them: a place in the list, the singleton slot of
 * their type, a canvas and a position by depth. Registration runs in batches, and the end of a
 * batch sorts the screens and notifies them. The Template helper builds prefabs for the loading
 * tests. Further tests cover a facade without flows, survival across scene loads, and turning
 * screen points into points on a canvas.
 */
using System.Numerics;
using VelmoEngine;

namespace Framework.Tests.Screens;

[Collection(StaticStateCollection.Name)]
public sealed class RegistrationTests : IDisposable
{
    private readonly ScreenKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static ObjectTemplate Template<T>(string name, int depth = 0, bool secondary = false) where T : ScreenBase, new()
    {
        var template = new ObjectTemplate(name);
        template.Add<Canvas>();
        var screen = template.Add<T>();
        screen._uguiScreenDepth = depth;
        screen._isUseSecondaryRootCanvas = secondary;
        // Scaled away from one on purpose, so a loaded screen at scale one proves that loading
        // resets it.
        template.Root.Transform.LocalScale = new Vector3(2f);
        return template;
    }

    [Fact]
    public void ScreensUnderTheRootRegisterOnTheFirstFrameOncePerTypeAsSingletons()
    {
        var registered = new List<string>();
        // Subscribed before Start, since the screens register during its first frame.
        ScreenFacade._pOnRegisterScreen += s => registered.Add(s.Name);
        var game = _kit.Screen<GameScreen>("Game");
        var overlay = _kit.Screen<OverlayScreen>("Over");
        var copy = _kit.Screen<GameScreen>("Game copy");

        // The duplicate error asserted below is logged while starting, so the log has to be kept.
        _kit.Start(keepLog: true);

        Assert.Equal(new[] { "Game", "Over", "Game copy" }, registered);
        // The copy is listed like the others. Only the singleton slot is refused to it, and the
        // first GameScreen registered keeps that.
        Assert.Equal(new ScreenBase[] { game, overlay, copy }, _kit.Facade._pScreens);
        Assert.Same(game, _kit.Facade.GetScreenInstance<GameScreen>());
        Assert.Same(overlay, _kit.Facade.GetScreenInstance<OverlayScreen>());
        Assert.Null(_kit.Facade.GetScreenInstance<TestScreen>());
        Assert.Same(overlay, OverlayScreen._pInstance);
        Assert.Equal(new[] { "[ScreenFacade] Different GameScreen singleton already registered!" }, _kit.Log.At(LogLevel.Error));
        Assert.Same(_kit.Facade, Facades<ScreenFacade>.Instance);
    }

    [Fact]
    public void FindScreenMatchesTheObjectNameExactly()
    {
        var a = _kit.Screen("Menu");
        _kit.Start();
        Assert.Same(a, _kit.Facade.FindScreen("Menu"));
        // Neither another case nor a mere prefix matches, and a null name gives null.
        Assert.Null(_kit.Facade.FindScreen("menu"));
        Assert.Null(_kit.Facade.FindScreen("Men"));
        Assert.Null(_kit.Facade.FindScreen(null));
    }

    [Fact]
    public void ABatchEndsWithTheDepthOrderAndANewScreensCallToEveryScreen()
    {
        var deep = _kit.Screen("Deep", depth: 5);
        var low = _kit.Screen("Low", depth: 1);
        var mid = _kit.Screen("Mid", depth: 3);
        _kit.Start();
        // Reads the real sibling order under the root and keeps just these three names, so other
        // children, and the screen loaded later, do not disturb the comparison.
        string Order() => string.Join(",", _kit.Root.Transform.Children.Select(c => c.SceneObject.Name).Where(n => n is "Deep" or "Low" or "Mid"));
        Assert.Equal("Low,Mid,Deep", Order());
        // One call per screen for the whole batch of three, not one for each screen that
        // registered.
        Assert.Equal(new[] { 1, 1, 1 }, new[] { deep, low, mid }.Select(s => s.NewScreensRegisteredCalls));

        // Outside a batch a new depth takes effect at once: 0 puts Deep before Low at 1 and Mid at
        // 3.
        deep.Depth = 0;
        Assert.Equal("Deep,Low,Mid", Order());

        _kit.Facade.BeginRegisteringScreens();
        _kit.Facade.LoadScreenPrefab(_kit.Engine.Instantiate(Template<TestScreen>("Later", depth: 2)).GetComponent<TestScreen>()!);
        mid.Depth = -1;
        // Inside an open batch nothing re-sorts and no screen is told yet.
        Assert.Equal("Deep,Low,Mid", Order());
        Assert.Equal(1, low.NewScreensRegisteredCalls);
        _kit.Facade.EndRegisteringScreens();
        Assert.Equal(2, low.NewScreensRegisteredCalls);
        // Closing the batch applies the change held back until now: Mid at -1, Deep at 0, Low at
        // 1.
        Assert.Equal("Mid,Deep,Low", Order());
    }

    [Fact]
    public void DepthsFarApartStillSortByValue()
    {
        // Subtracting these two depths would overflow: int.MinValue - int.MaxValue wraps to 1 and
        // would put Bottom above Top. Both the siblings and the flows have to be ordered by
        // comparing the values.
        var top = _kit.Screen("Top", depth: int.MaxValue);
        var bottom = _kit.Screen("Bottom", depth: int.MinValue);
        _kit.Start();
        Assert.True(bottom.Transform.SiblingIndex < top.Transform.SiblingIndex);
        _kit.Facade.ShowScreen(bottom, false, true, null);
        _kit.Facade.ShowPopupOverlay(top, null, null);
        Assert.Equal("Bottom.Top", _kit.Facade._pCurrentLocation);
    }

    [Fact]
    public void ALoadedTemplateTakesItsExactNameUnderTheMainCanvasAndStaysHidden()
    {
        _kit.Start();
        // The name carries a bracketed ending to show that loading neither strips it nor adds one
        // of its own.
        var template = Template<GameScreen>("GameScreen(Template)");
        var prefab = template.Root.GetComponent<GameScreen>()!;

        var loaded = _kit.Facade.LoadScreenPrefab(prefab)!;

        Assert.Equal("GameScreen(Template)", loaded.Name);
        Assert.Same(_kit.Canvas.Transform, loaded.Transform.Parent);
        Assert.Equal(Vector3.One, loaded.Transform.LocalScale);
        Assert.False(loaded.SceneObject.ActiveSelf);
        Assert.Same(loaded, _kit.Facade.FindScreen("GameScreen(Template)"));
        // Loading registers the screen fully, so it takes the free singleton slot without waiting
        // for a frame.
        Assert.Same(loaded, GameScreen._pInstance);
        Assert.Equal(1, _kit.Facade._pScreens.Count(s => s == loaded));
    }

    [Fact]
    public void ATemplateAskingForTheSecondaryCanvasGetsItOrAnError()
    {
        _kit.Start();
        var secondary = new SceneObject("Secondary", _kit.Engine).AddComponent<Canvas>();
        var prefab = Template<TestScreen>("Popup", secondary: true).Root.GetComponent<TestScreen>()!;

        // A missing secondary canvas is reported, but the screen still loads, under the main
        // canvas. Once the canvas is set, the same prefab goes there.
        var first = _kit.Facade.LoadScreenPrefab(prefab)!;
        Assert.Same(_kit.Canvas.Transform, first.Transform.Parent);
        Assert.Equal(new[] { "[ScreenFacade] No secondary canvas" }, _kit.Log.At(LogLevel.Error));

        _kit.Facade._secondaryCanvas = secondary;
        var second = _kit.Facade.LoadScreenPrefab(prefab)!;
        Assert.Same(secondary.Transform, second.Transform.Parent);
    }

    [Fact]
    public void AScreenRegisteredTwiceIsListedOnce()
    {
        _kit.Root.SetActive(true);
        var prefab = Template<TestScreen>("Twice").Root.GetComponent<TestScreen>()!;
        // Loaded before the facade's first frame, then found under the root again on it.
        var loaded = _kit.Facade.LoadScreenPrefab(prefab)!;
        _kit.Frame();
        // The screen reaches the facade by both routes, and the second must not add another entry.
        Assert.Equal(1, _kit.Facade._pScreens.Count(s => s == loaded));
    }

    [Fact]
    public void WithNoFlowsThereIsNoMainFlowAndShowingSaysSo()
    {
        // Without flows there is no main flow to fall back on, so the four ways of showing each
        // log their own error and return without throwing.
        using var kit = new ScreenKit(flowCount: 0);
        var a = kit.Screen("A");
        kit.Start();
        Assert.Null(kit.Facade._pMainScreenFlow);
        Assert.Empty(kit.Facade._pActiveScreenFlows);
        kit.Facade.ShowScreen(a, false, true, null);
        kit.Facade.ShowPreviousScreen(null);
        kit.Facade.ShowNoScreen(false, true, null);
        kit.Facade.ShowPopupOverlay(a, null, null);
        Assert.Equal(new[]
        {
            "ScreenFacade: ShowScreen: Null _mainScreenFlow",
            "ScreenFacade: ShowPreviousScreen: Null _mainScreenFlow",
            "ScreenFacade: ShowNoScreen: Null _mainScreenFlow",
            "ScreenFacade: ShowScreenInNewFlow: Failed to create new flow",
        }, kit.Log.At(LogLevel.Error));
        Assert.False(a._pIsShowing);
    }

    [Fact]
    public void TheFacadeSurvivesSceneLoads()
    {
        _kit.Start();
        Assert.True(_kit.Root.SurvivesSceneLoads);
    }

    [Fact]
    public void ScreenPointsBecomePointsOnTheCanvasAsTheUiCameraSeesThem()
    {
        _kit.Start();
        // With no UI camera set the method returns false and leaves the zero vector in the out
        // parameter.
        Assert.False(_kit.Facade.ScreenToCanvasWorldPoint(new Vector2(10, 20), out var none));
        Assert.Equal(Vector3.Zero, none);

        var camera = new SceneObject("UI Camera", _kit.Engine).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        _kit.Facade._uguiUICamera = camera;
        Assert.Same(camera, _kit.Facade._pMainUICamera);
        Assert.True(_kit.Facade.ScreenToCanvasWorldPoint(new Vector2(10, 20), out var onScreen));
        // On the main canvas a screen point keeps its coordinates and lands at z 0: (10, 20)
        // becomes (10, 20, 0).
        Assert.Equal(new Vector3(10, 20, 0), onScreen);

        var world = new SceneObject("Sign", _kit.Engine).AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        world.Transform.Position = new Vector3(0, 0, 5);
        _kit.Frame();
        // A round trip: the sign's centre is projected to the screen, and casting that point back
        // onto the sign must return the centre to within a thousandth of a unit.
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.True(_kit.Facade.ScreenToCanvasWorldPoint(new Vector2(centre.X, centre.Y), world, out var onSign));
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), onSign) < 1e-3f, $"hit {onSign}");
        // A null canvas gives false even though the camera is set.
        Assert.False(_kit.Facade.ScreenToCanvasWorldPoint(new Vector2(centre.X, centre.Y), null, out _));
    }
}
