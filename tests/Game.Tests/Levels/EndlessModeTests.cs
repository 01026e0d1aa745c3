using System.Globalization;
using VelmoEngine;
using Xunit.Abstractions;

namespace Game.Tests.Levels;

/// <summary>
/// Endless runs and the daily level in whole sessions from the start scene, the bot playing: each level is proved
/// behind the loading screen before it is played, the run goes on after a win and starts again after a loss, and
/// the campaign's stored level index is never touched.
/// </summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class EndlessModeTests(ITestOutputHelper output)
{
    /// <summary>The seeds of endless levels 1 to 20 proved once, before any session (a proof resets the framework's state).</summary>
    private static readonly Lazy<Dictionary<int, int>> Proved = new(() =>
    {
        var proof = new LevelProof(LevelFiles.Assets, _ => { });
        return Enumerable.Range(1, 20).ToDictionary(n => n, n => proof.Prove(300 + n, n, LevelProof.SceneName(n, false)).Seed);
    });

    /// <summary>Answers at once with the seeds proved beforehand, by endless level number; records what it was asked.</summary>
    private sealed class PresetProver(IReadOnlyDictionary<int, int> seeds) : ILevelProver
    {
        public List<(int Seed, int Number)> Asked { get; } = new();

        public LevelProofRequest Start(int seed, int number)
        {
            Asked.Add((seed, number));
            var request = new LevelProofRequest();
            if (seeds.TryGetValue(number, out var proved))
            {
                request.Pass(proved, [seed, proved]);
            }
            else
            {
                request.Fail($"no level of endless level {number} passed");
            }
            return request;
        }
    }

    /// <summary>Answers from another thread after <paramref name="delay"/>, as a proof in another process does.</summary>
    private sealed class SlowProver(IReadOnlyDictionary<int, int> seeds, TimeSpan delay) : ILevelProver
    {
        public LevelProofRequest Start(int seed, int number)
        {
            var request = new LevelProofRequest();
            _ = Task.Run(async () =>
            {
                await Task.Delay(delay);
                request.Pass(seeds[number], [seeds[number]]);
            });
            return request;
        }
    }

    [Fact]
    public void WaitingForProofsAGeneratedLevelLoadsAtTheSameFrameHoweverLongItsProofTook()
    {
        int RunningAt(TimeSpan delay)
        {
            using var s = new Session(levels: 2, bot: false);
            Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
            EndlessProgress.Open();
            EndlessMode.Prover = new SlowProver(Proved.Value, delay);
            EndlessMode.WaitForProofs = true;
            EndlessMode.StartEndless();
            Assert.True(s.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 60));
            return s.Engine.Time.FrameCount;
        }

        // Headless frames take far less than the slow proof, so without the wait the level would run hundreds of frames later.
        Assert.Equal(RunningAt(TimeSpan.FromMilliseconds(10)), RunningAt(TimeSpan.FromMilliseconds(1500)));
    }

    /// <summary>The front end shown, endless play opened, the prover set; then <paramref name="start"/>.</summary>
    private static PresetProver StartAtFrontEnd(Session s, Action start, IReadOnlyDictionary<int, int> seeds)
    {
        var prover = new PresetProver(seeds);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        EndlessProgress.Open();
        EndlessMode.Prover = prover;
        start();
        return prover;
    }

    private static List<string> Errors(Session s) =>
        s.Log.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message).ToList();

    [Fact]
    public void ARunPlaysProvedLevelsOneAfterAnotherStoresItsBestAndLeavesTheCampaignAlone()
    {
        var seeds = Proved.Value;
        using var s = new Session(levels: 2, botLevels: 3);
        var prover = StartAtFrontEnd(s, EndlessMode.StartEndless, seeds);

        Assert.True(s.RunUntil(() => s.ExitCode != null, 400), string.Join(" | ", s.Lines));

        Assert.Equal(0, s.ExitCode);
        Assert.Equal(["Endless 1", "Endless 2", "Endless 3"], s.Lines.Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)]));
        Assert.All(s.Lines, l => Assert.Matches(@"^Endless \d: WIN in ", l));
        Assert.Equal(["Main", "Endless 1", "Endless 2", "Endless 3"], s.Loads);
        Assert.Equal(["caption Endless 1", "caption Endless 2", "caption Endless 3"], s.Seen.Where(x => x.StartsWith("caption", StringComparison.Ordinal)));
        // Each level of the run from a seed of its own; the level played is the one the proof passed.
        Assert.Equal([1, 2, 3], prover.Asked.Select(a => a.Number));
        Assert.Equal(3, prover.Asked.Select(a => a.Seed).Distinct().Count());
        for (var n = 1; n <= 3; n++)
        {
            Assert.Contains($"[EndlessMode] Endless {n}: seed [{Proved.Value[n]}] passed its proof; seeds tried [{prover.Asked[n - 1].Seed}, {Proved.Value[n]}]",
                s.Log.Entries.Select(e => e.Message));
        }
        Assert.Equal(3, EndlessProgress._pBestRun);
        Assert.Equal(3, EndlessMode._pLevelsWon);
        Assert.Equal(-1, s.Stored);
        Assert.Empty(Errors(s));
    }

    [Fact]
    public void ALossEndsTheRunAndReplayStartsANewOneFromItsFirstLevel()
    {
        var seeds = Proved.Value;
        using var s = new Session(levels: 2, botLevels: 2);
        var prover = StartAtFrontEnd(s, EndlessMode.StartEndless, seeds);
        Assert.True(s.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 30));
        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);

        Assert.True(s.RunUntil(() => s.ExitCode != null, 200), string.Join(" | ", s.Lines));

        Assert.StartsWith("Endless 1: LOSE", s.Lines[0], StringComparison.Ordinal);
        Assert.StartsWith("Endless 1: WIN", s.Lines[1], StringComparison.Ordinal);
        Assert.Equal([1, 1], prover.Asked.Select(a => a.Number));
        Assert.NotEqual(prover.Asked[0].Seed, prover.Asked[1].Seed);
        Assert.Equal(1, EndlessProgress._pBestRun);
        Assert.Equal(-1, s.Stored);
    }

    [Fact]
    public void TheDailyLevelStoresItsBestForTheDayAndContinueGoesBackToTheCampaign()
    {
        var seeds = new Dictionary<int, int> { [EndlessMode.DAILY_NUMBER] = Proved.Value[EndlessMode.DAILY_NUMBER] };
        using var s = new Session(levels: 2, botLevels: 2);
        var day = EndlessMode.DailyDate();
        var prover = StartAtFrontEnd(s, EndlessMode.StartDaily, seeds);

        Assert.True(s.RunUntil(() => s.ExitCode != null, 400), string.Join(" | ", s.Lines));

        Assert.Equal([(EndlessMode.DailySeed(day), EndlessMode.DAILY_NUMBER)], prover.Asked);
        Assert.Equal(["Main", "Daily", "Lvl 1"], s.Loads);
        Assert.Contains("caption Daily " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), s.Seen);
        var members = int.Parse(System.Text.RegularExpressions.Regex.Match(s.Lines[0], @"^Daily: WIN in [\d.]+ s, (\d+) members").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal(members, EndlessProgress.DailyBest(day));
        Assert.False(EndlessMode._pIsActive);
        // The campaign goes on where it was: its first win stores 1.
        Assert.Equal(1, s.Stored);
    }

    [Fact]
    public void ALevelNoSeedCouldBeProvedForSaysSoOnTheLoadingScreen()
    {
        using var s = new Session(levels: 2, bot: false);
        StartAtFrontEnd(s, EndlessMode.StartEndless, new Dictionary<int, int>());

        Assert.True(s.RunUntil(() => ScreenLoading._pInstance is { _pIsShowing: true } && s.Log.Entries.Any(e => e.Level == LogLevel.Error), 10));

        Assert.Equal(["[EndlessMode] Endless 1 could not be made [no level of endless level 1 passed]"], Errors(s));
        Assert.Equal(["Main"], s.Loads);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    public void TheFirstWinOfTheCampaignsLastLevelOpensEndlessPlay(int? stored, bool opens)
    {
        using var s = new Session(levels: 2, stored: stored);

        Assert.True(s.RunUntil(() => s.ExitCode != null, 200), string.Join(" | ", s.Lines));

        Assert.StartsWith(stored == null ? "Lvl 1: WIN" : "Lvl 2: WIN", s.Lines[0], StringComparison.Ordinal);
        Assert.Equal(opens, EndlessProgress._pIsOpen);
    }

    /// <summary>Twenty proved levels, one run, played by the bot in one process: nothing goes wrong.</summary>
    [Fact]
    public void TheBotPlaysTwentyProvedLevelsInOneProcessWithNoError()
    {
        var seeds = Proved.Value;
        using var s = new Session(levels: 2, botLevels: 20);
        StartAtFrontEnd(s, EndlessMode.StartEndless, seeds);

        Assert.True(s.RunUntil(() => s.ExitCode != null, 20 * 90), string.Join(" | ", s.Lines));

        s.Lines.ForEach(output.WriteLine);
        Assert.Equal(20, s.Lines.Count);
        Assert.All(s.Lines, l => Assert.Matches(@"^Endless \d+: (WIN|LOSE) in ", l));
        Assert.Empty(Errors(s));
        Assert.Equal(-1, s.Stored);
        Assert.Equal(20, s.Lines.Count(l => l.Contains(": WIN", StringComparison.Ordinal)));
    }
}
