/*
 * Draws known shapes and text through the engine's GUI, saves the picture as a screenshot and
 * checks its pixels. Each test runs a two-frame host holding a black main camera and a Painter
 * object, then reads the file back through Png. Painter's OnGui fixes the coordinates, so the
 * sample points in the assertions have to move together with them. The pictures go into a
 * temporary folder of the test's own, which Dispose removes unless an environment variable asks to
 * keep it.
 */
using System.Numerics;
using Platform.Desktop;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class GuiRendererTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "squadrush-gui-tests", Guid.NewGuid().ToString("N"));

    private sealed class Painter : Component
    {
        /// <summary>
        /// Read again at each OnGui call, so a test can change it after adding the component and
        /// before running the host.
        /// </summary>
        public float TextSize = 48f;

        protected override void OnGui()
        {
            var gui = Engine!.Gui;
            // These coordinates count from the top left, as Png's rows do, so picture points
            // compare directly. This rectangle spans x 20 to 120 and y 30 to 90, with (70, 60) as
            // its middle.
            gui.FillRect(20, 30, 100, 60, Color.Red);
            // The test samples (346, 200), 46 pixels from the centre, so the stroke has to reach
            // inwards from the radius of 50.
            gui.StrokeCircle(new Vector2(300, 200), 50, 8, Color.Blue);
            gui.FillRoundedRect(380, 30, 120, 80, 30, Color.Green);
            gui.Line(new Vector2(20, 400), new Vector2(520, 400), 6, Color.Yellow);
            gui.Text("HELLO", new Vector2(270, 600), TextSize, Color.White, TextAnchor.MiddleCenter);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder) && Environment.GetEnvironmentVariable("SQUADRUSH_KEEP_SHOTS") == null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The comparison is strict: a channel may be off by 39 but not by 40, which leaves room for
    /// blending and smoothing at edges.
    /// </summary>
    private static bool Near((int R, int G, int B) c, (int R, int G, int B) want) =>
        Math.Abs(c.R - want.R) < 40 && Math.Abs(c.G - want.G) < 40 && Math.Abs(c.B - want.B) < 40;

    [DisplayFact]
    public void ShapesAndTextAreDrawnOverTheSceneWhereTheyWereAskedFor()
    {
        var shot = Path.Combine(_folder, "gui.png");
        using var host = new DesktopHost(new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false, Frames = 2, ScreenshotPath = shot });
        var camera = new SceneObject("Camera", host.Engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        new SceneObject("Painter", host.Engine).AddComponent<Painter>();
        host.Run();

        using var png = new Png(shot);
        Assert.True(Near(png.At(70, 60), (255, 0, 0)), $"rect {png.At(70, 60)}");
        Assert.True(Near(png.At(10, 60), (0, 0, 0)));
        Assert.True(Near(png.At(300 + 46, 200), (0, 0, 255)), $"ring {png.At(346, 200)}");
        Assert.True(Near(png.At(300, 200), (0, 0, 0)), "the ring's middle is empty");
        Assert.True(Near(png.At(440, 70), (0, 255, 0)));
        // Corners rounded off: the very corner of the rounded rectangle stays clear.
        Assert.True(Near(png.At(382, 32), (0, 0, 0)), $"corner {png.At(382, 32)}");
        Assert.True(Near(png.At(270, 400), (255, 255, 0)));

        // The text's lit pixels sit in a box centred on its anchor point.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        // These rows hold nothing but the text: the yellow line at y 400 ends well above row 450.
        // The start values make an empty picture fail the first check, since maxX stays -1.
        for (var y = 450; y < 750; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                // Brightness is the sum of three channels, at most 765, so over 600 means nearly
                // white.
                if (Png.Brightness(png.At(x, y)) > 600)
                {
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            }
        }
        Assert.True(maxX > minX, "no text was drawn");
        Assert.InRange((minX + maxX) / 2f, 262f, 278f);
        Assert.InRange((minY + maxY) / 2f, 590f, 610f);
        // Capital letters of a 48-pixel face stand about 34 pixels tall.
        Assert.InRange(maxY - minY, 28, 44);
        Assert.InRange(maxX - minX, 110, 200);
    }

    [DisplayFact]
    public void TextIsBakedAtTheSizeAskedForSoItStaysSharpAtAnySize()
    {
        var small = Path.Combine(_folder, "small.png");
        using var host = new DesktopHost(new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false, Frames = 2, ScreenshotPath = small });
        var camera = new SceneObject("Camera", host.Engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        var painter = new SceneObject("Painter", host.Engine).AddComponent<Painter>();
        painter.TextSize = 120f;
        host.Run();

        using var png = new Png(small);
        // A glyph baked at 120 pixels has solid strokes: many fully lit pixels, few half-lit ones at its edges.
        int full = 0, partial = 0;
        // The text is centred on row 600, so this band reaches 100 pixels to either side of it.
        for (var y = 500; y < 700; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var b = Png.Brightness(png.At(x, y));
                if (b > 740)
                {
                    full++;
                }
                else if (b > 60)
                {
                    partial++;
                }
            }
        }
        Assert.True(full > 3000, $"{full} lit pixels");
        // The limit is an integer division: with 3001 full pixels, 999 partial ones pass and 1000
        // fail.
        Assert.True(partial < full / 3, $"{partial} blurred edge pixels against {full} lit ones");
    }
}
