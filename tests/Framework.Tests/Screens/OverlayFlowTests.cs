/*
 * Checks popup overlays, which run in flows of their own beside the main flow, and what the facade
 * works out from the active flows together: the location, the current screen and which screen is
 * on top. The constructor shows Game on the main flow and prepares four overlays. Opening an
 * overlay takes a flow from a limited pool, and ending it gives the flow back for reuse. The tests
 * cover the order of flows and callbacks, refused requests that must not use up a flow, and
 * overlays that tween.
 */
using VelmoEngine;

namespace Framework.Tests.Screens;

[Collection(StaticStateCollection.Name)]
public sealed class OverlayFlowTests : IDisposable
{
    private readonly ScreenKit _kit = new();
    private readonly TestScreen _game;
    private readonly TestScreen _overlay;
    private readonly TestScreen _second;
    private readonly TestScreen _third;
    /// <summary>
    /// One overlay more than the pool can serve: the main flow and three overlays use all four
    /// flows.
    /// </summary>
    private readonly TestScreen _fourth;

    public OverlayFlowTests()
    {
        _game = _kit.Screen("Game", depth: 0);
        // The overlays share one depth, above Game's 0, so their order among themselves comes from
        // when they were opened.
        _overlay = _kit.Screen("LevelComplete", depth: 10);
        _second = _kit.Screen("Second", depth: 10);
        _third = _kit.Screen("Third", depth: 10);
        _fourth = _kit.Screen("Fourth", depth: 10);
        _kit.Start();
        _kit.Facade.ShowScreen(_game, false, true, null);
    }

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void AnOverlayOpensInAFlowOfItsOwnAboveTheGame()
    {
        var shown = 0;
        _kit.Facade.ShowPopupOverlay(_overlay, () => shown++, null);

        Assert.Equal(1, shown);
        Assert.Equal("Game.LevelComplete", _kit.Facade._pCurrentLocation);
        // Each change of location keeps the one it replaced, so the previous one here is that of
        // Game alone.
        Assert.Equal("Game", _kit.Facade._pPreviousLocation);
        Assert.Same(_overlay, _kit.Facade._pCurrentScreen);
        Assert.True(_kit.Facade._pMoreThanOneFlowActive);
        Assert.True(_kit.Facade.IsScreenOnTop(_overlay));
        Assert.False(_kit.Facade.IsScreenOnTop(_game));
        Assert.NotSame(_kit.Main, _overlay._pScreenFlow);
        Assert.True(_game._pIsShowing);
    }

    [Fact]
    public void EndingTheOverlayRunsTheFlowEndThenTheCallerAndReturnsTheFlow()
    {
        var order = new List<string>();
        // The last argument runs when the flow ends, not when the overlay appears. By then the
        // location has already dropped back to Game, and only afterwards does the callback passed
        // to EndFlow run.
        _kit.Facade.ShowPopupOverlay(_overlay, null, () => order.Add("flow end, location " + _kit.Facade._pCurrentLocation));
        // Read before the end, so the returned flow can still be inspected below.
        var flow = _overlay._pScreenFlow!;

        _overlay.EndFlow(() => order.Add("caller"));

        Assert.Equal(new[] { "flow end, location Game", "caller" }, order);
        Assert.Equal("Game", _kit.Facade._pCurrentLocation);
        Assert.Equal("Game.LevelComplete", _kit.Facade._pPreviousLocation);
        Assert.Same(_game, _kit.Facade._pCurrentScreen);
        Assert.Equal(new[] { _kit.Main }, _kit.Facade._pActiveScreenFlows);
        Assert.False(_overlay._pIsShowing);
        // The history it pushed when it ended stays with the pooled flow until it is reused.
        Assert.Equal("LevelComplete", _kit.History(flow));
    }

    [Fact]
    public void WithEveryFlowInUseTheNextOverlayFailsUntilOneEnds()
    {
        _kit.Facade.ShowPopupOverlay(_overlay, null, null);
        _kit.Facade.ShowPopupOverlay(_second, null, null);
        _kit.Facade.ShowPopupOverlay(_third, null, null);
        var callbacks = 0;

        // A failed request calls neither callback, so a caller waiting on one would wait for good.
        // The log is the only sign.
        _kit.Facade.ShowPopupOverlay(_fourth, () => callbacks++, () => callbacks++);

        Assert.Equal(new[] { "ScreenFacade: ShowScreenInNewFlow: Failed to create new flow" }, _kit.Log.At(LogLevel.Error));
        Assert.False(_fourth._pIsShowing);
        Assert.Equal(0, callbacks);
        Assert.Equal(4, _kit.Facade._pActiveScreenFlows.Count);

        // The flow freed belongs to the middle overlay, so reuse does not depend on the most
        // recently opened one ending first.
        var freed = _second._pScreenFlow;
        _second.EndFlow(null);
        Assert.Equal("Second", _kit.History(freed));
        _kit.Facade.ShowPopupOverlay(_fourth, () => callbacks++, null);
        Assert.True(_fourth._pIsShowing);
        Assert.Equal(1, callbacks);
        // The freed flow is the one reused, reset to an empty history.
        Assert.Same(freed, _fourth._pScreenFlow);
        Assert.Equal("", _kit.History(freed));
    }

