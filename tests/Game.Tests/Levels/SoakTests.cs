using System.Runtime;
using VelmoEngine;

namespace Game.Tests.Levels;

/// <summary>A long session in one process must not leak: runs alone, so nothing else moves the heap or the handles.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak: the bot's long session";
}

/// <summary>
/// The bot plays the build's levels headless from the start scene, round after round: nothing goes wrong, and the
/// memory, the live scene objects, the pooled elements and the open files are the same late in the session as early
/// in it. The long form (200 levels) runs with the property-run switch; the short one keeps CI quick.
/// </summary>
[Collection(SoakCollection.Name)]
public sealed class SoakTests
{
    /// <summary>One reading, taken as the bot reports a level's result.</summary>
    private sealed record Reading(int Level, long Heap, long Rss, int Objects, int Pooled, int Files, string Line);

    [Fact]
    public void TheBotPlaysLevelAfterLevelWithNothingGoingWrongAndNothingGrowing()
    {
        var long_ = PropertyRuns.Count >= 10_000;
        using var game = new GameEngine();
        var engine = game.Engine;
        // Readings compared: after the first rounds (every level scene loaded at least once), the middle and the end,
        // each on the build's last level scene, so each reading is taken at the same point of the same level. A reading
        // (with its full collection) follows every level, so the memory compared has had the same history each time:
        // the runtime gives back freed memory only as it collects.
        var round = engine.Scenes.BuildScenes.Count(s => LevelCheck.LevelNumberOf(s) != null);
        var levels = long_ ? 20 * round : 2 * round;
        int[] at = long_ ? [2 * round, 10 * round, 20 * round] : [round, 2 * round];
        var readings = new List<Reading>();
        var lines = new List<string>();
        int? exit = null;
        Assert.NotNull(engine.Scenes.LoadScene("Main"));
        AutoplayBot.Attach(engine, line =>
        {
            lines.Add(line);
            var reading = Read(engine, lines.Count, line);
            if (at.Contains(lines.Count))
            {
                readings.Add(reading);
            }
        }, code => exit = code, levels);

        // About a minute of play per level at most.
        Assert.True(game.Host.RunUntil(() => exit != null, levels * 60 * 60), $"the bot stopped after {lines.Count} levels");

        var trouble = game.Log.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message).ToList();
        Assert.Empty(trouble);
        Assert.Equal(levels, lines.Count);
        Assert.All(lines, l => Assert.Matches(@"^Lvl \d+: (WIN|LOSE)", l));
        var first = readings[0];
        foreach (var r in readings)
        {
            Console.WriteLine($"soak level {r.Level}: heap {r.Heap / 1024} KiB, RSS {r.Rss / 1024} KiB, {r.Objects} objects, {r.Pooled} pooled, {r.Files} open files ({r.Line})");
        }
        foreach (var r in readings.Skip(1))
        {
            Assert.True(r.Heap <= first.Heap * 1.05, $"the managed heap grew from {first.Heap} at level {first.Level} to {r.Heap} at level {r.Level}");
            Assert.True(r.Rss <= first.Rss * 1.05, $"the resident memory grew from {first.Rss} at level {first.Level} to {r.Rss} at level {r.Level}");
            Assert.True(r.Objects <= first.Objects, $"live objects grew from {first.Objects} to {r.Objects} at level {r.Level}");
            Assert.True(r.Pooled <= first.Pooled, $"pooled elements grew from {first.Pooled} to {r.Pooled} at level {r.Level}");
            Assert.True(r.Files <= first.Files, $"open files grew from {first.Files} to {r.Files} at level {r.Level}");
        }
    }

    private static Reading Read(Engine engine, int level, string line)
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        // A level played before runs with its best run's ghost, whose figures go with the level: those of the level
        // playing are not counted, so the level reads alike before and after its first win (a leaked figure still counts).
        var ghosts = engine.FindAll<GhostRun>(includeInactive: true).SelectMany(g => g._pFigures)
            .SelectMany(f => f.SceneObject.GetComponentsInChildren<Component>(includeInactive: true)).Select(c => c.SceneObject).ToHashSet();
        var objects = engine.FindAll<Component>(includeInactive: true).Select(c => c.SceneObject).Distinct().Count(o => !ghosts.Contains(o));
        var pooled = engine.FindAll<PrefabPool>(includeInactive: true).Sum(p => p._pPoolSize)
            + (engine.Fracture is { } fracture ? fracture.ActiveFragments + fracture.FreeFragments : 0)
            + engine.Tweens.ActiveCount + engine.RoutineCount;
        return new Reading(level, GC.GetTotalMemory(true), Environment.WorkingSet, objects, pooled, OpenFiles(), line);
    }

    private static int OpenFiles() => OperatingSystem.IsLinux() ? Directory.GetFileSystemEntries("/proc/self/fd").Length : 0;
}
