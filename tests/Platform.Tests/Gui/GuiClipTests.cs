/*
 * Checks the command list that GUI drawing records: how clips and layers shape it, and how
 * laid-out text becomes text commands. Two tests drive a bare GuiDrawList, calling Begin with the
 * screen size before anything is drawn. The third steps a whole host and reads the list its engine
 * filled.
 */
using System.Numerics;

namespace Platform.Tests.Gui;

public sealed class GuiClipTests
{
    [Fact]
    public void ClipsNestCutToTheOuterAndEndWithTheLayer()
    {
        var gui = new GuiDrawList();
        gui.Begin(400, 300);
        gui.PushClip(10, 10, 100, 100);
        gui.PushClip(50, 50, 200, 20);
        // The outer clip ends at x 110, so the inner one is cut from 200 to 110 - 50 = 60 wide;
        // its height of 20 fits.
        Assert.Equal(new Rect(50, 50, 60, 20), gui.Clip);
        Assert.True(gui.IsVisible(100, 60, 5, 5));
        Assert.False(gui.IsVisible(120, 60, 5, 5));
        gui.PopClip();
        Assert.Equal(new Rect(10, 10, 100, 100), gui.Clip);
        // Changing the layer closes the clip still open, so that ClipEnd is recorded under Normal,
        // before the overlay's first command.
        gui.Layer = GuiLayer.Overlay;
        Assert.Null(gui.Clip);
        gui.FillRect(0, 0, 1, 1, Color.Red);

        var c = gui.Commands.ToArray();
        Assert.Equal(
            [GuiCommandKind.ClipBegin, GuiCommandKind.ClipBegin, GuiCommandKind.ClipEnd, GuiCommandKind.ClipEnd, GuiCommandKind.FillRect],
            c.Select(x => x.Kind));
        Assert.Equal((new Vector2(50, 50), new Vector2(60, 20)), (c[1].A, c[1].B));
        // A ClipEnd carries the size of the clip back in force, or zero when none is left.
        Assert.Equal(new Vector2(100, 100), c[2].B);
        Assert.Equal(Vector2.Zero, c[3].B);
        Assert.Equal([GuiLayer.Normal, GuiLayer.Normal, GuiLayer.Normal, GuiLayer.Normal, GuiLayer.Overlay], c.Select(x => x.Layer));
        Assert.Throws<InvalidOperationException>(gui.PopClip);
    }

    [Fact]
    public void LaidOutTextLeavesOutLinesOutsideTheClipAndTintsItsSpans()
    {
        var font = GuiFont.FromFile("/nowhere.ttf", "Mono");
        var text = new GuiText("one\ntwo\n<color=#FF0000>three</color>", richText: true);
        var gui = new GuiDrawList();
        gui.Begin(400, 300);
        // Two lines tall: "three" would start right at the bottom edge, so the first draw leaves
        // it out.
        gui.PushClip(0, 0, 400, font.LineSpacing(10f) * 2);
        gui.Text(text, new Vector2(0, 0), 10f, new Color(1, 1, 1, 0.5f), font);
        gui.PopClip();
        gui.Text(text, new Vector2(0, 100), 10f, new Color(1, 1, 1, 0.5f), font);

        var texts = gui.Commands.ToArray().Where(c => c.Kind == GuiCommandKind.Text).ToList();
        Assert.Equal(["one", "two", "one", "two", "three"], texts.Select(t => t.Text));
        Assert.All(texts, t => Assert.Same(font, t.Font));
        // The span's opaque red is multiplied by the half-transparent white passed to Text, giving
        // alpha 1 * 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), texts[^1].Color);
        Assert.Equal(new Vector2(0, 100 + 2 * font.LineSpacing(10f)), texts[^1].A);
    }

    [Fact]
    public void NoticesDrawOverEveryOtherLayer()
    {
        using var t = new TestHost();
        t.Engine.Notices.Show("Something to read");
        t.Host.StepFrame();

        Assert.All(t.Engine.Gui.Commands.ToArray(), c => Assert.Equal(GuiLayer.Top, c.Layer));
        Assert.Equal(GuiLayer.Normal, t.Engine.Gui.Layer);
    }
}
