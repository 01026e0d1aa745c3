/*
 * Checks that SimulateButtonPress plays a tap through OverridableInput, which the event system
 * reads in place of the device. The constructor builds a canvas and an event system with the
 * overridable module; each test adds buttons with MakeButton, steps a frame so that layout and
 * input are ready, then requests a press and steps two more. The first of those frames presses and
 * the second releases, which is when the click arrives. SimulateButtonPressSuccess is the
 * exception: it clicks directly, with no frames and no input.
 */
using System.Numerics;
using VelmoEngine;

namespace Framework.Tests.Screens.Input;

/// <summary>A simulated press goes through the UI as a tap over two frames: it clicks a real button only where a finger would.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SimulateButtonPressTests : IDisposable
{
    private readonly EngineScope _scope = new();
    private readonly Canvas _canvas;

    public SimulateButtonPressTests()
    {
        _scope.Engine.Screen.SetSize(540, 960);
        _canvas = new SceneObject("Canvas", _scope.Engine).AddComponent<Canvas>();
        var events = _scope.CreateInactive("EventSystem");
        events.AddComponent<OverridableInputModule>();
        events.AddComponent<EventSystem>();
        // The object stays inactive until both components are on it, so the event system starts
        // with the module already beside it.
        events.SetActive(true);
    }

    public void Dispose() => _scope.Dispose();

    private Button MakeButton(string name, Vector2 at)
    {
        var obj = new SceneObject(name, _scope.Engine);
        obj.Transform.SetParent(_canvas.Transform, false);
        var rt = RectTransform.Of(obj);
        // Both anchors sit at the parent's centre, so the position passed in is an offset from the
        // middle of the canvas.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.AnchoredPosition = at;
        rt.SizeDelta = new Vector2(400, 150);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    [Theory]
    [InlineData("open", 1)]
    [InlineData("covered", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("input blocked", 0)]
    public void ASimulatedPressClicksTheButtonOnItsSecondFrameOnlyThroughTheNormalPath(string how, int clicks)
    {
        var button = MakeButton("Button", Vector2.Zero);
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        switch (how)
        {
            case "covered":
                // Created after the button and stretched over the whole canvas, its image lies on
                // top and takes the tap, as it would from a finger.
                var cover = new SceneObject("Cover", _scope.Engine);
                cover.Transform.SetParent(_canvas.Transform, false);
                RectTransform.Of(cover).Stretch();
                cover.AddComponent<Image>();
                break;
            case "not interactable":
                button.Interactable = false;
                break;
            case "input blocked":
                UGUIInputBlocker.RequestInputBlocked(true, this);
                break;
        }
        // OverridableInput has registered its instance by the end of this frame; the attempt below
        // depends on it.
        _scope.Host.StepFrame();
        Assert.NotNull(OverridableInput._pInstance);

        SimulateButtonPress.SimulateButtonPressAttempt(button);
        _scope.Host.StepFrame();
        Assert.Equal(0, clicked);
        // After the first frame the button is held only if the tap really reached it. The other
        // cases must not even show as pressed.
        Assert.Equal(how == "open", button.IsPressed);
        _scope.Host.StepFrame();
        Assert.Equal(clicks, clicked);
        Assert.False(button.IsPressed);

        if (how == "input blocked")
        {
            // A disabled event system reads nothing, so the tap waits for it.
            return;
        }
        // The overrides are gone: the UI reads the device again.
        Assert.Null(OverridableInput._pInstance!._pGetTouchOverride);
        Assert.Null(OverridableInput._pInstance._pGetTouchCountOverride);
        // Further frames must not repeat the tap.
        _scope.Host.StepFrames(3);
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void ThePressLandsOnTheCentreOfTheButtonItNames()
    {
        // The buttons are 150 high and centred 600 apart, so they do not overlap, and a tap aimed
        // at the wrong place would show in the counts.
        var top = MakeButton("Top", new Vector2(0, 300));
        var bottom = MakeButton("Bottom", new Vector2(0, -300));
        _scope.Host.StepFrame();
        SimulateButtonPress.SimulateButtonPressAttempt(bottom);
        _scope.Host.StepFrames(2);
        Assert.Equal((0, 1), (top.ClickCount, bottom.ClickCount));
    }

    [Fact]
    public void TheRealPointerStillWorksAroundASimulatedPress()
    {
        var button = MakeButton("Button", Vector2.Zero);
        _scope.Host.StepFrame();
        // The pointer is placed in screen pixels, hence ScreenRect and not the canvas position.
        var centre = RectTransform.Of(button.SceneObject).ScreenRect.Center;
        var input = _scope.Engine.Input;
        input.SetMousePosition(centre);
        // Press and release fall in separate frames, the same two steps a simulated tap takes.
        input.PressMouseButton(0);
        _scope.Host.StepFrame();
        input.ReleaseMouseButton(0);
        _scope.Host.StepFrame();
        Assert.Equal(1, button.ClickCount);
        SimulateButtonPress.SimulateButtonPressAttempt(button);
        _scope.Host.StepFrames(2);
        Assert.Equal(2, button.ClickCount);
    }

    [Fact]
    public void WithoutAnOverridableInputTheAttemptIsAnErrorAndSuccessClicksAtOnce()
    {
        var button = MakeButton("Button", Vector2.Zero);
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        _scope.Host.StepFrame();
        // DestroyImmediate clears the static instance at once, so no frame is needed before the
        // next check.
        EngineObject.DestroyImmediate(OverridableInput._pInstance!);
        Assert.Null(OverridableInput._pInstance);
        SimulateButtonPress.SimulateButtonPressAttempt(button);
        Assert.True(_scope.Log.Contains("[SimulateButtonPress] Cannot simulate button press without OverridableInput"));
        // These are the two frames a tap would have used; no click in them shows that the failed
        // attempt left nothing queued.
        _scope.Host.StepFrames(2);
        Assert.Equal(0, clicked);

        SimulateButtonPress.SimulateButtonPressSuccess(button);
        Assert.Equal(1, clicked);
    }
}
