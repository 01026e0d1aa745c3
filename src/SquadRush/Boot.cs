using Platform.Desktop;

namespace SquadRush;

/// <summary>Sets up an engine from the options, hands it to the headless or the window host, loads the start scene and runs it.</summary>
public static class Boot
{
    /// <summary>The product's name: its window title and the folder of its per-user data.</summary>
    public const string ProductName = "SquadRush";

    /// <summary>Engine options for a run of the program.</summary>
    public static EngineOptions EngineOptionsFor(CommandLine options) => new()
    {
        AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"),
        StreamingAssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "StreamingAssets"),
        DataFolder = options.DataDir != null ? Path.GetFullPath(options.DataDir) : null,
        ProductName = ProductName,
        Seed = options.Seed,
    };

    /// <summary>Puts the game into an engine: the component and data types of scene files, the game's mixer and its clips.</summary>
    public static void InstallGame(Engine engine)
    {
        GameTypes.Register(engine);
        GameAudio.Install(engine);
    }

    /// <summary>Loads the start scene; an error message and false when it cannot be loaded.</summary>
    public static bool LoadStartScene(Engine engine, string? name, out string? error)
    {
        error = null;
        var scenes = engine.Scenes;
        if (scenes.SceneCountInBuild == 0)
        {
            error = $"The build lists no scenes ({scenes.AssetsFolder}/build.json).";
            return false;
        }
        name ??= scenes.BuildScenes[0];
        if (!scenes.IsInBuild(name))
        {
            error = $"Unknown scene [{name}]; the build has: {string.Join(", ", scenes.BuildScenes)}.";
            return false;
        }
        try
        {
            if (scenes.LoadScene(name) == null)
            {
                error = $"Scene [{name}] could not be loaded.";
            }
        }
        catch (SceneLoadException e)
        {
            error = e.Message;
        }
        return error == null;
    }

    /// <summary>
    /// Runs the program: 0 when it ran and quit (with the bot: when it won), 1 when no window could be opened, 2 when
    /// the start scene cannot load, 3 when the bot lost its level.
    /// </summary>
    public static int Run(CommandLine options)
    {
        var engine = new Engine(EngineOptionsFor(options));
        engine.Log.EchoToConsole = true;
        IHost host;
        try
        {
            host = options.Headless ? new HeadlessHost(engine) : OpenWindow(engine, options);
        }
        catch (DisplayUnavailableException e)
        {
            engine.Dispose();
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            if (options.RecordAudio != null)
            {
                engine.Audio.Recorder = new WavFileSink(Path.GetFullPath(options.RecordAudio));
            }
            InstallGame(engine);
            if (!LoadStartScene(engine, options.Scene, out var error))
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            var exitCode = 0;
            if (options.Autoplay)
            {
                AutoplayBot.Attach(engine, Console.WriteLine, code =>
                {
                    exitCode = code;
                    host.RequestQuit();
                });
            }
            host.Run(options.Frames);
            return exitCode;
        }
    }

    /// <summary>
    /// The window host, with the sound device (the engine owns and closes it; no sound card: the game runs on
    /// silent, with one warning).
    /// </summary>
    private static DesktopHost OpenWindow(Engine engine, CommandLine options)
    {
        var shotFolder = options.Screenshot != null
            ? Path.GetDirectoryName(Path.GetFullPath(options.Screenshot))
            : Path.GetFullPath("screenshots");
        var desktop = new DesktopHostOptions
        {
            Title = ProductName,
            Clock = options.FixedStep ? DesktopClock.Fixed : DesktopClock.Real,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            ScreenshotEvery = options.ScreenshotEvery ?? 0,
            ScreenshotFolder = options.ScreenshotEvery != null ? shotFolder : null,
            Multisampling = options.Msaa > 0,
            Stats = options.Stats,
        };
        if (options.Window is { } size)
        {
            desktop.Width = size.Width;
            desktop.Height = size.Height;
        }
        var host = new DesktopHost(desktop, engine);
        engine.Audio.Sink = DeviceAudioSink.OpenOrSilent(engine.Log);
        PrepareSoundsAfterFirstFrame(engine);
        return host;
    }

    /// <summary>
    /// For a player at the window: the frame never waits for a sound. The clips are made on worker threads from the
    /// end of the first frame (so the first picture is not held up), and one asked for sooner plays once it is ready.
    /// </summary>
    internal static void PrepareSoundsAfterFirstFrame(Engine engine)
    {
        engine.Audio.WaitForClips = false;
        Action? prepare = null;
        prepare = () =>
        {
            engine.FrameEnded -= prepare;
            engine.Audio.PrepareClips();
        };
        engine.FrameEnded += prepare;
    }
}
