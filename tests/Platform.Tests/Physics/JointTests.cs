/*
 * Checks ball and hinge joints by stepping a small scene and comparing the joined anchor points in
 * world space. The tests take bodies from PhysicsKit and switch the object off while the joint is
 * added and configured, so it becomes active with its anchor, limits and connected body in place.
 * A frame is then run before the joint is expected to be connected.
 */
using System.Numerics;

namespace Platform.Tests.Physics;

public class JointTests
{
    [Fact]
    public void ABallJointedPairStaysJointedWhileItFallsAndTumbles()
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var upper = PhysicsKit.Box(t.Engine, new Vector3(0, 8, 0), new Vector3(0.4f, 1, 0.4f), name: "Upper");
        var lower = PhysicsKit.Box(t.Engine, new Vector3(0, 7, 0), new Vector3(0.4f, 1, 0.4f), name: "Lower");
        lower.SceneObject.SetActive(false);
        var joint = lower.SceneObject.AddComponent<BallJoint>();
        joint.ConnectedBody = upper;
        joint.Anchor = new Vector3(0, 0.5f, 0);
        lower.SceneObject.SetActive(true);
        // Spin on the upper box and a sideways push on the lower one load the joint from several
        // directions, which a straight fall would not do.
        upper.AngularVelocity = new Vector3(3, 0, 1);
        lower.Velocity = new Vector3(2, 0, 0);
        t.Host.StepFrame();
        Assert.True(joint.IsConnected);
        var worst = 0f;
        // Half a metre above the lower box's centre is the same point as half a metre below the upper one's.
        for (var i = 0; i < 180; i++)
        {
            t.Host.StepFrame();
            var a = lower.Transform.TransformPoint(new Vector3(0, 0.5f, 0));
            var b = upper.Transform.TransformPoint(new Vector3(0, -0.5f, 0));
            worst = MathF.Max(worst, Vector3.Distance(a, b));
        }
        Assert.True(worst < 0.05f, $"the joint opened by {worst}");
        // Dropping from 7 to below 2 proves that the pair moved, so the gap was not measured on
        // boxes at rest.
        Assert.True(lower.Transform.Position.Y < 2f, "they fell");
        // The jointed boxes overlap at the pivot without pushing each other apart.
        Assert.DoesNotContain(PhysicsKit.Record(upper.SceneObject).Collisions, c => c.StartsWith("Lower", StringComparison.Ordinal));
    }

    [Fact]
    public void AHingeToTheWorldSwingsAboutItsAxisWithinItsLimits()
    {
        using var t = new TestHost();
        var door = PhysicsKit.Box(t.Engine, new Vector3(0.5f, 5, 0), new Vector3(1, 0.2f, 0.2f), name: "Door");
        door.SceneObject.SetActive(false);
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        // The door's centre is at x = 0.5, so an anchor of -0.5 puts the hinge at (0, 5, 0). With
        // no ConnectedBody set, the door is tied to the world.
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = true;
        hinge.MinAngle = -30f;
        hinge.MaxAngle = 30f;
        door.SceneObject.SetActive(true);
        var pivot = new Vector3(0, 5, 0);
        var lowest = 0f;
        for (var i = 0; i < 240; i++)
        {
            t.Host.StepFrame();
            // Held at the pivot, turning only about Z.
            PhysicsKit.Near(pivot, door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0)), 0.03f, "pivot");
            // A Z part above 0.999 allows about 2.6° of lean.
            Assert.True(MathF.Abs(door.Transform.Forward.Z) > 0.999f, $"turned off its axis: {door.Transform.Forward}");
            lowest = MathF.Min(lowest, door.Transform.Position.Y - 5f);
        }
        // Gravity swings the free end down to the limit and no further: sin 30° × 0.5 below the pivot.
        Assert.InRange(lowest, -0.5f * MathF.Sin(36f * MathX.Deg2Rad), -0.5f * MathF.Sin(24f * MathX.Deg2Rad));
        Assert.InRange(hinge.Angle, -36f, 36f);
        Assert.InRange(MathF.Abs(hinge.Angle), 24f, 36f);
    }

    [Fact]
    public void AJointComesApartWhileItsBodyIsDisabledAndTiesAgainAfter()
    {
        using var t = new TestHost();
        var bob = PhysicsKit.Box(t.Engine, new Vector3(0, 5, 0), new Vector3(0.3f, 0.3f, 0.3f), name: "Bob");
        bob.SceneObject.SetActive(false);
        var joint = bob.SceneObject.AddComponent<BallJoint>();
        // The anchor lies at (0, 6, 0), straight above the centre, so the bob hangs in balance
        // near 5. In free fall it would drop about 4.9 in that second.
        joint.Anchor = new Vector3(0, 1, 0);
        bob.SceneObject.SetActive(true);
        t.Host.StepSeconds(1f);
        Assert.True(joint.IsConnected);
        Assert.InRange(bob.Transform.Position.Y, 4.9f, 5.1f);
        bob.Enabled = false;
        // Disabling the body unties the joint at once, with no frame in between.
        Assert.False(joint.IsConnected);
        bob.Enabled = true;
        t.Host.StepFrame();
        Assert.True(joint.IsConnected);
    }
}
