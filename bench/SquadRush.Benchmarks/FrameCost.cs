using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using VelmoEngine;

namespace SquadRush.Benchmarks;

/// <summary>
/// The frame-cost benchmark: runs a scene of the build headless on the fixed step and reports what a frame costs
/// (median, 95th percentile and worst time, and bytes allocated per frame) after a warm-up. With --squad N the scene
/// is a level whose player squad is filled up to N members: after a warm-up that plays the level through, it is loaded
/// afresh, filled again, and only the frames of running play are measured (at most --frames of them); with --reloads N
/// it is loaded N times (each played through but the last) and the bytes and gen-2 collections of each load are counted. --worst N lists
/// the N frames that allocated most, and a level run reports the frames in which a wall piece broke on their own, and
/// the other frames while wall fragments are out.
/// </summary>
public static class FrameCost
{
    public const string Usage = "--frame-cost SCENE [--frames N] [--warmup N] [--squad MEMBERS [--reloads N]] [--worst N] [--menu-ratio]";

    /// <summary>Frames of each block when the closed debug menu is measured against its absence.</summary>
    private const int MenuBlock = 50;

    /// <summary>Sphere radius the filled squad keeps, so that it meets the track as a squad of about 17 would.</summary>
    private const float FilledRadius = 4f;

    public static int Run(IReadOnlyList<string> args)
    {
        string? scene = null;
        var frames = 3000;
        var warmup = 300;
        int? squad = null;
        var worst = 0;
        var reloads = 1;
        var menuRatio = false;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frame-cost" when i + 1 < args.Count: scene = args[++i]; break;
                case "--frames" when i + 1 < args.Count: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup" when i + 1 < args.Count: warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--squad" when i + 1 < args.Count: squad = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--worst" when i + 1 < args.Count: worst = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--reloads" when i + 1 < args.Count: reloads = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--menu-ratio": menuRatio = true; break;
                default:
                    Console.Error.WriteLine("Usage: " + Usage);
                    return 2;
            }
        }
        if (scene == null || frames < 1 || warmup < 0 || squad is < 1 || worst < 0 || reloads < 1 || (reloads > 1 && squad == null))
        {
            Console.Error.WriteLine("Usage: " + Usage);
            return 2;
        }

        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        using var host = new HeadlessHost(new EngineOptions { AssetsFolder = assets, InMemoryPreferences = true, Seed = 1 });
        GameTypes.Register(host.Engine);
        GameAudio.Install(host.Engine);
        // As the program does headless: every clip is made on worker threads from the start; a sound that plays
        // before its clip is ready waits for it.
        host.Engine.Audio.PrepareClips();
        if (!Load(host, scene, squad))
        {
            Console.Error.WriteLine(squad == null
                ? $"Scene [{scene}] is not in the build ({assets}/build.json)."
                : $"Scene [{scene}] is not a level of the build with a player squad ({assets}/build.json).");
            return 2;
        }
        // Warm up for long enough that the runtime has finished optimising the hot code (it waits ~100 ms); a level
        // is played through once, so that first-time work (a sound made the first time it plays) is done.
        var warmClock = Stopwatch.StartNew();
        var warmed = 0;
        var playedThrough = squad == null;
        while (warmed < warmup || warmClock.Elapsed.TotalSeconds < 1.5 || !playedThrough)
        {
            host.StepFrame();
            warmed++;
            if (squad != null && Ended())
            {
                playedThrough = true;
                Load(host, scene, squad);
            }
        }
        // Each reload is counted on its own, from the load to the first frame of the filled level; all but the last
        // are played through, and the last is the level measured from the moment it runs.
        var reloadBytes = new List<long>();
        var sceneBytes = new List<long>();
        var reloadCollections = new List<int>();
        var reloadPauses = new List<double>();
        for (var r = 0; squad != null && r < reloads; r++)
        {
            if (r > 0)
            {
                host.RunUntil(Ended, 60 * 60 * 5);
            }
            var gen2 = GC.CollectionCount(2);
            var pause = GC.GetTotalPauseDuration();
            var reloadStart = GC.GetAllocatedBytesForCurrentThread();
            var loadedAt = reloadStart;
            Load(host, scene, squad, () => loadedAt = GC.GetAllocatedBytesForCurrentThread());
            reloadBytes.Add(GC.GetAllocatedBytesForCurrentThread() - reloadStart);
            sceneBytes.Add(loadedAt - reloadStart);
            reloadCollections.Add(GC.CollectionCount(2) - gen2);
            reloadPauses.Add((GC.GetTotalPauseDuration() - pause).TotalMilliseconds);
        }
        if (squad != null)
        {
            host.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 60 * 30);
        }

        // With --menu-ratio, the debug menu (closed) is switched on and off in alternate blocks of frames.
        SceneObject? menu = null;
        if (menuRatio)
        {
            menu = new SceneObject("Debug Menu", host.Engine);
            menu.AddComponent<VelmoDebugMenuManager>();
            menu.MarkSurviveSceneLoads();
            host.StepFrames(200);
        }
        var withMenu = new List<long>();
        var withoutMenu = new List<long>();

        var ticks = new long[frames];
        var bytes = new long[frames];
        // Wall pieces broken by the end of each frame, counted outside the measured step.
        var pieces = host.Engine.FindAll<Destructable>().ToArray();
        var broken = new int[frames];
        var brokenBefore = BrokenCount(pieces);
        var flying = new bool[frames];
        var collections = GC.CollectionCount(0);
        var measured = 0;
        for (; measured < frames; measured++)
        {
            if (squad != null && GameController._pInstance?._pGameState != EGameState.RUNNING)
            {
                break;
            }
            var menuOn = menu != null && measured / MenuBlock % 2 == 1;
            if (menu != null && measured % MenuBlock == 0)
            {
                menu.SetActive(menuOn);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.StepFrame();
            ticks[measured] = Stopwatch.GetTimestamp() - start;
            if (menu != null)
            {
                (menuOn ? withMenu : withoutMenu).Add(ticks[measured]);
            }
            bytes[measured] = GC.GetAllocatedBytesForCurrentThread() - before;
            broken[measured] = BrokenCount(pieces);
            flying[measured] = host.Engine.Fracture.ActiveFragments > 0;
        }
        if (measured == 0)
        {
            Console.Error.WriteLine($"No frame of [{scene}] could be measured.");
            return 2;
        }
        var allocated = 0L;
        var allocating = 0;
        for (var i = 0; i < measured; i++)
        {
            allocated += bytes[i];
            allocating += bytes[i] > 0 ? 1 : 0;
        }
        var breakFrames = new List<int>();
        for (var i = 0; i < measured; i++)
        {
            if (broken[i] > (i == 0 ? brokenBefore : broken[i - 1]))
            {
                breakFrames.Add(i);
            }
        }
        var byBytes = Enumerable.Range(0, measured).OrderByDescending(i => bytes[i]).ThenBy(i => i).Take(worst).ToArray();
        var frameTicks = (long[])ticks.Clone();
        var frameBytes = (long[])bytes.Clone();
        Array.Sort(ticks, 0, measured);
        Array.Sort(bytes, 0, measured);
        double Micro(long t) => t * 1e6 / Stopwatch.Frequency;
        var what = squad == null ? $"[{scene}]" : $"[{scene}] with a squad of {squad} running";
        Console.WriteLine($"Frame cost of {what} over {measured} frames after {warmed} warm-up frames:");
        Console.WriteLine($"  median {Micro(ticks[measured / 2]):F1} us, p95 {Micro(ticks[(int)(measured * 0.95)]):F1} us, worst {Micro(ticks[measured - 1]):F1} us");
        Console.WriteLine($"  allocated {allocated / (double)measured:F1} bytes per frame (median {bytes[measured / 2]} bytes, worst {bytes[measured - 1]} bytes; " +
            $"{allocating} frames allocated, at events), {GC.CollectionCount(0) - collections} gen-0 collections");
        if (squad != null)
        {
            var byBytesSorted = reloadBytes.Order().ToArray();
            var sceneSorted = sceneBytes.Order().ToArray();
            var pausesSorted = reloadPauses.Order().ToArray();
            Console.WriteLine(reloads == 1
                ? $"  the reload before: {reloadBytes[0]} bytes ({sceneBytes[0]} loading the scene and its first frame, " +
                  $"{reloadBytes[0] - sceneBytes[0]} filling the squad), {reloadCollections[0]} gen-2 collections, {reloadPauses[0]:F1} ms in collections"
                : $"  {reloads} reloads before: median {byBytesSorted[reloads / 2]} bytes (worst {byBytesSorted[^1]}; median {sceneSorted[reloads / 2]} " +
                  $"loading the scene and its first frame), {reloadCollections.Sum()} gen-2 collections in all, in " +
                  $"{reloadCollections.Count(c => c > 0)} of them (reload {string.Join(", ", Enumerable.Range(1, reloads).Where(i => reloadCollections[i - 1] > 0))}); median {pausesSorted[reloads / 2]:F1} ms in collections (worst {pausesSorted[^1]:F1})");
            var last = GameController._pInstance?._pGameState;
            if (last is EGameState.WIN or EGameState.GAME_OVER)
            {
                Console.WriteLine($"  the level-end frame ({last}): {frameBytes[measured - 1]} bytes, {Micro(frameTicks[measured - 1]):F1} us");
            }
            var breakBytes = 0L;
            var breakAllocating = 0;
            foreach (var i in breakFrames)
            {
                breakBytes += frameBytes[i];
                breakAllocating += frameBytes[i] > 0 ? 1 : 0;
            }
            Console.WriteLine(breakFrames.Count == 0
                ? "  no wall piece broke in the measured frames"
                : $"  wall-break frames: {breakFrames.Count}, {breakBytes / (double)breakFrames.Count:F1} bytes per frame, " +
                  $"{breakAllocating} of them allocated");
            var flyingFrames = 0;
            var flyingBytes = 0L;
            var flyingAllocating = 0;
            for (var i = 0; i < measured; i++)
            {
                if (flying[i] && !breakFrames.Contains(i))
                {
                    flyingFrames++;
                    flyingBytes += frameBytes[i];
                    flyingAllocating += frameBytes[i] > 0 ? 1 : 0;
                }
            }
            if (flyingFrames > 0)
            {
                Console.WriteLine($"  other frames with fragments out: {flyingFrames}, {flyingBytes / (double)flyingFrames:F1} bytes per frame, " +
                    $"{flyingAllocating} of them allocated");
            }
        }
        if (menu != null && withMenu.Count > 0 && withoutMenu.Count > 0)
        {
            withMenu.Sort();
            withoutMenu.Sort();
            var on = withMenu[withMenu.Count / 2];
            var off = withoutMenu[withoutMenu.Count / 2];
            Console.WriteLine($"  debug menu closed: median {Micro(on):F1} us over {withMenu.Count} frames; without it {Micro(off):F1} us over " +
                $"{withoutMenu.Count} frames; ratio {on / (double)off:F3}");
        }
        foreach (var i in byBytes)
        {
            var mark = breakFrames.Contains(i) ? " (a wall piece broke)" : "";
            Console.WriteLine($"  frame {i}: {frameBytes[i]} bytes, {Micro(frameTicks[i]):F1} us{mark}");
        }
        return 0;
    }

    private static int BrokenCount(Destructable[] pieces)
    {
        var count = 0;
        foreach (var piece in pieces)
        {
            count += piece._pIsDestroyed ? 1 : 0;
        }
        return count;
    }

    private static bool Ended() =>
        !GameController._pExists || GameController._pInstance!._pGameState is EGameState.WIN or EGameState.GAME_OVER;

    /// <summary>Loads the scene; for a squad size, fills the player squad up to it (<paramref name="loaded"/> is called before filling).</summary>
    private static bool Load(HeadlessHost host, string scene, int? squad, Action? loaded = null)
    {
        if (host.Engine.Scenes.LoadScene(scene) == null)
        {
            return false;
        }
        if (squad == null)
        {
            return true;
        }
        // The new scene's objects wake in the load; its first frame runs here.
        host.StepFrame();
        loaded?.Invoke();
        var player = host.Engine.FindFirst<SquadPlayer>();
        var template = host.Engine.Resources.LoadTemplate("Track/Character");
        if (player == null || template == null)
        {
            return false;
        }
        for (var i = player._pCharacters.Count; i < squad; i++)
        {
            // Rows of twelve behind the squad; the members close up on it as it runs.
            var position = new Vector3((i % 12 - 5.5f) * 0.6f, 0f, -1.5f - i / 12 * 0.6f);
            var member = host.Engine.Instantiate(template, player.Transform);
            member.Transform.LocalPosition = position;
            player.AddCharacter(member.GetComponent<Character>()!);
        }
        player._pCollider!.Radius = FilledRadius;
        return true;
    }
}
