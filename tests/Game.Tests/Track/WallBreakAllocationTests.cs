using VelmoEngine;

namespace Game.Tests.Track;

/// <summary>The frames of "Lvl 1" in which a wall piece breaks (fracture, camera shake, vibration, breaking sound).</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class WallBreakAllocationTests
{
    private const int Runs = 3;

    [Fact]
    public void The_frames_where_a_wall_piece_breaks_allocate_nothing()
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
            AutoplayBot.Attach(host.Engine, _ => { }, _ => { });
            // One level played through first, so that everything made once per run (clips, pools) exists.
            host.Engine.Scenes.LoadScene("Lvl 1");
            Assert.True(host.RunUntil(Won, 60 * 60), "the bot wins the warm-up run");

            // The runs are the same frame for frame, so the n-th breaking frame of each is the same frame; as in
            // Allocations, the fewest bytes over the runs count, leaving out the runtime's occasional jump.
            long[]? fewest = null;
            for (var run = 0; run < Runs; run++)
            {
                var bytes = BreakFrameBytes(host);
                Assert.True(bytes.Count >= 5, "the bot breaks the level's walls");
                fewest ??= Enumerable.Repeat(long.MaxValue, bytes.Count).ToArray();
                Assert.Equal(fewest.Length, bytes.Count);
                for (var i = 0; i < bytes.Count; i++)
                {
                    fewest[i] = Math.Min(fewest[i], bytes[i]);
                }
            }
            Assert.All(fewest!, b => Assert.Equal(0, b));
        }
        finally
        {
            StaticStateReset.ResetAll();
        }
    }

    private static bool Won() => GameController._pInstance?._pGameState == EGameState.WIN;

    /// <summary>Plays the level afresh to its win and gives the bytes of each frame in which a piece broke, in order.</summary>
    private static List<long> BreakFrameBytes(HeadlessHost host)
    {
        host.Engine.Scenes.LoadScene("Lvl 1");
        Assert.True(host.RunUntil(() => GameController._pInstance?._pGameState == EGameState.RUNNING, 60 * 10));
        var pieces = host.Engine.FindAll<Destructable>().ToArray();
        var bytes = new List<long>(64);
        var broken = Broken(pieces);
        for (var frame = 0; frame < 60 * 60 && !Won(); frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrame();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var now = Broken(pieces);
            if (now > broken)
            {
                bytes.Add(allocated);
            }
            broken = now;
        }
        Assert.True(Won(), "the bot wins the measured run");
        return bytes;
    }

    private static int Broken(Destructable[] pieces)
    {
        var count = 0;
        foreach (var piece in pieces)
        {
            count += piece._pIsDestroyed ? 1 : 0;
        }
        return count;
    }
}
