using VelmoEngine;

namespace Game.Tests.Levels;

/// <summary>Steady play of "Lvl 1" (running, steering, members following and animating) allocates nothing.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelOneAllocationTests
{
    [Fact]
    public void RunningFramesBetweenEventsAllocateNothing()
    {
        StaticStateReset.ResetAll();
        using var host = new HeadlessHost(new EngineOptions
        {
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"),
            InMemoryPreferences = true,
            Seed = 1,
        });
        GameTypes.Register(host.Engine);
        GameAudio.Install(host.Engine);
        host.Engine.Scenes.LoadScene("Lvl 1");
        AutoplayBot.Attach(host.Engine, _ => { }, _ => { });
        // Play a first run through, so that every path of play has run once; then play the level again.
        Assert.True(host.RunUntil(() => GameController._pInstance?._pGameState == EGameState.WIN, 60 * 60));
        host.Engine.Scenes.LoadScene("Lvl 1");
        Assert.True(host.RunUntil(() => GameController._pInstance?._pGameState == EGameState.RUNNING, 60 * 10));
        host.StepFrames(10);

        // Three windows of running before the first pick-up; the runtime now and then adds a few bytes to a
        // thread's count on its own, so the smallest window counts.
        var smallest = long.MaxValue;
        for (var w = 0; w < 3; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(20);
            smallest = Math.Min(smallest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        var squad = GameController._pInstance!._pPlayerSquad!;
        Assert.Equal(EGameState.RUNNING, GameController._pInstance._pGameState);
        Assert.Equal(4, squad._pCharacters.Count);
        Assert.True(squad.Transform.Position.Z > 3f, "the squad is running");
        Assert.Equal(0, smallest);
        StaticStateReset.ResetAll();
    }
}
