using System.Numerics;
using Game.Tests.Shop;
using VelmoEngine.SaveData;

namespace Game.Tests.Ghosts;

/// <summary>
/// A level keeps its best run (most members at the chest) as its ghost, and the next run shows it: a translucent squad
/// where the best run was at the same moment, with its count, and the lead over it.
/// </summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class GhostRunTests : IDisposable
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "Assets");

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("squadrush-ghost-runs-");

    public void Dispose() => _data.Delete(true);

    private LevelRun Play(Action? prepare = null) => new(Assets, "Lvl 1", 1f / 60f, prepare: prepare, dataFolder: _data.FullName);

    private static GhostRun GhostOf(LevelRun run) => run.Engine.FindFirst<GhostRun>()!;

    [Fact]
    public void AWinIsKeptAsTheGhostAndTheNextRunShowsItWhereTheBestRunWasWithItsCount()
    {
        // The squad's place each frame of the first run, by the seconds it had run.
        var places = new List<(float Time, Vector3 Position, int Count)>();
        using (var first = Play())
        {
            var ghost = GhostOf(first);
            Assert.Null(ghost._pBest);
            first.Engine.FrameEnded += () =>
            {
                if (first.Game._pGameState == EGameState.RUNNING && ghost._pRun.Samples.Count > 0)
                {
                    var last = ghost._pRun.Samples[^1];
                    places.Add((last.Time, first.Squad.Transform.Position, first.Squad._pCharacters.Count));
                }
            };
            var result = first.PlayBot(120f);
            Assert.True(result.Won, result.BotLine);
            Assert.False(ghost._pIsShowing);
            Assert.Empty(ghost._pFigures);
            var kept = GhostStore.Load(first.Engine, "Lvl 1")!;
            Assert.Equal(result.Members, kept.Members);
            Assert.Equal(ghost._pRun.Samples.Count, kept.Samples.Count);
            // It ends where the squad's sphere met the finish line.
            var end = first.Engine.FindFirst<EndPoint>()!.Transform.Position.Z;
            Assert.InRange(kept.Samples[^1].Position.Z, end - first.Squad._pCollider!.WorldRadius - 1f, end);
        }

        using var second = Play();
        var shown = GhostOf(second);
        Assert.NotNull(shown._pBest);
        var checks = 0;
        second.Engine.FrameEnded += () =>
        {
            if (second.Game._pGameState != EGameState.RUNNING || !shown._pIsShowing || shown._pRun.Samples.Count < 2)
            {
                return;
            }
            var time = shown._pRun.Samples[^1].Time;
            var then = places.FindLast(p => p.Time <= time + 1e-4f);
            Assert.InRange(Vector3.Distance(shown.Transform.Position, then.Position), 0f, 0.02f);
            var figures = shown._pFigures.Count(f => f.SceneObject.ActiveSelf);
            Assert.Equal(Math.Min(then.Count, GhostRun.MAX_FIGURES), figures);
            Assert.Equal(then.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.SceneObject.GetComponentInChildren<TextLabel>()!.Text);
            // The same bot on the same level runs the same run: level with its ghost all the way.
            Assert.Equal(0f, shown._pLead!.Value, 0.02f);
            checks++;
        };
        Assert.True(second.PlayBot(120f).Won);
        Assert.InRange(checks, 600, 5000);
        // The ending is the squad's alone.
        Assert.Null(shown._pLead);
        Assert.False(shown._pIsShowing);
        Assert.DoesNotContain(shown._pFigures, f => f.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OnlyABetterRunReplacesTheGhostAndALossOrTheSettingOffKeepsIt()
    {
        int Kept() => GhostStore.Load(new HeadlessHost(new EngineOptions { DataFolder = _data.FullName, Seed = 1 }).Engine, "Lvl 1")?.Members ?? -1;
        using (var plain = Play())
        {
            Assert.True(plain.PlayBot(120f).Won);
        }
        var plainMembers = Kept();
        Assert.True(plainMembers > 0);

        // More members at the chest: bought starters join at the start, and the run replaces the ghost.
        using (var better = Play(() => Upgrades.Set(4, 0)))
        {
            var result = better.PlayBot(120f);
            Assert.True(result.Won);
            Assert.True(result.Members > plainMembers, $"{result.Members} members with starters, {plainMembers} without");
        }
        var best = Kept();
        Assert.True(best > plainMembers);

        // Fewer (the starters sold back), with the ghost switched off: nothing shows and the best stays.
        using (var worse = Play(() =>
        {
            Upgrades.Set(0, 0);
            SaveDataFacade.SetBool(GhostSetting.SAVE_KEY, false);
        }))
        {
            var ghost = GhostOf(worse);
            Assert.NotNull(ghost._pBest);
            Assert.True(worse.PlayBot(120f).Won);
            Assert.False(ghost._pIsShowing);
            Assert.Empty(ghost._pFigures);
        }
        Assert.Equal(best, Kept());

        // A loss keeps nothing, the ghost switched on again.
        using (var lost = Play(() => SaveDataFacade.SetBool(GhostSetting.SAVE_KEY, true)))
        {
            Assert.False(lost.Hold(1f, 120f).Won);
            // The ghost ran beside it until the loss.
            Assert.Equal(GhostRun.MAX_FIGURES, GhostOf(lost)._pFigures.Count);
            Assert.True(GhostOf(lost)._pRun.Samples.Count > 60);
            Assert.DoesNotContain(GhostOf(lost)._pFigures, f => f.SceneObject.ActiveSelf);
        }
        Assert.Equal(best, Kept());
    }

    [Fact]
    public void AGeneratedLevelKeepsNoGhostAndShowsNoneOfAnEarlierOneOfItsName()
    {
        // Lvl 1's track under a generated level's name: a different level each run, so no best run is kept or shown.
        var text = File.ReadAllText(Path.Combine(Assets, "Scenes", "Lvl 1.json")).Replace("\"Lvl 1\"", "\"Endless 1\"", StringComparison.Ordinal);
        LevelRun Generated() => new(Assets, "Endless 1", 1f / 60f, sceneText: text, dataFolder: _data.FullName);
        using (var first = Generated())
        {
            Assert.True(first.PlayBot(120f).Won);
            Assert.Empty(GhostStore.Files(first.Engine));
        }
        using (var keep = Play())
        {
            Assert.True(keep.PlayBot(120f).Won);
            File.Copy(GhostStore.PathOf(keep.Engine, "Lvl 1"), GhostStore.PathOf(keep.Engine, "Endless 1"));
        }
        using var second = Generated();
        var ghost = GhostOf(second);
        Assert.Null(ghost._pBest);
        Assert.True(second.PlayBot(120f).Won);
        Assert.False(ghost._pIsShowing);
        Assert.Empty(ghost._pFigures);
    }
}
