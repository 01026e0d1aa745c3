/*
 * Checks the draw commands and batches that small UIs produce in a headless host. Tests build
 * elements through UiKit, step a Frame to lay them out and fill the list, then find commands by
 * source graphic with CommandOf or Draws, or by index where order matters; the last test measures
 * allocations instead. The screen starts at 540 by 960, where screen canvases draw at scale 0.5,
 * so expected rectangles, font sizes and radii are half the canvas units given, with Y growing
 * upward. After changing an element, a test steps another Frame before it looks again.
 */
using System.Numerics;

namespace Platform.Tests.UI;

public sealed class DrawListTests : IDisposable
{
    private readonly UiKit _ui = new();

    public void Dispose() => _ui.Dispose();

    private UiDrawList List => _ui.Engine.UI.DrawList;

    /// <summary>
    /// Scans in draw order and returns the first command whose source and kind both match. One
    /// graphic can emit several commands, such as a shadow and then its rectangle, so the default
    /// kind passes over the shadow.
    /// </summary>
    private UiDrawCommand CommandOf(Graphic g, UiDrawKind kind = UiDrawKind.Rectangle)
    {
        foreach (var c in List.Commands)
        {
            if (c.Source == g && c.Kind == kind)
            {
                return c;
            }
        }
        // A missing command fails here with the graphic's name, rather than at a later assertion
        // that says less.
        throw new Xunit.Sdk.XunitException($"no {kind} command of {g.Name}");
    }

    /// <summary>
    /// Matches on the source alone, so a shadow by itself would count as drawn.
    /// </summary>
    private bool Draws(Graphic g)
    {
        foreach (var c in List.Commands)
        {
            if (c.Source == g)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The image's own alpha is 0.8, so groups of 0.5 and 0.5 give 0.5 * 0.5 * 0.8 = 0.2. In the
    /// third case the inner group ignores the outer one, leaving 0.25 * 0.8 = 0.2; with the outer
    /// group counted it would be 0.1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 0.8f)]
    [InlineData(0.5f, 0.5f, false, 0.2f)]
    [InlineData(0.5f, 0.25f, true, 0.2f)]
    [InlineData(0f, 1f, false, 0f)]
    public void CanvasGroupAlphaMultipliesDownTheTree(float outer, float inner, bool innerIgnoresParents, float expected)
    {
        var canvas = _ui.Canvas();
        var a = UiKit.Centred("A", canvas, Vector2.Zero, new Vector2(500, 500));
        a.SceneObject.AddComponent<CanvasGroup>().Alpha = outer;
        var b = UiKit.Centred("B", a, Vector2.Zero, new Vector2(400, 400));
        var group = b.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = inner;
        group.IgnoreParentGroups = innerIgnoresParents;
        var image = UiKit.Image("Img", b, Vector2.Zero, new Vector2(100, 100), new Color(1, 0, 0, 0.8f));
        _ui.Frame();
        // A fully transparent image is expected to emit no command at all, so CommandOf would
        // throw for it and the case has to end here.
        if (expected == 0f)
        {
            Assert.False(Draws(image));
            return;
        }
        Assert.Equal(expected, CommandOf(image).Color.A, 4);
        Assert.Equal(expected, image.DrawnColor.A, 4);
    }

    [Fact]
    public void TheTintMultipliesTheColour()
    {
        var canvas = _ui.Canvas();
        var image = UiKit.Image("Img", canvas, Vector2.Zero, new Vector2(100, 100), new Color(1f, 0.5f, 0.5f, 1f));
        image.Tint = new Color(0.5f, 0.5f, 1f, 0.5f);
        _ui.Frame();
        // Channel by channel: 1 * 0.5, 0.5 * 0.5, 0.5 * 1 and 1 * 0.5, alpha included.
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f, 0.5f), CommandOf(image).Color);
    }

    [Fact]
    public void CanvasesDrawInSortingOrderAndNestedCanvasesSortOnTheirOwn()
    {
        // Top is created before Bottom, so creation order alone would give the wrong result.
        var top = _ui.Canvas("Top", sortingOrder: 5);
        var bottom = _ui.Canvas("Bottom", sortingOrder: 1);
        var overlay = _ui.Canvas("Overlay", sortingOrder: 9, parent: bottom.Transform);
        var a = UiKit.Image("A", top, Vector2.Zero, new Vector2(10, 10));
        var b = UiKit.Image("B", bottom, Vector2.Zero, new Vector2(10, 10));
        var c = UiKit.Image("C", overlay, Vector2.Zero, new Vector2(10, 10));
        _ui.Frame();

        var order = new List<string>();
        foreach (var batch in List.Batches)
        {
            order.Add(batch.Canvas.Name);
        }
        // Overlay is a child of Bottom, yet its order of 9 puts it after Top's 5. Drawn along with
        // its parent it would have come second.
        Assert.Equal(new[] { "Bottom", "Top", "Overlay" }, order);
        Assert.Same(bottom, overlay.RootCanvas);
        Assert.True(List.Batches[0].First < List.Batches[1].First);
        Assert.True(Draws(a) && Draws(b) && Draws(c));
    }

