using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.Desktop;

/// <summary>
/// Runs an engine in a desktop window: one engine frame per window frame, drawn from the render list, then the UI's
/// draw list, with the GUI pass on top. Escape never closes the window; its close control, SIGTERM, SIGINT and SIGHUP quit normally: the quit
/// hooks run and the preference store is flushed before the loop ends. F11 toggles full screen. Only one desktop
/// host can be open at a time, and it must be driven from the thread that made it.
/// </summary>
public sealed class DesktopHost : IHost
{
    private const int WindowAttempts = 3;

    private static int _open;

    private readonly SceneRenderer _renderer;
    private readonly GuiRenderer _gui;
    private readonly UiRenderer _ui;
    private readonly DebugLineDrawer _debugLines;
    private readonly RaylibInputSource _input = new();
    private readonly ScreenSaverInhibitor _screenSaver = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<PosixSignalRegistration> _signals = new();
    private readonly FileWatcher? _watcher;
    private double _lastFrameStart;
    private double _nextFrameDue;
    private volatile bool _quitRequested;
    private bool _quit;
    private bool _disposed;
    private bool _drawn;
    private bool _finalShot;
    private bool _focused = true;
    private bool _minimized;
    private string? _requestedScreenshot;
    private double _drawSeconds;

    /// <summary>Opens the window and makes an engine to run in it.</summary>
    /// <exception cref="DisplayUnavailableException">There is no display, or the window could not be opened on it.</exception>
    public DesktopHost(DesktopHostOptions? options = null, EngineOptions? engineOptions = null)
        : this(options, null, engineOptions)
    {
    }

    /// <summary>Opens the window to run an engine set up elsewhere; the host disposes it with itself.</summary>
    /// <exception cref="DisplayUnavailableException">There is no display, or the window could not be opened on it (the engine is left as it was).</exception>
    public DesktopHost(DesktopHostOptions? options, Engine engine)
        : this(options, engine ?? throw new ArgumentNullException(nameof(engine)), null)
    {
    }

    private DesktopHost(DesktopHostOptions? options, Engine? engine, EngineOptions? engineOptions)
    {
        Options = options ?? new DesktopHostOptions();
        Options.Validate();
        EnsureDisplay();
        if (Interlocked.Exchange(ref _open, 1) == 1)
        {
            throw new InvalidOperationException("A desktop window is already open; dispose its host before opening another.");
        }
        try
        {
            OpenWindow();
            try
            {
                Engine = engine ?? new Engine(engineOptions ?? new EngineOptions());
                var assets = Engine.Assets;
                ShaderProgram.Made = program => assets.Add(program, static p => new AssetFacts(AssetKind.Shader, p.Name, p.SourceBytes));
                _renderer = new SceneRenderer(Engine.Log, Path.Combine(Engine.Scenes.AssetsFolder, "Fonts", "Lato-Black.ttf"));
                _renderer.Meshes.Register(assets);
                _ui = new UiRenderer(Engine.Options.AssetsFolder, Engine.Log);
                _gui = new GuiRenderer(Engine.Scenes.AssetsFolder, assets);
                _debugLines = new DebugLineDrawer();
            }
            catch
            {
                _gui?.Dispose();
                _ui?.Dispose();
                _renderer?.Dispose();
                Engine?.Dispose();
                Raylib.CloseWindow();
                throw;
            }
        }
        catch
        {
            Volatile.Write(ref _open, 0);
            throw;
        }

        Engine.Screen.SetSize(Math.Max(Raylib.GetRenderWidth(), 1), Math.Max(Raylib.GetRenderHeight(), 1));
        ReadMonitor();
        Engine.Device.Graphics = GraphicsProbe.Read();
        Engine.Input.Source = _input;
        if (!_input.Attach(out var whyNot))
        {
            Engine.Log.Warning($"The window's input events cannot be heard [{whyNot}]; keys and buttons are polled once a frame, so a press and release within one frame is lost.");
        }
        Engine.SuppressGuiPass = true;
        Engine.Rendering += Draw;
        if (Options.WatchFiles && Engine.FileWatcher == null)
        {
            Engine.FileWatcher = _watcher = new FileWatcher();
        }
        ListenForSignals();
    }

