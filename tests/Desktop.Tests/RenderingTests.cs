/*
 * Checks the renderer by stepping a real desktop host frame by frame and reading pixels back from
 * screenshots. A typical test builds a small scene with AddCamera and AddMesh, takes a shot,
 * changes one setting, takes another, and compares points found through the camera's
 * world-to-screen projection. The host runs on a fixed clock, and every shot costs one more frame,
 * so a change must be made before the shot meant to show it. Other tests read the host's frame and
 * draw counters, the log or the bytes allocated, and one checks the squared distance transform
 * without any window.
 */
using System.Numerics;
using Platform.Desktop;

namespace Desktop.Tests;

/// <summary>What the window draws beyond plain lit meshes: the bend, shadows, labels, particles, textures, sky and fog.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderingTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so the fresh GUID gives
    /// each test a folder of its own and equal shot names cannot collide.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "squadrush-rendering-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each test. The folder may not exist, since some tests write nothing to it, and
    /// deleting a missing directory would throw. Setting SQUADRUSH_KEEP_SHOTS to any value leaves
    /// the pictures on disk for looking at.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder) && Environment.GetEnvironmentVariable("SQUADRUSH_KEEP_SHOTS") == null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// With multisampling off, a sampled pixel is not a blend made by the window's antialiasing, so
    /// exact colour comparisons hold, and the soft edges found in the label test must come from the
    /// text drawing itself.
    /// </summary>
    private static DesktopHost Host() => new(new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false, Multisampling = false });

    /// <summary>
    /// The request only takes effect in a frame, so the frame is stepped here before the path is
    /// handed back for reading. Callers therefore advance the scene by one frame per shot.
    /// </summary>
    private string Shot(DesktopHost host, string name)
    {
        var path = Path.Combine(_folder, name + ".png");
        host.RequestScreenshot(path);
        host.StepFrame();
        return path;
    }

    /// <summary>
    /// The position is set before LookAt, because the direction to the target depends on where the
    /// camera stands.
    /// </summary>
    private static Camera AddCamera(Engine engine, Vector3 position, Vector3 lookAt, Color clear)
    {
        var camera = new SceneObject("Camera", engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.LookAt(lookAt);
        camera.ClearColor = clear;
        return camera;
    }

    private static MeshRenderer AddMesh(Engine engine, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var renderer = new SceneObject(mesh.ToString(), engine).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Transform.Position = position;
        renderer.Transform.LocalScale = scale;
        // The material is shared and not copied for this renderer, so a test that keeps its
        // reference can change the look of the mesh afterwards, as the texture test does between
        // its two shots.
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static bool IsRed((int R, int G, int B) c) => c.R > 150 && c.G < 90 && c.B < 90;

    [DisplayFact]
    public void TheBendMovesFarGeometrySidewaysAndLeavesNearGeometryAlone()
    {
        using var host = Host();
        var engine = host.Engine;
        var camera = AddCamera(engine, new Vector3(0f, 4f, -6f), new Vector3(0f, 1f, 30f), new Color(0.1f, 0.1f, 0.15f));
        // Unshaded materials keep light out of the result, so the red boxes can be recognised by
        // colour alone.
        AddMesh(engine, PrimitiveMesh.Plane, new Vector3(0f, 0f, 50f), new Vector3(0.8f, 1f, 12f), new Material(Color.White) { Shaded = false });
        var far = AddMesh(engine, PrimitiveMesh.Box, new Vector3(0f, 1f, 60f), new Vector3(1.5f, 2f, 1.5f), new Material(Color.Red) { Shaded = false });
        var near = AddMesh(engine, PrimitiveMesh.Box, new Vector3(-1.5f, 0.5f, 0f), Vector3.One, new Material(Color.Red) { Shaded = false });
        var bend = new SceneObject("Curved World", engine).AddComponent<CurvedWorldController>();
        host.StepFrame();

        using var straight = new Png(Shot(host, "bend-0"));
        bend.HorizontalBendSize = 5f;
        host.StepFrame();
        using var bent = new Png(Shot(host, "bend-5"));

        var farStraight = camera.WorldToScreenPoint(far.Transform.Position);
        // Repeats the bend on the CPU to predict where the far box is drawn. It uses the bend held
        // by the render list, so it has to come after the bent frames have been stepped.
        var farBent = camera.WorldToScreenPoint(CurvedWorld.Apply(far.Transform.Position, engine.RenderList.Bend));
        Assert.True(farBent.X - farStraight.X > 15f, $"the far box should move right on screen, from {farStraight.X} to {farBent.X}");
        // Each picture is checked at both points: red where the box should be and not red where it
        // is in the other picture. This fails if the box is missing, unmoved or drawn twice.
        Assert.True(IsRed(straight.AtScreen(farStraight)) && !IsRed(straight.AtScreen(farBent)));
        Assert.True(IsRed(bent.AtScreen(farBent)) && !IsRed(bent.AtScreen(farStraight)));
        var nearPoint = camera.WorldToScreenPoint(near.Transform.Position);
        Assert.Equal(straight.AtScreen(nearPoint), bent.AtScreen(nearPoint));

        // Sampling every fourth pixel both ways reads one pixel in sixteen, so 500 differing
        // samples stand for roughly 8000 changed pixels: the whole far scene has to move, not just
        // the box.
        var differing = 0;
        for (var y = 0; y < straight.Height; y += 4)
        {
            for (var x = 0; x < straight.Width; x += 4)
            {
                differing += straight.At(x, y) != bent.At(x, y) ? 1 : 0;
            }
        }
        Assert.True(differing > 500, $"only {differing} sampled pixels differ between bend 0 and bend 5");
    }

    [DisplayFact]
    public void ABoxCastsAShadowOnTheGroundUnderIt()
    {
        using var host = Host();
        var engine = host.Engine;
        var camera = AddCamera(engine, new Vector3(0f, 5f, -7f), new Vector3(0f, 0.5f, 0f), new Color(0.2f, 0.3f, 0.5f));
        var sun = new SceneObject("Sun", engine).AddComponent<DirectionalLight>();
        // Straight down: the shadow lies right under the box.
        sun.Transform.Forward = -MathX.Up;
        sun.Color = Color.White;
        sun.ShadowStrength = 0.8f;
        engine.RenderSettings.AmbientColor = Color.White;
        engine.RenderSettings.AmbientIntensity = 0.3f;
        AddMesh(engine, PrimitiveMesh.Plane, Vector3.Zero, new Vector3(2f, 1f, 2f), new Material(new Color(0.8f, 0.8f, 0.8f)));
        AddMesh(engine, PrimitiveMesh.Box, new Vector3(0f, 1.5f, 0f), Vector3.One, new Material(new Color(0.9f, 0.5f, 0.1f)));
        host.StepFrame();

        using var shadowed = new Png(Shot(host, "shadow"));
        // The first shot relied on the light's default shadow setting. Turning shadows off is the
        // only change between the two pictures, so any difference on the ground comes from the
        // shadow.
        sun.Shadows = LightShadows.None;
        using var unshadowed = new Png(Shot(host, "no-shadow"));

        // The ground at the origin is visible from the camera although the box hangs over it: the
        // line of sight from (0, 5, -7) is only about 0.36 high at z = -0.5, while the underside
        // of a one-unit box centred at 1.5 is at height 1.
        var under = camera.WorldToScreenPoint(new Vector3(0f, 0f, 0f));
        var aside = camera.WorldToScreenPoint(new Vector3(2.5f, 0f, 0f));
        var dark = Png.Brightness(shadowed.AtScreen(under));
        var lit = Png.Brightness(shadowed.AtScreen(aside));
        Assert.True(lit - dark > 200, $"the ground under the box ({dark}) should be much darker than beside it ({lit})");
        Assert.True(Math.Abs(Png.Brightness(unshadowed.AtScreen(under)) - Png.Brightness(unshadowed.AtScreen(aside))) < 15,
            "without shadows both ground points are lit alike");
        // Compares the same ground point in both pictures, which rules out that it is dark merely
        // because of where it lies.
        Assert.True(Png.Brightness(unshadowed.AtScreen(under)) - dark > 200);
    }

    [DisplayFact]
    public void ALabelIsDrawnFromItsFrontWithSmoothEdgesAndAnOutline()
    {
        using var host = Host();
        var engine = host.Engine;
        var camera = AddCamera(engine, new Vector3(0f, 0f, -6f), Vector3.Zero, Color.Black);
        var label = new SceneObject("Label", engine).AddComponent<TextLabel>();
        label.Text = "88";
        label.FontSize = 2f;
        label.Color = Color.White;
        label.OutlineWidth = 0.08f;
        label.OutlineColor = Color.Red;
        host.StepFrame();

        using var front = new Png(Shot(host, "label-front"));
        // Half a turn about the vertical axis puts the label's back to the camera without moving
        // it, so the same pixels can be searched in both pictures.
        label.Transform.Rotation = Quaternion.CreateFromAxisAngle(MathX.Up, MathF.PI);
        using var back = new Png(Shot(host, "label-back"));

        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        // The number of pixels that 1.5 world units cover at the label's depth. The search square
        // then follows the window size and field of view instead of using fixed pixel counts.
        var reach = (int)(camera.WorldToScreenPoint(new Vector3(1.5f, 0f, 0f)).X - centre.X);
        int white = 0, red = 0, backLit = 0;
        var colours = new HashSet<(int, int, int)>();
        for (var y = -reach; y <= reach; y++)
        {
            for (var x = -reach; x <= reach; x++)
            {
                // Screen points count y from the bottom while picture rows count from the top,
                // hence the flip: in a picture 100 rows high, a screen y of 30 is row 69.
                var p = front.At((int)centre.X + x, front.Height - 1 - (int)centre.Y + y);
                white += p is { R: > 230, G: > 230, B: > 230 } ? 1 : 0;
                red += p.R > 150 && p.G < 60 ? 1 : 0;
                colours.Add(p);
                // The background is black, so any pixel of the back view brighter than a small
                // tolerance would be text seen from behind.
                backLit += Png.Brightness(back.At((int)centre.X + x, back.Height - 1 - (int)centre.Y + y)) > 30 ? 1 : 0;
            }
        }
        Assert.True(white > 1500, $"only {white} white text pixels");
        Assert.True(red > 500, $"only {red} outline pixels");
        Assert.Equal(0, backLit);
        // Twice the reach is about three world units above the centre, outside the searched
        // square. The row index is valid only while that distance fits in the upper half of the
        // picture.
        Assert.True(front.At((int)centre.X, front.Height / 2 - 2 * reach) == (0, 0, 0), "nothing is drawn far above the label");
        // Edges blend over a pixel or two: many in-between colours, not just white, red and black.
        Assert.True(colours.Count > 30, $"only {colours.Count} colours: the edges are not smoothed");
    }

    [DisplayFact]
    public void CoinsBurstAsGoldDiscs()
    {
        using var host = Host();
        var engine = host.Engine;
        AddCamera(engine, new Vector3(0f, 0f, -8f), Vector3.Zero, Color.Black);
        new SceneObject("Sun", engine).AddComponent<DirectionalLight>().Transform.Forward = new Vector3(0.3f, -0.5f, 1f);
        var coins = new SceneObject("Coins", engine).AddComponent<ParticleSystem>();
        // A fixed seed gives the same scatter of coins on every run, which the pixel counts below
        // depend on.
        coins.Seed = 4;
        // With no steady emission, the single burst at time zero is the only source of particles,
        // so the count must be exactly 60. Zero speed keeps the coins where they appear, in view
        // of the camera.
        coins.RateOverTime = 0f;
        coins.Bursts = [new ParticleBurst(0f, 60)];
        coins.Shape = ParticleShape.Sphere;
        coins.ShapeRadius = 2f;
        coins.StartSpeed = Vector2.Zero;
        coins.StartSize = new Vector2(0.6f, 0.6f);
        coins.StartColors = [new Color(1f, 0.8f, 0.2f)];
        coins.Sprite = ParticleSprite.Coin;
        host.StepFrame();

        using var png = new Png(Shot(host, "coins"));
        int gold = 0, shades = 0;
        var seen = new HashSet<(int, int, int)>();
        for (var y = 0; y < png.Height; y += 2)
        {
            for (var x = 0; x < png.Width; x += 2)
            {
                var p = png.At(x, y);
                // Accepts lighter and darker versions of the start colour: unlit it is about (255,
                // 204, 51), where green exceeds blue by far more than 40. The black background
                // fails the red test.
                if (p.R > 120 && p.R >= p.G && p.G > p.B + 40)
                {
                    gold++;
                    // Add returns true only for a colour not met before, so this counts distinct
                    // gold tones.
                    if (seen.Add(p))
                    {
                        shades++;
                    }
                }
            }
        }
        Assert.Equal(60, coins.ParticleCount);
        Assert.True(gold > 800, $"only {gold} gold pixels");
        Assert.True(shades > 20, $"coins should be shaded (rim, shine), not flat: {shades} shades");
    }

    [DisplayFact]
    public void ATexturedMaterialShowsItsPictureRepeated()
    {
        using var host = Host();
        var engine = host.Engine;
        // The tiny offset in z keeps the view from pointing exactly along the vertical axis, where
        // the camera's up direction would be undefined.
        var camera = AddCamera(engine, new Vector3(0f, 10f, -0.01f), Vector3.Zero, Color.Black);
        var checker = Texture.FromPng(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "Textures", "Checker.png"));
        var material = new Material(Color.White) { Shaded = false, MainTexture = checker, TextureScale = new Vector2(2f, 2f) };
        AddMesh(engine, PrimitiveMesh.Plane, Vector3.Zero, Vector3.One, material);
        host.StepFrame();

        using var textured = new Png(Shot(host, "textured"));
        material.MainTexture = null;
        using var plain = new Png(Shot(host, "plain"));

        // Two repeats of a 4 x 4 checker across the plane: 8 squares of alternating tone along a line through it.
        var a = camera.WorldToScreenPoint(new Vector3(-4.5f, 0f, 0.3f));
        var b = camera.WorldToScreenPoint(new Vector3(4.5f, 0f, 0.3f));
        var changes = 0;
        // Starting from the tone at the first point means the first pixel of the walk never counts
        // as a change.
        var last = Png.Brightness(textured.AtScreen(a)) > 650;
        for (var x = (int)a.X; x <= (int)b.X; x++)
        {
            var light = Png.Brightness(textured.AtScreen(new Vector3(x, a.Y, 0f))) > 650;
            changes += light != last ? 1 : 0;
            last = light;
        }
        // Eight squares in a row have seven edges between them; the range leaves a little room for
        // blended pixels at an edge.
        Assert.InRange(changes, 6, 9);
        Assert.Equal(plain.AtScreen(a), plain.AtScreen(b));
        // An unshaded white material without a texture must come out as pure white, which also
        // shows that the tones above came from the texture.
        Assert.Equal((255, 255, 255), plain.AtScreen(a));
    }

    [DisplayFact]
    public void TheSkyFadesToTheHorizonAndFogHidesFarThings()
    {
        using var host = Host();
        var engine = host.Engine;
        var horizon = new Color(0.9f, 0.85f, 0.8f);
        var camera = AddCamera(engine, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f), horizon);
        camera.Background = CameraBackground.Sky;
        camera.SkyColor = new Color(0.1f, 0.3f, 0.9f);
        camera.FieldOfView = 90f;
        engine.RenderSettings.Fog = true;
        engine.RenderSettings.FogStartDistance = 10f;
        engine.RenderSettings.FogEndDistance = 60f;
        // Black and unshaded, so any other colour seen on these boxes can only have been added by
        // the fog.
        var black = new Material(Color.Black) { Shaded = false };
        // About 8.3 units from the camera, short of the fog's start at 10, so its black must be
        // exactly unchanged.
        var near = AddMesh(engine, PrimitiveMesh.Box, new Vector3(-2f, 0f, 8f), Vector3.One, black);
        // Even the front of this box is beyond the fog's end at 60, so it must take on exactly the
        // horizon colour, which is also the camera's clear colour.
        var far = AddMesh(engine, PrimitiveMesh.Box, new Vector3(2f, 0f, 80f), new Vector3(8f, 8f, 8f), black);
        host.StepFrame();

        using var png = new Png(Shot(host, "sky"));
        var top = png.At(png.Width / 2, 2);
        // The camera looks level, so the horizon is at half height and this row is 12 pixels above
        // it.
        var low = png.At(png.Width / 2, png.Height / 2 - 12);
        Assert.True(top.B > top.R + 80, $"overhead {top} should be the deep sky colour");
        Assert.True(Math.Abs(low.R - Color.ToByte(horizon.R)) < 30, $"just above the horizon {low} should be near the horizon colour");
        Assert.Equal((0, 0, 0), png.AtScreen(camera.WorldToScreenPoint(near.Transform.Position)));
        var hidden = png.AtScreen(camera.WorldToScreenPoint(far.Transform.Position));
        Assert.Equal((Color.ToByte(horizon.R), Color.ToByte(horizon.G), Color.ToByte(horizon.B)), hidden);
    }

    [DisplayFact]
    public void SteadyFramesWithEveryFeatureAllocateNothing()
    {
        using var host = Host();
        var engine = host.Engine;
        var camera = AddCamera(engine, new Vector3(0f, 5f, -8f), new Vector3(0f, 0f, 5f), new Color(0.7f, 0.8f, 1f));
        camera.Background = CameraBackground.Sky;
        engine.RenderSettings.Fog = true;
        new SceneObject("Sun", engine).AddComponent<DirectionalLight>().Transform.Forward = new Vector3(-0.3f, -0.8f, 0.5f);
        new SceneObject("Bend", engine).AddComponent<CurvedWorldController>().HorizontalBendSize = 5f;
        var checker = Texture.FromPng(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "Textures", "Checker.png"));
        AddMesh(engine, PrimitiveMesh.Plane, new Vector3(0f, 0f, 20f), new Vector3(2f, 1f, 5f), new Material(Color.White) { MainTexture = checker, TextureScale = new Vector2(4f, 10f) });
        var fading = AddMesh(engine, PrimitiveMesh.Box, new Vector3(0f, 1f, 4f), Vector3.One, new Material(Color.Red));
        var label = new SceneObject("Label", engine).AddComponent<TextLabel>();
        label.Transform.Position = new Vector3(0f, 2.5f, 4f);
        label.OutlineWidth = 0.05f;
        var confetti = new SceneObject("Confetti", engine).AddComponent<ParticleSystem>();
        confetti.Transform.Position = new Vector3(0f, 6f, 8f);
        confetti.RenderMode = ParticleRenderMode.Spinning;
        confetti.Sprite = ParticleSprite.Square;
        confetti.RateOverTime = 120f;
        confetti.GravityModifier = 0.2f;
        // Warm-up frames: one-time allocations such as first use and growing buffers happen here,
        // before anything is measured.
        for (var i = 0; i < 40; i++)
        {
            label.SetNumber(i % 7);
            host.StepFrame();
        }
        // The first read of a renderer's own material makes it, and a new number makes its text, once.
        fading.Material.Color = Color.Red;
        // The loop ended on 39 % 7 = 4, so this really changes the number. The measured frames
        // then set 5 again and find it already shown.
        label.SetNumber(5);
        host.StepFrame();

        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                label.SetNumber(5);
                // The alpha runs from 1 down to about 0.52, so the material changes in every
                // measured frame and the box is also drawn partly transparent.
                fading.Material.Color = Color.Red.WithAlpha(1f - i / 60f);
                host.StepFrame();
            }
        }));
        // Makes sure the measured frames had live particles to simulate and draw; an empty system
        // would pass the allocation check for nothing.
        Assert.True(confetti.ParticleCount > 50);
        // 40 warm-up frames and one more make 41, and the measured action of 30 frames is run
        // three times: 131 in all.
        Assert.Equal(41 + 3 * 30, host.Stats.Count);
    }

    [DisplayFact]
    public void WithoutTheFontFileLabelsAreLeftOutWithOneErrorNamingIt()
    {
        // Made inside the test's own folder, so Dispose removes it too.
        var assets = Directory.CreateDirectory(Path.Combine(_folder, "EmptyAssets"));
        using var host = new DesktopHost(
            new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false, Multisampling = false },
            new EngineOptions { AssetsFolder = assets.FullName, InMemoryPreferences = true });
        using var log = new CapturingLogSink(host.Engine.Log);
        AddCamera(host.Engine, new Vector3(0f, 0f, -6f), Vector3.Zero, Color.Black);
        new SceneObject("Label", host.Engine).AddComponent<TextLabel>().Text = "12";
        host.StepFrame();
        using var png = new Png(Shot(host, "no-font"));

        // Two frames have been stepped with the label in view, so a single error also proves that
        // the message is not repeated every frame.
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains(Path.Combine(assets.FullName, "Fonts", "Lato-Black.ttf"), error);
        Assert.Equal((0, 0, 0), png.At(png.Width / 2, png.Height / 2));
    }

    [Fact]
    public void TheDistanceTransformMatchesABruteForceSearch()
    {
        // A small generator with a fixed seed yields the same grids on every run, so a failure can
        // be repeated.
        var seed = 12345u;
        float Next()
        {
            // The unsigned product is meant to overflow and wrap round at 32 bits.
            seed = seed * 1664525u + 1013904223u;
            // Dropping the low 8 bits leaves 24, which a float holds exactly; dividing by 2 to the
            // 24th gives a value from 0 up to but not including 1.
            return (seed >> 8) / 16777216f;
        }
        // Wide and tall grids expose a mix-up of width and height. Density 0 never yields a
        // feature, which covers the grid where no distance exists and every cell must stay at
        // float.MaxValue.
        foreach (var (width, height, density) in new[] { (17, 9, 0.1f), (8, 23, 0.02f), (30, 30, 0.005f), (5, 5, 0f) })
        {
            var grid = new float[width * height];
            var features = new List<(int X, int Y)>();
            for (var i = 0; i < grid.Length; i++)
            {
                var feature = Next() < density;
                grid[i] = feature ? 0f : float.MaxValue;
                if (feature)
                {
                    features.Add((i % width, i / width));
                }
            }
            // Works in place: cells go in as 0 for a feature or float.MaxValue for none, and come
            // out as the squared distance to the nearest feature.
            SquaredDistances.Transform(grid, width, height);
            for (var i = 0; i < grid.Length; i++)
            {
                var (x, y) = (i % width, i / width);
                var best = features.Count == 0 ? float.MaxValue : features.Min(f => (float)((f.X - x) * (f.X - x) + (f.Y - y) * (f.Y - y)));
                // Exact equality is fair because squared distances between cells are small whole
                // numbers, at most 29 * 29 * 2 = 1682 here. A cell 3 across and 4 down from its
                // nearest feature must hold 25.
                Assert.Equal(best, grid[i]);
            }
        }
    }

    [DisplayFact]
    public void ACrowdOfTwoHundredCharactersIsDrawnInAFewInstancedDrawsInBothPasses()
    {
        using var host = new DesktopHost(
            new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false, Multisampling = false },
            new EngineOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"), InMemoryPreferences = true });
        var engine = host.Engine;
        AddCamera(engine, new Vector3(0f, 9f, -12f), new Vector3(0f, 0f, 6f), new Color(0.5f, 0.7f, 0.9f));
        var sun = new SceneObject("Sun", engine).AddComponent<DirectionalLight>();
        sun.Transform.Forward = new Vector3(0.3f, -0.8f, 0.5f);
        sun.Shadows = LightShadows.Soft;
        AddMesh(engine, PrimitiveMesh.Plane, new Vector3(0f, 0f, 6f), new Vector3(2f, 1f, 2f), new Material(new Color(0.4f, 0.7f, 0.3f)));
        GameTypes.Register(engine);
        var model = engine.Resources.LoadTemplate("Character Model")!;
        for (var i = 0; i < 200; i++)
        {
            var member = engine.Instantiate(model);
            // Ten rows of twenty, centred on x = 0. Member 45 is sixth in the third row: x = (5 -
            // 9.5) * 0.7 = -3.15 and z = 2 * 0.9 = 1.8.
            member.Transform.Position = new Vector3((i % 20 - 9.5f) * 0.7f, 0f, i / 20 * 0.9f);
        }

        host.StepFrame();

        var counts = host.LastDrawCounts;
        var meshes = engine.FindAll<MeshRenderer>().Count;
        // More than eight meshes per character on average, so drawing them one at a time would
        // take far more than the 60 draws allowed below.
        Assert.True(meshes > 1600, $"{meshes} mesh renderers");
        // Every visible mesh in the main pass and every caster in the shadow pass, in at most 60 draws.
        Assert.True(counts.Instances >= engine.RenderList.OpaqueCount + meshes - 1, $"{counts.Instances} instances of {meshes} meshes");
        Assert.InRange(counts.DrawCalls, 2, 60);
        // A box has 12 triangles, so the average instance must be more detailed than a plain box.
        Assert.True(counts.Triangles > counts.Instances * 12L, $"{counts.Triangles} triangles");
    }
}
