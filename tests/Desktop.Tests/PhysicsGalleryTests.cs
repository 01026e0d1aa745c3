/*
 * Plays the physics gallery scene without a window and checks its outcome: boxes knocked from a
 * stack, a fallen ragdoll and a broken crate whose fragments later return to the pool. The checks
 * depend on simulated time, so the frame counts belong to the scene's own timing.
 */
using System.Numerics;
using SquadRush;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public class PhysicsGalleryTests
{
    [Fact]
    public void TheBallKnocksTheStackTheRagdollLiesAndTheCrateFragmentsOutliveIt()
    {
        using var host = new HeadlessHost(new EngineOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"), InMemoryPreferences = true });
        Boot.InstallGame(host.Engine);
        Assert.True(Boot.LoadStartScene(host.Engine, "Gallery Physics", out var error), error);
        var engine = host.Engine;
        host.StepFrame();
        var boxes = engine.Find("Stack")!.Transform.Children.Select(c => c.SceneObject).ToList();
        // Positions are kept in the order of the boxes, so index i pairs a box with its start.
        var starts = boxes.Select(b => b.Transform.Position).ToList();
        var crate = engine.Find("Crate")!;
        var puppet = engine.FindFirst<PhysicsPuppet>()!;
        Assert.True(puppet.IsActive);

        host.StepFrames(160);
        // The C# reference stays non-null after the object is destroyed, so the engine is asked
        // whether it still exists.
        Assert.False(EngineObject.Exists(crate));
        Assert.Equal(64, engine.Fracture.ActiveFragments);
        var knocked = boxes.Where((b, i) => Vector3.Distance(b.Transform.Position, starts[i]) > 0.5f).Count();
        Assert.True(knocked >= 4, $"only {knocked} boxes were knocked");
        Assert.True(engine.Find("Ragdoll/Body")!.Transform.Position.Y < 0.6f, "the ragdoll still stands");

        // A few seconds on the fragments have faded back into the pool.
        host.StepSeconds(3.5f);
        Assert.Equal(0, engine.Fracture.ActiveFragments);
    }
}
