/*
 * Checks how the camera brain picks the live virtual camera and moves the main camera between
 * them. Each test builds a CameraRig, adds virtual cameras, steps frames and reads the pose from
 * the main transform. Sixty frames make a second and the default blend takes two, so 60 frames
 * reach its middle and 120 its end. Adding a camera of higher priority is the usual way to start a
 * blend, and an earlier step lets the first camera cut in beforehand.
 */
using System.Numerics;

namespace Platform.Tests.Cameras;

public class CameraBrainTests
{
    /// <summary>
    /// The two places differ on all three axes, which the strictly-between check needs: an axis
    /// with equal ends would leave no room between them.
    /// </summary>
    private static readonly Vector3 PlaceA = new(0, 2, -10);
    private static readonly Vector3 PlaceB = new(8, 6, 4);

    /// <summary>
    /// With no earlier view to blend from, the first camera takes over whole within one frame, so
    /// its position and field of view can be compared exactly.
    /// </summary>
    [Fact]
    public void TheFirstLiveCameraCutsIn()
    {
        using var rig = new CameraRig();
        var a = rig.Virtual("A", PlaceA, new Vector3(10, 0, 0), 10, fov: 40f);
        rig.Frames(1);
        Assert.Same(a, rig.Brain.ActiveCamera);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(PlaceA, rig.Main.Position);
        Assert.True(CameraRig.Angle(a.Transform.Rotation, rig.Main.Rotation) < 0.01f);
        Assert.Equal(40f, rig.Camera.FieldOfView);
        Assert.True(a.IsLive);
    }

    [Fact]
    public void OneSecondIntoABlendThePoseLiesStrictlyBetweenTheTwoCameras()
    {
        using var rig = new CameraRig();
        var a = rig.Virtual("A", PlaceA, new Vector3(10, 0, 0), 10, fov: 40f);
        rig.Frames(5);
        var b = rig.Virtual("B", PlaceB, new Vector3(30, -90, 0), 20, fov: 70f);
        // Halfway through the two-second blend. The midpoint of the two places is (4, 4, -3).
        rig.Frames(60);

        Assert.Same(b, rig.Brain.ActiveCamera);
        Assert.True(rig.Brain.IsBlending);
        var p = rig.Main.Position;
        for (var axis = 0; axis < 3; axis++)
        {
            var (lo, hi) = (MathF.Min(PlaceA[axis], PlaceB[axis]), MathF.Max(PlaceA[axis], PlaceB[axis]));
            Assert.True(p[axis] > lo && p[axis] < hi, $"axis {axis}: {p[axis]} not strictly within {lo}..{hi}");
        }
        // The view has turned part of the way: its forward lies on the arc between the two cameras' forwards.
        static float Between(Vector3 u, Vector3 v) => MathF.Acos(Math.Clamp(Vector3.Dot(u, v), -1f, 1f)) * MathX.Rad2Deg;
        var toA = Between(rig.Main.Forward, a.Transform.Forward);
        var toB = Between(rig.Main.Forward, b.Transform.Forward);
        Assert.True(toA > 1f && toB > 1f);
        // The two part angles add up to the whole only if the forward lies on the great arc
        // between the cameras; a detour would make the sum larger.
        Assert.Equal(Between(a.Transform.Forward, b.Transform.Forward), toA + toB, 1);
        Assert.True(rig.Camera.FieldOfView is > 40f and < 70f);
        // The right vector of an upright camera is level, so any height in it is roll.
        Assert.True(MathF.Abs(rig.Main.Right.Y) < 1e-4f, "two upright cameras blend without a roll");
        // Half the time of an eased blend is half the way.
        Assert.True(Vector3.Distance(p, (PlaceA + PlaceB) / 2f) < 1e-3f);
        // The outgoing camera counts as live until the blend ends, and no longer after it, as the
        // last line of the test shows.
        Assert.True(a.IsLive && b.IsLive);

        rig.Frames(60);
        Assert.False(rig.Brain.IsBlending);
        Assert.True(Vector3.Distance(PlaceB, rig.Main.Position) < 1e-4f);
        Assert.Equal(70f, rig.Camera.FieldOfView, 3);
        Assert.False(a.IsLive);
    }

    [Fact]
    public void ABlendBetweenUprightCamerasNeverRollsAndKeepsASharedTargetInView()
    {
        using var rig = new CameraRig();
        var target = new SceneObject("Squad", rig.T.Engine).Transform;
        target.Position = new Vector3(0, 0, 10);
        var a = rig.Virtual("A", PlaceA, Vector3.Zero, 10);
        a.LookAt = target;
        rig.Frames(1);
        var b = rig.Virtual("B", new Vector3(15, 7, 6), Vector3.Zero, 20);
        b.LookAt = target;
        // The 120 frames cover the whole blend, so a roll or a lost target is caught on the very
        // frame where it happens. A dot product of 0.9999 allows about 0.8 degrees off the target.
        for (var frame = 0; frame < 120; frame++)
        {
            rig.Frames(1);
            Assert.True(MathF.Abs(rig.Main.Right.Y) < 1e-4f, $"rolled: right is {rig.Main.Right}");
            var toTarget = Vector3.Normalize(target.Position - rig.Main.Position);
            Assert.True(Vector3.Dot(rig.Main.Forward, toTarget) > 0.9999f);
        }
    }

