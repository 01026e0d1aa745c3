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

/// <summary>
/// A level loaded into a fresh engine (no file read before), or into one that has just loaded the level before it, then
/// its first frame. The garbage of earlier iterations is collected before each, so it is not counted here.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(invocationCount: 1, warmupCount: 2, iterationCount: 12)]
public class LevelFirstLoadBenchmarks
{
    private HeadlessHost _host = null!;

    /// <summary>The level loaded.</summary>
    [Params("Lvl 1", "Lvl 2", "Lvl 3", "Lvl 4", "Lvl 5")]
    public string Level { get; set; } = "Lvl 1";

    [IterationSetup(Target = nameof(FirstLoad))]
    public void SetupFresh()
    {
        _host = LevelHost.Make();
        LevelHost.Settle();
    }

    [IterationSetup(Target = nameof(AfterThePreviousLevel))]
    public void SetupAfterPrevious()
    {
        _host = LevelHost.Make();
        LevelHost.LoadAndRun(_host, LevelHost.Previous(Level));
        LevelHost.Settle();
    }

    /// <summary>The first load of the level, then its first frame.</summary>
    [Benchmark]
    public void FirstLoad() => LevelHost.LoadAndRun(_host, Level);

    /// <summary>The level loaded over the one before it in the build (the last level before the first), as play goes on.</summary>
    [Benchmark]
    public void AfterThePreviousLevel() => LevelHost.LoadAndRun(_host, Level);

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

    /// <summary>The level before <paramref name="level"/> in the build's order of levels, the last one before the first.</summary>
    public static string Previous(string level)
    {
        var number = int.Parse(level.AsSpan(4), System.Globalization.CultureInfo.InvariantCulture);
        return "Lvl " + (number == 1 ? Levels : number - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Levels in the build.</summary>
    public const int Levels = 5;

    /// <summary>Collects what earlier iterations left, so a measured load does not pay for it.</summary>
    public static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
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