    /// <summary>
    /// Covers four ways to be hidden: an inactive object, a child of one, a disabled graphic, and a
    /// graphic under a disabled nested canvas.
    /// </summary>
    [Fact]
    public void InactiveObjectsAndDisabledGraphicsAreNotDrawn()
    {
        var canvas = _ui.Canvas();
        var hidden = UiKit.Image("Hidden", canvas, Vector2.Zero, new Vector2(10, 10));
        var child = UiKit.Image("Child", hidden, Vector2.Zero, new Vector2(10, 10));
        var disabled = UiKit.Image("Disabled", canvas, Vector2.Zero, new Vector2(10, 10));
        var shown = UiKit.Image("Shown", canvas, Vector2.Zero, new Vector2(10, 10));
        // A nested canvas switched off hides what it holds, though its objects stay active.
        var offCanvas = _ui.Canvas("Off", parent: canvas.Transform);
        var underOff = UiKit.Image("Under Off", offCanvas, Vector2.Zero, new Vector2(10, 10));
        hidden.SceneObject.SetActive(false);
        disabled.Enabled = false;
        offCanvas.Enabled = false;
        _ui.Frame();
        Assert.False(Draws(hidden) || Draws(child) || Draws(disabled) || Draws(underOff));
        Assert.True(Draws(shown));
        Assert.False(child.IsPlaced);
        Assert.True(underOff.SceneObject.ActiveInHierarchy);
        // Only the canvas is switched back on; the image beneath it was never changed and must
        // return by itself.
        offCanvas.Enabled = true;
        _ui.Frame();
        Assert.True(Draws(underOff));
    }

    [Fact]
    public void TextIsSizedInPixelsAtTheSizeItIsDrawn()
    {
        var canvas = _ui.Canvas();
        var text = UiKit.Centred("Label", canvas, Vector2.Zero, new Vector2(600, 100)).SceneObject.AddComponent<Text>();
        text.Value = "Level 1";
        text.FontSize = 48;
        text.Font = Text.BlackFont;
        text.ShadowColor = new Color(0, 0, 0, 0.5f);
        _ui.Frame();
        var commands = List.Commands;
        Assert.Equal(2, commands.Length);
        // At scale 0.5 the 48 unit font becomes 24 pixels. The 600 x 100 box becomes 300 x 50
        // about the screen centre (270, 480), which puts its corner at (120, 455).
        Assert.Equal(24f, commands[1].FontSize);
        Assert.Equal("Level 1", commands[1].Text);
        Assert.Equal("Lato-Black", commands[1].Font);
        Assert.Equal(new Rect(120, 455, 300, 50), commands[1].Rect);
        // The shadow is drawn first, offset by its canvas units in pixels.
        Assert.Equal(new Rect(120, 453, 300, 50), commands[0].Rect);

        _ui.Engine.Screen.SetSize(1080, 1920);
        _ui.Frame();
        // At 1080 by 1920 the scale is 1, so the same text comes out at its full 48. The list is
        // read anew because the frame has replaced its contents.
        Assert.Equal(48f, List.Commands[1].FontSize);
    }

    [Fact]
    public void TextGrowsAndShrinksWithItsElementsScaleAsItsBoxDoes()
    {
        var canvas = _ui.Canvas();
        var group = UiKit.Centred("Group", canvas, Vector2.Zero, new Vector2(600, 100));
        var text = UiKit.Centred("Label", group, Vector2.Zero, new Vector2(600, 100)).SceneObject.AddComponent<Text>();
        text.Value = "Level 1";
        text.FontSize = 48;
        group.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        _ui.Frame();
        // Canvas scale and group scale multiply: 48 * 0.5 * 0.5 = 12, and the width 600 * 0.5 *
        // 0.5 = 150. No shadow colour is set here, so the text is command 0.
        Assert.Equal(12f, List.Commands[0].FontSize);
        Assert.Equal(150f, List.Commands[0].Rect.Width);
        // Scaled to nothing (a pop-in's start) it draws nothing.
        group.Transform.LocalScale = Vector3.Zero;
        _ui.Frame();
        Assert.Equal(0, List.Commands.Length);
    }

