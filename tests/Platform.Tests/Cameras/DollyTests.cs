/*
 * Checks where a TrackedDolly puts its virtual camera along a DollyPath. A path position counts
 * waypoints: whole numbers are the waypoints and fractions lie between them. The Rig helper builds
 * path and dolly, a test sets PathPosition, and one stepped frame carries the result to the main
 * camera.
 */
using System.Numerics;

namespace Platform.Tests.Cameras;

public class DollyTests
{
    private static readonly Vector3[] Corner = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10)];

    /// <summary>
    /// The caller owns the returned rig and must dispose it, hence the using blocks in the tests.
    /// </summary>
    private static (CameraRig Rig, TrackedDolly Dolly, DollyPath Path) Rig(Vector3[] waypoints, bool looped)
    {
        var rig = new CameraRig();
        var pathObject = new SceneObject("Path", rig.T.Engine);
        // Waypoints are relative to the path object, so expected world positions carry this offset
        // of (0, 3, 100).
        pathObject.Transform.Position = new Vector3(0, 3, 100);
        var path = pathObject.AddComponent<DollyPath>();
        path.Waypoints = waypoints;
        path.Looped = looped;
        var camera = rig.Virtual("Finish", Vector3.Zero, Vector3.Zero, 50);
        var dolly = camera.SceneObject.AddComponent<TrackedDolly>();
        dolly.Path = path;
        return (rig, dolly, path);
    }

    /// <summary>
    /// A looped path of three waypoints has a period of 3, since the way back to the first counts
    /// as a segment: -1 becomes 2, and 7 becomes 7 - 6 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0)]
    [InlineData(1f, false, 1)]
    [InlineData(2f, false, 2)]
    [InlineData(-3f, false, 0)]     // clamped at the start
    [InlineData(7.5f, false, 2)]    // clamped at the end
    [InlineData(3f, true, 0)]       // a looped path wraps
    [InlineData(-1f, true, 2)]
    [InlineData(7f, true, 1)]
    public void TheDollyStandsOnTheWaypointOfAWholePathPosition(float position, bool looped, int waypoint)
    {
        var (rig, dolly, _) = Rig(Corner, looped);
        using (rig)
        {
            dolly.PathPosition = position;
            rig.Frames(1);
            Assert.True(Vector3.Distance(Corner[waypoint] + new Vector3(0, 3, 100), rig.Main.Position) < 1e-4f, $"at {rig.Main.Position}");
        }
    }

    /// <summary>
    /// The three positions fall in the first, a middle and the last segment, so uneven speed near
    /// the open ends would show. With waypoints 10 apart, 1.25 means x = 12.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(1.25f, 12.5f)]
    [InlineData(2.9f, 29f)]
    public void BetweenWaypointsOfAnEvenStraightPathTheDollyMovesEvenly(float position, float x)
    {
        var (rig, dolly, _) = Rig([new(0, 0, 0), new(10, 0, 0), new(20, 0, 0), new(30, 0, 0)], looped: false);
        using (rig)
        {
            dolly.PathPosition = position;
            rig.Frames(1);
            Assert.True(Vector3.Distance(new Vector3(x, 3, 100), rig.Main.Position) < 1e-3f, $"at {rig.Main.Position}");
        }
    }

    [Fact]
    public void AlongACurvedPathTheDollyMovesSmoothly()
    {
        var (rig, dolly, path) = Rig(Corner, looped: true);
        using (rig)
        {
            var last = path.EvaluatePosition(0f);
            var widest = 0f;
            // 300 steps of 0.01 go once round the loop and over its seam. The straight sides add
            // up to about 34 units, or 0.11 a step, so the limit of 0.3 leaves room for the curve
            // but not for a jump.
            for (var i = 1; i <= 300; i++)
            {
                var p = path.EvaluatePosition(i * 0.01f);
                widest = MathF.Max(widest, Vector3.Distance(p, last));
                last = p;
            }
            Assert.True(widest < 0.3f);
            // Halfway from the last waypoint back to the first, off the straight line (the path curves).
            dolly.PathPosition = 2.5f;
            rig.Frames(1);
            var between = (Corner[2] + Corner[0]) / 2f + new Vector3(0, 3, 100);
            var off = Vector3.Distance(between, rig.Main.Position);
            Assert.True(off > 0.1f && off < 3f);
            // Normalize wraps on a looped path, -0.5 + 3 = 2.5, and turns NaN into the start of
            // the path.
            Assert.Equal(2.5f, path.Normalize(-0.5f), 4);
            Assert.Equal(0f, path.Normalize(float.NaN));
        }
    }
}
