/*
 * Drives mouse, touch and wheel input through the whole UI path and checks what buttons, scroll
 * views and sliders do with it. The constructor supplies the canvas and the event system that
 * turns input into UI events; a test adds controls, steps a frame to lay them out, and then moves
 * or presses a pointer. UiKit's pointer helpers step a frame after each change, so a press and its
 * release are seen in separate frames. Controls are placed in canvas units but pointers move in
 * screen pixels, at half scale, so targets are usually found with CentreOf, which reads the last
 * layout.
 */
using System.Numerics;

namespace Platform.Tests.UI;

public sealed class PointerTests : IDisposable
{
    private readonly UiKit _ui = new();
    private readonly Canvas _canvas;
    private readonly EventSystem _events;

    public PointerTests()
    {
        _canvas = _ui.Canvas();
        _events = _ui.EventSystem();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Positions count from the parent's centre. The default size of 300 x 150 units is 150 x 75
    /// pixels on screen.
    /// </summary>
    private Button Button(string name, Vector2 position, Vector2? size = null, Component? parent = null) =>
        UiKit.Button(name, parent ?? _canvas, position, size ?? new Vector2(300, 150));

    [Fact]
    public void AClickIsAPressAndAReleaseOverTheSameTarget()
    {
        var a = Button("A", new Vector2(0, 300));
        var b = Button("B", new Vector2(0, -300));
        // CentreOf reads the laid-out rectangle, so this frame must come before the two calls
        // below.
        _ui.Frame();
        var pa = UiKit.CentreOf(a);
        var pb = UiKit.CentreOf(b);

        _ui.Click(pa);
        Assert.Equal((1, 0), (a.ClickCount, b.ClickCount));

        // Pressed on A, released over B: neither is clicked.
        _ui.Press(pa);
        _ui.MoveTo(pb);
        _ui.Release();
        Assert.Equal((1, 0), (a.ClickCount, b.ClickCount));

        // Pressed on nothing, released over A: no click.
        _ui.Press(new Vector2(5, 5));
        _ui.MoveTo(pa);
        _ui.Release();
        Assert.Equal((1, 0), (a.ClickCount, b.ClickCount));

        // Pressed on A, wandered off and back before release: a click.
        _ui.Press(pa);
        _ui.MoveTo(pb);
        // The pointer returns three pixels away from where it was pressed: the target has to
        // match, not the exact point.
        _ui.MoveTo(pa + new Vector2(3, 0));
        _ui.Release();
        Assert.Equal((2, 0), (a.ClickCount, b.ClickCount));
    }

    [Fact]
    public void TheTopmostTargetTakesTheClick()
    {
        var under = Button("Under", Vector2.Zero);
        // Made after Under at the same place, so as the later sibling it lies on top and takes the
        // click.
        var over = Button("Over", Vector2.Zero);
        var higher = _ui.Canvas("Higher", sortingOrder: 3);
        var earlierButOnTop = UiKit.Button("Popup", higher, new Vector2(0, 400), new Vector2(300, 150));
        // Made last and placed exactly under the popup, yet its canvas has sorting order 0 against
        // 3. The sorting order decides before the order of creation does.
        var below = Button("Below", new Vector2(0, 400));
        _ui.Frame();

        _ui.Click(UiKit.CentreOf(over));
        _ui.Click(UiKit.CentreOf(below));
        Assert.Equal((0, 1), (under.ClickCount, over.ClickCount));
        Assert.Equal((1, 0), (earlierButOnTop.ClickCount, below.ClickCount));
    }

    [Theory]
    [InlineData("blocks raycasts off")]
    [InlineData("raycast target off")]
    public void WhatDoesNotTakeThePointerLetsItThrough(string how)
    {
        var under = Button("Under", Vector2.Zero);
        // The cover is the later sibling and larger than the button, so the button can be clicked
        // only if the cover lets the pointer through.
        var cover = UiKit.Image("Cover", _canvas, Vector2.Zero, new Vector2(800, 800));
        if (how == "raycast target off")
        {
            cover.RaycastTarget = false;
        }
        else
        {
            cover.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        }
        _ui.Frame();
        _ui.Click(UiKit.CentreOf(under));
        Assert.Equal(1, under.ClickCount);
    }

    [Fact]
    public void ACoverThatTakesThePointerShieldsWhatIsBelow()
    {
        var under = Button("Under", Vector2.Zero);
        // The image has no click handler of its own; being a raycast target is enough to stop the
        // pointer.
        UiKit.Image("Cover", _canvas, Vector2.Zero, new Vector2(800, 800));
        _ui.Frame();
        _ui.Click(UiKit.CentreOf(under));
        Assert.Equal(0, under.ClickCount);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void ControlsThatAreNotInteractableShowItAndTakeNoClick(string how)
    {
        var b = Button("B", Vector2.Zero);
        if (how == "button")
        {
            b.Interactable = false;
        }
        else
        {
            b.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        }
        // Ten frames of 1/64 second, about 0.16 seconds, let the tint finish fading, since the
        // exact disabled colour is compared below.
        _ui.Frame(10);
        _ui.Click(UiKit.CentreOf(b));
        Assert.Equal(0, b.ClickCount);
        Assert.Equal(Selectable.SelectionState.Disabled, b.CurrentState);
        Assert.Equal(b.DisabledColor, b.TargetGraphic!.Tint);
    }

    [Fact]
    public void NoUiInputWhileTheEventSystemIsDisabled()
    {
        var b = Button("B", Vector2.Zero);
        _ui.Frame();
        var p = UiKit.CentreOf(b);

        _events.Enabled = false;
        // No frame has run since the switch, so disabling must clear the current event system at
        // once.
        Assert.Null(_ui.Engine.UI.CurrentEventSystem);
        _ui.Click(p);
        Assert.Equal(0, b.ClickCount);

        _events.Enabled = true;
        _ui.Click(p);
        Assert.Equal(1, b.ClickCount);

        // Disabled between press and release: the press is let go without a click.
        _ui.Press(p);
        Assert.True(b.IsPressed);
        _events.Enabled = false;
        // The press is dropped when the event system is disabled, not at the next frame. The mouse
        // button itself is still down, so the later release arrives with no press to complete.
        Assert.False(b.IsPressed);
        _events.Enabled = true;
        _ui.Release();
        Assert.Equal(1, b.ClickCount);
    }

    [Fact]
    public void HoverAndPressShowTheirTintsAndThePressShrinksTheButton()
    {
        var b = Button("B", Vector2.Zero);
        _ui.Frame();
        var p = UiKit.CentreOf(b);

        _ui.MoveTo(p);
        // The tints fade over time, so each state is given several frames before its exact colour
        // is compared.
        _ui.Frame(10);
        Assert.Equal(Selectable.SelectionState.Highlighted, b.CurrentState);
        Assert.Equal(b.HighlightedColor, b.TargetGraphic!.Tint);

        _ui.Press(p);
        _ui.Frame(10);
        Assert.Equal(b.PressedColor, b.TargetGraphic.Tint);
        Assert.Equal(0.94f, b.Transform.LocalScale.X, 3);

        _ui.Release();
        // The pointer has not moved, so the button returns to the highlighted tint, not the normal
        // one. Twenty frames also let the scale grow back from 0.94 to 1.
        _ui.Frame(20);
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);
        Assert.Equal(b.HighlightedColor, b.TargetGraphic.Tint);

        _ui.MoveTo(new Vector2(2, 2));
        _ui.Frame(10);
        Assert.Equal(b.NormalColor, b.TargetGraphic.Tint);
    }

    [Fact]
    public void TwoFingersPressTwoButtonsAtOnce()
    {
        var a = Button("A", new Vector2(-250, 0));
        var b = Button("B", new Vector2(250, 0));
        _ui.Frame();
        // The touch ids are neither consecutive nor zero-based, so presses must be tracked by id
        // and not by index. Both are set before the frame, so the two presses arrive together.
        _ui.Input.SetTouch(3, UiKit.CentreOf(a));
        _ui.Input.SetTouch(7, UiKit.CentreOf(b));
        _ui.Frame();
        Assert.True(a.IsPressed && b.IsPressed);
        _ui.Input.ReleaseTouch(3);
        _ui.Input.ReleaseTouch(7);
        _ui.Frame();
        Assert.Equal((1, 1), (a.ClickCount, b.ClickCount));
        // A lifted finger no longer counts as over the UI, though its last position was on a
        // button.
        Assert.False(_events.IsPointerOverUI(3));
    }

    [Fact]
    public void ADragInAScrollViewScrollsItAndCancelsTheClick()
    {
        var view = UiKit.Image("View", _canvas, Vector2.Zero, new Vector2(600, 600)).SceneObject.AddComponent<ScrollView>();
        // Content 1800 units high in a 600 unit view leaves 1200 to scroll. It hangs from the top
        // edge, so AnchoredY is the distance scrolled down from the top.
        var content = UiKit.Element("Content", view, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1800));
        view.Content = content;
        // With inertia on, the content could glide after the release and the exact distances below
        // would not hold.
        view.Inertia = false;
        var row = UiKit.Element("Row", content, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(500, 200));
        row.SceneObject.AddComponent<Image>();
        var button = row.SceneObject.AddComponent<Button>();
        var hidden = UiKit.Element("Far row", content, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -1500), new Vector2(500, 200));
        hidden.SceneObject.AddComponent<Image>();
        var clipped = hidden.SceneObject.AddComponent<Button>();
        _ui.Frame();
        var start = UiKit.CentreOf(button);

