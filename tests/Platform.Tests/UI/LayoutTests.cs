/*
 * Checks where the layout puts UI rectangles, in canvas units and in screen pixels. Each test
 * builds elements on a canvas through UiKit, steps a frame so that layout runs, and then reads the
 * rectangles; a rectangle read before that frame would not show the new values. UiKit opens a 540
 * x 960 window against a 1080 x 1920 reference, so screen numbers are half the canvas numbers
 * until a test resizes the window. xUnit builds a new instance for each test case, so each case
 * has its own host, which Dispose ends.
 */
using System.Numerics;

namespace Platform.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiKit _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Size is the span between the anchors plus the size delta, and the pivot point sits at the
    /// anchor reference plus the position. Fourth row: the anchors span 0.25 to 0.75 of 1080, so x
    /// runs from 270 for 540 units, while y starts at 30 with height 80. Third row: the top edge is
    /// 1920 - 20 = 1900, so the bottom is 1800. Y points up and a Rect starts at its lower left
    /// corner.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta -> rectangle on the 1080 x 1920 canvas
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new Rect(490, 935, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -20), new Rect(20, 10, 1040, 1900) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(200, 100), new Rect(10, 1800, 200, 100) },
        { new(0.25f, 0), new(0.75f, 0), new(0.5f, 0), new(0, 30), new(0, 80), new Rect(270, 30, 540, 80) },
        { new(0.5f), new(0.5f), Vector2.One, Vector2.Zero, new(100, 100), new Rect(440, 860, 100, 100) },
        { new(1, 0), new(1, 0), new(1, 0), new(-15, 15), new(300, 60), new Rect(765, 15, 300, 60) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotPositionAndSizePlaceTheRectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        var canvas = _ui.Canvas();
        var rt = UiKit.Element("E", canvas, min, max, pivot, position, size);
        _ui.Frame();
        Assert.Equal(expected, rt.CanvasRect);
        // The canvas scale is 540 / 1080 = 0.5 here, so position and size are both halved in
        // pixels.
        Assert.Equal(new Rect(expected.X / 2, expected.Y / 2, expected.Width / 2, expected.Height / 2), rt.ScreenRect);
        Assert.True(rt.IsLaidOut);
        Assert.Same(canvas, rt.Canvas);
    }

    /// <summary>
    /// The expected factors fit widthRatio^(1 - match) * heightRatio^match, not a plain average. At
    /// 1080 x 960 the ratios are 1 and 0.5, so a match of 0.5 gives the square root of 0.5, 0.7071,
    /// where an average would give 0.75. At 2160 x 1920 the ratios are 2 and 1, so a match of 0.25
    /// gives 2^0.75 = 1.6818.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    [InlineData(2160, 1920, 0.25f, 1.6817929f)]
    public void ScreenCanvasesScaleFromTheReferenceByWidthHeightOrAMix(int width, int height, float match, float expected)
    {
        _ui.Engine.Screen.SetSize(width, height);
        var canvas = _ui.Canvas();
        canvas.MatchWidthOrHeight = match;
        var full = UiKit.Element("Full", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        _ui.Frame();
        Assert.Equal(expected, canvas.ScaleFactor, 5);
        // A fully stretched element covers the window at any scale, because the canvas's own size
        // is the window size divided by the factor.
        Assert.Equal(width, full.ScreenRect.Width, 2);
        Assert.Equal(height, full.ScreenRect.Height, 2);
    }

    [Fact]
    public void TheRectangleFollowsAWindowResize()
    {
        var canvas = _ui.Canvas();
        var bar = UiKit.Element("Bar", canvas, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 200));
        _ui.Frame();
        // The bar is 200 units high and hangs from the top edge: at scale 0.5 that is 100 pixels,
        // from 860 to 960. After the resize the scale is 1, so it is 200 pixels high and starts at
        // 1720.
        Assert.Equal(new Rect(0, 860, 540, 100), bar.ScreenRect);
        _ui.Engine.Screen.SetSize(1080, 1920);
        _ui.Frame();
        Assert.Equal(new Rect(0, 1720, 1080, 200), bar.ScreenRect);
    }

    [Fact]
    public void LocalScaleScalesAboutThePivotAndChildrenFollow()
    {
        var canvas = _ui.Canvas();
        var parent = UiKit.Centred("Parent", canvas, Vector2.Zero, new Vector2(200, 200));
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = UiKit.Element("Child", parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, -20));
        var corner = UiKit.Element("Corner", parent, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10, 10));
        _ui.Frame();
        // The parent's pivot is the canvas centre (540, 960), and 200 units doubled reach 200 to
        // each side, so it starts at (340, 760). The child is 180 units in the parent's space,
        // which the scale makes 360, with its inset of 10 becoming 20. The corner's 10 units
        // become 20 and end at the parent's upper right corner (740, 1160).
        Assert.Equal(new Rect(340, 760, 400, 400), parent.CanvasRect);
        Assert.Equal(new Rect(360, 780, 360, 360), child.CanvasRect);
        Assert.Equal(new Rect(720, 1140, 20, 20), corner.CanvasRect);
    }

    [Fact]
    public void OffsetsAndSizeDeltaDescribeTheSameRectangle()
    {
        var canvas = _ui.Canvas();
        var rt = UiKit.Element("E", canvas, new Vector2(0.2f, 0.1f), new Vector2(0.8f, 0.5f), new Vector2(0.3f, 0.7f), Vector2.Zero, Vector2.Zero);
        // Offsets run from the anchor corners to the rectangle's corners. With an off-centre pivot
        // each setter has to change both position and size, and setting OffsetMax must leave
        // OffsetMin where it was.
        rt.OffsetMin = new Vector2(12, 8);
        rt.OffsetMax = new Vector2(-30, -4);
        _ui.Frame();
        Assert.Equal(new Vector2(12, 8), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -4), rt.OffsetMax);
        var r = rt.CanvasRect;
        // The first number in each sum is the anchor line: 0.2 and 0.8 of 1080 are 216 and 864,
        // 0.1 and 0.5 of 1920 are 192 and 960.
        Assert.Equal(216 + 12, r.XMin, 3);
        Assert.Equal(192 + 8, r.YMin, 3);
        Assert.Equal(864 - 30, r.XMax, 3);
        Assert.Equal(960 - 4, r.YMax, 3);
    }

    [Fact]
    public void ObjectsWithoutARectangleHandTheirParentsRectangleOn()
    {
        var canvas = _ui.Canvas();
        var box = UiKit.Centred("Box", canvas, new Vector2(100, 0), new Vector2(300, 300));
        var group = new SceneObject("Plain group", _ui.Engine);
        group.Transform.SetParent(box.Transform, false);
        var inner = new SceneObject("Inner", _ui.Engine);
        inner.Transform.SetParent(group.Transform, false);
        // Only Inner is given a rectangle. The group between it and the box has none, so
        // stretching must resolve against the box.
        var rt = RectTransform.Of(inner);
        rt.Stretch();
        _ui.Frame();
        Assert.Equal(box.CanvasRect, rt.CanvasRect);
    }

    [Fact]
    public void WorldCornersOfAScreenCanvasAreScreenPixels()
    {
        var canvas = _ui.Canvas();
        var rt = UiKit.Element("E", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(40, 60));
        _ui.Frame();
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // The order is lower left, upper left, upper right, lower right. Canvas point (100, 200)
        // is pixel (50, 100), and the 40 x 60 size is 20 x 30 pixels.
        Assert.Equal(new Vector3(50, 100, 0), corners[0]);
        Assert.Equal(new Vector3(50, 130, 0), corners[1]);
        Assert.Equal(new Vector3(70, 130, 0), corners[2]);
        Assert.Equal(new Vector3(70, 100, 0), corners[3]);
    }

    [Fact]
    public void AWorldCanvasStandsWhereItsTransformPlacesIt()
    {
        var camera = new SceneObject("Camera", _ui.Engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var canvas = _ui.Canvas("World");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Transform.Position = new Vector3(1, 2, 0);
        canvas.Transform.LocalScale = new Vector3(0.01f);
        var root = canvas.RectTransform;
        // 400 x 200 units at a scale of 0.01 are 4 x 2 world units centred on (1, 2), hence the
        // corners (-1, 1) and (3, 3) below.
        root.SizeDelta = new Vector2(400, 200);
        var panel = UiKit.Element("Panel", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        _ui.Frame();

        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        AssertNear(new Vector3(-1, 1, 0), corners[0]);
        AssertNear(new Vector3(3, 3, 0), corners[2]);

        var centre = camera.WorldToScreenPoint(new Vector3(1, 2, 0));
        Assert.True(UiSystem.ScreenPointToCanvasPoint(canvas, new Vector2(centre.X, centre.Y), out var p));
        // The tolerance is in canvas units, so 0.05 is only 0.0005 world units at this scale.
        AssertNear(Vector3.Zero, new Vector3(p, 0f), 0.05f);
        Assert.True(UiSystem.ScreenPointToWorldPointInRectangle(panel, new Vector2(centre.X, centre.Y), null, out var world));
        AssertNear(new Vector3(1, 2, 0), world);
        // A camera looking away from the plane never meets it.
        camera.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(0, 180, 0));
        // The point is the middle of the window, so the miss comes from the camera's direction and
        // not from the position.
        Assert.False(UiSystem.ScreenPointToCanvasPoint(canvas, new Vector2(270, 480), out _));
    }

    [Fact]
    public void TheSafeAreaIsTheWholeWindow()
    {
        Assert.Equal(new Rect(0, 0, 540, 960), _ui.Engine.UI.SafeArea);
        _ui.Engine.Screen.SetSize(800, 600);
        // No frame is stepped after SetSize, so the safe area must follow the window at once.
        Assert.Equal(new Rect(0, 0, 800, 600), _ui.Engine.UI.SafeArea);
    }

    [Fact]
    public void BadValuesAreRefusedWithTheirName()
    {
        var rt = RectTransform.Of(new SceneObject("E", _ui.Engine));
        Assert.Contains("AnchorMin", Assert.Throws<ArgumentOutOfRangeException>(() => rt.AnchorMin = new Vector2(float.NaN, 0)).Message);
        var canvas = _ui.Canvas();
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ReferenceResolution = new Vector2(0, 100));
        var text = rt.SceneObject.AddComponent<Text>();
        Assert.Throws<ArgumentOutOfRangeException>(() => text.FontSize = 0);
        // Assert.Throws matches the exact type, so a blank font must give a plain
        // ArgumentException, not the out-of-range type expected above.
        Assert.Throws<ArgumentException>(() => text.Font = " ");
    }

    /// <summary>
    /// Compares by distance because camera and matrix arithmetic rounds; exact equality would fail
    /// on tiny differences.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
