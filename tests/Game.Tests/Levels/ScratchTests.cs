/*
 * Plays "Lvl 1" with the bot for 3000 frames and prints the game state, the squad and the first
 * cube once per 60 frames, then the captured log. It asserts nothing, so its output is there to be
 * read and it fails only on an exception.
 */
using Xunit.Abstractions;
using VelmoEngine;

namespace Game.Tests.Levels;

[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        StaticStateReset.ResetAll();
        using var host = new HeadlessHost(new EngineOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"), InMemoryPreferences = true, Seed = 1 });
        using var sink = new CapturingLogSink(host.Engine.Log);
        GameTypes.Register(host.Engine);
        GameAudio.Install(host.Engine);
        host.Engine.Scenes.LoadScene("Lvl 1");
        var bot = AutoplayBot.Attach(host.Engine, s => output.WriteLine(s), _ => { });
        for (var f = 0; f < 3000; f += 60)
        {
            // The frame number printed is the one before this batch, so the line marked 0 shows
            // the state after 60 frames.
            host.StepFrames(60);
            var sq = GameController._pInstance?._pPlayerSquad;
            var cube = Cube._pAllCubes.Count > 0 ? Cube._pAllCubes[0] : null;
            output.WriteLine($"{f} {GameController._pInstance?._pGameState} {sq?.Transform.Position} n={sq?._pCharacters.Count} r={sq?._pCollider?.Radius} cubeKin={cube?._pBody?.IsKinematic}");
        }
        foreach (var e in sink.Entries) output.WriteLine(e.ToString());
    }
}