    [Fact]
    public void TheLocationReadsLowestFlowFirstAndRaisesOneEventPerChange()
    {
        var events = new List<string?>();
        ScreenFacade._pOnCurrentLocationChanged += () => events.Add(_kit.Facade._pCurrentLocation);
        _kit.Facade.ShowPopupOverlay(_overlay, null, null);
        _kit.Facade.ShowPopupOverlay(_second, null, null);
        _second.EndFlow(null);
        _overlay.EndFlow(null);
        // Four operations give four events, and the closing ones step back through the same
        // locations. Listeners read the new value, as it is set before the event is raised.
        Assert.Equal(new[] { "Game.LevelComplete", "Game.LevelComplete.Second", "Game.LevelComplete", "Game" }, events);
    }

    [Fact]
    public void AnEmptyMainFlowStillStartsTheLocation()
    {
        // A main flow without a screen gives an empty location, not null.
        _kit.Facade.ShowNoScreen(false, true, null);
        Assert.Equal("", _kit.Facade._pCurrentLocation);
        Assert.Equal("Game", _kit.Facade._pPreviousLocation);
        _kit.Facade.ShowPopupOverlay(_overlay, null, null);
        // The main flow is empty, so it sorts last and the overlay's flow is first (no leading point).
        Assert.Equal("LevelComplete", _kit.Facade._pCurrentLocation);
        // Fails only if the overlay is reported on top while another flow stands last in the
        // active list, which runs from lowest to topmost.
        Assert.False(_kit.Facade.IsScreenOnTop(_overlay) && _kit.Facade._pActiveScreenFlows[^1] != _overlay._pScreenFlow);
    }

    [Fact]
    public void ANewerOverlayStaysOnTopOfAnOlderOneOfEqualDepth()
    {
        _kit.Facade.ShowPopupOverlay(_overlay, null, null);
        _kit.Facade.ShowPopupOverlay(_second, null, null);
        _kit.Facade.ShowPopupOverlay(_third, null, null);
        // Flows of equal depth keep the order they were opened in, so the newest is last in the
        // location and its screen is current.
        Assert.Equal("Game.LevelComplete.Second.Third", _kit.Facade._pCurrentLocation);
        Assert.Same(_third, _kit.Facade._pCurrentScreen);
    }

    [Fact]
    public void ALayerOverlayCountsInTheLocationButNeverBecomesCurrent()
    {
        var kit = _kit;
        var hud = kit.Screen("Hud", depth: 20, layer: true);
        // At depth 20 the Hud's flow lies above Game's, yet as a layer it is passed over when the
        // current screen is chosen.
        kit.Facade.ShowPopupOverlay(hud, null, null);
        Assert.Equal("Game.Hud", kit.Facade._pCurrentLocation);
        Assert.Same(_game, kit.Facade._pCurrentScreen);
    }

    [Fact]
    public void ActiveScreensAreFoundLowestFlowFirstWithTheirLayers()
    {
        var badge = _kit.Screen("Badge", layer: true);
        _game.AddLayer(badge);
        _kit.Facade.ShowPopupOverlay(_overlay, null, null);
        var seen = new List<string>();
        _kit.Facade.ForEachActiveScreen(s => seen.Add(s.Name));
        // The walk goes flow by flow from the lowest, giving the flow's screen and then its layers
        // before the next flow.
        Assert.Equal(new[] { "Game", "Badge", "LevelComplete" }, seen);
        Assert.Same(badge, _kit.Facade.FindActiveScreen(s => s.Name.StartsWith('B')));
        // All three active screens are TestScreens, and the first one in that same order is
        // returned.
        Assert.Same(_game, _kit.Facade.FindActiveScreenOfType<TestScreen>());
        Assert.Null(_kit.Facade.FindActiveScreen(null));
        Assert.Null(_kit.Facade.FindActiveScreenOfType<GameScreen>());
    }

