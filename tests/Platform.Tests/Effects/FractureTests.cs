/*
 * Checks MeshFracture, which replaces an object with flying fragments drawn from a pool. Explode
 * deactivates the object and sends out pieces that fill its bounds in its colour; they fall, fade
 * and return to the pool as frames are stepped. Most of the setup uses a crate that breaks into 12
 * pieces, a number the pool and allocation checks build on.
 */
using System.Numerics;
using Platform.Tests.Physics;

namespace Platform.Tests.Effects;

public class FractureTests
{
    private static SceneObject Crate(Engine engine, Vector3 at, Color color, string name = "Crate")
    {
        var obj = new SceneObject(name, engine);
        obj.Transform.Position = at;
        // The size divides evenly into pieces of 0.3, which makes the fragment count predictable.
        obj.Transform.LocalScale = new Vector3(1.2f, 0.9f, 0.3f);
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(color);
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    private static List<MeshRenderer> Fragments(Engine engine) =>
        engine.Fracture.SceneObject.GetComponentsInChildren<MeshRenderer>();

    [Fact]
    public void FragmentsOfTheBoundsFlyOutAndUpInItsColourAndOutliveTheObject()
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var red = new Color(0.9f, 0.2f, 0.1f);
        var crate = Crate(t.Engine, new Vector3(0, 0.45f, 0), red);
        var fracture = t.Engine.Fracture;
        // Asking again must give the same instance, since the pool lives on it; it also outlasts
        // scene loads.
        Assert.Same(fracture, t.Engine.Fracture);
        Assert.True(fracture.SceneObject.SurvivesSceneLoads);

        fracture.Explode(crate);
        Assert.False(crate.ActiveSelf);
        // 1.2 × 0.9 × 0.3 in pieces of about 0.3: 4 × 3 × 1.
        Assert.Equal(12, fracture.ActiveFragments);
        var flying = Fragments(t.Engine);
        Assert.Equal(12, flying.Count);
        Assert.All(flying, f => Assert.Equal(red, f.Material.Color));
        var sizes = flying.Select(f => f.Transform.LossyScale).ToList();
        // Fragments are slightly smaller than their cell, 0.3 × 0.94 = 0.282 a side.
        Assert.All(sizes, s => PhysicsKit.Near(new Vector3(0.3f, 0.3f, 0.3f) * 0.94f, s, 1e-3f));
        // Together they fill the crate's bounds.
        var centre = flying.Aggregate(Vector3.Zero, (sum, f) => sum + f.Transform.Position) / flying.Count;
        PhysicsKit.Near(new Vector3(0, 0.45f, 0), centre, 1e-3f);

        // Destroying the source right after the explosion shows that the fragments hold on to
        // nothing that goes with it.
        EngineObject.Destroy(crate);
        t.Host.StepFrames(6);
        Assert.False(EngineObject.Exists(crate));
        // Outward and up, spinning, while the crate is gone.
        Assert.All(flying, f =>
        {
            var body = f.GetComponent<RigidBody>()!;
            // A piece may already be past the top of its flight, so being above 0.6 counts as well
            // as still rising.
            Assert.True(body.Velocity.Y > 0f || f.Transform.Position.Y > 0.6f, $"{f.Transform.Position} {body.Velocity}");
            Assert.True(body.AngularVelocity.Length() > 0.5f);
        });
        var spread = flying.Max(f => Vector3.Distance(f.Transform.Position, centre));
        // At the start the outermost pieces are about 0.54 from the centre, sqrt(0.45² + 0.3²), so
        // more than 0.6 means they have moved outward.
        Assert.True(spread > 0.6f, $"spread only {spread}");

        // They fall and land on the ground, then fade and go back to the pool.
        t.Host.StepSeconds(1.8f);
        Assert.Equal(12, fracture.ActiveFragments);
        Assert.All(flying, f => Assert.True(f.Transform.Position.Y > 0f && f.Transform.Position.Y < 0.5f, $"{f.Transform.Position}"));
        // Time since the explosion is 1.9 s at the check above, about 2.4 s here, when the pieces
        // must be fading, and about 2.9 s at the end, when they must be back. Only alpha changes
        // during the fade.
        t.Host.StepSeconds(0.5f);
        Assert.All(flying, f => Assert.True(f.Material.Color.A < 1f));
        Assert.All(flying, f => Assert.Equal(red.R, f.Material.Color.R));
        t.Host.StepSeconds(0.5f);
        Assert.Equal(0, fracture.ActiveFragments);
        Assert.All(flying, f => Assert.False(f.SceneObject.ActiveSelf));
    }

    [Fact]
    public void TheExplosionFrameAllocatesNothing()
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var first = Crate(t.Engine, new Vector3(-3, 0.45f, 0), Color.Red, "First");
        var crates = new[] { Color.Blue, Color.Green, Color.Yellow }
            .Select((c, i) => Crate(t.Engine, new Vector3(i * 2, 0.45f, 0), c, "Crate " + i))
            .ToArray();
        var fracture = t.Engine.Fracture;
        // An explosion before measuring lets one-time work such as building the pool happen
        // outside the measured frames.
        fracture.Explode(first);
        var fragments = new int[crates.Length];
        var tried = 0;
        // Each try: the previous explosion played out to the end, then one crate explodes in the measured frame.
        var allocated = Allocations.OneOffBytes(
            () =>
            {
                // 3.5 s is longer than a fragment's life of under 3 s, so the pool is full again
                // before the next try.
                t.Host.StepSeconds(3.5f);
                Assert.Equal(0, fracture.ActiveFragments);
                // With Frames at 1 the crate survives the next frame and explodes in the one
                // after, which is the measured one.
                crates[tried].AddComponent<ExplodeAfterFrames>().Frames = 1;
                t.Host.StepFrame();
                Assert.True(crates[tried].ActiveSelf);
            },
            () =>
            {
                t.Host.StepFrame();
                // Stores the count in an array made beforehand and leaves the assertions for
                // later, so the test adds no allocations of its own. It also moves tried on to the
                // next crate, after the setup has used it.
                fragments[tried++] = fracture.ActiveFragments;
            },
            crates.Length);
        Assert.All(crates, c => Assert.False(c.ActiveSelf));
        Assert.All(fragments, n => Assert.Equal(12, n));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void APoolTooSmallThrowsTheOldestFragmentsAgainAndGoneObjectsAreSkipped()
    {
        using var t = new TestHost();
        var holder = new SceneObject(MeshFracture.ObjectName, t.Engine);
        // PoolSize can be set only before the component becomes active and fills its pool, so the
        // holder stays inactive until then; a later change throws.
        holder.SetActive(false);
        var small = holder.AddComponent<MeshFracture>();
        small.PoolSize = 16;
        holder.SetActive(true);
        Assert.Equal(16, small.FreeFragments);
        Assert.Throws<InvalidOperationException>(() => small.PoolSize = 32);
        small.Explode(Crate(t.Engine, Vector3.Zero, Color.Red, "A"));
        // Two crates need 24 pieces from a pool of 16: the second finds 4 free and must take 8
        // that are already flying.
        small.Explode(Crate(t.Engine, new Vector3(5, 0, 0), Color.Green, "B"));
        Assert.Equal(16, small.ActiveFragments);
        Assert.Equal(0, small.FreeFragments);
        var gone = Crate(t.Engine, Vector3.Zero, Color.White, "Gone");
        EngineObject.DestroyImmediate(gone);
        // Exploding a destroyed object must neither throw nor disturb the fragments in flight.
        small.Explode(gone);
        Assert.Equal(16, small.ActiveFragments);
    }
}
