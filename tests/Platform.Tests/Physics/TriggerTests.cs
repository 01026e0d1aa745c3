/*
 * Checks when trigger enters are reported, to whom and how often. Most tests use Fixture, which
 * holds a movable kinematic ball, a static wall and a recorder on both; they move or switch a
 * collider, run frames and compare the logs. A new enter needs the earlier overlap to have ended,
 * by moving apart, shrinking or switching off. The last two tests build their own scenes for
 * static pairs and for a character mover.
 */
using System.Numerics;

namespace Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>A kinematic sphere trigger on a body and a static box trigger two units ahead of it.</summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            // Must come first, because Engine reads Host and the lines below build their objects
            // in it.
            Host = new TestHost();
            Ball = PhysicsKit.Ball(Engine, new Vector3(0, 0, 0), 0.5f, kinematic: true, name: "Ball");
            Ball.GetComponent<SphereCollider>()!.IsTrigger = true;
            Wall = PhysicsKit.Ground(Engine, new Vector3(0, 0, 3), new Vector3(2, 2, 1), layer: 0, name: "Wall");
            Wall.GetComponent<BoxCollider>()!.IsTrigger = true;
            // Recorders are attached before a frame runs, so the logs cover the scene from its
            // first step.
            BallLog = PhysicsKit.Record(Ball.SceneObject);
            WallLog = PhysicsKit.Record(Wall);
        }

        public TestHost Host { get; }

        public Engine Engine => Host.Engine;

        public RigidBody Ball { get; }

        public SphereCollider Sphere => Ball.GetComponent<SphereCollider>()!;

        public SceneObject Wall { get; }

        public ContactRecorder BallLog { get; }

        public ContactRecorder WallLog { get; }

        /// <summary>
        /// The ball is kinematic, so it stays where it is put; the overlap is noticed when a frame
        /// runs. With radius 0.5 it meets the wall's near face at 2.5 once z passes 2.
        /// </summary>
        public void MoveBall(float z) => Ball.Transform.Position = new Vector3(0, 0, z);

        public void Frames(int n = 1) => Host.Host.StepFrames(n);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void BothSidesHearOneEnterPerOverlapStart()
    {
        using var f = new Fixture();
        f.Frames(3);
        Assert.Empty(f.WallLog.Triggers);
        f.MoveBall(2.8f);
        // The ball now reaches from 2.3 to 3.3, inside the wall, and stays for 20 frames. Still
        // only one enter may appear.
        f.Frames(20);
        Assert.Equal(["Ball"], f.WallLog.Triggers);
        Assert.Equal(["Wall"], f.BallLog.Triggers);
        // Out and in again: a second overlap, a second enter.
        f.MoveBall(0f);
        // Frames must run while the two are apart, or the overlap would not be seen to end.
        f.Frames(2);
        f.MoveBall(3.2f);
        f.Frames(5);
        Assert.Equal(["Ball", "Ball"], f.WallLog.Triggers);
        Assert.Equal(["Wall", "Wall"], f.BallLog.Triggers);
    }

    /// <summary>
    /// Names the ways in which a collider is switched off and on around an overlap. The expected
    /// count depends on whether the ball was active when it reached the wall.
    /// </summary>
    public enum Change
    {
        DisabledBeforeEntering,
        ObjectInactiveBeforeEntering,
        ReenabledInsideAfterAStep,
        ReenabledInsideInTheSameFrame,
        ObjectReactivatedInside,
        WallDisabledAndReenabledInside,
    }

    [Theory]
    [InlineData(Change.DisabledBeforeEntering, 0)]
    [InlineData(Change.ObjectInactiveBeforeEntering, 0)]
    [InlineData(Change.ReenabledInsideAfterAStep, 2)]
    [InlineData(Change.ReenabledInsideInTheSameFrame, 2)]
    [InlineData(Change.ObjectReactivatedInside, 2)]
    [InlineData(Change.WallDisabledAndReenabledInside, 2)]
    public void EnablingAndDisablingDecideTheEnters(Change change, int expectedEnters)
    {
        using var f = new Fixture();
        f.Frames(2);
        // Zero means the ball was off when it arrived and stayed off. Two means one enter on
        // arrival and another after switching back on, although nothing moved in between.
        switch (change)
        {
            case Change.DisabledBeforeEntering:
                f.Sphere.Enabled = false;
                f.MoveBall(3f);
                f.Frames(5);
                break;
            case Change.ObjectInactiveBeforeEntering:
                f.Ball.SceneObject.SetActive(false);
                f.MoveBall(3f);
                f.Frames(5);
                break;
            case Change.ReenabledInsideAfterAStep:
                f.MoveBall(3f);
                f.Frames(3);
                f.Sphere.Enabled = false;
                f.Frames(3);
                f.Sphere.Enabled = true;
                f.Frames(3);
                break;
            case Change.ReenabledInsideInTheSameFrame:
                f.MoveBall(3f);
                f.Frames(3);
                f.Sphere.Enabled = false;
                // No step sees the collider disabled, yet the switch still ends the old overlap
                // and the next step reports a new enter.
                f.Sphere.Enabled = true;
                f.Frames(3);
                break;
            case Change.ObjectReactivatedInside:
                f.MoveBall(3f);
                f.Frames(3);
                f.Ball.SceneObject.SetActive(false);
                f.Frames(2);
                f.Ball.SceneObject.SetActive(true);
                f.Frames(3);
                break;
            case Change.WallDisabledAndReenabledInside:
                f.MoveBall(3f);
                f.Frames(3);
                // Switching the static side off and on has the same effect as switching the ball,
                // in both logs.
                f.Wall.GetComponent<BoxCollider>()!.Enabled = false;
                f.Frames(2);
                f.Wall.GetComponent<BoxCollider>()!.Enabled = true;
                f.Frames(3);
                break;
        }
        Assert.Equal(expectedEnters, f.WallLog.Triggers.Count);
        Assert.Equal(expectedEnters, f.BallLog.Triggers.Count);
    }

    [Fact]
    public void ARadiusChangedAtRunTimeTakesEffectAtTheNextStep()
    {
        using var f = new Fixture();
        // The ball's surface is 1.5 from the wall's face at z = 2.5.
        f.MoveBall(0.5f);
        f.Frames(3);
        Assert.Empty(f.WallLog.Triggers);
        // The surface now reaches z = 0.5 + 2.2 = 2.7, past the wall's face at 2.5. The log must
        // stay empty until a step runs.
        f.Sphere.Radius = 2.2f;
        Assert.Empty(f.WallLog.Triggers);
        // Steps the physics directly by one fixed interval, so exactly one step separates the
        // change from the enter.
        f.Engine.Physics.Step(f.Engine.Time.FixedDeltaTime);
        Assert.Equal(["Ball"], f.WallLog.Triggers);
        // Shrinking it leaves the overlap; growing it again starts a new one.
        f.Sphere.Radius = 0.5f;
        f.Frames(2);
        f.Sphere.Radius = 2.2f;
        f.Frames(2);
        Assert.Equal(["Ball", "Ball"], f.WallLog.Triggers);
    }

    [Fact]
    public void TwoStaticCollidersNeverMeet()
    {
        using var t = new TestHost();
        var a = PhysicsKit.Ground(t.Engine, Vector3.Zero, Vector3.One, layer: 0, name: "A");
        a.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The boxes overlap by half their width, so only the lack of a body on either side keeps
        // them silent.
        var b = PhysicsKit.Ground(t.Engine, new Vector3(0.5f, 0, 0), Vector3.One, layer: 0, name: "B");
        var log = PhysicsKit.Record(a);
        t.Host.StepFrames(5);
        Assert.Empty(log.Triggers);
        Assert.Empty(PhysicsKit.Record(b).Triggers);
    }

    [Fact]
    public void OnlyTheSphereUnderAMoverReportsTriggersNeverTheMoverItself()
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 40));
        var squad = new SceneObject("Squad", t.Engine) { Tag = "Player" };
        squad.Transform.Position = new Vector3(0, 0.05f, 0);
        var mover = squad.AddComponent<CharacterMover>();
        mover.Center = new Vector3(0, 1, 0);
        var sphere = squad.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1f;
        sphere.Center = new Vector3(0, 1, 0);
        var gate = PhysicsKit.Ground(t.Engine, new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f), layer: 0, name: "Gate");
        gate.GetComponent<BoxCollider>()!.IsTrigger = true;
        var log = PhysicsKit.Record(gate);
        for (var i = 0; i < 120; i++)
        {
            // The velocity is scaled by the frame time: 6 units per second forward, with a steady
            // downward part that presses the mover to the ground.
            mover.Move(new Vector3(0, -10, 6) * t.Engine.Time.DeltaTime);
            t.Host.StepFrame();
        }
        // Beyond z = 8 the sphere of radius 1 has fully left the gate, which ends at 5.25. It also
        // shows that a trigger does not block the mover.
        Assert.True(squad.Transform.Position.Z > 8f, $"the squad got to {squad.Transform.Position}");
        // Mover and sphere sit on the same object, so an enter from the mover would show up as a
        // second "Squad".
        Assert.Equal(["Squad"], log.Triggers);
    }
}
