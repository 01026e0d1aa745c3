using System.Diagnostics;
using System.Globalization;

namespace SquadRush.Benchmarks;

/// <summary>
/// The frame-cost benchmark: runs a scene of the build headless on the fixed step and reports what a frame costs
/// (median, 95th percentile and worst time, and bytes allocated per frame) after a warm-up.
/// </summary>
public static class FrameCost
{
    public const string Usage = "--frame-cost SCENE [--frames N] [--warmup N]";

    public static int Run(IReadOnlyList<string> args)
    {
        string? scene = null;
        var frames = 3000;
        var warmup = 300;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frame-cost" when i + 1 < args.Count: scene = args[++i]; break;
                case "--frames" when i + 1 < args.Count: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup" when i + 1 < args.Count: warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("Usage: " + Usage);
                    return 2;
            }
        }
        if (scene == null || frames < 1 || warmup < 0)
        {
            Console.Error.WriteLine("Usage: " + Usage);
            return 2;
        }

        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        using var host = new HeadlessHost(new EngineOptions { AssetsFolder = assets, InMemoryPreferences = true, Seed = 1 });
        GameTypes.Register(host.Engine);
        GameAudio.Install(host.Engine);
        if (host.Engine.Scenes.LoadScene(scene) == null)
        {
            Console.Error.WriteLine($"Scene [{scene}] is not in the build ({assets}/build.json).");
            return 2;
        }
        // Warm up for long enough that the runtime has finished optimising the hot code (it waits ~100 ms).
        var warmClock = Stopwatch.StartNew();
        var warmed = 0;
        while (warmed < warmup || warmClock.Elapsed.TotalSeconds < 1.5)
        {
            host.StepFrame();
            warmed++;
        }

        var ticks = new long[frames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.StepFrame();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(ticks);
        double Micro(long t) => t * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"Frame cost of [{scene}] over {frames} frames after {warmed} warm-up frames:");
        Console.WriteLine($"  median {Micro(ticks[frames / 2]):F1} us, p95 {Micro(ticks[(int)(frames * 0.95)]):F1} us, worst {Micro(ticks[^1]):F1} us");
        Console.WriteLine($"  allocated {allocated / (double)frames:F1} bytes per frame, {GC.CollectionCount(0) - collections} gen-0 collections");
        return 0;
    }
}
