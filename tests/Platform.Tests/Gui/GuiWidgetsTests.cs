/*
 * Drives the immediate-mode widgets through a real host: a test moves the pointer or wheel, steps
 * a frame, and the Ui component's OnGui redraws the widgets and records clicks and scroll. Widgets
 * report a click as the return value of the call that draws them, so nothing happens until a frame
 * is stepped. xUnit builds the class anew for each test, giving each its own host, screen size and
 * Ui.
 */
using System.Numerics;

namespace Platform.Tests.Gui;

public sealed class GuiWidgetsTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Ui _ui;

    public GuiWidgetsTests()
    {
        // Pointer turns GUI heights into input heights with this 600, so the two must change
        // together.
        _t.Engine.Screen.SetSize(400, 600);
        _ui = new SceneObject("Ui", _t.Engine).AddComponent<Ui>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>A button at the top and a scroll view of ten buttons 50 pixels tall below it.</summary>
    private sealed class Ui : Component
    {
        public readonly GuiStyle Style = new(16f, Color.White, TextAnchor.MiddleCenter);
        public readonly List<string> Clicks = new();
        public Vector2 Scroll;
        public bool ButtonEnabled = true;

        protected override void OnGui()
        {
            var w = Engine!.Widgets;
            if (w.Button(new Rect(10, 10, 100, 40), "Top", Style, ButtonEnabled))
            {
                Clicks.Add("Top");
            }
            // The caller keeps the scroll position: it is passed in and the returned value stored
            // for the next pass. The content is 500 tall in a view of 200, so it can scroll by
            // 300.
            Scroll = w.BeginScrollView(new Rect(0, 100, 200, 200), Scroll, new Rect(0, 0, 180, 500), horizontal: false);
            for (var i = 0; i < 10; i++)
            {
                if (w.Button(new Rect(0, i * 50, 180, 50), "Item " + i, Style))
                {
                    Clicks.Add("Item " + i);
                }
            }
            w.EndScrollView();
        }
    }

    /// <summary>Moves the pointer to a GUI point (from the top left) and steps a frame.</summary>
    private void Pointer(float x, float y, bool? down = null)
    {
        var input = _t.Engine.Input;
        // Input counts y from the bottom and the GUI from the top, so GUI y 30 becomes 570.
        input.SetMousePosition(new Vector2(x, 600 - y));
        if (down == true)
        {
            input.PressMouseButton(0);
        }
        else if (down == false)
        {
            input.ReleaseMouseButton(0);
        }
        // The press or release is set before the step, so this frame's OnGui already sees it at
        // the new position.
        _t.Host.StepFrame();
    }

    [Fact]
    public void APressAndReleaseOverAButtonClicksIt()
    {
        Pointer(50, 30, down: true);
        Pointer(50, 30, down: false);
        // Pressed over it and released elsewhere: no click.
        Pointer(50, 30, down: true);
        Pointer(300, 30, down: false);
        // Pressed elsewhere and released over it: no click either.
        Pointer(300, 30, down: true);
        Pointer(50, 30, down: false);

        Assert.Equal(["Top"], _ui.Clicks);
    }

    [Fact]
    public void ADisabledButtonDoesNotClick()
    {
        _ui.ButtonEnabled = false;
        Pointer(50, 30, down: true);
        Pointer(50, 30, down: false);

        Assert.Empty(_ui.Clicks);
    }

    [Fact]
    public void TheWheelScrollsTheViewUnderThePointerAndTheContentFollows()
    {
        // Puts the pointer over the view first, as the wheel acts on what lies under it.
        Pointer(100, 150);
        _t.Engine.Input.AddScroll(new Vector2(0, -2));
        _t.Host.StepFrame();

        Assert.Equal(2 * GuiWidgets.WheelStep, _ui.Scroll.Y);
        // Item 2 (content y 100 to 150) now sits at the view's top (screen y 100 + 100 - 96).
        Pointer(100, 110, down: true);
        Pointer(100, 110, down: false);
        Assert.Equal(["Item 2"], _ui.Clicks);

        _t.Engine.Input.AddScroll(new Vector2(0, -50));
        _t.Host.StepFrame();
        // Fifty more notches would pass the end, so the scroll stops at 500 - 200 = 300.
        Assert.Equal(300f, _ui.Scroll.Y);
    }

    [Fact]
    public void DraggingTheContentScrollsItAndCancelsThePressOfTheButtonUnderIt()
    {
        // The pointer rises from 280 to 180, so the content scrolls by 100. The press landed at
        // content y 180, on item 3, and the release is at 80 + 100 = 180, on item 3 again. The
        // missing click therefore shows that the drag cancelled the press.
        Pointer(100, 280, down: true);
        Pointer(100, 260);
        Pointer(100, 180);
        Pointer(100, 180, down: false);

        Assert.Equal(100f, _ui.Scroll.Y);
        Assert.Empty(_ui.Clicks);
    }

    [Fact]
    public void ThumbsDragAlongTheirTrack()
    {
        // The bar is 20 wide at the view's right; the thumb is 200 * 200/500 = 80 tall at the top.
        Pointer(190, 120, down: true);
        Pointer(190, 180);

        // The thumb has 200 - 80 = 120 pixels of travel for 300 of scroll, so a drag of 60 gives
        // 150.
        Assert.Equal(60f / (200f - 80f) * 300f, _ui.Scroll.Y, 0.01f);
        Pointer(190, 180, down: false);
        Assert.Empty(_ui.Clicks);
    }

    [Fact]
    public void ButtonsOutsideTheViewAreLeftOutAndCannotBeClicked()
    {
        Pointer(100, 150);

        var texts = _t.Engine.Gui.Commands.ToArray().Where(c => c.Kind == GuiCommandKind.Text).Select(c => c.Text).ToList();
        // At scroll 0 the view shows content y 0 to 200; item 4 starts at 200 and is already out.
        Assert.Equal(["Top", "Item 0", "Item 1", "Item 2", "Item 3"], texts);
        // Below the view, where item 5 would be without the clip.
        Pointer(100, 360, down: true);
        Pointer(100, 360, down: false);
        Assert.Empty(_ui.Clicks);
    }

    [Fact]
    public void ATintMultipliesWhatIsDrawnAndAPassStartsWithoutOne()
    {
        var tinted = new SceneObject("Tinted", _t.Engine).AddComponent<Tinted>();
        _t.Host.StepFrame();

        // Tinted leaves its tint set when its OnGui ends, so a second pass is needed to see
        // whether that carries over.
        _t.Host.StepFrame();

        var commands = _t.Engine.Gui.Commands.ToArray();
        // The Tinted component was added after Ui, so its fill is the last one in the list.
        Assert.Equal(0.5f, commands.Last(c => c.Kind == GuiCommandKind.FillRect).Color.A, 1e-5f);
        // The next pass starts untinted: the first button drawn in it is opaque.
        Assert.Equal(1f, commands.First(c => c.Kind == GuiCommandKind.FillRoundedRect).Color.A);
        Assert.NotNull(tinted);
    }

    private sealed class Capturing : Component
    {
        protected override void OnGui() => Engine!.Widgets.CapturePointer();
    }

    [Fact]
    public void WhileAnOverlayHoldsThePointerTheJoystickLetsGoAndKeysStillSteer()
    {
        var stick = new SceneObject("Joystick", _t.Engine).AddComponent<Joystick>();
        // This touch is not lifted again in the test, so the joystick has a finger to go back to
        // once the overlay is gone.
        _t.Engine.Input.SetTouch(0, new Vector2(200, 200));
        _t.Host.StepFrame();
        Assert.True(stick.IsDragging);

        var overlay = new SceneObject("Overlay", _t.Engine).AddComponent<Capturing>();
        // Two frames allow for the overlay to take the pointer in its OnGui and for the joystick
        // to notice.
        _t.Host.StepFrames(2);
        Assert.True(_t.Engine.Widgets.PointerCaptured);
        Assert.False(stick.IsDragging);
        _t.Engine.Input.PressKey(Key.RightArrow);
        // A held key pushes the knob out over its push time.
        _t.Host.StepSeconds(stick.KeyPushSeconds + 0.05f);
        Assert.Equal(1f, stick.Horizontal);

        EngineObject.DestroyImmediate(overlay.SceneObject);
        // The capture lasts only while OnGui keeps asking for it, so it lapses once the overlay is
        // destroyed.
        _t.Host.StepFrames(2);
        Assert.False(_t.Engine.Widgets.PointerCaptured);
        Assert.True(stick.IsDragging);
    }

    private sealed class Tinted : Component
    {
        protected override void OnGui()
        {
            Engine!.Widgets.Tint = new Color(1, 1, 1, 0.5f);
            Engine.Widgets.Fill(new Rect(0, 0, 10, 10), Color.Red);
        }
    }
}
