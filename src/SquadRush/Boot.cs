using System.Runtime.InteropServices;
using Platform.Desktop;

namespace SquadRush;

/// <summary>Sets up an engine from the options, loads the start scene and runs it until the frames run out or the player quits.</summary>
public static class Boot
{
    /// <summary>Engine options for a run of the program.</summary>
    public static EngineOptions EngineOptionsFor(CommandLine options) => new()
    {
        AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"),
        StreamingAssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "StreamingAssets"),
        DataFolder = options.DataDir != null ? Path.GetFullPath(options.DataDir) : null,
        Seed = options.Seed,
    };

    /// <summary>Allows the component types of the engine layer, the framework and the game in scene files.</summary>
    public static void RegisterTypes(Engine engine) => GameTypes.Register(engine);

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

    public static int Run(CommandLine options)
    {
        var engineOptions = EngineOptionsFor(options);
        return options.Headless ? RunHeadless(options, engineOptions) : RunWindow(options, engineOptions);
    }

    private static int RunHeadless(CommandLine options, EngineOptions engineOptions)
    {
        using var host = new HeadlessHost(engineOptions);
        StartRecording(host.Engine, options);
        if (!Start(host.Engine, options))
        {
            return 2;
        }
        var quit = false;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; quit = true; });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; quit = true; });
        var frames = options.Frames ?? int.MaxValue;
        for (var i = 0; i < frames && !quit; i++)
        {
            host.StepFrame();
        }
        host.Quit();
        return 0;
    }

    private static int RunWindow(CommandLine options, EngineOptions engineOptions)
    {
        var shotFolder = options.Screenshot != null
            ? Path.GetDirectoryName(Path.GetFullPath(options.Screenshot))
            : Path.GetFullPath("screenshots");
        var desktop = new DesktopHostOptions
        {
            Clock = options.FixedStep ? DesktopClock.Fixed : DesktopClock.Real,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            ScreenshotEvery = options.ScreenshotEvery ?? 0,
            ScreenshotFolder = options.ScreenshotEvery != null ? shotFolder : null,
        };
        if (options.Window is { } size)
        {
            desktop.Width = size.Width;
            desktop.Height = size.Height;
        }
        DesktopHost host;
        try
        {
            host = new DesktopHost(desktop, engineOptions);
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            host.Engine.Log.EchoToConsole = true;
            // The engine owns and closes both sinks. No sound card: the game runs on silent, with one warning.
            host.Engine.Audio.Sink = DeviceAudioSink.OpenOrSilent(host.Engine.Log);
            StartRecording(host.Engine, options);
            if (!Start(host.Engine, options))
            {
                return 2;
            }
            host.Run();
        }
        return 0;
    }

    /// <summary>Records what the mixer plays to the WAV file of --record-audio, if given.</summary>
    private static void StartRecording(Engine engine, CommandLine options)
    {
        if (options.RecordAudio != null)
        {
            engine.Audio.Recorder = new WavFileSink(Path.GetFullPath(options.RecordAudio));
        }
    }

    private static bool Start(Engine engine, CommandLine options)
    {
        engine.Log.EchoToConsole = true;
        RegisterTypes(engine);
        if (LoadStartScene(engine, options.Scene, out var error))
        {
            return true;
        }
        Console.Error.WriteLine(error);
        return false;
    }
}
