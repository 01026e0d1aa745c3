/*
 * Checks where canvases and StackLayout put their elements, on screens of several shapes. The
 * Stack helper sets the screen size and builds a canvas, a full-size area with the layout on it,
 * and the items, but steps no frame, so a test can adjust them before the first layout. After
 * _ui.Frame() the tests compare CanvasRect, which is in canvas units with Y upward, and
 * ArrangedScale, the factor applied to make the content fit. With shorter-side scaling the canvas
 * is 1080 units across its shorter side, and the expected numbers build on that.
 */
using System.Numerics;

namespace Platform.Tests.UI;

/// <summary>Canvases scaled by the shorter side, and stacks that fit their children into any shape of rectangle.</summary>
public sealed class StackLayoutTests : IDisposable
{
    private readonly UiKit _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The expected scale is the shorter side over 1080: 1280 x 720 gives 720 / 1080 = 0.6667, and
    /// 540 x 1260 gives 0.5 however long the other side is.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(540, 1260, 0.5f)]
    public void AShorterSideCanvasSpansTheReferencesShorterSideEitherWayRound(int width, int height, float expected)
    {
        _ui.Engine.Screen.SetSize(width, height);
        var canvas = _ui.Canvas();
        canvas.ScaleMode = CanvasScaleMode.ShorterSide;
        var full = UiKit.Element("Full", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        _ui.Frame();
        Assert.Equal(expected, canvas.ScaleFactor, 5);
        Assert.Equal(1080f, MathF.Min(full.CanvasRect.Width, full.CanvasRect.Height), 1);
        // CanvasRect is in canvas units while ScreenRect is in pixels, so the latter must equal
        // the window's width.
        Assert.Equal(width, full.ScreenRect.Width, 1);
    }

    /// <summary>A full-screen stack of three 600-wide items of the given heights.</summary>
    private (StackLayout Stack, RectTransform[] Items) Stack(int width, int height, float spacing, float maxSpacing, params float[] heights)
    {
        _ui.Engine.Screen.SetSize(width, height);
        var canvas = _ui.Canvas();
        canvas.ScaleMode = CanvasScaleMode.ShorterSide;
        var area = UiKit.Element("Area", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var stack = area.SceneObject.AddComponent<StackLayout>();
        stack.Spacing = spacing;
        stack.MaxSpacing = maxSpacing;
        // Items become children in the order of the heights, which is the order the stack places
        // them from top to bottom.
        var items = heights.Select((h, i) => UiKit.Centred("Item " + i, area, Vector2.Zero, new Vector2(600, h))).ToArray();
        return (stack, items);
    }

    [Fact]
    public void ChildrenThatFitStandTopToBottomAtTheirSizeWithStretchedGapsAndTheRestSharedAboveAndBelow()
    {
        // 1080 x 1920 canvas; 300 + 200 + 100 of content, gaps up to 100.
        var (stack, items) = Stack(540, 960, 20, 100, 300, 200, 100);
        _ui.Frame();

        Assert.Equal(1f, stack.ArrangedScale);
        // 800 of block in 1920: 560 above and below.
        Assert.Equal(new Rect(240, 1060, 600, 300), items[0].CanvasRect);
        Assert.Equal(new Rect(240, 760, 600, 200), items[1].CanvasRect);
        Assert.Equal(new Rect(240, 560, 600, 100), items[2].CanvasRect);
    }

    [Fact]
    public void AStackAlignedToTheTopLeavesWhatIsLeftOverBelowAndStillScalesDownToFit()
    {
        var (stack, items) = Stack(540, 960, 20, 20, 300, 200);
        stack.AlignTop = true;
        _ui.Frame();
        Assert.Equal(1f, stack.ArrangedScale);
        // Placed from the top edge: 1920 - 300 = 1620, then 1620 - 20 - 200 = 1400.
        Assert.Equal(new Rect(240, 1620, 600, 300), items[0].CanvasRect);
        Assert.Equal(new Rect(240, 1400, 600, 200), items[1].CanvasRect);

        // A 1920 x 540 window's canvas is 1080 tall: 520 of content in a 540 band at the top, then in 260.
        _ui.Engine.Screen.SetSize(1920, 540);
        var area = RectTransform.Of(stack.SceneObject)!;
        area.AnchorMin = new Vector2(0f, 0.5f);
        _ui.Frame();
        Assert.Equal(1f, stack.ArrangedScale);
        Assert.Equal(1080f, items[0].CanvasRect.YMax, 1);
        // Raising the lower anchor to 0.75 leaves a quarter of 1080, a band of 270, for 520 of
        // content. The block shrinks by 270 / 520 and fills the band exactly, from 1080 down to
        // 810.
        area.AnchorMin = new Vector2(0f, 0.75f);
        _ui.Frame();
        Assert.Equal(270f / 520f, stack.ArrangedScale, 3);
        Assert.Equal(1080f, items[0].CanvasRect.YMax, 1);
        Assert.Equal(810f, items[1].CanvasRect.YMin, 1);
    }

    [Fact]
    public void ChildrenThatDoNotFitScaleDownTogetherAndStayInside()
    {
        // A 1920 x 1080 canvas holds 1500 of content with two 30 gaps only at a smaller scale.
        var (stack, items) = Stack(1920, 1080, 30, 80, 700, 500, 300);
        _ui.Frame();

        // Gaps stay at the minimum of 30 when space is short and shrink along with the items: 1080
        // / 1560 is about 0.692, which turns a gap of 30 into about 20.8.
        var scale = 1080f / (1500f + 60f);
        Assert.Equal(scale, stack.ArrangedScale, 4);
        Assert.Equal(1080f, items[0].CanvasRect.YMax, 2);
        Assert.Equal(0f, items[2].CanvasRect.YMin, 2);
        Assert.Equal(600f * scale, items[1].CanvasRect.Width, 2);
        Assert.Equal(30f * scale, items[0].CanvasRect.YMin - items[1].CanvasRect.YMax, 2);
    }

    [Fact]
    public void AChildWithSpreadAnchorsKeepsThemAndTakesNoRoom()
    {
        var (stack, items) = Stack(540, 960, 0, 0, 200);
        var backdrop = UiKit.Element("Backdrop", stack, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Anchored across the full width with a size of -80, the ribbon is 1080 - 80 = 1000 wide,
        // 40 in from each side, and hangs from the top edge.
        var ribbon = UiKit.Element("Ribbon", stack, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-80, 100));
        _ui.Frame();

        Assert.Equal(new Rect(0, 0, 1080, 1920), backdrop.CanvasRect);
        Assert.Equal(new Rect(40, 1820, 1000, 100), ribbon.CanvasRect);
        // Centred as if alone: (1920 - 200) / 2 = 860. Room given to the backdrop or the ribbon
        // would have moved it.
        Assert.Equal(new Rect(240, 860, 600, 200), items[0].CanvasRect);
    }

    [Fact]
    public void AWideChildLimitsTheScaleAndHiddenChildrenTakeNoRoom()
    {
        var (stack, items) = Stack(540, 960, 0, 0, 100, 100, 400);
        items[1].SizeDelta = new Vector2(2160, 100);
        items[2].SceneObject.SetActive(false);
        _ui.Frame();

        // The heights fit easily, so the width decides: 1080 / 2160 = 0.5, applied to both visible
        // items.
        Assert.Equal(0.5f, stack.ArrangedScale, 4);
        // Two items of 100 at half scale make a block of 100, which starts at (1920 - 100) / 2 =
        // 910. The hidden 400 would have pushed it lower.
        Assert.Equal(new Rect(0, 910, 1080, 50), items[1].CanvasRect);
        Assert.Equal(new Rect(390, 960, 300, 50), items[0].CanvasRect);
    }

    [Fact]
    public void AWideRectangleSplitsIntoTwoColumnsAndATallOneKeepsOne()
    {
        var (stack, items) = Stack(1920, 1080, 40, 40, 300, 300, 300, 300);
        // Items from index 2 on go to the second column, which leaves two in each.
        stack.SplitAt = 2;
        stack.ColumnGap = 120;
        _ui.Frame();

        Assert.True(stack.IsSplit);
        Assert.Equal(1f, stack.ArrangedScale);
        // Columns of (1920 - 120) / 2 = 900 centred at 450 and 1470, each 640 tall in 1080.
        Assert.Equal(new Rect(150, 1080 - 220 - 300, 600, 300), items[0].CanvasRect);
        Assert.Equal(new Rect(1170, 1080 - 220 - 300, 600, 300), items[2].CanvasRect);
        Assert.Equal(items[1].CanvasRect.Y, items[3].CanvasRect.Y);

        _ui.Engine.Screen.SetSize(540, 960);
        _ui.Frame();
        Assert.False(stack.IsSplit);
        // In one column the third item comes below the second again, instead of beside the first.
        Assert.True(items[2].CanvasRect.YMax < items[1].CanvasRect.YMin);
    }

    [Fact]
    public void AMovedAndScaledChildMovesAndScalesFromItsPlaceAndItsOwnChildrenFollow()
    {
        var (_, items) = Stack(540, 960, 0, 0, 200);
        // The position counts as an offset from the place the stack gives, whose centre is (540,
        // 960) here.
        items[0].AnchoredPosition = new Vector2(50, 0);
        items[0].SceneObject.Transform.LocalScale = new Vector3(2, 2, 1);
        var inner = UiKit.Element("Inner", items[0], Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var button = UiKit.Button("Button", items[0], Vector2.Zero, new Vector2(100, 50));
        _ui.Frame();

        // Centred at (590, 960), 600 x 200 doubled about its centre.
        Assert.Equal(new Rect(-10, 760, 1200, 400), items[0].CanvasRect);
        Assert.Equal(items[0].CanvasRect, inner.CanvasRect);
        // The button sits at the item's centre, and (590, 960) at canvas scale 0.5 is (295, 480)
        // in pixels.
        Assert.Equal(new Vector2(295, 480), UiKit.CentreOf(button));
    }
}
