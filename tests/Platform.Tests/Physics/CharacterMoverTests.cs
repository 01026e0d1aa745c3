/*
 * Checks the character mover against real ground, rails, gaps and bodies: standing, sliding,
 * falling, pushing and raising collision hooks. Mover creates the character and Run drives it,
 * stepping a frame and then making one Move with the wanted speed plus a downward pull. The tests
 * then compare the final position and flags with bounds worked out from the geometry. The bounds
 * leave some slack, since contact does not stop a body at an exact distance.
 */
using System.Numerics;

namespace Platform.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// Used as a steady downward speed and not as an acceleration: Run applies it afresh each
    /// frame, so a fall does not speed up.
    /// </summary>
    private const float Gravity = 10f;

    private static CharacterMover Mover(TestHost t, Vector3 at, string name = "Squad")
    {
        var obj = new SceneObject(name, t.Engine) { Tag = "Player" };
        obj.Transform.Position = at;
        var mover = obj.AddComponent<CharacterMover>();
        // Lifts the capsule so that the object's origin is at its feet. A standing mover therefore
        // has Y near zero on ground whose top is at zero.
        mover.Center = new Vector3(0, 1, 0);
        return mover;
    }

    /// <summary>Moves as a squad does each frame: steady speed plus a downward pull, then a frame.</summary>
    private static void Run(TestHost t, CharacterMover mover, Vector3 speed, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The frame comes first, so that DeltaTime belongs to the frame just stepped when the
            // move is scaled.
            t.Host.StepFrame();
            mover.Move((speed - new Vector3(0, Gravity, 0)) * t.Engine.Time.DeltaTime);
        }
    }

    [Fact]
    public void ItStandsOnTheGroundAndSlidesAlongARail()
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 60));
        PhysicsKit.Ground(t.Engine, new Vector3(2.5f, 0.5f, 0), new Vector3(1, 1, 60), layer: 0, name: "Rail");
        var mover = Mover(t, new Vector3(0, 0.3f, -20));
        // Steer into the rail while running forward.
        Run(t, mover, new Vector3(4, 0, 6), 180);
        var p = mover.Transform.Position;
        Assert.True(mover.IsGrounded, "stands on the ground");
        Assert.InRange(p.Y, -0.01f, 0.06f);
        // The rail's inner face is at x = 2; the capsule's radius keeps its centre half a unit off it.
        Assert.InRange(p.X, 1.4f, 1.5f);
        // 180 frames last about three seconds. Counting 2.9 of them at 6 m/s asks for z above
        // -2.6, which a mover stuck on the rail would not reach.
        Assert.True(p.Z > -20f + 6f * 2.9f, $"slid along the rail to {p}");
        // A mask test, because the ground contact may set other flags at the same time.
        Assert.True((mover.CollisionSides & CollisionSides.Sides) != 0);
    }

    /// <summary>
    /// The capsule is about one metre across, so it fits through the 2 m hole but bridges the 0.4 m
    /// gap.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(0.4f, false)]
    public void AHoleTwoMetresLongDropsItThroughAndANarrowGapDoesNot(float gap, bool falls)
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, -10), new Vector3(10, 1, 20), name: "Near");
        // Near ends at z = 0, and the added gap puts Far's edge at z = gap, so the opening runs
        // from 0 to gap.
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 10 + gap), new Vector3(10, 1, 20), name: "Far");
        var mover = Mover(t, new Vector3(0, 0.05f, -4));
        var lowest = float.MaxValue;
        // NaN means not dropped yet. It lets the loop record the first crossing alone, and it
        // fails the range check if no drop happened.
        var droppedAt = float.NaN;
        // Run at 3 m/s across the gap and on.
        for (var i = 0; i < 200; i++)
        {
            Run(t, mover, new Vector3(0, 0, 3), 1);
            var p = mover.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            if (p.Y < -1.5f && float.IsNaN(droppedAt))
            {
                droppedAt = p.Z;
            }
        }
        if (falls)
        {
            Assert.True(mover.Transform.Position.Y < -3f, $"fell through the hole, at {mover.Transform.Position}");
            Assert.False(mover.IsGrounded);
            // It went down between the two grounds, below their 1 m thickness.
            Assert.InRange(droppedAt, 0f, gap);
        }
        else
        {
            Assert.True(lowest > -0.3f, $"kept to the ground, lowest {lowest}");
            // Ten metres of running from z = -4 ends near 6, so passing 5 shows that the gap did
            // not hold it up.
            Assert.True(mover.Transform.Position.Z > 5f);
            Assert.True(mover.IsGrounded);
        }
    }

    [Fact]
    public void MeetingAKinematicBodyRaisesTheCollisionHookOnBothOnce()
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 40));
        var cube = PhysicsKit.Box(t.Engine, new Vector3(0, 0.5f, 3), Vector3.One, kinematic: true, name: "Cube");
        var cubeLog = PhysicsKit.Record(cube.SceneObject);
        var mover = Mover(t, new Vector3(0, 0.05f, 0));
        var moverLog = PhysicsKit.Record(mover.SceneObject);
        // Unhindered, this would carry the mover about six metres. The cube's near face is at 2.5
        // and the radius is 0.5, so it stops near z = 2 and keeps pressing, yet each log holds one
        // entry.
        Run(t, mover, new Vector3(0, 0, 4), 90);
        Assert.Equal(["Squad/Player"], cubeLog.Collisions);
        Assert.Equal(["Cube/Untagged"], moverLog.Collisions);
        // The static ground never raises it; the cube held the mover back.
        Assert.InRange(mover.Transform.Position.Z, 1.9f, 2.05f);
        Assert.Empty(cubeLog.Triggers);
    }

    [Fact]
    public void ADynamicBodyPushedByTheMoverDoesNotPassThroughIt()
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 40));
        var crate = PhysicsKit.Box(t.Engine, new Vector3(0, 0.5f, 3), Vector3.One, name: "Crate");
        var mover = Mover(t, new Vector3(0, 0.05f, 0));
        Run(t, mover, new Vector3(0, 0, 4), 60);
        // Half the crate plus the capsule's radius is one metre, and 0.9 allows a little overlap.
        // Without contact the mover would end near z = 4, beyond the crate's start.
        Assert.True(mover.Transform.Position.Z < crate.Transform.Position.Z - 0.9f);
    }

    [Fact]
    public void MovingADisabledMoverIsRefused()
    {
        using var t = new TestHost();
        var mover = Mover(t, Vector3.Zero);
        mover.Enabled = false;
        Assert.Throws<InvalidOperationException>(() => mover.Move(Vector3.UnitZ));
        // Enabled again so that the next refusal comes from the NaN and not from the disabled
        // state.
        mover.Enabled = true;
        Assert.Throws<ArgumentException>(() => mover.Move(new Vector3(float.NaN, 0, 0)));
    }
}
