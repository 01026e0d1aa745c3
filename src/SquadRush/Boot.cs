using Platform.Desktop;

namespace SquadRush;

/// <summary>Sets up an engine from the options, hands it to the headless or the window host, loads the start scene and runs it.</summary>
public static class Boot
{
    /// <summary>The product's name: its window title and the folder of its per-user data.</summary>
    public const string ProductName = "SquadRush";

    /// <summary>The program's assets folder, beside it.</summary>
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The per-user data folder used without --data-dir, or null when the environment gives none.</summary>
    public static string? DefaultDataFolder()
    {
        try
        {
            return Folders.ResolveDataFolder(null, ProductName, Environment.GetEnvironmentVariable, Environment.GetEnvironmentVariable("HOME"));
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Engine options for a run of the program.</summary>
    public static EngineOptions EngineOptionsFor(CommandLine options) => new()
    {
        AssetsFolder = AssetsFolder,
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

    /// <summary>The start scene's name (the build's first without one); an error message and false when the build has no such scene.</summary>
    public static bool FindStartScene(Engine engine, ref string? name, out string? error)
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
        return true;
    }

    /// <summary>Loads the start scene; an error message and false when it cannot be loaded.</summary>
    public static bool LoadStartScene(Engine engine, string? name, out string? error)
    {
        var scenes = engine.Scenes;
        if (!FindStartScene(engine, ref name, out error) || name == null)
        {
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

    /// <summary>Runs the program; its exit code (see <see cref="ExitCodes"/>).</summary>
    public static int Run(CommandLine options)
    {
        // A run starts from clean framework state, also when a process runs the program more than once.
        VelmoEngine.StaticStateReset.ResetAll();
        using var stop = new StopSignals();
        var engineOptions = EngineOptionsFor(options);
        // On the console from the start, so that what happens while the engine is built (a save file set aside) is seen.
        engineOptions.Log = new EngineLog { EchoToConsole = true, ConsoleLevel = options.Verbose ? LogLevel.Verbose : LogLevel.Message };
        engineOptions.LockDataFolder = true;
        Engine engine;
        try
        {
            engine = new Engine(engineOptions);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine(ConsoleText.Escape(e.Message));
            return ExitCodes.DataFolderInUse;
        }
        IHost host;
        try
        {
            // Headless without a number of frames runs until stopped: at the pace of real time, not as fast as it can.
            host = options.Headless ? new HeadlessHost(engine) { Paced = options.Frames == null } : OpenWindow(engine, options);
        }
        catch (DisplayUnavailableException e)
        {
            engine.Dispose();
            Console.Error.WriteLine(ConsoleText.Escape(e.Message));
            return ExitCodes.NoWindow;
        }
        using (host)
        {
            stop.Attach(host);
            if (options.RecordAudio != null)
            {
                var recording = Path.GetFullPath(options.RecordAudio);
                try
                {
                    // Checked before the start: a missing folder is made, as for screenshots.
                    Directory.CreateDirectory(Path.GetDirectoryName(recording)!);
                    engine.Audio.Recorder = new WavFileSink(recording);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine(ConsoleText.Escape($"Option --record-audio: [{recording}] cannot be written: {e.Message}"));
                    return ExitCodes.BadInput;
                }
            }
            InstallGame(engine);
            var startScene = options.Scene;
            if (!options.DeviceReport && !FindStartScene(engine, ref startScene, out var sceneError))
            {
                Console.Error.WriteLine(ConsoleText.Escape(sceneError));
                return ExitCodes.BadInput;
            }
            // Settled before the start scene wakes: its low-fidelity components read the decision as they wake.
            var fidelity = GameFidelity.Prepare(options.Fidelity);
            if (options.DeviceReport)
            {
                foreach (var line in GameFidelity.Report(engine, fidelity).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    Console.WriteLine(ConsoleText.Escape(line));
                }
                return 0;
            }
            // A level asked for on its own plays inside the build's start scene, with its screens, sound and flow.
            var launched = LevelController.LevelIndexOf(startScene);
            if (launched >= 0 && engine.Scenes.BuildScenes[0] != startScene)
            {
                LevelController.LaunchAt(launched);
                startScene = engine.Scenes.BuildScenes[0];
            }
            if (!LoadStartScene(engine, startScene, out var error))
            {
                Console.Error.WriteLine(ConsoleText.Escape(error));
                return ExitCodes.BadInput;
            }
            // After the start scene, so its own start-up runner is the one the services join.
            NetworkServices.Install(engine, options.TimeServer);
            var exitCode = 0;
            if (options.Autoplay)
            {
                AutoplayBot.Attach(engine, Console.WriteLine, code =>
                {
                    exitCode = code;
                    host.RequestQuit();
                }, options.Levels);
            }
            host.Run(options.Frames);
            if (host is DesktopHost { ScreenshotFailures: > 0 } window)
            {
                Console.Error.WriteLine($"error: {window.ScreenshotFailures} screenshot(s) could not be written.");
                return ExitCodes.OutputFailed;
            }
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