    [Fact]
    public void ShowingAScreenAnotherFlowShowsIsRefusedWithoutHanging()
    {
        _kit.Facade.ShowPopupOverlay(_overlay, null, null);
        var callbacks = 0;

        // The main flow asks for a screen that the overlay's flow holds; the second call tries the
        // reverse, opening Game in a new flow. A screen belongs to one flow at a time, so both are
        // refused.
        _kit.Facade.ShowScreen(_overlay, false, true, () => callbacks++);
        var freeBefore = _kit.Facade._pActiveScreenFlows.Count;
        _kit.Facade.ShowPopupOverlay(_game, () => callbacks++, () => callbacks++);

        var message = "ShowScreen: 'LevelComplete' already has a different screen flow set, ie already shown in a different flow!";
        Assert.Equal(new[] { message, "ShowScreen: 'Game' already has a different screen flow set, ie already shown in a different flow!" },
            _kit.Log.At(LogLevel.Error));
        Assert.Equal(0, callbacks);
        // The refused overlay must not keep the flow it would have used, and no transition may be
        // left half begun.
        Assert.Equal(freeBefore, _kit.Facade._pActiveScreenFlows.Count);
        Assert.False(_kit.Facade._pIsAnyScreenTweening);
        Assert.Same(_game, _kit.Main._pCurrentScreen);
        Assert.Same(_overlay, _kit.Facade._pCurrentScreen);
    }

    [Fact]
    public void GoingBackToAScreenAnotherFlowShowsLeavesTheEntry()
    {
        _kit.Facade.ShowScreen(_second, false, true, null);
        // Game now waits in the main flow's history and shows in a flow of its own at the same
        // time, which is what makes going back to it impossible.
        _kit.Facade.ShowPopupOverlay(_game, null, null);
        var completions = 0;

        _second.NavigateBack(() => completions++);

        Assert.Contains("ShowScreen: 'Game' already has a different screen flow set, ie already shown in a different flow!", _kit.Log.At(LogLevel.Error));
        // Second stays current, the entry stays in the history and the completion is not called.
        // Once Game's own flow ends, the same call succeeds.
        Assert.Equal(("Second", "Game", 0), (_kit.Current(), _kit.History(), completions));
        Assert.False(_kit.Facade._pIsAnyScreenTweening);
        _game.EndFlow(null);
        _second.NavigateBack(() => completions++);
        Assert.Equal(("Game", 1), (_kit.Current(), completions));
    }

    [Fact]
    public void AnOverlayOfNoScreenTakesNoFlow()
    {
        var callbacks = 0;
        // Three null requests match the three flows free beside the main one. If each of them took
        // a flow, the three real overlays opened afterwards would fail.
        _kit.Facade.ShowPopupOverlay(null, () => callbacks++, () => callbacks++);
        _kit.Facade.ShowPopupOverlay(null, null, null);
        _kit.Facade.ShowPopupOverlay(null, null, null);
        Assert.Equal(new[] { "[ScreenFlow] Null nextScreen", "[ScreenFlow] Null nextScreen", "[ScreenFlow] Null nextScreen" }, _kit.Log.At(LogLevel.Error));
        Assert.Single(_kit.Facade._pActiveScreenFlows);
        _kit.Facade.ShowPopupOverlay(_overlay, null, null);
        _kit.Facade.ShowPopupOverlay(_second, null, null);
        _kit.Facade.ShowPopupOverlay(_third, null, null);
        Assert.Equal(0, callbacks);
        Assert.True(_third._pIsShowing);
    }

    [Fact]
    public void AnOverlayTweeningInFinishesOnItsOwnDeadline()
    {
        // Half a second each way, so both the opening and the ending can be seen unfinished.
        ScreenKit.Tweener(_fourth, 0.5f, 0.5f);
        var shown = false;
        var ended = false;
        _kit.Facade.ShowPopupOverlay(_fourth, () => shown = true, () => ended = true);
        Assert.True(_kit.Facade._pIsAnyScreenTweening);
        // The location and the current screen follow completed transitions only.
        Assert.Equal("Game", _kit.Facade._pCurrentLocation);
        _kit.Seconds(0.5f);
        Assert.True(shown);
        Assert.Equal("Game.Fourth", _kit.Facade._pCurrentLocation);
        _fourth.EndFlow(null);
        // The flow-end callback waits for the overlay's way out. Until then the overlay still
        // shows and its flow stays active.
        Assert.False(ended);
        Assert.True(_fourth._pIsShowing);
        _kit.Seconds(0.5f);
        Assert.True(ended);
        Assert.Single(_kit.Facade._pActiveScreenFlows);
    }

    [Fact]
    public void DebugRenderDrawsAColumnPerFlowWithTheHistoryFromTheFourthRow()
    {
        _kit.Facade.ShowScreen(_second, false, true, null);
        _kit.Facade.ShowPopupOverlay(_overlay, null, null);
        var gui = _kit.Engine.Gui;
        _kit.Facade.DebugRender();
        var labels = new List<string>();
        foreach (var c in gui.Commands)
        {
            labels.Add($"{c.Text}@{c.A.X},{c.A.Y}");
        }
        // Columns lie 180 apart, at x 25 and 205, lowest flow first. The current screen is drawn
        // at y 25 and, with rows of 25, the history begins at 25 + 3 x 25 = 100.
        Assert.Equal(new[] { "Second@25,25", "Game@25,100", "LevelComplete@205,25" }, labels);
    }
}
