/*
 * Draws small UI scenes in a real window and checks single pixels of the resulting screenshots. A
 * test opens a host, builds its canvas with Box, steps a frame and calls Shot, which renders
 * another frame to a file and reads it back. Canvas units are twice as fine as pixels in the
 * default window, and canvas heights grow upwards while picture rows grow downwards, so the sample
 * points are worked out by hand from the window's centre (270, 480).
 */
using System.Numerics;
using Platform.Desktop;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Image = Platform.UI.Image;
using Material = Platform.Rendering.Material;

namespace Desktop.Tests;

/// <summary>The UI drawn in a real window: images with files, world-space canvases in the scene, rounded shapes.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiRendererTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so pictures from different runs do
    /// not overwrite each other.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "squadrush-ui-render", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Setting SQUADRUSH_KEEP_SHOTS to keep the pictures also keeps the generated assets, as both
    /// live in this folder.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder) && Environment.GetEnvironmentVariable("SQUADRUSH_KEEP_SHOTS") == null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// A fixed clock without pacing makes frames repeatable and quick, and without multisampling
    /// edge pixels are not blended by the window.
    /// </summary>
    private static DesktopHost Open(string? assets = null) => new(
        new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false, Multisampling = false },
        new EngineOptions { InMemoryPreferences = true, AssetsFolder = assets });

    /// <summary>
    /// The request has to come before the step, because the frame drawn by that step is the one
    /// captured; the caller disposes the returned picture.
    /// </summary>
    private Png Shot(DesktopHost host, string name)
    {
        var path = Path.Combine(_folder, name + ".png");
        host.RequestScreenshot(path);
        host.StepFrame();
        return new Png(path);
    }

    /// <summary>
    /// Position and size are in the parent's canvas units; passing false to SetParent keeps the
    /// local transform rather than preserving the world pose.
    /// </summary>
    private static Image Box(Component parent, Vector2 position, Vector2 size, Color color)
    {
        var obj = new SceneObject("Box", parent.Engine!);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = RectTransform.Of(obj);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    [DisplayFact]
    public void AnImageShowsItsFileAndAMissingOneIsAFlatFillWithOneError()
    {
        var assets = Path.Combine(_folder, "Assets");
        Directory.CreateDirectory(Path.Combine(assets, "Textures"));
        using var host = Open(assets);
        var picture = Raylib.GenImageChecked(64, 64, 32, 32, Raylib_cs.Color.Red, Raylib_cs.Color.Blue);
        Raylib.ExportImage(picture, Path.Combine(assets, "Textures", "Checks.png"));
        Raylib.UnloadImage(picture);
        // The sink is attached before the sprites are assigned, so an error raised at assignment
        // or at drawing is caught.
        using var log = new CapturingLogSink(host.Engine.Log);
        var canvas = new SceneObject("Canvas", host.Engine).AddComponent<Canvas>();
        // 400 x 400 canvas units are 200 x 200 pixels in the 540 x 960 window, centred.
        Box(canvas, Vector2.Zero, new Vector2(400, 400), Color.White).Sprite = "Textures/Checks.png";
        // 600 units up are 300 pixels, which puts this box's centre on picture row 480 - 300 =
        // 180, the point sampled for the flat fill.
        Box(canvas, new Vector2(0, 600), new Vector2(200, 200), Color.Green).Sprite = "Textures/Missing.png";
        host.StepFrame();

        using var png = Shot(host, "sprite");
        // The picture covers 200 pixels, one check per 100-pixel quarter, so an offset of 50 lands
        // in the middle of a quarter, away from filtered edges.
        var topLeft = png.At(270 - 50, 480 - 50);
        var topRight = png.At(270 + 50, 480 - 50);
        Assert.True(topLeft.R > 200 && topLeft.B < 60, $"top left quarter {topLeft}");
        Assert.True(topRight.B > 200 && topRight.R < 60, $"top right quarter {topRight}");
        var flat = png.At(270, 480 - 300);
        Assert.True(flat.G > 200 && flat.R < 60, $"missing file drawn as a flat fill {flat}");
        // Two frames have been drawn by now, so a single entry also shows that the error is not
        // repeated per frame.
        Assert.Single(log.At(LogLevel.Error), e => e.Contains("Textures/Missing.png"));
    }

    [DisplayFact]
    public void AWorldCanvasStandsInTheSceneBehindWhatIsInFrontOfIt()
    {
        using var host = Open();
        var camera = new SceneObject("Camera", host.Engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.ClearColor = new Color(0.1f, 0.1f, 0.1f);
        var canvas = new SceneObject("Sign", host.Engine).AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // At this scale 400 units become 4 world units, so the sign reaches from -2 to 2 on both
        // axes.
        canvas.Transform.LocalScale = new Vector3(0.01f);
        canvas.RectTransform.SizeDelta = new Vector2(400, 400);
        var panel = Box(canvas, Vector2.Zero, new Vector2(400, 400), new Color(1f, 0.2f, 0.2f));
        panel.RectTransform.Stretch();
        // An opaque cube between the camera and the right half of the sign.
        var cube = new SceneObject("Cube", host.Engine);
        // Seen from the camera at z = -10, the line to (1.2, 0, 0) on the sign passes x = 0.96 at
        // the cube's depth, close to its centre.
        cube.Transform.Position = new Vector3(1.2f, 0, -2);
        cube.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Box;
        renderer.SharedMaterial = new Material(new Color(0.1f, 0.3f, 1f), "Cube");
        host.StepFrame();

        using var png = Shot(host, "world");
        var left = camera.WorldToScreenPoint(new Vector3(-1.2f, 0, 0));
        var hidden = camera.WorldToScreenPoint(new Vector3(1.2f, 0, 0));
        // 3.5 lies above the sign's upper edge at 2, so only the dark clear colour should appear
        // there.
        var outside = camera.WorldToScreenPoint(new Vector3(0, 3.5f, 0));
        var signColour = png.AtScreen(left);
        Assert.True(signColour.R > 200 && signColour.G < 90, $"the sign shows [{signColour}]");
        var covered = png.AtScreen(hidden);
        // Comparing channels instead of fixed levels lets the check hold however brightly the cube
        // is lit: the sign is mostly red, the cube mostly blue.
        Assert.True(covered.B > covered.R, $"the cube hides the sign behind it [{covered}]");
        var sky = png.AtScreen(outside);
        Assert.True(Png.Brightness(sky) < 120, $"nothing is drawn beside the sign [{sky}]");
    }

    [DisplayFact]
    public void RoundedCornersLeaveTheCornerOpenAndAShadowFallsBelow()
    {
        using var host = Open();
        var canvas = new SceneObject("Canvas", host.Engine).AddComponent<Canvas>();
        var card = Box(canvas, Vector2.Zero, new Vector2(600, 400), Color.White);
        card.Shape = ImageShape.Rounded;
        // In pixels the radius is 40, and the shadow offset below is 20 downwards.
        card.CornerRadius = 80;
        card.ShadowColor = new Color(0, 0, 0, 1f);
        card.ShadowOffset = new Vector2(0, -40);
        card.ShadowSoftness = 10;
        host.Engine.RenderSettings.AmbientColor = Color.White;
        host.StepFrame();

        using var png = Shot(host, "rounded");
        // The card spans 300 x 200 pixels around the window's centre (270, 480).
        var corner = png.At(270 - 148, 480 - 98);
        var edge = png.At(270, 480 - 95);
        Assert.True(Png.Brightness(edge) > 700, $"the top edge is white [{edge}]");
        Assert.True(Png.Brightness(corner) < 200, $"the rounded corner is open [{corner}]");
        // The card ends at row 580 and its shadow, moved by 20 pixels, near row 600; row 590 lies
        // between them.
        var belowCard = png.At(270, 480 + 110);
        Assert.True(Png.Brightness(belowCard) < 60, $"the shadow darkens below the card [{belowCard}]");
    }
}
