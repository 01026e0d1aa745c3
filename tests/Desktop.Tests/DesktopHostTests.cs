/*
 * Tests the desktop host against a real window: the frames it runs, the pictures it draws, its
 * input, its screenshots and the way it quits. Most tests build a small scene in the host's
 * engine, run a few frames on the fixed clock and then read pixels back from a PNG at points
 * projected through the scene's camera. Others step the host by hand and count callbacks with
 * LifecycleProbe. Only one host can be open at a time, so each test disposes its own before the
 * next begins. The last tests need no window and check how a missing display and unusable options
 * are refused.
 */
using System.Numerics;
using Platform.Desktop;

namespace Desktop.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which these need because a
/// second window is refused while one is open.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopHostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each test its own folder
    /// and no screenshot of another test can be read by mistake.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "squadrush-desktop-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each test. The folder may not exist, as several tests write no screenshot, and it
    /// is kept whenever SQUADRUSH_KEEP_SHOTS is set, even to look at the pictures of a passing
    /// test.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder) && Environment.GetEnvironmentVariable("SQUADRUSH_KEEP_SHOTS") == null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The fixed clock advances the same step each frame whatever the real time, and without pacing
    /// the frames run as fast as they can, so the pictures are repeatable and the tests quick.
    /// </summary>
    private static DesktopHostOptions Options(int frames, string? shot = null) => new()
    {
        Clock = DesktopClock.Fixed,
        Paced = false,
        Frames = frames,
        ScreenshotPath = shot,
    };

    /// <summary>A lit test scene: sphere in the middle, box to the right (+X), capsule to the left, on a ground plane.</summary>
    private static (Camera Camera, SceneObject Sphere, SceneObject Box, SceneObject Capsule) BuildScene(Engine engine)
    {
        var camera = new SceneObject("Camera", engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -8f);
        // Aims slightly downwards, so that the ground fills the bottom of the picture and the
        // clear colour is left at the top; DrawsALitSceneTheRightWayRound samples both.
        camera.Transform.LookAt(new Vector3(0f, 0.8f, 0f));
        camera.ClearColor = new Color(0.2f, 0.3f, 0.5f);

        // The light travels to the right, down and forward, so it comes from the upper left.
        var sun = new SceneObject("Sun", engine).AddComponent<DirectionalLight>();
        sun.Transform.Forward = new Vector3(1f, -0.6f, 0.5f);
        sun.Color = Color.White;
        sun.Intensity = 1.1f;
        engine.RenderSettings.AmbientColor = Color.White;
        // Low enough to leave a clear difference between the lit and the far side of the sphere,
        // but above zero so that the far side is not black.
        engine.RenderSettings.AmbientIntensity = 0.25f;

        SceneObject Add(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
        {
            var obj = new SceneObject(name, engine);
            obj.Transform.Position = position;
            obj.Transform.LocalScale = scale;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = new Material(color, name);
            return obj;
        }

        Add("Ground", PrimitiveMesh.Plane, new Vector3(0f, 0f, 5f), new Vector3(4f, 1f, 4f), new Color(0.45f, 0.5f, 0.4f));
        // A scale of 1.8 gives a radius of 0.9, so at a height of 0.9 the sphere rests on the
        // ground. The tests that measure the sphere or hide things behind it rely on this size.
        var sphere = Add("Sphere", PrimitiveMesh.Sphere, new Vector3(0f, 0.9f, 0f), new Vector3(1.8f), new Color(0.9f, 0.25f, 0.2f));
        var box = Add("Box", PrimitiveMesh.Box, new Vector3(1.8f, 0.5f, 0.5f), Vector3.One, new Color(0.2f, 0.8f, 0.3f));
        var capsule = Add("Capsule", PrimitiveMesh.Capsule, new Vector3(-1.8f, 1f, 0.5f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.25f, 0.4f, 0.95f));
        Add("Pillar", PrimitiveMesh.Cylinder, new Vector3(0f, 1f, 4f), Vector3.One, new Color(0.95f, 0.8f, 0.2f));
        return (camera, sphere, box, capsule);
    }

    [DisplayFact]
    public void WithoutANumberOfFramesTheScreenshotIsTheFrameBeforeAQuit()
    {
        var shot = Path.Combine(_folder, "at-quit.png");
        var options = Options(1, shot);
        // Options always sets a number of frames; clearing it makes the run endless, so only the
        // quit below can end it.
        options.Frames = null;
        using var host = new DesktopHost(options);
        var (camera, sphere, _, _) = BuildScene(host.Engine);
        // Whatever ends the run (a signal, the window's close, the game) asks for a quit between frames.
        host.Engine.FrameEnded += () =>
        {
            // The quit is asked for while the count reads 4, and the run still ends with a count
            // of 5.
            if (host.FramesRun == 4)
            {
                host.RequestQuit();
            }
        };

        host.Run();

        Assert.Equal(5, host.FramesRun);
        Assert.Equal(0, host.ScreenshotFailures);
        using var png = new Png(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // The scene as it was drawn last: the red sphere in the middle.
        var middle = png.AtScreen(camera.WorldToScreenPoint(sphere.Transform.Position));
        Assert.True(middle.R > 2 * middle.G && middle.R > 2 * middle.B, $"the sphere's middle is {middle}");
    }

    /// <summary>
    /// Both small boxes stand 2 units behind the sphere's centre and differ only in DrawOnTop and
    /// in the side they are on. They reach at most 0.35 + 0.2 = 0.55 to the side, within the
    /// sphere's radius of 0.9, so the sphere covers both of them.
    /// </summary>
    [DisplayFact]
    public void AMarkerDrawnOnTopShowsThroughWhatStandsInFrontOfIt()
    {
        var shot = Path.Combine(_folder, "on-top.png");
        using var host = new DesktopHost(Options(2, shot));
        var (camera, sphere, _, _) = BuildScene(host.Engine);
        // A blue marker behind the red sphere, drawn over it; and a plain one beside it, hidden by the sphere.
        var marker = new SceneObject("Marker", host.Engine);
        marker.Transform.Position = sphere.Transform.Position + new Vector3(-0.35f, 0f, 2f);
        marker.Transform.LocalScale = new Vector3(0.4f);
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Box;
        renderer.SharedMaterial = new Material(new Color(0.1f, 0.2f, 1f), "Marker");
        renderer.DrawOnTop = true;
        var hidden = new SceneObject("Hidden", host.Engine);
        hidden.Transform.Position = sphere.Transform.Position + new Vector3(0.35f, 0f, 2f);
        hidden.Transform.LocalScale = new Vector3(0.4f);
        var plain = hidden.AddComponent<MeshRenderer>();
        plain.Mesh = PrimitiveMesh.Box;
        plain.SharedMaterial = new Material(new Color(0.1f, 0.2f, 1f), "Hidden");

        host.Run();

        using var png = new Png(shot);
        var over = png.AtScreen(camera.WorldToScreenPoint(marker.Transform.Position));
        var under = png.AtScreen(camera.WorldToScreenPoint(hidden.Transform.Position));
        // The marker is blue and the sphere red, so the stronger channel tells which of the two
        // was drawn last at that point.
        Assert.True(over.B > 2 * over.R, $"the marker on top shows {over}");
        Assert.True(under.R > 2 * under.B, $"the plain box behind the sphere shows {under}");
    }

    [DisplayFact]
    public void DrawsALitSceneTheRightWayRound()
    {
        var shot = Path.Combine(_folder, "lit-scene.png");
        using var host = new DesktopHost(Options(3, shot));
        var (camera, sphere, box, capsule) = BuildScene(host.Engine);

        host.Run();

        using var png = new Png(shot);
        Assert.Equal((540, 960), (png.HeaderWidth, png.HeaderHeight));
        Assert.Equal((540, 960), (png.Width, png.Height));

        var centre = camera.WorldToScreenPoint(sphere.Transform.Position);
        // Projects a point one radius (0.9) to the camera's right and takes the distance in X as
        // the radius in pixels, so the sample points below follow the window size and the view.
        var radius = camera.WorldToScreenPoint(sphere.Transform.Position + camera.Transform.Right * 0.9f).X - centre.X;
        // Guards the samples: with a tiny radius the lit and the far side would fall on nearly the
        // same pixels.
        Assert.True(radius > 20f, $"sphere radius on screen {radius}");
        var middle = png.AtScreen(centre);
        // With a radius of 100 pixels the lit sample lies 60 to the left and 20 up from the
        // centre, and the far one 60 to the right and 20 down, in line with light from the upper
        // left.
        var lightSide = png.AtScreen(centre - new Vector3(radius * 0.6f, -radius * 0.2f, 0f));
        var farSide = png.AtScreen(centre + new Vector3(radius * 0.6f, -radius * 0.2f, 0f));
        (int R, int G, int B) clear = (Color.ToByte(0.2f), Color.ToByte(0.3f), Color.ToByte(0.5f));
        Assert.NotEqual(clear, middle);
        Assert.True(middle.R > middle.G + 40 && middle.R > middle.B + 40, $"sphere centre {middle} should be red");
        Assert.True(Png.Brightness(lightSide) > Png.Brightness(farSide) + 60, $"lit side {lightSide} should be brighter than far side {farSide}");
        Assert.True(farSide.R > 0, "the far side still gets ambient light");

        // +X shows on the right of a camera looking along +Z; the box is green, the capsule blue.
        var boxPoint = camera.WorldToScreenPoint(box.Transform.Position);
        var capsulePoint = camera.WorldToScreenPoint(capsule.Transform.Position);
        Assert.True(boxPoint.X > centre.X && capsulePoint.X < centre.X);
        var boxPixel = png.AtScreen(boxPoint);
        var capsulePixel = png.AtScreen(capsulePoint);
        Assert.True(boxPixel.G > boxPixel.R + 30 && boxPixel.G > boxPixel.B + 30, $"box {boxPixel} should be green");
        Assert.True(capsulePixel.B > capsulePixel.R + 30 && capsulePixel.B > capsulePixel.G, $"capsule {capsulePixel} should be blue");

        // Up is up: the sky is above the sphere, the ground below it.
        var sky = png.At(png.Width / 2, 5);
        var ground = png.At(png.Width / 2, png.Height - 5);
        // Nothing is drawn there, so the clear colour must come through exactly, without any
        // lighting.
        Assert.Equal(clear, sky);
        Assert.True(ground.G > ground.B, $"ground {ground} should be drawn at the bottom");
    }

    [DisplayFact]
    public void SeeThroughSurfacesBlendOverWhatIsBehind()
    {
        var shot = Path.Combine(_folder, "blend.png");
        using var host = new DesktopHost(Options(2, shot));
        var engine = host.Engine;
        var camera = new SceneObject("Camera", engine).AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        MeshRenderer Add(Vector3 position, Color color)
        {
            var renderer = new SceneObject("Box", engine).AddComponent<MeshRenderer>();
            renderer.Transform.Position = position;
            // Two wide and high but only 0.1 deep, so each box acts as a flat panel facing the
            // camera.
            renderer.Transform.LocalScale = new Vector3(2f, 2f, 0.1f);
            // Without shading the colour on the screen is the material's own, which lets the
            // expected values be worked out by hand.
            renderer.SharedMaterial = new Material(color) { Shaded = false };
            return renderer;
        }
        // The see-through one is made first, so only the sorting puts it after the opaque one.
        Add(new Vector3(0f, 0f, 4f), new Color(0f, 0f, 1f, 0.5f));
        Add(new Vector3(0f, 0f, 6f), Color.Red);
        // A black surface with green emission must come out as pure green, since the emission is
        // added to the colour.
        var glow = Add(new Vector3(0f, -1.5f, 6f), Color.Black);
        glow.SharedMaterial!.Emission = Color.Green;

        host.Run();

        using var png = new Png(shot);
        // The line of sight through (0, 0.5, 4) meets the red box at a height of 0.75, inside its
        // range of -1 to 1, so both boxes cover this pixel.
        var behind = png.AtScreen(camera.WorldToScreenPoint(new Vector3(0f, 0.5f, 4f)));
        // Half of blue over red gives about 127 in each of the two channels; the range leaves room
        // for rounding. Drawn in the wrong order, the red would be missing or unmixed.
        Assert.InRange(behind.R, 110, 145);
        Assert.Equal(0, behind.G);
        Assert.InRange(behind.B, 110, 145);
        // The line of sight to (0, -2, 6) passes the blue box's depth at about -1.33, below its
        // edge at -1, so nothing blends over the glow here.
        Assert.Equal((0, 255, 0), png.AtScreen(camera.WorldToScreenPoint(new Vector3(0f, -2f, 6f))));
    }

    /// <summary>
    /// A negative scale on one axis reverses the winding of the triangles. If the renderer did not
    /// allow for that, it would cull the near face of the second box and show the inside of the far
    /// one, which gets no direct light.
    /// </summary>
    [DisplayFact]
    public void MirroredObjectsShowTheirOutside()
    {
        var shot = Path.Combine(_folder, "mirrored.png");
        using var host = new DesktopHost(Options(2, shot));
        var engine = host.Engine;
        var camera = new SceneObject("Camera", engine).AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        // Light along the view: faces towards the camera are lit, faces away from it get ambient only.
        new SceneObject("Sun", engine).AddComponent<DirectionalLight>().Color = Color.White;
        engine.RenderSettings.AmbientIntensity = 0.1f;
        var points = new List<Vector3>();
        foreach (var (x, scale) in new[] { (-1.2f, new Vector3(1f, 1f, 1f)), (1.2f, new Vector3(-1f, 1f, 1f)) })
        {
            var renderer = new SceneObject("Box", engine).AddComponent<MeshRenderer>();
            renderer.Transform.Position = new Vector3(x, 0f, 6f);
            renderer.Transform.LocalScale = scale;
            renderer.SharedMaterial = new Material(Color.White);
            points.Add(renderer.Transform.Position);
        }

        host.Run();

        using var png = new Png(shot);
        foreach (var point in points)
        {
            var pixel = png.AtScreen(camera.WorldToScreenPoint(point));
            // Ambient light alone is a tenth of white and cannot reach this threshold, so only a
            // face lit by the sun passes.
            Assert.True(Png.Brightness(pixel) > 600, $"the face towards the camera at {point} should be lit, not {pixel}");
        }
    }

    [DisplayFact]
    public void WritesNumberedScreenshotsOnTheFixedClock()
    {
        var options = Options(6);
        // With six frames and one picture every third, the files are those of frames 3 and 6, as
        // the numbering starts at 1.
        options.ScreenshotEvery = 3;
        options.ScreenshotFolder = _folder;
        using var host = new DesktopHost(options);
        BuildScene(host.Engine);

        host.Run();

        Assert.Equal(6, host.FramesRun);
        // Six fixed steps of 1/60 s make 0.1 s, however long the run really took.
        Assert.Equal(6 / 60f, host.Engine.Time.Time, 5);
        // The names are sorted because the order of GetFiles is not guaranteed; comparing the
        // whole list also shows that no other file was written.
        Assert.Equal(new[] { "frame-000003.png", "frame-000006.png" }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        // Nothing in the scene moves, so the two pictures must agree byte for byte.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_folder, "frame-000003.png")), File.ReadAllBytes(Path.Combine(_folder, "frame-000006.png")));
    }

    [DisplayFact]
    public void QuitRunsTheQuitHooksOnceAndFlushesThePreferences()
    {
        using var host = new DesktopHost(new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false });
        var probe = new SceneObject("Probe", host.Engine).AddComponent<LifecycleProbe>();
        var quits = 0;
        host.Engine.Quitting += () => quits++;

        Assert.True(host.StepFrame());
        // Leaves an unsaved preference behind, so that the flush at the quit has something to do.
        host.Engine.Prefs.SetInt("level", 3);
        Assert.True(host.Engine.Prefs.IsDirty);
        host.RequestQuit();

        // The first step after the request carries out the quit and returns false; the second must
        // only return false again, without running the hooks a second time.
        Assert.False(host.StepFrame());
        Assert.False(host.StepFrame());
        Assert.True(host.HasQuit);
        Assert.False(host.Engine.Prefs.IsDirty);
        Assert.Equal(1, quits);
        Assert.Equal(1, probe.Quits);
        // The count is still that of the one normal frame, so the steps that returned false ran no
        // GUI pass.
        Assert.Equal(1, probe.GuiPasses);

        host.Dispose();
        // Disposing a host that has already quit must not raise Quitting again.
        Assert.Equal(1, quits);
    }

    [DisplayFact]
    public void AnEngineSetUpElsewhereRunsForTheFramesAskedAndGoesWithTheHost()
    {
        var engine = new Engine(new EngineOptions { InMemoryPreferences = true });
        var probe = new SceneObject("Probe", engine).AddComponent<LifecycleProbe>();
        using (var host = new DesktopHost(new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false, Title = "Probe window" }, engine))
        {
            Assert.Same(engine, host.Engine);
            Assert.True(host.CanScreenshot);
            host.Run(3);
            Assert.Equal((3, 3, true, 1), (host.FramesRun, probe.Updates, host.HasQuit, probe.Quits));
            // A host that has quit stays so: asking for three more frames returns with the count
            // still at 3.
            host.Run(3);
            Assert.Equal(3, host.FramesRun);
        }
        // The host takes over the engine it is given: disposing the host also ends the engine, and
        // none is current afterwards.
        Assert.Null(Engine.Current);
    }

    [DisplayFact]
    public void TerminationSignalQuitsNormally()
    {
        // There is no kill command to rely on there, so the test passes without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var host = new DesktopHost(new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false });
        var probe = new SceneObject("Probe", host.Engine).AddComponent<LifecycleProbe>();
        host.Engine.Prefs.SetString("name", "squad");
        // Sends the signal to the test process itself. The host has to turn it into a quit
        // request, since by default it would end the whole test run.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }
        var frames = 0;
        // The signal may be handled a little after kill has exited, so frames are stepped until
        // the host stops, but at most about 600 times with a short sleep each, so that a lost
        // signal fails the test instead of hanging it.
        while (host.StepFrame() && frames++ < 600)
        {
            Thread.Sleep(1);
        }
        Assert.True(host.HasQuit);
        Assert.Equal(1, probe.Quits);
        Assert.False(host.Engine.Prefs.IsDirty);
    }

    [DisplayFact]
    public void GuiPassRunsOncePerFrameInsideTheDrawing()
    {
        using var host = new DesktopHost(Options(4));
        var probe = new SceneObject("Probe", host.Engine).AddComponent<LifecycleProbe>();
        host.Run();
        // Equal counts of GUI passes and updates show that no frame draws the GUI twice or leaves
        // it out.
        Assert.Equal(4, probe.GuiPasses);
        Assert.Equal(4, probe.Updates);
    }

    [DisplayFact]
    public void PointerIsMeasuredFromTheBottomLeft()
    {
        using var host = new DesktopHost(new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false });
        host.StepFrame();
        // Raylib counts from the top left and the engine from the bottom left, so 200 from the top
        // of a window 960 high becomes 760. The move gets two frames to reach the engine's input.
        Raylib_cs.Raylib.SetMousePosition(100, 200);
        host.StepFrame();
        host.StepFrame();
        Assert.Equal(new Vector2(100, 960 - 200), host.Engine.Input.MousePosition);
    }

    [DisplayFact]
    public void ScreenFollowsTheWindowSize()
    {
        using var host = new DesktopHost(new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false });
        Assert.Equal((540, 960), (host.Engine.Screen.Width, host.Engine.Screen.Height));
        Raylib_cs.Raylib.SetWindowSize(600, 400);
        // The window system may apply the new size some frames later, so this steps until the
        // width follows, and gives up after ten frames.
        for (var i = 0; i < 10 && host.Engine.Screen.Width != 600; i++)
        {
            host.StepFrame();
        }
        Assert.Equal((600, 400), (host.Engine.Screen.Width, host.Engine.Screen.Height));
        // Built only after the resize, so that the aspect checked at the end comes from a camera
        // that was set up and drawn at the new size.
        BuildScene(host.Engine);
        var shot = Path.Combine(_folder, "resized.png");
        // The request is met by the next frame, so one step is enough before the file is read.
        host.RequestScreenshot(shot);
        host.StepFrame();
        using var png = new Png(shot);
        Assert.Equal((600, 400), (png.Width, png.Height));
        Assert.Equal(600f / 400f, host.Engine.RenderList.Camera.Aspect, 4);
    }

    [DisplayFact]
    public void SteadyFramesAllocateNothing()
    {
        using var host = new DesktopHost(new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false });
        BuildScene(host.Engine);
        // The first frames may fill caches and grow buffers, which allocates; they are run
        // beforehand so that only the steady state is measured.
        for (var i = 0; i < 10; i++)
        {
            host.StepFrame();
        }

        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                host.StepFrame();
            }
        }));
    }

    [DisplayFact]
    public void OnlyOneWindowAtATime()
    {
        using var host = new DesktopHost(Options(1));
        // The refusal comes from the constructor, while the first host is still open and owns the
        // window.
        var e = Assert.Throws<InvalidOperationException>(() => new DesktopHost(Options(1)));
        Assert.Contains("already open", e.Message);
    }

    /// <summary>
    /// A plain Fact, as it has to run on machines without a display too; on systems other than
    /// Linux it returns at once, because these two variables do not decide there whether a display
    /// exists.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheHostSaysSo()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The variables belong to the whole process, so they are saved here and put back in the
        // finally block even when an assertion fails; otherwise later tests could not open their
        // windows. A saved null simply leaves the variable unset.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var e = Assert.Throws<DisplayUnavailableException>(() => new DesktopHost(Options(1)));
            Assert.Contains("no display", e.Message);
            Assert.Contains("xvfb-run", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    /// <summary>
    /// Each row pairs options that are wrong in one respect with a word that the message must
    /// contain, so the error has to name the actual mistake. For example, a picture every 5 frames
    /// with no folder to put it in must mention the folder.
    /// </summary>
    public static TheoryData<string, DesktopHostOptions> BadOptions => new()
    {
        { "window size", new DesktopHostOptions { Width = 0 } },
        { "fixed step", new DesktopHostOptions { FixedStep = 0f } },
        { "frames to run", new DesktopHostOptions { Frames = 0 } },
        { "PNG", new DesktopHostOptions { Frames = 1, ScreenshotPath = "/tmp/a.jpg" } },
        { "folder", new DesktopHostOptions { ScreenshotEvery = 5 } },
        { "interval", new DesktopHostOptions { ScreenshotEvery = -1 } },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void RefusesOptionsThatCannotWork(string named, DesktopHostOptions options)
    {
        // Calls Validate directly, without opening a host, so these cases need no display.
        var e = Assert.Throws<ArgumentException>(options.Validate);
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// Counts the callbacks it receives, so that a test can compare them with the frames run and
    /// see that a quit reaches a component exactly once.
    /// </summary>
    private sealed class LifecycleProbe : Component
    {
        public int Quits { get; private set; }

        public int GuiPasses { get; private set; }

        public int Updates { get; private set; }

        protected override void OnUpdate()
        {
            base.OnUpdate();
            Updates++;
        }

        protected override void OnGui()
        {
            base.OnGui();
            GuiPasses++;
        }

        protected override void OnApplicationQuit()
        {
            base.OnApplicationQuit();
            Quits++;
        }
    }
}