    /// <summary>The engine the host runs.</summary>
    public Engine Engine { get; }

    /// <summary>How the window was opened and how the loop runs.</summary>
    public DesktopHostOptions Options { get; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Time spent on each frame so far: the engine's work, drawing and waiting.</summary>
    public FrameTimeStats Stats { get; } = new();

    /// <summary>What the scene's drawing of the last frame sent: draw calls of both passes, mesh instances, triangles.</summary>
    public DrawCounts LastDrawCounts { get; private set; }

    /// <summary>Whether the host has quit: the loop is over and no more frames run.</summary>
    public bool HasQuit => _quit;

    /// <summary>How many times the host kept the display awake for a screen that never sleeps.</summary>
    public int ScreenSaverResets => _screenSaver.Resets;

    /// <summary>Screenshots asked for that could not be written (each is logged); a run with any did not do all it was asked.</summary>
    public int ScreenshotFailures { get; private set; }

    /// <summary>Whether the window's key and button events reach the input in order (else they are polled once a frame).</summary>
    public bool HearsInputEvents => !_disposed && RaylibInputSource.HearsEvents;

    /// <summary>The size in pixels of a text command of the UI's draw list as the window draws it (its widest line, its block's height).</summary>
    internal System.Numerics.Vector2 MeasureText(in Platform.UI.UiDrawCommand command) => _ui.Measure(command);

    /// <summary>True: the host draws into its window.</summary>
    public bool CanScreenshot => true;

    /// <summary>
    /// Runs frames until the window closes, a quit is asked for, the options' number of frames is done or
    /// <paramref name="frames"/> more have run, then quits.
    /// </summary>
    public void Run(int? frames = null)
    {
        if (frames is < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "The number of frames to run must be 0 or more; null runs until a quit.");
        }
        var end = frames is { } n ? FramesRun + n : int.MaxValue;
        while (FramesRun < end && StepFrame())
        {
        }
        Quit();
    }

    /// <summary>Runs one frame; false once the host has quit.</summary>
    public bool StepFrame()
    {
        ThrowIfDisposed();
        if (_quit)
        {
            return false;
        }
        if (_quitRequested || Raylib.WindowShouldClose())
        {
            Quit();
            return false;
        }
        WatchWindow();

        var now = _clock.Elapsed.TotalSeconds;
        var delta = Options.Clock == DesktopClock.Fixed
            ? Options.FixedStep
            : FramesRun == 0 ? 1.0 / Engine.RenderSettings.EffectiveFrameRate : now - _lastFrameStart;
        _lastFrameStart = now;

        _drawn = false;
        _drawSeconds = 0.0;
        Engine.Frame(delta);
        if (!_drawn)
        {
            // Nothing drew (an error before the draw): still show a frame so the window stays alive.
            var drawStart = _clock.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            FinishDrawing();
            _drawSeconds = _clock.Elapsed.TotalSeconds - drawStart;
        }
        FramesRun++;
        _screenSaver.Update(now, Engine.Screen.SleepTimeout);
        var waitStart = _clock.Elapsed.TotalSeconds;
        Pace();
        var frameEnd = _clock.Elapsed.TotalSeconds;
        Stats.Record(waitStart - now - _drawSeconds, _drawSeconds, frameEnd - waitStart);
        Raylib.PollInputEvents();

        if (Options.Frames is { } frames && FramesRun >= frames)
        {
            Quit();
            return false;
        }
        return true;
    }

    /// <summary>Asks the loop to quit before its next frame; safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Writes the next drawn frame to a PNG file at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path)
    {
        DesktopHostOptions.CheckPng(path);
        _requestedScreenshot = Path.GetFullPath(path);
    }

    /// <summary>Runs the quit hooks (which flush the preference store) once; no frame runs after it.</summary>
    public void Quit()
    {
        if (_quit)
        {
            return;
        }
        _quit = true;
        WriteFinalScreenshot();
        Engine.RaiseQuit();
        if (Options.Stats)
        {
            Console.Out.Write(Stats.Summary());
        }
    }