    [Fact]
    public void RoundedImagesCapTheirRadiusAndDrawTheirShadowFirst()
    {
        var canvas = _ui.Canvas();
        var image = UiKit.Image("Pill", canvas, Vector2.Zero, new Vector2(400, 100));
        image.Shape = ImageShape.Rounded;
        image.CornerRadius = 500;
        image.ShadowColor = new Color(0, 0, 0, 0.4f);
        image.ShadowOffset = new Vector2(0, -10);
        image.OutlineWidth = 4;
        _ui.Frame();
        var commands = List.Commands;
        Assert.Equal(UiDrawKind.Shadow, commands[0].Kind);
        Assert.Equal(UiDrawKind.Rectangle, commands[1].Kind);
        // The box is 200 x 50 pixels, and the radius is capped at half its shorter side, 25;
        // uncapped, 500 units would give 250. The outline of 4 and the shadow offset of -10 are
        // halved too, to 2 and 5 pixels downward.
        Assert.Equal(25f, commands[1].Radius);
        Assert.Equal(2f, commands[1].OutlineWidth);
        Assert.Equal(commands[1].Rect.Y - 5f, commands[0].Rect.Y);
        Assert.Equal(0.4f, commands[0].Color.A, 4);
    }

    [Fact]
    public void AMaskClipsWhatLiesUnderIt()
    {
        var canvas = _ui.Canvas();
        var view = UiKit.Centred("View", canvas, Vector2.Zero, new Vector2(400, 200));
        view.SceneObject.AddComponent<RectMask>();
        var frame = view.SceneObject.AddComponent<Image>();
        // Inner spans 100 to 200 units above the centre while the view ends at 100, so it lies
        // wholly beyond the mask's top edge. Its command is still expected in the list, carrying
        // the clip.
        var inner = UiKit.Image("Inner", view, new Vector2(0, 150), new Vector2(100, 100));
        _ui.Frame();
        // The mask clips its children, not the graphic on its own object.
        Assert.False(CommandOf(frame).HasClip);
        var c = CommandOf(inner);
        Assert.True(c.HasClip);
        // The 400 x 200 view is 200 x 100 pixels about (270, 480).
        Assert.Equal(new Rect(170, 430, 200, 100), c.Clip);
    }

    [Fact]
    public void WorldCanvasesComeFirstAsTextureBatches()
    {
        var screen = _ui.Canvas("Screen");
        UiKit.Image("S", screen, Vector2.Zero, new Vector2(10, 10));
        // Created after the screen canvas, yet its batch must come first.
        var world = _ui.Canvas("World");
        world.RenderMode = CanvasRenderMode.WorldSpace;
        world.PixelsPerUnit = 2;
        world.RectTransform.SizeDelta = new Vector2(300, 100);
        var label = UiKit.Image("W", world, Vector2.Zero, new Vector2(100, 50));
        _ui.Frame();
        var first = List.Batches[0];
        Assert.True(first.WorldSpace);
        // The texture holds 300 x 100 units at 2 pixels each, and the screen's 0.5 scale plays no
        // part.
        Assert.Equal((600, 200), (first.TextureWidth, first.TextureHeight));
        Assert.Equal(new Rect(-150, -50, 300, 100), first.CanvasRect);
        // Texture pixels count from the canvas corner at (-150, -50). The label's corner at (-50,
        // -25) is 100 and 25 units from it, doubled to 200 and 50.
        Assert.Equal(new Rect(200, 50, 200, 100), CommandOf(label).Rect);
        Assert.False(List.Batches[1].WorldSpace);
    }

    [Fact]
    public void SteadyFramesOfAUiAllocateNothing()
    {
        var canvas = _ui.Canvas();
        _ui.EventSystem();
        for (var i = 0; i < 12; i++)
        {
            var b = UiKit.Button("B" + i, canvas, new Vector2(0, i * 120 - 700), new Vector2(600, 100));
            var label = UiKit.Element("Label", b, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
            label.Value = "Button " + i;
        }
        var view = UiKit.Centred("View", canvas, Vector2.Zero, new Vector2(300, 300)).SceneObject.AddComponent<ScrollView>();
        view.Content = UiKit.Element("Content", view, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 900));
        // The same sweep runs once before measuring, so that one-time costs such as first-use
        // buffers are not counted. It climbs from Y 200 to 490, crossing buttons and the gaps
        // between them and then the scroll view, which begins at Y 405.
        for (var i = 0; i < 30; i++)
        {
            _ui.MoveTo(new Vector2(270, 200 + i * 10));
        }

        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                _ui.MoveTo(new Vector2(270, 200 + i * 10));
            }
        }));
    }
}
