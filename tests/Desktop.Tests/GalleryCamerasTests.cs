/*
 * Plays the camera gallery scene headless and watches two things frame by frame: which camera is
 * live and where the crowd walks. The facts gathered in the loop are checked after it, except the
 * rule about the death strip, which is checked for every agent in every frame. A fixed seed is
 * given to the engine for the run.
 */
using SquadRush;

namespace Desktop.Tests;

public sealed class GalleryCamerasTests
{
    [Fact]
    public void TheCrowdKeepsToItsAreasWhileTheCamerasTakeTurns()
    {
        using var host = new HeadlessHost(new EngineOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"), InMemoryPreferences = true, Seed = 3 });
        using var log = new CapturingLogSink(host.Engine.Log);
        var engine = host.Engine;
        Boot.InstallGame(engine);
        Assert.True(Boot.LoadStartScene(engine, "Gallery Cameras", out var error), error);
        host.StepFrame();

        var crowd = engine.FindAll<GalleryCrowd>().Single();
        Assert.Equal(120, crowd.Agents.Count);
        var brain = engine.MainCamera!.GetComponent<CameraBrain>()!;
        var death = NavAreas.GetAreaFromName("Death");
        var walkable = NavAreas.GetAreaMask("Walkable");
        var live = new List<string>();
        var crossed = 0;
        var shook = false;
        var noise = engine.FindAll<CameraNoise>().Single();
        // 1200 frames, which is 20 seconds at 60 frames a second.
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            host.StepFrame();
            var name = brain.ActiveCamera?.Name ?? "none";
            // Adds a name only when it changes, so the list holds the order of the cuts and not
            // one entry per frame.
            if (live.Count == 0 || live[^1] != name)
            {
                live.Add(name);
            }
            shook |= noise.AmplitudeGain > 0f && brain.ActiveCamera?.Name == "Follow";
            foreach (var agent in crowd.Agents)
            {
                var inDeath = engine.Navigation.Map.AreaAt(agent.Transform.Position) == death;
                // An agent whose mask is Walkable alone must never stand on the strip; agents with
                // another mask may, and are counted as crossers.
                Assert.False(inDeath && agent.AreaMask == walkable, $"{agent.Name} walked onto the death strip");
                if (inDeath)
                {
                    crossed++;
                }
            }
        }
        Assert.Equal(["Follow", "Side", "Follow", "Dolly"], live);
        Assert.True(shook);
        Assert.True(crossed > 0, "no crosser walked over the strip");
        Assert.Empty(log.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message));

        // Measured after the long run, when the scene has warmed up.
        Assert.Equal(0, Allocations.SteadyBytes(() => host.StepFrames(120)));
    }
}