    /// <summary>
    /// The cameras stand on opposite sides of a target at the origin, about 10.2 and 14.2 units
    /// away. A swing round it should therefore stay near those distances, which is why 9 serves as
    /// the lower bound.
    /// </summary>
    [Fact]
    public void ABlendBetweenCamerasThatAimSwingsRoundTheTargetKeepingItInView()
    {
        using var rig = new CameraRig();
        var target = new SceneObject("Squad", rig.T.Engine).Transform;
        var front = rig.Virtual("Front", new Vector3(5.5f, 3.2f, 8f), Vector3.Zero, 10);
        front.LookAt = target;
        front.LookAtOffset = new Vector3(0f, 1.1f, 0f);
        rig.Frames(1);
        var behind = rig.Virtual("Behind", new Vector3(0f, 10.5f, -9.5f), Vector3.Zero, 20);
        behind.LookAt = target;
        // This offset aims past the target, so even at rest the camera looks about 12 degrees away
        // from it. That is why the bound on the widest angle is 20 degrees and not close to zero.
        behind.LookAtOffset = new Vector3(0f, 0f, 5f);
        var closest = float.MaxValue;
        var widest = 0f;
        for (var frame = 0; frame < 120; frame++)
        {
            rig.Frames(1);
            closest = MathF.Min(closest, Vector3.Distance(rig.Main.Position, target.Position));
            var toTarget = Vector3.Normalize(target.Position - rig.Main.Position);
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(Vector3.Dot(rig.Main.Forward, toTarget), -1f, 1f)) * MathX.Rad2Deg);
        }
        // A straight move would pass about four units over the target, looking away from it; the swing stays back.
        Assert.True(closest > 9f, $"came within {closest:0.0} of the target");
        Assert.True(widest < 20f, $"the target was {widest:0.0} degrees off the view's axis");
        Assert.True(Vector3.Distance(new Vector3(0f, 10.5f, -9.5f), rig.Main.Position) < 1e-3f);
    }

    /// <summary>
    /// The weights follow the smoothstep curve 3t² - 2t³ over two seconds. At 0.5 s, t is 0.25 and
    /// the weight is 0.1875 - 0.03125 = 0.15625; at 1.5 s it is the mirror image, 0.84375.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.15625f)]
    [InlineData(1f, 0.5f)]
    [InlineData(1.5f, 0.84375f)]
    public void ABlendEasesInAndOut(float seconds, float weight)
    {
        using var rig = new CameraRig();
        rig.Virtual("A", PlaceA, Vector3.Zero, 10);
        rig.Frames(1);
        rig.Virtual("B", PlaceB, Vector3.Zero, 20);
        // Rounded rather than cut, so that a product just below a whole number does not lose a
        // frame.
        rig.Frames((int)MathF.Round(seconds * 60f));
        var expected = Vector3.Lerp(PlaceA, PlaceB, weight);
        Assert.True(Vector3.Distance(expected, rig.Main.Position) < 1e-3f, $"{rig.Main.Position} instead of {expected}");
    }

    [Theory]
    [InlineData(10, true, 20, true, "B")]
    [InlineData(30, true, 20, true, "A")]
    [InlineData(10, true, 10, true, "B")]      // equal: the more recently enabled
    [InlineData(10, true, 50, false, "A")]     // a disabled camera is never live
    [InlineData(10, false, 5, true, "B")]
    [InlineData(10, false, 5, false, null)]
    public void TheEnabledCameraWithTheHighestPriorityIsLive(int priorityA, bool enabledA, int priorityB, bool enabledB, string? live)
    {
        using var rig = new CameraRig();
        rig.Virtual("A", PlaceA, Vector3.Zero, priorityA, enabledA);
        rig.Virtual("B", PlaceB, Vector3.Zero, priorityB, enabledB);
        rig.Frames(1);
        Assert.Equal(live, rig.Brain.ActiveCamera?.Name);
        // The engine's camera list must agree with the brain on which camera is live, including
        // when there is none.
        Assert.Equal(live, rig.T.Engine.Cameras.Live?.Name);
        if (live == null)
        {
            // With no live camera the brain leaves the main camera where it was.
            Assert.Equal(Vector3.Zero, rig.Main.Position);
        }
    }

    [Fact]
    public void PriorityChangesAndDisablingSwitchTheLiveCameraWithABlend()
    {
        using var rig = new CameraRig();
        var a = rig.Virtual("A", PlaceA, Vector3.Zero, 1);
        var b = rig.Virtual("B", PlaceB, Vector3.Zero, 0);
        rig.Frames(1);
        Assert.Same(a, rig.Brain.ActiveCamera);
        // For a moment both priorities are 1, but no frame runs in between, so the brain sees just
        // the final values.
        b.Priority = 1;
        a.Priority = 0;
        rig.Frames(1);
        Assert.Same(b, rig.Brain.ActiveCamera);
        Assert.True(rig.Brain.IsBlending);
        // Longer than the 120-frame blend, so the next blend starts from a settled B and not from
        // a blend cut short.
        rig.Frames(150);
        b.Enabled = false;
        rig.Frames(1);
        Assert.Same(a, rig.Brain.ActiveCamera);
        Assert.True(rig.Brain.IsBlending);
        // A disabled camera stops being live at once, even though the picture is still blending
        // away from it.
        Assert.False(b.IsLive);
    }

    [Fact]
    public void ABlendCutShortBlendsOnFromWhereThePictureWas()
    {
        using var rig = new CameraRig();
        rig.Virtual("A", PlaceA, Vector3.Zero, 10);
        rig.Frames(1);
        rig.Virtual("B", PlaceB, Vector3.Zero, 20);
        rig.Frames(60);
        // The shown pose, not either camera's own, is what the next blend has to start from. B is
        // more than 8 units away from it, while the first frame of the new blend covers about
        // 0.01, so starting at B would clearly break the 0.05 bound.
        var midway = rig.Main.Position;
        rig.Virtual("C", new Vector3(-20, 10, 30), new Vector3(0, 180, 0), 30);
        rig.Frames(1);
        // No jump: the first frame of the new blend barely moves from the midway pose.
        Assert.True(Vector3.Distance(midway, rig.Main.Position) < 0.05f);
        rig.Frames(120);
        Assert.True(Vector3.Distance(new Vector3(-20, 10, 30), rig.Main.Position) < 1e-3f);
    }

    [Fact]
    public void ABlendTimeOfZeroCutsAndBlendsCanIgnoreTheTimeScale()
    {
        using var rig = new CameraRig();
        rig.Virtual("A", PlaceA, Vector3.Zero, 10);
        rig.Frames(1);
        // With the time scale at zero, scaled time stands still. The blend reaches its middle
        // after 60 frames only because it runs on unscaled time.
        rig.Brain.IgnoreTimeScale = true;
        rig.T.Engine.Time.TimeScale = 0f;
        rig.Virtual("B", PlaceB, Vector3.Zero, 20);
        rig.Frames(60);
        Assert.True(Vector3.Distance(rig.Main.Position, (PlaceA + PlaceB) / 2f) < 1e-3f);

        // Set while the blend to B is still half done: the next camera must cut in one frame and
        // not inherit the running blend.
        rig.Brain.BlendTime = 0f;
        rig.Virtual("C", PlaceA, Vector3.Zero, 30);
        rig.Frames(1);
        Assert.Equal(PlaceA, rig.Main.Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Brain.BlendTime = -1f);
    }

    [Fact]
    public void AFollowCameraKeepsItsOffsetAndFacesItsTarget()
    {
        using var rig = new CameraRig();
        var target = new SceneObject("Squad", rig.T.Engine).Transform;
        target.Position = new Vector3(1, 0, 5);
        // The camera's own position does not matter here, because Follow places it at the target
        // plus the offset.
        var follow = rig.Virtual("Follow", Vector3.Zero, Vector3.Zero, 10);
        follow.Follow = target;
        follow.FollowOffset = new Vector3(0, 6, -8);
        follow.LookAt = target;
        follow.LookAtOffset = new Vector3(0, 1, 0);
        rig.Frames(1);
        target.Position = new Vector3(-2, 0, 40);
        rig.Frames(1);
        // The target jumped 35 units along z and the camera is already at (-2, 0, 40) + (0, 6, -8)
        // one frame later, so following adds no lag.
        Assert.Equal(new Vector3(-2, 6, 32), rig.Main.Position);
        var toAim = Vector3.Normalize(new Vector3(-2, 1, 40) - rig.Main.Position);
        Assert.True(Vector3.Dot(rig.Main.Forward, toAim) > 0.9999f);

        // The offset now turns with the target. After a yaw of 90 degrees, 8 back becomes 8 along
        // world -x: -2 - 8 = -10, with the height of 6 unchanged.
        follow.OffsetInTargetSpace = true;
        target.EulerAngles = new Vector3(0, 90, 0);
        rig.Frames(1);
        // Turned a quarter right, the target's back (-z) is world -x.
        Assert.True(Vector3.Distance(new Vector3(-10, 6, 40), rig.Main.Position) < 1e-4f);
    }
}
