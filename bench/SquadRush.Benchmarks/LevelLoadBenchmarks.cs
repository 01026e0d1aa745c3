using BenchmarkDotNet.Attributes;

namespace SquadRush.Benchmarks;

/// <summary>
/// How long a level takes from the load request to the end of its first frame, headless on the fixed step, in an
/// engine set up as the program sets it up (the game's types, mixer and clips). <see cref="Reload"/> loads the level
/// over itself, its templates and materials already read; <see cref="LevelFirstLoadBenchmarks"/> loads it into a fresh
/// engine, reading every file.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelLoadBenchmarks
{
    private HeadlessHost _host = null!;

    /// <summary>The level loaded.</summary>
    [Params("Lvl 1", "Lvl 2", "Lvl 3", "Lvl 4", "Lvl 5")]
    public string Level { get; set; } = "Lvl 1";

    [GlobalSetup]
    public void Setup()
    {
        _host = LevelHost.Make();
        LevelHost.LoadAndRun(_host, Level);
    }

    /// <summary>The level loaded again over itself, then its first frame.</summary>
    [Benchmark]
    public void Reload() => LevelHost.LoadAndRun(_host, Level);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>A level loaded into a fresh engine (no file read before), then its first frame.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(invocationCount: 1, warmupCount: 2, iterationCount: 12)]
public class LevelFirstLoadBenchmarks
{
    private HeadlessHost _host = null!;

    /// <summary>The level loaded.</summary>
    [Params("Lvl 1", "Lvl 2", "Lvl 3", "Lvl 4", "Lvl 5")]
    public string Level { get; set; } = "Lvl 1";

    [IterationSetup]
    public void Setup() => _host = LevelHost.Make();

    /// <summary>The first load of the level, then its first frame.</summary>
    [Benchmark]
    public void FirstLoad() => LevelHost.LoadAndRun(_host, Level);

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>The engine the level benchmarks load into.</summary>
internal static class LevelHost
{
    public static HeadlessHost Make()
    {
        var host = new HeadlessHost(new EngineOptions
        {
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"),
            InMemoryPreferences = true,
            Seed = 1,
        }, 1f / 60f);
        GameTypes.Register(host.Engine);
        GameAudio.Install(host.Engine);
        return host;
    }

    public static void LoadAndRun(HeadlessHost host, string level)
    {
        if (host.Engine.Scenes.LoadScene(level) == null)
        {
            throw new InvalidOperationException($"The level [{level}] is not in the build.");
        }
        host.StepFrame();
    }
}
