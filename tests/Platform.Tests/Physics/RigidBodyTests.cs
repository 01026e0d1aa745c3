/*
 * Checks how rigid bodies behave over simulated time: stacking, resting, free fall, kinematic
 * pushing, contact reports, layer filtering, copying and refused settings. A test builds its scene
 * with PhysicsKit, sets properties, steps the host by frames or seconds and then reads positions
 * back from the transform or the body. Expected heights follow from two facts: the ground's top is
 * at y = 0, so a unit box rests with its centre at 0.5, and free fall covers about 4.9 t². The
 * tolerances absorb solver and integration error.
 */
using System.Numerics;

namespace Platform.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Angle in degrees between the body's up axis and world up; turning about the vertical does
    /// not count. The clamp matters because rounding can push the dot product just past 1, where
    /// Acos returns NaN.
    /// </summary>
    private static float Tilt(Transform t) => MathF.Acos(Math.Clamp(Vector3.Dot(t.Up, MathX.Up), -1f, 1f)) * MathX.Rad2Deg;

    [Fact]
    public void StackedBoxesKnockedByARollingSphereTumbleAndComeToRest()
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var boxes = new List<RigidBody>();
        // Two columns of four.
        for (var column = 0; column < 2; column++)
        {
            for (var level = 0; level < 4; level++)
            {
                // The columns stand at x = -0.5 and 0.55, which leaves 0.05 between them. Levels
                // are 1.001 apart, so the unit boxes start with a hair of space and do not
                // overlap.
                boxes.Add(PhysicsKit.Box(t.Engine, new Vector3(column * 1.05f - 0.5f, 0.5f + level * 1.001f, 6), Vector3.One, name: $"Box{column}{level}"));
            }
        }
        t.Host.StepSeconds(2f);
        // The stacks stand still: every box rests where it was put.
        foreach (var b in boxes)
        {
            Assert.True(b.Velocity.Length() < 0.05f, $"{b.Name} still moves at {b.Velocity}");
            Assert.True(Tilt(b.Transform) < 2f, $"{b.Name} leans {Tilt(b.Transform)}°");
        }
        // Positions after settling are the baseline for counting moved boxes, so the small drop at
        // the start is left out. The array keeps the order of the boxes list, which the IndexOf
        // lookup below relies on.
        var tops = boxes.Select(b => b.Transform.Position).ToArray();

        var ball = PhysicsKit.Ball(t.Engine, new Vector3(0, 0.6f, -4), 0.6f, name: "Ball");
        ball.Mass = 6f;
        // The ball is 1.2 wide and centred at x = 0, so it meets both columns. Its front has 8.9
        // units to go to the boxes' near face at z = 5.5, roughly 0.75 s at speed 12, which leaves
        // time within the 2.5 s for the stacks to topple.
        ball.Velocity = new Vector3(0, 0, 12);
        t.Host.StepSeconds(2.5f);
        var moved = boxes.Count(b => Vector3.Distance(b.Transform.Position, tops[boxes.IndexOf(b)]) > 0.5f);
        var tumbled = boxes.Count(b => Tilt(b.Transform) > 20f);
        Assert.True(moved >= 4, $"only {moved} boxes were knocked away");
        Assert.True(tumbled >= 2, $"only {tumbled} boxes tumbled; {string.Join(", ", boxes.Select(b => $"{b.Transform.Position} {Tilt(b.Transform):F0}"))}");

        // Give them time: the boxes come to rest on the ground, none sunk into it (the ball may roll on).
        t.Host.StepSeconds(8f);
        foreach (var b in boxes)
        {
            Assert.True(b.IsSleeping || b.Velocity.Length() < 0.05f, $"{b.Name} still moves at {b.Velocity}");
            // A box lying flat has its centre at 0.5 and a tilted one higher, so 0.45 allows 0.05
            // of sinking.
            Assert.True(b.Transform.Position.Y > 0.45f, $"{b.Name} sank to {b.Transform.Position}");
        }
        Assert.True(ball.Transform.Position.Y > 0.55f, $"the ball sank to {ball.Transform.Position}");
    }

    [Fact]
    public void ADynamicBodyMovesItsTransformAndFollowsItWhenCodeMovesIt()
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var box = PhysicsKit.Box(t.Engine, new Vector3(0, 5, 0), Vector3.One);
        t.Host.StepSeconds(0.5f);
        Assert.InRange(box.Transform.Position.Y, 3.3f, 4.0f); // 5 - g t² / 2 ≈ 3.8
        t.Host.StepSeconds(2f);
        // The box has landed by now: its centre rests half its height above the ground.
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);

        // Code puts it elsewhere: the body follows, keeps falling from there.
        box.Transform.Position = new Vector3(10, 3, 0);
        t.Host.StepFrame();
        Assert.Equal(10f, box.Position.X, 3);
        // Strictly below 3 shows that the body, at rest a moment ago, is falling again; above 2.9
        // shows that it started from the new place.
        Assert.True(box.Position.Y < 3f && box.Position.Y > 2.9f);
        t.Host.StepSeconds(2f);
        PhysicsKit.Near(new Vector3(10, 0.5f, 0), box.Transform.Position, 0.05f, "after the move");
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndPushesDynamicBodies()
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var pusher = PhysicsKit.Box(t.Engine, new Vector3(0, 0.5f, 0), Vector3.One, kinematic: true, name: "Pusher");
        var crate = PhysicsKit.Box(t.Engine, new Vector3(0, 0.5f, 2), Vector3.One, name: "Crate");
        t.Host.StepSeconds(0.5f);
        for (var i = 0; i < 90; i++)
        {
            // 90 frames of 3/60 make 4.5 units. Only the transform is written; the step has to
            // carry the body along.
            pusher.Transform.Position += new Vector3(0, 0, 3f / 60f);
            t.Host.StepFrame();
        }
        Assert.Equal(4.5f, pusher.Position.Z, 2);
        // Moving a body through its transform does not show up in its Velocity.
        Assert.True(pusher.Velocity == Vector3.Zero);
        // The pusher's front face ends at z = 5, so a crate touching it has its centre at about
        // 5.5. A crate left alone would still be at 2.
        Assert.True(crate.Transform.Position.Z > 5.2f, $"the crate stayed at {crate.Transform.Position}");
        // Nobody else moves a kinematic body: it stays on its transform.
        Assert.Equal(4.5f, pusher.Transform.Position.Z, 2);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, -4.9f)]
    public void GravityPullsOnlyBodiesThatUseIt(bool floating, float drop)
    {
        using var t = new TestHost();
        var box = PhysicsKit.Box(t.Engine, new Vector3(0, 10, 0), Vector3.One);
        box.UseGravity = !floating;
        t.Host.StepSeconds(1f);
        // Rounded to whole units, 10 - 4.9 = 5.1 becomes 5, which hides the error of stepwise
        // integration. The scene has no ground, so nothing stops the fall.
        Assert.Equal(10f + drop, box.Transform.Position.Y, 0);
    }

    [Fact]
    public void ACollisionReportsTheOtherColliderAndItsTagToBothSidesOnce()
    {
        using var t = new TestHost();
        var ground = PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        ground.Tag = "Floor";
        var groundLog = PhysicsKit.Record(ground);
        var box = PhysicsKit.Box(t.Engine, new Vector3(0, 2, 0), Vector3.One, name: "Box");
        box.Tag = "Crate";
        // Both recorders must be in place before the first step, or the landing would go
        // unrecorded.
        var boxLog = PhysicsKit.Record(box.SceneObject);
        t.Host.StepSeconds(2f);
        // Comparing the whole list also proves the count: the box goes on lying on the ground, yet
        // only one enter is logged. The text is the other object's name and tag, and the tag set
        // through the body arrives here too.
        Assert.Equal(["Ground/Floor"], boxLog.Collisions);
        Assert.Equal(["Box/Crate"], groundLog.Collisions);
        // The ground pushes the box up, the box pushes the ground down.
        PhysicsKit.Near(MathX.Up, boxLog.Normals[0], 0.05f, "box normal");
        PhysicsKit.Near(-MathX.Up, groundLog.Normals[0], 0.05f, "ground normal");
    }

    [Fact]
    public void LayersThatDoNotCollidePassThroughEachOther()
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var box = PhysicsKit.Box(t.Engine, new Vector3(0, 2, 0), Vector3.One);
        box.SceneObject.Layer = 3;
        t.Engine.Physics.SetLayerCollision(3, PhysicsLayers.Ground, false);
        // Asked with the layers swapped, because the setting must hold in both orders.
        Assert.False(t.Engine.Physics.GetLayerCollision(PhysicsLayers.Ground, 3));
        t.Host.StepSeconds(1.5f);
        // Resting on the ground would leave it at 0.5; 1.5 s of free fall takes it to about -9.
        Assert.True(box.Transform.Position.Y < -3f);
    }

    [Fact]
    public void ACopyOfABodyIsABodyOfItsOwn()
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var original = PhysicsKit.Box(t.Engine, new Vector3(0, 3, 0), Vector3.One, name: "Original");
        original.UseGravity = false;
        var copy = t.Engine.Instantiate(original, null);
        copy.Transform.Position = new Vector3(5, 3, 0);
        // Changed on the copy alone. If the two shared state, the original would start to fall as
        // well. The copy stands 5 units aside so that they cannot touch.
        copy.UseGravity = true;
        Assert.Equal(2, t.Engine.Physics.RigidBodyCount);
        t.Host.StepSeconds(1.5f);
        // The copy fell on its own; the original, without gravity, stayed.
        Assert.Equal(3f, original.Transform.Position.Y, 2);
        Assert.Equal(0.5f, copy.Transform.Position.Y, 1);
        Assert.Equal(5f, copy.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(CapsuleAxis.X, 1f, 0.25f)]
    [InlineData(CapsuleAxis.Y, 0.25f, 1f)]
    [InlineData(CapsuleAxis.Z, 0.25f, 0.25f)]
    public void ACapsuleLiesAlongItsAxis(CapsuleAxis axis, float halfWidth, float halfHeight)
    {
        using var t = new TestHost();
        var obj = new SceneObject("Capsule", t.Engine);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        // Height includes the round ends: 2 gives a half length of 1, not 1.25. With axis Y the
        // downward ray therefore stops after 5 - 1 = 4 and the sideways ray after 5 - 0.25 = 4.75.
        // Along Z both rays meet only the radius.
        capsule.Height = 2f;
        capsule.Direction = axis;
        t.Host.StepFrame();
        var physics = t.Engine.Physics;
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -MathX.Up, out var top, 10f));
        Assert.Equal(5f - halfHeight, top.Distance, 2);
        Assert.True(physics.Raycast(new Vector3(5, 0, 0), -Vector3.UnitX, out var side, 10f));
        Assert.Equal(5f - halfWidth, side.Distance, 2);
    }

    [Fact]
    public void BadSettingsAreRefusedWithTheirName()
    {
        using var t = new TestHost();
        var box = PhysicsKit.Box(t.Engine, Vector3.Zero, Vector3.One);
        // Assert.Throws matches the exact type, so out-of-range numbers and non-finite vectors
        // must keep their different exceptions.
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Mass = 0f);
        Assert.Throws<ArgumentException>(() => box.Velocity = new Vector3(float.NaN, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Bounciness = 2f);
        Assert.Throws<ArgumentException>(() => box.GetComponent<BoxCollider>()!.Size = new Vector3(1, float.PositiveInfinity, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Engine.Physics.Step(0f));
        // A triangle mesh cannot be simulated as a dynamic body.
        var mesh = new SceneObject("Mesh", t.Engine);
        // Made kinematic before the mesh collider is added, since a body with a non-convex mesh is
        // refused as dynamic.
        mesh.AddComponent<RigidBody>().IsKinematic = true;
        mesh.AddComponent<MeshCollider>();
        var ex = Assert.Throws<InvalidOperationException>(() => mesh.GetComponent<RigidBody>()!.IsKinematic = false);
        Assert.Contains("Convex", ex.Message);
        // The order matters: the mesh becomes convex first, a step runs, and then the body may
        // turn dynamic. The fall below -0.5 shows that it is really simulated.
        mesh.GetComponent<MeshCollider>()!.Convex = true;
        t.Host.StepFrame();
        mesh.GetComponent<RigidBody>()!.IsKinematic = false;
        t.Host.StepSeconds(0.5f);
        Assert.True(mesh.Transform.Position.Y < -0.5f);
    }
}
