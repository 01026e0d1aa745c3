using System.Numerics;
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

    /// <summary>
    /// A squad of 20 or 200 runs the level to the chest: loose members join, members follow, walls break into flying
    /// fragments that land among the squad and pile up. Every frame of running allocates nothing, and the frame that
    /// wins next to nothing; in the colour-blind palette too (runners' rings put away as they join).
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(200)]
    [InlineData(20, true)]
    public void ALevelAllocatesNothingJoinsWallBreaksAndFragmentsIncluded(int members, bool palette = false)
    {
        StaticStateReset.ResetAll();
        using var host = new HeadlessHost(new EngineOptions
        {
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"),
            InMemoryPreferences = true,
            Seed = 1,
        });
        try
        {
            GameTypes.Register(host.Engine);
            GameAudio.Install(host.Engine);
            host.Engine.Audio.PrepareClips();
            if (palette)
            {
                AccessSettings.SetPalette(true);
            }
            LoadFilled(host, members);
            Assert.True(host.RunUntil(Ended, 60 * 60), "the warm-up run ends");

            // Runs differ a little (the engine's random draws go on from run to run), so frames are not matched up:
            // code that allocates does so in every run, the runtime's occasional jump in one only.
            var flying = 0;
            List<string>? fewest = null;
            var endFrame = long.MaxValue;
            for (var run = 0; run < 3 && fewest is not { Count: 0 }; run++)
            {
                LoadFilled(host, members);
                Assert.True(host.RunUntil(() => GameController._pInstance?._pGameState == EGameState.RUNNING, 60 * 10));
                var allocating = new List<string>();
                var frame = 0;
                long last = 0;
                while (GameController._pInstance?._pGameState == EGameState.RUNNING && frame < 60 * 60)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    host.StepFrame();
                    last = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (last > 0)
                    {
                        allocating.Add($"frame {frame}: {last} B");
                    }
                    flying += host.Engine.Fracture.ActiveFragments > 0 ? 1 : 0;
                    frame++;
                }
                Assert.Equal(EGameState.WIN, GameController._pInstance?._pGameState);
                endFrame = Math.Min(endFrame, last);
                // The frame that ends the level (the save, the chest, the ending places) is counted on its own.
                if (last > 0)
                {
                    allocating.RemoveAt(allocating.Count - 1);
                }
                if (fewest == null || allocating.Count < fewest.Count)
                {
                    fewest = allocating;
                }
            }
            Assert.True(flying > 200, $"fragments flew in {flying} frames");
            Assert.Empty(fewest!);
            // The members take their places, the gold is banked and saved with the level reached, the ending starts:
            // what is left is the log line of the banked gold (once 46 KB, with routines, names and a list of places).
            Assert.InRange(endFrame, 0, 512);
        }
        finally
        {
            StaticStateReset.ResetAll();
        }
    }

    private static bool Ended() => GameController._pInstance?._pGameState is EGameState.WIN or EGameState.GAME_OVER;

    /// <summary>Loads the level and fills its squad to <paramref name="members"/> in rows behind it, with a sphere that meets the track as a small squad's would.</summary>
    private static void LoadFilled(HeadlessHost host, int members)
    {
        host.Engine.Scenes.LoadScene("Lvl 1");
        host.StepFrame();
        var squad = host.Engine.FindFirst<SquadPlayer>()!;
        var template = host.Engine.Resources.LoadTemplate("Track/Character")!;
        for (var i = squad._pCharacters.Count; i < members; i++)
        {
            var member = host.Engine.Instantiate(template, squad.Transform);
            member.Transform.LocalPosition = new Vector3((i % 12 - 5.5f) * 0.6f, 0f, -1.5f - i / 12 * 0.6f);
            squad.AddCharacter(member.GetComponent<Character>()!);
        }
        squad._pCollider!.Radius = 4f;
    }
}
