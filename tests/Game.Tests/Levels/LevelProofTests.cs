using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace Game.Tests.Levels;

/// <summary>Generated levels are proved before they are offered; a seed that fails gives way to the next, and every seed tried is logged.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelProofTests(ITestOutputHelper output)
{
    private readonly List<string> _log = new();

    [Fact]
    public void AProvedLevelLoadsTheBotWinsItAtTenFramesASecondAndSteeringHeldEitherWayLosesIt()
    {
        var proof = new LevelProof(LevelFiles.Assets, _log.Add);

        var proven = proof.Prove(11, 6, "Endless 6");

        Assert.True(proven.Report.Passed, proven.Report.Line);
        Assert.Equal(proven.Seed, proven.Tried[^1]);
        Assert.Equal(proven.Tried.Count, _log.Count);
        Assert.Matches(@"^Endless 6: PASS \| walls .* \| bot 10 fps WIN \d+ members [\d.]+ s \| hard left LOSE \(.+\) \| hard right LOSE \(.+\)$", proven.Report.Line);
        Assert.Matches(@"^\[LevelProof\] Endless 6: seed \[-?\d+\] passed in \d+ ms$", _log[^1]);
        // The level offered is the level proved, with its scenery.
        Assert.Equal(LevelGenerator.Generate(proven.Seed, 6).ToJson(), proven.Level.ToJson());
        Assert.Contains("\"Scenery\"", proven.Scene, StringComparison.Ordinal);
    }

    /// <summary>
    /// Seed 40's level has a wall of 50 right after the start that no squad can pay; the proof says why in the log
    /// and moves to seed 41.
    /// </summary>
    [Fact]
    public void ASeedWhoseLevelFailsGivesWayToTheNextAndBothAreLogged()
    {
        var proof = new LevelProof(LevelFiles.Assets, _log.Add, (seed, number) =>
        {
            var level = LevelGenerator.Generate(seed, number);
            return seed == 40 ? level with { Beats = [.. level.Beats, LevelBeat.Wall(2, 50)] } : level;
        });

        var proven = proof.Prove(40, 2, "Endless 2");

        Assert.Equal([40, 41], proven.Tried);
        Assert.Equal(41, proven.Seed);
        Assert.Equal(2, _log.Count);
        Assert.StartsWith("[LevelProof] Endless 2: seed [40] failed in ", _log[0], StringComparison.Ordinal);
        Assert.Contains("; trying the next seed: Endless 2: FAIL: no run can pay the wall of 50 at z 2", _log[0], StringComparison.Ordinal);
        Assert.StartsWith("[LevelProof] Endless 2: seed [41] passed in ", _log[1], StringComparison.Ordinal);
    }

    [Fact]
    public void WhenNoSeedPassesTheProofGivesUpSayingSo()
    {
        // A runner inside the wall fails the level check as it loads, so each try is quick.
        var proof = new LevelProof(LevelFiles.Assets, _log.Add, (seed, number) =>
            new LevelFile(number, "Autumn", 60, 3, 1.2f, seed, [LevelBeat.Wall(30, 2), LevelBeat.Runners(30, 0, 1)]));

        var e = Assert.Throws<InvalidOperationException>(() => proof.Prove(7, 3, "Endless 3"));

        Assert.Equal($"No level of endless level 3 from seed 7 on passed its proof in {LevelProof.MAX_TRIES} seeds.", e.Message);
        Assert.Equal(LevelProof.MAX_TRIES, _log.Count);
        Assert.All(_log, l => Assert.Contains("stands inside the wall", l, StringComparison.Ordinal));
    }

    /// <summary>
    /// Generated seeds over endless levels 1 to 20 (1,000 with the property-run switch at 10,000 or more, 20 otherwise):
    /// how many passed their proof at the first seed, the time per level and the difficulty curve. Every proof ends
    /// in a level, and nine in ten seeds or more pass as they are. The figures go to the test's output and to
    /// endless-seeds.txt beside the tests.
    /// </summary>
    [Fact]
    public void GeneratedSeedsMostlyPassTheirProof()
    {
        var seeds = PropertyRuns.Count >= 10_000 ? 1000 : 20;
        var proof = new LevelProof(LevelFiles.Assets, _ => { });
        var tries = new List<(int Number, int Seed, bool Passed, double Ms, LevelFile Level)>();
        var levels = new List<double>();
        for (var i = 0; i < seeds; i++)
        {
            var number = 1 + (i % 20);
            var seed = 100_000 + (i * 7919);
            var start = Stopwatch.GetTimestamp();
            var proven = proof.Prove(seed, number, LevelProof.SceneName(number, false));
            levels.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / proven.Tried.Count);
            foreach (var tried in proven.Tried)
            {
                tries.Add((number, tried, tried == proven.Seed, levels[^1], LevelGenerator.Generate(tried, number)));
            }
        }
        var passedFirst = Enumerable.Range(0, seeds).Count(i => tries.Any(t => t.Seed == 100_000 + (i * 7919) && t.Passed));

        var text = new StringBuilder();
        levels.Sort();
        text.AppendLine(CultureInfo.InvariantCulture, $"{seeds} seeds, endless levels 1 to 20: {passedFirst} passed their proof at the first seed; {tries.Count} seeds tried in all, every proof ended in a level");
        text.AppendLine(CultureInfo.InvariantCulture, $"generation and proof per level: median {Percentile(levels, 0.5):F0} ms, 95th percentile {Percentile(levels, 0.95):F0} ms, slowest {levels[^1]:F0} ms");
        text.AppendLine("number | length m | hazards (saws+pits) | walls (lone+groups) | starting members | seeds tried | passed");
        foreach (var row in tries.GroupBy(t => t.Number).OrderBy(g => g.Key))
        {
            var first = row.Where(t => t.Passed).Select(t => t.Level).ToList();
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{row.Key,6} | {first.Average(l => l.Length),8:F0} | {first.Average(LevelGeneratorTests.Hazards),19:F1} | {first.Average(LevelGeneratorTests.Walls),19:F1} | {first.Average(l => l.Members),16:F1} | {row.Count(),11} | {row.Count(t => t.Passed),6}");
        }
        output.WriteLine(text.ToString());
        File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "endless-seeds.txt"), text.ToString());

        Assert.True(passedFirst * 10 >= seeds * 9, text.ToString());
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
}
