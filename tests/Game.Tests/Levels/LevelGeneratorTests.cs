/*
 * Tests the level generator in four ways: the same seed and number repeat a level, averages over
 * many seeds grow harder with the number, the Python level tool accepts generated files, and
 * random seeds pass the check made on loading. The helpers at the end count walls and hazards and
 * average the saw times of one level, which the difficulty test then averages over its seeds. The
 * tool test needs the repository around the test binaries and python3 on the path.
 */
using System.Diagnostics;
using FsCheck;
using FsCheck.Fluent;

namespace Game.Tests.Levels;

/// <summary>The seeded generator: one level per seed and number, in the level format, rising in difficulty.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelGeneratorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so each test has a folder of its own, deleted with all
    /// its content.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("squadrush-generated-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(-7, 12)]
    [InlineData(20270103, EndlessMode.DAILY_NUMBER)]
    public void ASeedAndANumberGiveTheSameLevelEveryTimeAndAnotherSeedAnother(int seed, int number)
    {
        // Levels are compared as JSON text, so each beat and value counts.
        var once = LevelGenerator.Generate(seed, number).ToJson();

        Assert.Equal(once, LevelGenerator.Generate(seed, number).ToJson());
        Assert.NotEqual(once, LevelGenerator.Generate(seed + 1, number).ToJson());
        Assert.NotEqual(once, LevelGenerator.Generate(seed, number + 1).ToJson());
    }

    /// <summary>Over many seeds, the higher the number, the longer the level, the more walls and hazards and the fewer starting members.</summary>
    [Fact]
    public void DifficultyRisesWithTheEndlessNumber()
    {
        // One seed alone may stray from the trend, so each number from 1 to 25 is averaged over
        // the same 40 seeds, 0 to 39.
        var rows = Enumerable.Range(1, 25).Select(n =>
        {
            var levels = Enumerable.Range(0, 40).Select(s => LevelGenerator.Generate(s, n)).ToList();
            return (Number: n, Length: levels.Average(l => l.Length), Walls: levels.Average(Walls), Hazards: levels.Average(Hazards),
                Members: levels.Average(l => l.Members), Saw: levels.Average(SawSeconds));
        }).ToList();

        for (var i = 1; i < rows.Count; i++)
        {
            // Length, walls and members are held to each step, where standing still is allowed.
            Assert.True(rows[i].Length >= rows[i - 1].Length, $"level {rows[i].Number} is shorter than the one before");
            Assert.True(rows[i].Walls >= rows[i - 1].Walls, $"level {rows[i].Number} has fewer walls than the one before");
            Assert.True(rows[i].Members <= rows[i - 1].Members, $"level {rows[i].Number} starts with more members than the one before");
        }
        // Hazards and saw times are compared only between level 1 and level 25, so they may waver
        // in between.
        Assert.True(rows[^1].Hazards > rows[0].Hazards + 2, $"hazards go from {rows[0].Hazards:F1} to {rows[^1].Hazards:F1}");
        Assert.True(rows[^1].Saw < rows[0].Saw, $"saws slide in {rows[0].Saw:F2} s at first and {rows[^1].Saw:F2} s at level 25");
        // Far beyond the tested range the length stays at its cap.
        Assert.Equal(LevelGenerator.MAX_LENGTH, LevelGenerator.Generate(3, 500).Length);
    }

    /// <summary>A generated level is a level file the level tool reads and lays out (its ranges, pits on whole cells, no shared cells).</summary>
    [Fact]
    public void AGeneratedLevelIsALevelFileTheLevelToolTakes()
    {
        var tool = FindUp("tools/levels/make_levels.py");
        Assert.True(tool != null, "the test runs inside the repository, beside tools/levels/make_levels.py");
        var files = new List<string>();
        foreach (var (seed, number) in new[] { (1, 1), (2, 7), (3, 14), (4, 25) })
        {
            // The level's own number is set to the one in the file name.
            var level = LevelGenerator.Generate(seed, number) with { Level = number };
            var file = Path.Combine(_folder.FullName, $"Lvl {number}.json");
            File.WriteAllText(file, level.ToJson());
            files.Add(file);
        }
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(tool);
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(Path.Combine(_folder.FullName, "out"));
        files.ForEach(start.ArgumentList.Add);
        using var python = Process.Start(start)!;
        // Standard error is read to its end before the wait, because a process blocked on a full
        // pipe would never exit.
        var errors = python.StandardError.ReadToEnd();
        python.WaitForExit();

        Assert.True(python.ExitCode == 0, errors);
        // The tool writes each scene under out/Scenes with the name of its level file.
        Assert.All(files, f => Assert.True(File.Exists(Path.Combine(_folder.FullName, "out", "Scenes", Path.GetFileName(f)))));
    }

    /// <summary>Every generated level loads: the level check passes it (road, pits, hazards on the road, runners clear of walls).</summary>
    [Fact]
    public void EveryGeneratedLevelPassesTheLevelCheck()
    {
        using var game = new GameEngine();
        // The seed may be any int, negative ones included, and the number runs from 1 to 40, both
        // ends included.
        PropertyRuns.Check(Prop.ForAll(Gen.Choose(int.MinValue, int.MaxValue).ToArbitrary(), Gen.Choose(1, 40).ToArbitrary(), (seed, number) =>
        {
            var name = LevelProof.SceneName(number, false);
            game.Engine.Scenes.AddSceneText(name, LevelSceneBuilder.Build(LevelGenerator.Generate(seed, number), name, scenery: false), name + ".json");
            // A level that fails the check makes LoadScene throw, which fails the property for
            // that seed and number.
            Assert.NotNull(game.Engine.Scenes.LoadScene(name));
        }));
    }

    /// <summary>
    /// A group counts as one, however many walls stand in it.
    /// </summary>
    internal static int Walls(LevelFile level) => level.Beats.Count(b => b.Kind is "wall" or "group");

    /// <summary>
    /// Saw pairs and bridges are beats of their own kinds and are not counted here.
    /// </summary>
    internal static int Hazards(LevelFile level) => level.Beats.Count(b => b.Kind is "saw" or "pit");

    /// <summary>
    /// Average throws on an empty sequence, so a level without saws counts as 0.
    /// </summary>
    private static double SawSeconds(LevelFile level) => level.Beats.Where(b => b.Kind == "saw").Select(b => (double)b.Duration).DefaultIfEmpty(0).Average();

    /// <summary>
    /// Climbs from the folder of the test binaries to the root and returns the first match, or null
    /// when there is none.
    /// </summary>
    private static string? FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

}
