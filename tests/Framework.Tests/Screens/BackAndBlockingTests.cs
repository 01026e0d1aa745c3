/*
 * Checks how back presses are routed and how overlapping requests combine, for the back button, UI
 * input and overlays. A press goes from the engine's key input through the handler's static event
 * to the topmost current screen and then its layers, and the kit's journal records who received
 * it. Blocks and overlay requests are held per requester object, so their effect lasts until the
 * last holder withdraws. The handler instance, its event and the input blocker are static, hence
 * the shared collection and the kit's disposal after each test.
 */
using System.Numerics;
using VelmoEngine;

namespace Framework.Tests.Screens;

[Collection(StaticStateCollection.Name)]
public sealed class BackAndBlockingTests : IDisposable
{
    private readonly ScreenKit _kit = new();
    private readonly BackButtonHandler _back;

    public BackAndBlockingTests()
    {
        // Activated before any test body runs, so this handler already holds the static instance
        // when a test adds another.
        _back = _kit.Scope.CreateInactive("Back").AddComponent<BackButtonHandler>();
        _back.SceneObject.SetActive(true);
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The key is held for one frame and released for another, so repeated calls count as separate
    /// presses.
    /// </summary>
    private void PressBack()
    {
        _kit.Engine.Input.PressKey(Key.Escape);
        _kit.Frame();
        _kit.Engine.Input.ReleaseKey(Key.Escape);
        _kit.Frame();
    }

    [Fact]
    public void TheBackButtonReachesTheCurrentScreenThenItsShowingLayersUntilHandled()
    {
        var game = _kit.Screen("Game");
        var hidden = _kit.Screen("Hidden", layer: true);
        var first = _kit.Screen("First", layer: true);
        var second = _kit.Screen("Second", layer: true);
        _kit.Start();
        _kit.Facade.ShowScreen(game, false, true, null);
        game.AddLayer(first);
        game.AddLayer(second);
        // Put into the list directly rather than through AddLayer, so it is a layer that was never
        // shown. It stands first, so its absence from the journal proves that hidden layers are
        // skipped.
        game._pLayers!.Insert(0, hidden);
        // Game receives the press but leaves it unhandled, so it moves on to the layers. First
        // handles it, which is why Second, next in order, is not asked.
        first.HandlesBack = true;
        _kit.Journal.Clear();

        PressBack();

        Assert.Equal(new[] { "Game:back", "First:back" }, _kit.Journal);
    }

    [Fact]
    public void AnEarlierListenerThatHandlesThePressKeepsItFromTheScreen()
    {
        var order = new List<string>();
        BackButtonHandler.DOnDeviceBackButtonPressed early = (ref bool handled) =>
        {
            order.Add("early, handled " + handled);
            handled = true;
        };
        using var kit = new ScreenKit();
        // Listeners run in the order they subscribed. This one joins before the kit starts and the
        // late one after, so the late one sees handled already True. Handling does not stop the
        // remaining listeners from being called; they have to look at the flag themselves, as the
        // screen side does here.
        BackButtonHandler._pOnDeviceBackButtonPressed += early;
        var back = kit.Scope.CreateInactive("Back").AddComponent<BackButtonHandler>();
        back.SceneObject.SetActive(true);
        var game = kit.Screen("Game");
        kit.Start();
        kit.Facade.ShowScreen(game, false, true, null);
        BackButtonHandler._pOnDeviceBackButtonPressed += (ref bool handled) => order.Add("late, handled " + handled);

        kit.Engine.Input.PressKey(Key.Escape);
        kit.Frame();

        Assert.Equal(new[] { "early, handled False", "late, handled True" }, order);
        Assert.DoesNotContain("Game:back", kit.Journal);
    }

    [Fact]
    public void ThePressGoesToTheTopmostScreen()
    {
        var game = _kit.Screen("Game");
        var overlay = _kit.Screen("Overlay", depth: 5);
        _kit.Start();
        _kit.Facade.ShowScreen(game, false, true, null);
        _kit.Facade.ShowPopupOverlay(overlay, null, null);
        _kit.Journal.Clear();
        PressBack();
        // Game still shows underneath but hears nothing: only the current screen of the top flow
        // is asked.
        Assert.Equal(new[] { "Overlay:back" }, _kit.Journal);
    }

    [Fact]
    public void ABlockedButtonRaisesNothingUntilEveryBlockIsWithdrawn()
    {
        var game = _kit.Screen("Game");
        _kit.Start();
        _kit.Facade.ShowScreen(game, false, true, null);
        _kit.Journal.Clear();
        var a = new object();
        var b = new object();
        // Two separate holders, so the press after a withdraws is still swallowed by b's block.
        // Only the third press, with both gone, reaches Game.
        BackButtonHandler.BlockBackButton(true, a);
        BackButtonHandler.BlockBackButton(true, b);
        PressBack();
        BackButtonHandler.BlockBackButton(false, a);
        PressBack();
        Assert.Empty(_kit.Journal);
        BackButtonHandler.BlockBackButton(false, b);
        PressBack();
        Assert.Equal(new[] { "Game:back" }, _kit.Journal);
        Assert.Contains("[BackButtonHandler] BlockBackButton: True, System.Object", _kit.Log.At(LogLevel.Message));
    }

    [Fact]
    public void ASecondHandlerRemovesItselfAndBlockingWithoutOneWarns()
    {
        var extra = _kit.Scope.CreateInactive("Extra").AddComponent<BackButtonHandler>();
        extra.SceneObject.SetActive(true);
        // The surplus handler is gone once a frame has run, and the first one keeps the static
        // instance.
        _kit.Frame();
        Assert.True(extra.IsDestroyed);
        Assert.Same(_back, BackButtonHandler._pInstance);
        Assert.Contains("[BackButtonHandler] Instance already exists", _kit.Log.At(LogLevel.Error));

        EngineObject.DestroyImmediate(_back.SceneObject);
        Assert.Null(BackButtonHandler._pInstance);
        // With no instance left there is nothing to hold the block, so the request ends in a
        // warning and does not throw.
        BackButtonHandler.BlockBackButton(true, this);
        Assert.Contains("[BackButtonHandler] BlockBackButton: No handler", _kit.Log.At(LogLevel.Warning));
    }

    /// <summary>
    /// The priorities rise, span the whole int range or are equal, and the outcome is the same:
    /// input stays blocked while one holder remains. The extreme pair would wrap to 1 if the
    /// priorities were compared by subtracting the second from the first.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-3, -3)]
    public void InputStaysBlockedWhileAnyRequesterHoldsABlock(int firstPriority, int secondPriority)
    {
        _kit.Start();
        var button = UiButton();
        // Fetched before blocking, because blocking disables the event system and a disabled one
        // is no longer current.
        var events = _kit.Engine.UI.CurrentEventSystem!;
        var a = new object();
        var b = new object();

        UGUIInputBlocker.RequestInputBlocked(true, a, firstPriority);
        Assert.True(UGUIInputBlocker._pIsInputBlocked);
        Assert.False(events.Enabled);
        UGUIInputBlocker.RequestInputBlocked(true, b, secondPriority);
        Click();
        UGUIInputBlocker.RequestInputBlocked(false, a, firstPriority);
        Assert.True(UGUIInputBlocker._pIsInputBlocked);
        Click();
        Assert.Equal(0, button.ClickCount);

        UGUIInputBlocker.RequestInputBlocked(false, b, secondPriority);
        Assert.False(UGUIInputBlocker._pIsInputBlocked);
        Assert.True(events.Enabled);
        Click();
        // The same click that did nothing twice now lands, which shows that the block stopped the
        // earlier ones and not a badly placed button.
        Assert.Equal(1, button.ClickCount);
        Assert.Contains("[UGUIInputBlocker] Blocking event system [/UI]", _kit.Log.At(LogLevel.Message));
    }

    [Fact]
    public void BlockingWithNoEventSystemOnlyLogs()
    {
        _kit.Start();
        // Disabling the only event system leaves the engine without a current one, so the request
        // finds nothing to block.
        _kit.Root.GetComponent<EventSystem>()!.Enabled = false;
        UGUIInputBlocker.RequestInputBlocked(true, this);
        Assert.False(UGUIInputBlocker._pIsInputBlocked);
        // The state never became blocked, so withdrawing changes nothing and unblocks nothing.
        UGUIInputBlocker.RequestInputBlocked(false, this);
        Assert.Equal(new[] { "[UGUIInputBlocker] SetInputBlocked: no current event system to block" }, _kit.Log.At(LogLevel.Error));
    }

    [Fact]
    public void OverlayRequestsOpenTheOverlayInItsOwnFlowAndEndItWhenWithdrawn()
    {
        var game = _kit.Screen("Game");
        var pause = _kit.Screen("Pause", depth: 5);
        _kit.Start();
        _kit.Facade.ShowScreen(game, false, true, null);
        var requests = new ScreenOverlayRequests(pause);
        var menu = new object();
        var tutorial = new object();

        requests.RequestState(true, menu, 0, true);
        Assert.Equal("Game.Pause", _kit.Facade._pCurrentLocation);
        // The second requester joins the overlay that is already open. Withdrawing menu then
        // leaves tutorial's request standing, so the overlay closes only when that one goes too.
        requests.RequestState(true, tutorial, 0, true);
        requests.RequestState(false, menu, 0, true);
        Assert.True(pause._pIsShowing);
        requests.RequestState(false, tutorial, 0, true);
        Assert.False(pause._pIsShowing);
        Assert.Equal("Game", _kit.Facade._pCurrentLocation);
        // Only the main flow remains, so the overlay's flow was given back.
        Assert.Single(_kit.Facade._pActiveScreenFlows);
    }

    [Fact]
    public void AnOverlayRequestForAnOverlayAlreadyShowingOpensNothingNew()
    {
        var game = _kit.Screen("Game");
        var pause = _kit.Screen("Pause", depth: 5);
        _kit.Start();
        _kit.Facade.ShowScreen(game, false, true, null);
        _kit.Facade.ShowPopupOverlay(pause, null, null);
        var requests = new ScreenOverlayRequests(pause);
        requests.RequestState(true, this, 0, true);
        // The two flows are the main one and the one opened by the direct call; the request added
        // no third.
        Assert.Equal(2, _kit.Facade._pActiveScreenFlows.Count);
        Assert.Empty(_kit.Log.At(LogLevel.Error));
    }

    [Fact]
    public void AnOverlayTweeningOutStillCountsAsShowing()
    {
        var game = _kit.Screen("Game");
        var pause = _kit.Screen("Pause", depth: 5);
        // Coming in takes no time and going out half a second, so withdrawing the request leaves
        // the overlay caught in its way out.
        ScreenKit.Tweener(pause, 0f, 0.5f).AutoIn = false;
        _kit.Start();
        _kit.Facade.ShowScreen(game, false, true, null);
        var requests = new ScreenOverlayRequests(pause);
        requests.RequestState(true, this, 0, true);
        requests.RequestState(false, this, 0, true);
        Assert.True(pause._pIsTweening);
        // Asking again during the tween opens no second flow, and it does not call the hide off
        // either: half a second later the overlay is gone.
        requests.RequestState(true, this, 0, true);
        Assert.Equal(2, _kit.Facade._pActiveScreenFlows.Count);
        _kit.Seconds(0.5f);
        Assert.False(pause._pIsShowing);
    }

    private Button UiButton()
    {
        var obj = new SceneObject("Button", _kit.Engine);
        obj.Transform.SetParent(_kit.Root.Transform, false);
        var rt = RectTransform.Of(obj);
        rt.SizeDelta = new Vector2(400, 200);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// Press and release get a frame each, as a click needs both to be seen.
    /// </summary>
    private void Click()
    {
        // The 540 x 960 window's centre, where the button sits.
        _kit.Engine.Input.SetMousePosition(new Vector2(270, 480));
        _kit.Engine.Input.PressMouseButton(0);
        _kit.Frame();
        _kit.Engine.Input.ReleaseMouseButton(0);
        _kit.Frame();
    }
}
