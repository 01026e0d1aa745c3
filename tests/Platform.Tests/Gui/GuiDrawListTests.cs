/*
 * Checks the list of drawing commands that OnGui code fills and a renderer can read after the
 * frame. The tests that use a Painter go through a whole host, to see the list refilled each frame
 * and without allocation. The others call a bare GuiDrawList to check text anchoring, the refusal
 * of bad arguments and the limit on commands.
 */
using System.Numerics;

namespace Platform.Tests.Gui;

public class GuiDrawListTests
{
    private sealed class Painter : Component
    {
        public string Label = "Score";

        protected override void OnGui()
        {
            var gui = Engine!.Gui;
            var frame = Engine.Time.FrameCount;
            gui.FillRect(10, 20, 100, 40, Color.Red);
            gui.Text(Label, new Vector2(60, 40), 24, Color.White, TextAnchor.MiddleCenter);
            // Odd frames draw five shapes and even ones three, so commands left over from a longer
            // frame would show up in the next, shorter one.
            if (frame % 2 == 1)
            {
                gui.StrokeCircle(new Vector2(200, 300), 50, 4, Color.Blue);
                gui.Line(new Vector2(0, 0), new Vector2(540, 960), 2, Color.Black);
            }
            gui.FillRoundedRect(5, 6, 70, 80, 12, Color.Green);
        }
    }

    [Fact]
    public void CommandsAreRecordedInOrderAndClearedEachFrame()
    {
        using var t = new TestHost();
        var painter = new SceneObject("Painter", t.Engine).AddComponent<Painter>();
        t.Host.StepFrame();
        var gui = t.Engine.Gui;
        Assert.Equal(
            [GuiCommandKind.FillRect, GuiCommandKind.Text, GuiCommandKind.StrokeCircle, GuiCommandKind.Line, GuiCommandKind.FillRoundedRect],
            gui.Commands.ToArray().Select(c => c.Kind));
        var rect = gui.Commands[0];
        Assert.Equal((new Vector2(10, 20), new Vector2(100, 40), Color.Red), (rect.A, rect.B, rect.Color));
        var text = gui.Commands[1];
        // The very same string object must be in the command: text is held by reference, not
        // copied.
        Assert.Same(painter.Label, text.Text);
        Assert.Equal((24f, TextAnchor.MiddleCenter, new Vector2(60, 40)), (text.FontSize, text.Anchor, text.A));
        var ring = gui.Commands[2];
        Assert.Equal((new Vector2(200, 300), 50f, 4f), (ring.A, ring.Radius, ring.Thickness));
        Assert.Equal(12f, gui.Commands[4].Radius);

        t.Host.StepFrame();
        Assert.Equal([GuiCommandKind.FillRect, GuiCommandKind.Text, GuiCommandKind.FillRoundedRect], gui.Commands.ToArray().Select(c => c.Kind));
        // The list takes its size from the host's screen at the start of the frame.
        Assert.Equal((540, 960), (gui.Width, gui.Height));

        painter.Enabled = false;
        t.Host.StepFrame();
        // The list is emptied each frame even when nobody draws, so a disabled painter leaves no
        // old picture behind.
        Assert.Equal(0, gui.Count);
    }

    /// <summary>
    /// The rectangle starts at (100, 200) and is 100 by 40. The anchor picks the left, middle or
    /// right X (100, 150, 200) and the top, middle or bottom Y (200, 220, 240), with Y growing
    /// downwards.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100, 200)]
    [InlineData(TextAnchor.MiddleCenter, 150, 220)]
    [InlineData(TextAnchor.LowerRight, 200, 240)]
    [InlineData(TextAnchor.UpperRight, 200, 200)]
    [InlineData(TextAnchor.MiddleLeft, 100, 220)]
    public void TextInARectangleSitsOnTheAnchorsPointOfIt(TextAnchor anchor, float x, float y)
    {
        var gui = new GuiDrawList();
        gui.Text("Hi", 100, 200, 100, 40, 18, Color.White, anchor);
        Assert.Equal(new Vector2(x, y), gui.Commands[0].A);
        Assert.Equal(anchor, gui.Commands[0].Anchor);
    }

    [Fact]
    public void BadShapesAreRefusedNamingWhatIsWrong()
    {
        var gui = new GuiDrawList();
        Assert.Equal("centre", Assert.Throws<ArgumentOutOfRangeException>(() => gui.FillCircle(new Vector2(float.NaN, 0), 3, Color.White)).ParamName);
        Assert.Equal("radius", Assert.Throws<ArgumentOutOfRangeException>(() => gui.FillCircle(Vector2.Zero, -1, Color.White)).ParamName);
        Assert.Equal("width", Assert.Throws<ArgumentOutOfRangeException>(() => gui.FillRect(0, 0, -5, 5, Color.White)).ParamName);
        Assert.Equal("size", Assert.Throws<ArgumentOutOfRangeException>(() => gui.Text("x", Vector2.Zero, 0, Color.White)).ParamName);
        Assert.Throws<ArgumentNullException>(() => gui.Text(null!, Vector2.Zero, 10, Color.White));
        // Each refused call threw before it recorded anything, so no half-made command is left in
        // the list.
        Assert.Equal(0, gui.Count);
    }

    [Fact]
    public void AFrameKeepsAtMostTheCommandLimitAndCountsTheRest()
    {
        var gui = new GuiDrawList();
        // X carries the loop index, which tells later which commands were kept.
        for (var i = 0; i < GuiDrawList.MaxCommands + 10; i++)
        {
            gui.FillRect(i, 0, 1, 1, Color.White);
        }
        Assert.Equal(GuiDrawList.MaxCommands, gui.Count);
        Assert.Equal(10, gui.Dropped);
        // The last command kept has the index just below the limit: the earliest ones stay and the
        // ten late ones are only counted.
        Assert.Equal(GuiDrawList.MaxCommands - 1, gui.Commands[^1].A.X);
        // Begin starts a new frame and resets the count of dropped commands along with the list.
        gui.Begin(100, 100);
        Assert.Equal((0, 0), (gui.Count, gui.Dropped));
    }

    [Fact]
    public void SteadyGuiFramesAllocateNothing()
    {
        using var t = new TestHost();
        for (var i = 0; i < 40; i++)
        {
            new SceneObject("Painter " + i, t.Engine).AddComponent<Painter>();
        }
        // Four warm-up frames take in both the long and the short kind of frame, so the list has
        // already grown to its largest size before the measuring.
        t.Host.StepFrames(4);
        Assert.Equal(0, Allocations.SteadyBytes(() => t.Host.StepFrames(100)));
        // The measured action runs three times, so the last frame is 4 + 3 * 100 = 304, and 40
        // painters leave 120 commands.
        Assert.Equal(40 * 3, t.Engine.Gui.Count); // frame 304 is even: three shapes each
    }
}
