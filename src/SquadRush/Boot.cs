using Platform.Desktop;

namespace SquadRush;

/// <summary>Sets up an engine from the options, hands it to the headless or the window host, loads the start scene and runs it.</summary>
public static class Boot
{
    /// <summary>The product's name: its window title and the folder of its per-user data.</summary>
    public const string ProductName = "SquadRush";

    /// <summary>The folder of the data folder where synthesized sounds are kept.</summary>
    public const string SoundCacheFolder = "SoundCache";

    /// <summary>The program's assets folder, beside it.</summary>
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The per-user data folder used without --data-dir, or null when the environment gives none.</summary>
    public static string? DefaultDataFolder() => DefaultDataFolder(out _);

    /// <summary>The per-user data folder used without --data-dir; null, and why, when the environment gives none.</summary>
    public static string? DefaultDataFolder(out string? problem)
    {
        problem = null;
        try
        {
            return Folders.ResolveDataFolder(null, ProductName, Environment.GetEnvironmentVariable, Environment.GetEnvironmentVariable("HOME"));
        }
        catch (InvalidOperationException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The assets a run reads: those of --assets, else the program's own.</summary>
    public static string AssetsFolderFor(CommandLine options) => options.Assets != null ? Path.GetFullPath(options.Assets) : AssetsFolder;

    /// <summary>Engine options for a run of the program.</summary>
    public static EngineOptions EngineOptionsFor(CommandLine options) => new()
    {
        AssetsFolder = AssetsFolderFor(options),
        StreamingAssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "StreamingAssets"),
        DataFolder = options.DataDir != null ? Path.GetFullPath(options.DataDir) : null,
        ProductName = ProductName,
        Seed = options.Seed,
    };

    /// <summary>
    /// Puts the game into an engine: the component and data types of scene files, the game's mixer and its clips, and
    /// (unless not <paramref name="liveReload"/>) live editing of the level that plays when the host watches files (the
    /// window).
    /// </summary>
    public static void InstallGame(Engine engine, bool liveReload = true)
    {
        GameTypes.Register(engine);
        GameAudio.Install(engine);
        if (liveReload)
        {
            LevelLiveReload.Install(engine);
        }
    }

    /// <summary>Where this process makes the scenes of level files given to --scene.</summary>
    public static string MadeLevelsFolder => Path.Combine(Path.GetTempPath(), "squadrush-levels-" + Environment.ProcessId);

    /// <summary>
    /// The start scene's name (the build's first without one, or a scene file's, which is added to the scenes; a level
    /// file is made into its scene first); an error message and false when there is no such scene or the level file
    /// cannot be made into one.
    /// </summary>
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
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && File.Exists(name))
        {
            if (LevelMaker.IsLevelFile(name))
            {
                // A level file: made into its scene, which is made again whenever the file is saved in the window.
                var maker = new LevelMaker(MadeLevelsFolder);
                var read = FileStamp.Of(name);
                if (!maker.Make(name, out var sceneFile, out error))
                {
                    return false;
                }
                name = scenes.AddSceneFile(sceneFile);
                LevelLiveReload.Find(engine)?.MadeFromLevelFile(name, read, maker);
                return true;
            }
            // A scene file of one's own, a level being made: it loads with the build's templates.
            name = scenes.AddSceneFile(name);
            return true;
        }
        if (!scenes.CanLoad(name))
        {
            error = $"Unknown scene [{name}]; the build has: {string.Join(", ", scenes.BuildScenes)}.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Whether every scene the build lists has its file; one line naming the first one without (and how many more),
    /// or null.
    /// </summary>
    public static string? CheckBuildList(Engine engine)
    {
        var missing = engine.Scenes.MissingBuildScenes();
        if (missing.Count == 0)
        {
            return null;
        }
        var (scene, shown) = missing[0];
        return missing.Count == 1
            ? $"The build lists the scene [{scene}], but its file {shown} is missing or not a regular file."
            : $"The build lists {missing.Count} scenes whose files are missing or not regular files, the first [{scene}] ({shown}).";
    }

    /// <summary>
    /// Starts the run in <paramref name="name"/> (null: the build's first scene): a level asked for on its own plays
    /// inside the build's start scene, with its screens, sound and flow; an error message and false when it cannot load.
    /// </summary>
    internal static bool StartScene(Engine engine, string? name, out string? error)
    {
        if (!FindStartScene(engine, ref name, out error) || name == null)
        {
            return false;
        }
        // A level being made that the build does not list yet (the campaign cannot reach it) starts on its own.
        var launched = LevelController.LevelIndexOf(name);
        if (launched >= 0 && engine.Scenes.BuildScenes[0] != name && engine.Scenes.IsInBuild(name))
        {
            LevelController.LaunchAt(launched);
            name = engine.Scenes.BuildScenes[0];
        }
        return LoadStartScene(engine, name, out error);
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
    public static int Run(CommandLine options) => Run(options, null);

    /// <summary>
    /// Runs the program with the stop signals caught since its start, starting in <paramref name="generated"/> when
    /// given (a level of --seed-level, proved); its exit code (see <see cref="ExitCodes"/>).
    /// </summary>
    internal static int Run(CommandLine options, StopSignals? signals, ProvenLevel? generated = null)
    {
        // A run starts from clean framework state, also when a process runs the program more than once.
        VelmoEngine.StaticStateReset.ResetAll();
        using var own = signals == null ? new StopSignals() : null;
        var stop = signals ?? own!;
        if (options.Replay != null)
        {
            return Replay.Run(options, stop);
        }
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
        stop.Beat();
        IHost host;
        try
        {
            // Headless without a number of frames runs until stopped: at the pace of real time, not as fast as it can.
            host = options.Headless ? HeadlessHostFor(engine, options) : OpenWindow(engine, options);
        }
        catch (DisplayUnavailableException e)
        {
            engine.Dispose();
            Console.Error.WriteLine(ConsoleText.Escape(e.Message));
            return ExitCodes.NoWindow;
        }
        WavFileSink? recording = null;
        RunRecording? input = null;
        var exitCode = 0;
        using (host)
        {
            stop.Attach(host);
            if (options.RecordInput != null)
            {
                // From before the first frame, with the screen the host set up.
                input = RunRecording.Start(engine, options.RecordInput, options, host is DesktopHost);
            }
            if (options.RecordAudio != null)
            {
                var path = Path.GetFullPath(options.RecordAudio);
                try
                {
                    // Checked before the start: a missing folder is made, as for screenshots.
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    recording = new WavFileSink(path);
                    engine.Audio.Recorder = recording;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine(ConsoleText.Escape($"Option --record-audio: [{path}] cannot be written: {e.Message}"));
                    return ExitCodes.BadInput;
                }
            }
            // A recorded run plays only what its input does: a level reloaded from a saved file could not be replayed.
            InstallGame(engine, liveReload: options.RecordInput == null);
            if (!options.DeviceReport)
            {
                UseSoundCache(engine, options.Headless);
            }
            EndlessMode.Prover = new ProcessLevelProver();
            // On the fixed clock, or recorded, a generated level loads at the same frame however long its proof took.
            EndlessMode.WaitForProofs = options.Headless || options.FixedStep || options.RecordInput != null;
            var startScene = options.Scene;
            if (generated != null)
            {
                // Played inside the start scene, as a run from that level: its screens, sound and flow come with it.
                EndlessMode.Launch(generated.Seed, generated.Level.Level, generated.Tried);
            }
            if (!options.DeviceReport && CheckBuildList(engine) is { } unbuilt)
            {
                Console.Error.WriteLine(ConsoleText.Escape(unbuilt));
                return ExitCodes.BadInput;
            }
            if (!options.DeviceReport && !FindStartScene(engine, ref startScene, out var sceneError))
            {
                Console.Error.WriteLine(ConsoleText.Escape(sceneError));
                return ExitCodes.BadInput;
            }
            // Settled before the start scene wakes: its low-fidelity components read the decision as they wake.
            var fidelity = GameFidelity.Prepare(options.Fidelity);
            input?.NoteFidelity(fidelity);
            if (options.DeviceReport)
            {
                foreach (var line in GameFidelity.Report(engine, fidelity).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    Console.WriteLine(ConsoleText.Escape(line));
                }
                return 0;
            }
            if (!StartScene(engine, startScene, out var error))
            {
                Console.Error.WriteLine(ConsoleText.Escape(error));
                return ExitCodes.BadInput;
            }
            stop.Beat();
            // After the start scene, so its own start-up runner is the one the services join.
            NetworkServices.Install(engine, options.TimeServer);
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
                exitCode = ExitCodes.OutputFailed;
            }
            if (input?.Finish() is { } unwritten)
            {
                Console.Error.WriteLine(ConsoleText.Escape(unwritten));
                exitCode = ExitCodes.OutputFailed;
            }
        }
        // The host has quit and let the engine go: the recording is closed and the save file had its last flush.
        ForgetMadeLevels();
        return Outcome(exitCode, recording, engine.Prefs);
    }

    /// <summary>Removes the scenes this process made from level files, if any (what cannot be removed is left to the system).</summary>
    private static void ForgetMadeLevels()
    {
        try
        {
            if (Directory.Exists(MadeLevelsFolder))
            {
                Directory.Delete(MadeLevelsFolder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A scratch folder in the system's temporary folder.
        }
    }

    /// <summary>
    /// The exit code of a run that went to its end: progress that could not be saved comes first (6), then an output
    /// that could not be written (4), then the run's own code; each failure is one line on the terminal.
    /// </summary>
    internal static int Outcome(int exitCode, WavFileSink? recording, PreferenceStore prefs)
    {
        if (recording?.Failure is { } failed)
        {
            Console.Error.WriteLine(ConsoleText.Escape($"error: the recording [{recording.Path}] could not be written: {failed}"));
            exitCode = ExitCodes.OutputFailed;
        }
        if (prefs is FilePreferenceStore { IsDirty: true } store)
        {
            Console.Error.WriteLine(ConsoleText.Escape($"error: progress could not be saved to [{store.FilePath}]: {store.WriteError ?? "the unreadable file there could not be set aside"}"));
            exitCode = ExitCodes.ProgressNotSaved;
        }
        return exitCode;
    }

    /// <summary>Validates every level of the build, or the files named, one line each; 0 when all pass, else <see cref="ExitCodes.LevelsInvalid"/>.</summary>
    public static int ValidateLevels(CommandLine options)
    {
        var validator = new LevelValidator(AssetsFolderFor(options));
        var passed = validator.Run(options.LevelFiles, line => Console.WriteLine(ConsoleText.Escape(line)));
        return passed ? ExitCodes.Ok : ExitCodes.LevelsInvalid;
    }

    /// <summary>
    /// Proves the generated level of --prove-level (or --seed-level) at --endless-number, printing each seed tried and
    /// then "proven: seed S (tried ...)"; null, after a line saying so, when no seed passed.
    /// </summary>
    public static ProvenLevel? ProveLevel(CommandLine options)
    {
        var seed = options.ProveLevel ?? options.SeedLevel ?? throw new ArgumentException("No seed to prove: give --prove-level or --seed-level.", nameof(options));
        var proof = new LevelProof(AssetsFolder, line => Console.WriteLine(ConsoleText.Escape(line)));
        try
        {
            var proven = proof.Prove(seed, options.EndlessNumber, LevelProof.SceneName(options.EndlessNumber, false));
            Console.WriteLine(ProcessLevelProver.ProvenLine(proven.Seed, proven.Tried));
            return proven;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(ConsoleText.Escape("error: " + e.Message));
            return null;
        }
    }

    /// <summary>
    /// The window host, with the sound device (the engine owns and closes it; no sound card: the game runs on
    /// silent, with one warning).
    /// </summary>
    private static DesktopHost OpenWindow(Engine engine, CommandLine options)
    {
        var host = new DesktopHost(WindowOptionsFor(options), engine);
        engine.Audio.Sink = DeviceAudioSink.OpenOrSilent(engine.Log);
        // A run that must repeat (on the fixed clock, or recorded) waits for a sound as headless runs do: when a sound
        // starts must not hang on a worker thread's progress.
        PrepareSoundsAfterFirstFrame(engine, waitForClips: options.FixedStep || options.RecordInput != null);
        return host;
    }

    /// <summary>The headless host of a run: its fixed step (--step), paced to real time unless a number of frames is given.</summary>
    internal static HeadlessHost HeadlessHostFor(Engine engine, CommandLine options) =>
        new(engine, (float)(options.Step ?? 1.0 / 60.0)) { Paced = options.Frames == null };

    /// <summary>The window's settings from the options: clock and its step, frames, screenshots, size, multisampling, stats.</summary>
    internal static DesktopHostOptions WindowOptionsFor(CommandLine options)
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
        if (options.Step is { } step)
        {
            desktop.FixedStep = (float)step;
        }
        if (options.Window is { } size)
        {
            desktop.Width = size.Width;
            desktop.Height = size.Height;
        }
        return desktop;
    }

    /// <summary>
    /// Sounds are made once and kept in the data folder's sound cache. Headless, every clip starts being made (or read
    /// back) on worker threads at once, while the start scene loads; a sound that plays before its clip is ready
    /// still waits for it, so recordings are the same on every run.
    /// </summary>
    internal static void UseSoundCache(Engine engine, bool prepareNow)
    {
        engine.Audio.Cache = new SynthesisCache(Path.Combine(engine.Folders.DataPath, SoundCacheFolder), engine.Log);
        if (prepareNow)
        {
            engine.Audio.PrepareClips();
        }
    }

    /// <summary>
    /// For a player at the window: the frame never waits for a sound (unless <paramref name="waitForClips"/>). The clips
    /// are made on worker threads from the end of the first frame (so the first picture is not held up), and one asked
    /// for sooner plays once it is ready.
    /// </summary>
    internal static void PrepareSoundsAfterFirstFrame(Engine engine, bool waitForClips = false)
    {
        engine.Audio.WaitForClips = waitForClips;
        Action? prepare = null;
        prepare = () =>
        {
            engine.FrameEnded -= prepare;
            engine.Audio.PrepareClips();
        };
        engine.FrameEnded += prepare;
    }
}