        _ui.Press(start);
        // Ten steps of 10 pixels, one frame each, so the view sees a drag building up and not a
        // single jump.
        for (var i = 1; i <= 10; i++)
        {
            _ui.MoveTo(start + new Vector2(0, 10 * i));
        }
        _ui.Release();

        Assert.Equal(0, button.ClickCount);
        // A row scrolled out of the viewport is clipped away from the pointer as well as from view.
        Assert.False(_ui.Engine.UI.Raycast(new Vector2(270, 200), out var below) && below.Graphic.SceneObject == hidden.SceneObject);
        _ = clipped;
        // 100 pixels up on a half-scale canvas is 200 canvas units.
        Assert.Equal(200f, content.AnchoredY, 3);
        // The normalized position is 1 at the top and 0 at the bottom, so 200 of 1200 units
        // scrolled gives about 0.833.
        Assert.Equal(1f - 200f / 1200f, view.NormalizedPosition.Y, 3);

        // The wheel scrolls, and the content stays inside its bounds.
        _ui.Input.SetMousePosition(UiKit.CentreOf(view));
        _ui.Input.AddScroll(new Vector2(0, 10));
        _ui.Frame();
        // The wheel scrolls back towards the top, and the content stops at 0 instead of passing
        // it.
        Assert.Equal(0f, content.AnchoredY, 3);
        view.NormalizedPosition = new Vector2(0, 0);
        // Setting the normalized position moves the content without a frame; the bottom is 1800 -
        // 600 = 1200.
        Assert.Equal(1200f, content.AnchoredY, 3);
    }

    [Fact]
    public void AFlickGlidesOnAndSlowsToAStop()
    {
        var view = UiKit.Image("View", _canvas, Vector2.Zero, new Vector2(600, 600)).SceneObject.AddComponent<ScrollView>();
        // 6000 units in a 600 unit view leave 5400 to scroll, while the drag itself covers 72
        // pixels, or 144 units. The glide therefore has room beyond the drag.
        var content = UiKit.Element("Content", view, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 6000));
        view.Content = content;
        _ui.Frame();
        var start = UiKit.CentreOf(view);
        _ui.Press(start);
        for (var i = 1; i <= 6; i++)
        {
            _ui.MoveTo(start + new Vector2(0, 12 * i));
        }
        _ui.Release();
        // Taken after the release frame, so the comparison below counts only movement that happens
        // with no finger down.
        var released = content.AnchoredY;
        _ui.Frame(30);
        Assert.True(content.AnchoredY > released + 50f, $"glided from {released} to {content.AnchoredY}");
        _ui.Frame(600);
        // Exactly zero is required, so the velocity must be brought to rest and not merely keep
        // shrinking. 600 frames are a little over nine seconds.
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void ASliderShowsItsValueAndTakesPresses()
    {
        var slider = UiKit.Image("Slider", _canvas, Vector2.Zero, new Vector2(800, 60)).SceneObject.AddComponent<Slider>();
        // The fill starts with no width: both anchors are at the left edge and the size is zero.
        // The slider shows its value by moving AnchorMax.X, so 0.6 of 800 units gives the 480
        // checked below.
        var fill = UiKit.Element("Fill", slider, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;
        slider.Value = 0.6f;
        _ui.Frame();
        Assert.Equal(new Vector2(0.6f, 1f), fill.AnchorMax);
        Assert.Equal(480f, fill.CanvasRect.Width, 3);

        slider.Value = 7f;
        // Values are clamped to the range, whose upper end is 1 here. The listener also receives
        // the clamped 1 and not 7, as the list of changes shows.
        Assert.Equal(1f, slider.Value);

        // A press a quarter of the way along sets a quarter.
        var r = RectTransform.Of(slider.SceneObject).ScreenRect;
        _ui.Click(new Vector2(r.X + r.Width * 0.25f, r.Center.Y));
        Assert.Equal(0.25f, slider.Value, 3);
        // Three entries mean one event per change: holding and releasing at the same point adds
        // none. The rounding absorbs the error of turning pixels into a value.
        Assert.Equal(new[] { 0.6f, 1f, 0.25f }, changes.Select(v => MathF.Round(v, 3)));

        slider.Interactable = false;
        _ui.Frame();
        _ui.Click(new Vector2(r.X + r.Width * 0.9f, r.Center.Y));
        Assert.Equal(0.25f, slider.Value, 3);
    }

    [Fact]
    public void AWorldCanvasTakesClicksThroughItsCamera()
    {
        var camera = new SceneObject("Camera", _ui.Engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var world = _ui.Canvas("World");
        world.RenderMode = CanvasRenderMode.WorldSpace;
        // At 0.01 the 400 unit canvas is 4 world units wide and the 200 unit button is 2, so the
        // button reaches from -1 to 1 in x.
        world.Transform.LocalScale = new Vector3(0.01f);
        world.RectTransform.SizeDelta = new Vector2(400, 400);
        var button = UiKit.Button("Sign", world, Vector2.Zero, new Vector2(200, 100));
        _ui.Frame();
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        _ui.Click(new Vector2(centre.X, centre.Y));
        Assert.Equal(1, button.ClickCount);
        // x = 1.5 is still on the canvas, which ends at 2, but past the button's edge at 1, so the
        // count must not change.
        var off = camera.WorldToScreenPoint(new Vector3(1.5f, 0, 0));
        _ui.Click(new Vector2(off.X, off.Y));
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void ClickListenersRunInOrderAndAFailingOneDoesNotStopTheRest()
    {
        var b = Button("B", Vector2.Zero);
        var calls = new List<string>();
        b.OnClick.AddListener(() => calls.Add("first"));
        // The exception must not reach the frame that delivers the click. It is logged at
        // Exception level instead, and the third listener still runs.
        b.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        b.OnClick.AddListener(() => calls.Add("third"));
        _ui.Frame();
        _ui.Click(UiKit.CentreOf(b));
        Assert.Equal(new[] { "first", "third" }, calls);
        Assert.True(_ui.Test.LogSink.Contains("listener broke", LogLevel.Exception));
    }
}