    /// <summary>
    /// A run with a screenshot asked for that ends before its number of frames, or has none, ends some other way (the
    /// window's close, a signal, a quit): the last frame is drawn once more, as it was, and written.
    /// </summary>
    private void WriteFinalScreenshot()
    {
        // A run that reached its number of frames wrote the shot with its last one.
        if (Options.ScreenshotPath == null || FramesRun == 0 || _disposed || (Options.Frames is { } frames && FramesRun >= frames))
        {
            return;
        }
        _finalShot = true;
        try
        {
            // The GUI hooks fill their list again for this drawing.
            Engine.Gui.Begin(Engine.Screen.Width, Engine.Screen.Height);
            Draw();
        }
        catch (Exception e)
        {
            ScreenshotFailures++;
            Engine.Log.Error($"The last frame could not be drawn again for its screenshot: {e.Message}");
        }
        finally
        {
            _finalShot = false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        Quit();
        _disposed = true;
        foreach (var signal in _signals)
        {
            signal.Dispose();
        }
        _signals.Clear();
        Engine.Rendering -= Draw;
        Engine.Input.Source = null;
        RaylibInputSource.Detach();
        if (_watcher != null)
        {
            Engine.FileWatcher = null;
            _watcher.Dispose();
        }
        Engine.Dispose();
        _screenSaver.Dispose();
        _debugLines.Dispose();
        _gui.Dispose();
        _ui.Dispose();
        _renderer.Dispose();
        ShaderProgram.Made = null;
        Raylib.CloseWindow();
        Volatile.Write(ref _open, 0);
    }

    private void ThrowIfDisposed()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != _thread)
        {
            throw new InvalidOperationException("The desktop host runs on the thread that opened its window; step it from there.");
        }
    }

    private void EnsureDisplay()
    {
        if (OperatingSystem.IsLinux() &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new DisplayUnavailableException(
                $"Cannot open the window [{Options.Title}]: no display is set (DISPLAY and WAYLAND_DISPLAY are empty). " +
                "Run it in a desktop session, or under a virtual display such as xvfb-run.");
        }
    }

    private void OpenWindow()
    {
        GraphicsLibraries.Pin();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.AlwaysRunWindow;
        if (Options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (Options.Multisampling)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        // On a busy virtual display the windowing layer can take a stale platform error for a failed context and give
        // the window up; a second try gets a clean one (the abandoned window goes when the window system closes).
        for (var attempt = 1; attempt <= WindowAttempts; attempt++)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
            if (Raylib.IsWindowReady())
            {
                break;
            }
            if (attempt < WindowAttempts)
            {
                Console.Error.WriteLine($"warning: the display refused the window [attempt {attempt} of {WindowAttempts}]; trying again.");
                Thread.Sleep(250 * attempt);
            }
        }
        if (!Raylib.IsWindowReady())
        {
            throw new DisplayUnavailableException(
                $"Cannot open the window [{Options.Title}] of [{Options.Width} x {Options.Height}]: the display refused it or " +
                "offers no OpenGL 3.3 context.");
        }
        // Escape is the back button, never a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(120, 120);
    }

    private void ListenForSignals()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            _signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // Let the loop finish its frame and quit normally instead of the process dying mid-write.
                context.Cancel = true;
                RequestQuit();
            }));
        }
    }

    /// <summary>The monitor's size in pixels and its density from its physical width (the window scale where it gives none).</summary>
    private void ReadMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var width = Raylib.GetMonitorWidth(monitor);
        var height = Raylib.GetMonitorHeight(monitor);
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        Engine.Screen.SetMonitor(width, height);
        Engine.Screen.SetDpi(width > 0 && millimetres > 0
            ? width / (millimetres / 25.4f)
            : 96f * Math.Max(Raylib.GetWindowScaleDPI().X, 0.01f));
    }

    /// <summary>Follows focus, minimising and size changes of the window, and the full-screen key.</summary>
    private void WatchWindow()
    {
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Engine.RaiseFocus(focused);
        }
        var minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            Engine.RaisePause(minimized);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            Engine.Screen.FullScreen = !Engine.Screen.FullScreen;
        }
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (width > 0 && height > 0)
        {
            Engine.Screen.SetSize(width, height);
        }
    }

    /// <summary>Draws the frame: runs after the engine has built the render list.</summary>
    private void Draw()
    {
        _drawn = true;
        var start = _clock.Elapsed.TotalSeconds;
        Raylib.BeginDrawing();
        try
        {
            var list = Engine.RenderList;
            Raylib.ClearBackground(list.HasCamera ? ToDevice(list.Camera.ClearColor) : RlColor.Black);
            _renderer.Draw(list, Math.Max(Raylib.GetRenderWidth(), 1), Math.Max(Raylib.GetRenderHeight(), 1));
            var counts = _renderer.LastCounts;
            LastDrawCounts = counts;
            Stats.RecordDrawing(counts.DrawCalls, counts.Instances, counts.Triangles);
            _debugLines.Draw(Engine.DebugLines, list);
            _ui.Draw(Engine.UI.DrawList, list, Engine.Screen.Height);
            // The GUI pass goes over everything else drawn.
            Engine.RunGuiHooks();
            _gui.Draw(Engine.Gui);
            DrawVibrationGlow();
        }
        finally
        {
            FinishDrawing();
            _drawSeconds = _clock.Elapsed.TotalSeconds - start;
        }
    }

    /// <summary>The vibrator stand-in: a glow along the window's edges, as bright as the vibration is strong.</summary>
    private void DrawVibrationGlow()
    {
        var level = Engine.Vibrator.GlowLevel;
        // Reduced motion: no flashing edges.
        if (level <= 0.004f || Engine.ReducedMotion)
        {
            return;
        }
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var band = Math.Max(4, (int)(Math.Min(width, height) * 0.07f));
        var outer = new RlColor((byte)255, (byte)190, (byte)90, (byte)(235 * Math.Clamp(level, 0f, 1f)));
        var inner = new RlColor((byte)255, (byte)190, (byte)90, (byte)0);
        Raylib.DrawRectangleGradientH(0, 0, band, height, outer, inner);
        Raylib.DrawRectangleGradientH(width - band, 0, band, height, inner, outer);
        Raylib.DrawRectangleGradientV(0, 0, width, band, outer, inner);
        Raylib.DrawRectangleGradientV(0, height - band, width, band, inner, outer);
    }

    /// <summary>Flushes the drawing, writes any screenshot due, and shows the frame.</summary>
    private void FinishDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        var frame = FramesRun + 1;
        if (_requestedScreenshot != null)
        {
            WriteScreenshot(_requestedScreenshot);
            _requestedScreenshot = null;
        }
        if (Options.ScreenshotEvery > 0 && frame % Options.ScreenshotEvery == 0)
        {
            WriteScreenshot(Path.Combine(Path.GetFullPath(Options.ScreenshotFolder!), $"frame-{frame:D6}.png"));
        }
        if (Options.ScreenshotPath != null && (frame == Options.Frames || _finalShot))
        {
            WriteScreenshot(Path.GetFullPath(Options.ScreenshotPath));
        }
        // Shown without the default end-of-frame step, which would also take its own screenshots on F12.
        Raylib.SwapScreenBuffer();
    }

    private void WriteScreenshot(string fullPath)
    {
        try
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, fullPath))
                {
                    ScreenshotFailures++;
                    Engine.Log.Error($"Screenshot could not be written [{fullPath}]; the frame goes on.");
                    return;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            Engine.Log.Message($"Screenshot written [{fullPath}].");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotFailures++;
            Engine.Log.Error($"Screenshot could not be written [{fullPath}]: {e.Message}");
        }
    }

    /// <summary>Waits out the rest of the frame's time at the target frame rate.</summary>
    private void Pace()
    {
        if (!Options.Paced)
        {
            return;
        }
        var period = 1.0 / Engine.RenderSettings.EffectiveFrameRate;
        var now = _clock.Elapsed.TotalSeconds;
        _nextFrameDue += period;
        if (_nextFrameDue < now - period || _nextFrameDue > now + period)
        {
            // Fell behind (or the rate changed): start counting again from now rather than racing to catch up, and
            // do not wait: this frame is late already.
            _nextFrameDue = now;
        }
        var wait = _nextFrameDue - now;
        if (wait > 0)
        {
            Raylib.WaitTime(wait);
        }
    }

    private static RlColor ToDevice(Rendering.Color c) =>
        new(Rendering.Color.ToByte(c.R), Rendering.Color.ToByte(c.G), Rendering.Color.ToByte(c.B), Rendering.Color.ToByte(c.A));
}
