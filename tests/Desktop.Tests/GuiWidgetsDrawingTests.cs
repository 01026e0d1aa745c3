/*
 * Paints known shapes and text through the GUI, lets the real window save them as a picture, and
 * reads pixels back to see what reached the screen. Painter records the drawing in OnGui, the host
 * runs two frames and writes the screenshot, and the test samples it with Png. The sample points
 * are worked out from the numbers in Painter, so the two must be changed together.
 */
using System.Numerics;
using Platform.Desktop;

namespace Desktop.Tests;

/// <summary>The GUI's clips, layers, colour spans and fixed-width text as the window draws them.</summary>
[Collection(WindowCollection.Name)]
public sealed class GuiWidgetsDrawingTests : IDisposable
{
    /// <summary>
    /// A unique folder per instance, so pictures of parallel or earlier runs can't be mistaken for
    /// this one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "squadrush-gui-widgets", Guid.NewGuid().ToString("N"));

    private sealed class Painter : Component
    {
        /// <summary>
        /// Has to be set before the host runs, because OnGui uses it without a null check.
        /// </summary>
        public GuiFont? Font;
        /// <summary>
        /// Eight letters on the first line and four on the second; the spans are checked by
        /// counting letters, so their lengths matter to the test.
        /// </summary>
        public GuiText Spans = new("<color=#FF0000>RRRR</color>WWWW\n<color=#00FF00>GGGG</color>", richText: true);

        protected override void OnGui()
        {
            var gui = Engine!.Gui;
            // Drawn first but on the overlay layer: it covers the normal-layer square recorded after it.
            gui.Layer = GuiLayer.Overlay;
            gui.FillRect(300, 40, 100, 100, Color.Blue);
            gui.Layer = GuiLayer.Normal;
            // Spans 250 to 450 across and 20 to 160 down, enclosing the whole blue square. Without
            // layers it would hide the blue, being recorded later.
            gui.FillRect(250, 20, 200, 140, Color.Red);
            // A clip cuts the green bar to its left half.
            gui.PushClip(20, 200, 100, 60);
            // The bar runs from x 20 to 220 but the clip ends at 120, so x 70 must be green and x
            // 170 must stay background.
            gui.FillRect(20, 200, 200, 60, Color.Green);
            // The clip covers y 200 to 260 only; left in place, it would cut away the text at y
            // 320.
            gui.PopClip();
            gui.Text(Spans, new Vector2(20, 320), 40f, Color.White, Font!);
        }
    }

    public void Dispose()
    {
        // The folder may be missing if the run failed before a picture was written, and deleting a
        // missing folder throws.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static bool Near((int R, int G, int B) c, (int R, int G, int B) want) =>
        Math.Abs(c.R - want.R) < 60 && Math.Abs(c.G - want.G) < 60 && Math.Abs(c.B - want.B) < 60;

    [DisplayFact]
    public void LayersClipsAndColourSpansAreDrawnAsRecorded()
    {
        var shot = Path.Combine(_folder, "widgets.png");
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        // With a fixed clock, no pacing and a limit of two frames, Run ends by itself and the
        // picture does not depend on the machine's speed.
        using var host = new DesktopHost(new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false, Frames = 2, ScreenshotPath = shot },
            new EngineOptions { AssetsFolder = assets, InMemoryPreferences = true });
        var camera = new SceneObject("Camera", host.Engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Black makes untouched pixels exactly (0, 0, 0), which the checks outside the clip and
        // past the text compare against.
        camera.ClearColor = Color.Black;
        var font = GuiFont.FromFile(Path.Combine(assets, "Fonts", "NotoMono-Regular.ttf"), "Mono");
        Assert.NotNull(font.FilePath);
        new SceneObject("Painter", host.Engine).AddComponent<Painter>().Font = font;
        host.Run();

        using var png = new Png(shot);
        Assert.True(Near(png.At(350, 90), (0, 0, 255)), $"the overlay square is on top: {png.At(350, 90)}");
        Assert.True(Near(png.At(270, 90), (255, 0, 0)), $"the red square around it: {png.At(270, 90)}");
        Assert.True(Near(png.At(70, 230), (0, 255, 0)), "inside the clip");
        Assert.True(Near(png.At(170, 230), (0, 0, 0)), $"outside the clip nothing is drawn: {png.At(170, 230)}");

        // Lit pixels of each span lie in its own columns, at the font's advance.
        var advance = font.Advance(40f);
        var line = font.LineSpacing(40f);
        (int R, int G, int B) Brightest(int x0, int x1, int y0, int y1)
        {
            // Glyph edges are blended and gaps are black, so the brightest pixel of the area
            // stands for the span's true colour. The upper bounds are exclusive, and an area with
            // nothing lit gives (0, 0, 0).
            var best = (0, 0, 0);
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var c = png.At(x, y);
                    if (c.R + c.G + c.B > best.Item1 + best.Item2 + best.Item3)
                    {
                        best = c;
                    }
                }
            }
            return best;
        }
        // Four letters fill 20 to 20 + 4 advances: at an advance of 24, say, red lies in x 20 to
        // 115 and white in 118 to 211. The 2 skipped pixels keep the red's edge out of the white
        // sample.
        var red = Brightest(20, (int)(20 + 4 * advance), 320, (int)(320 + line));
        var white = Brightest((int)(20 + 4 * advance) + 2, (int)(20 + 8 * advance), 320, (int)(320 + line));
        var green = Brightest(20, (int)(20 + 4 * advance), (int)(320 + line), (int)(320 + 2 * line));
        Assert.True(red.R > 200 && red.G < 80 && red.B < 80, $"red span {red}");
        Assert.True(white.R > 200 && white.G > 200 && white.B > 200, $"white span {white}");
        Assert.True(green.G > 200 && green.R < 80, $"green span {green}");
        // Past the eighth letter even the brightest pixel must be black, so colour tags drawn as
        // text or letters set too wide would fail here.
        Assert.Equal((0, 0, 0), Brightest((int)(20 + 8 * advance) + 3, (int)(20 + 12 * advance), 320, (int)(320 + line)));
    }
}
