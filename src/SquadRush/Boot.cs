using Platform;

namespace SquadRush;

/// <summary>Sets up an engine from the options and runs it until the frames run out or the player quits.</summary>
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

    public static int Run(CommandLine options)
    {
        using var host = new HeadlessHost(EngineOptionsFor(options));
        host.Engine.Log.EchoToConsole = true;
        var frames = options.Frames ?? int.MaxValue;
        for (var i = 0; i < frames; i++)
        {
            host.StepFrame();
        }
        host.Quit();
        return 0;
    }
}
