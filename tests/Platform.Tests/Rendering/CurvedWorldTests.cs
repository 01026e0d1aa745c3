/*
 * Checks the sideways bend of the drawn world, from the formula up to what the camera sees. The
 * first tests call the CurvedWorld functions directly: SideShift gives the amount, ViewFrom builds
 * a bend from a camera's pose, and Apply moves a point by it. The rest add controllers to a scene
 * and step the host, because the render list takes up a controller's bend only when a frame is
 * made.
 */
using System.Numerics;

namespace Platform.Tests.Rendering;

public sealed class CurvedWorldTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The shift is bend × (ahead / scale)²: 5 × (140 / 70)² = 20 and 5 × (35 / 70)² = 1.25. The
    /// sign of the bend picks the side, and points level with the camera or behind it don't move.
    /// </summary>
    [Theory]
    [InlineData(5f, 70f, 70f, 5f)]
    [InlineData(5f, 70f, 140f, 20f)]
    [InlineData(5f, 70f, 35f, 1.25f)]
    [InlineData(-5f, 70f, 70f, -5f)]
    [InlineData(5f, 70f, 0f, 0f)]
    [InlineData(5f, 70f, -30f, 0f)]
    [InlineData(0f, 70f, 100f, 0f)]
    public void TheShiftGrowsWithTheSquareOfTheDistanceAhead(float bend, float scale, float ahead, float expected) =>
        Assert.Equal(expected, CurvedWorld.SideShift(bend, scale, ahead), 1e-4f);

    [Fact]
    public void ABendOfFiveCurvesTheFarEndOfAHundredUnitTrackClearlyButGently()
    {
        // By the square law the shift at 100 is a hundred times the shift at 10, so 6 to 15 at the
        // far end means only 0.06 to 0.15 near the camera.
        var shift = CurvedWorld.SideShift(5f, CurvedWorld.DefaultScale, 100f);
        Assert.InRange(shift, 6f, 15f);
        Assert.InRange(CurvedWorld.SideShift(5f, CurvedWorld.DefaultScale, 10f), 0f, 0.2f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 0f, 90f)]
    public void PointsShiftToTheCamerasRightByTheirDistanceAlongTheGround(float fx, float fz, float yaw)
    {
        // The camera is pitched by 25 degrees, yet the bend's forward must be the level unit
        // direction of its yaw. Otherwise looking down would change the measured distance.
        var eye = new Vector3(2f, 5f, -3f);
        var rotation = MathX.FromEulerDegrees(new Vector3(25f, yaw, 0f));
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var bend = CurvedWorld.ViewFrom(eye, forward, Vector3.Transform(MathX.Up, rotation), 5f, 70f);
        var flat = new Vector3(fx, 0f, fz);
        Assert.Equal(0f, Vector3.Distance(flat, bend.Forward), 1e-4f);

        // This point lies on the ground, 5 below the eye and 70 ahead. One full scale ahead shifts
        // it by exactly the bend, 5, to the camera's right, with its height unchanged.
        var ahead = eye + flat * 70f + new Vector3(0f, -5f, 0f);
        var moved = CurvedWorld.Apply(ahead, bend);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        Assert.Equal(5f, Vector3.Dot(moved - ahead, right), 1e-3f);
        Assert.Equal(0f, moved.Y - ahead.Y, 1e-5f);

        var behind = eye - flat * 20f;
        Assert.Equal(behind, CurvedWorld.Apply(behind, bend));
    }

    [Fact]
    public void TheRenderListCarriesTheFirstEnabledControllersBend()
    {
        var camera = new SceneObject("Camera", _host.Engine).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 3f, -10f);
        _host.StepFrame();
        Assert.False(_host.Engine.RenderList.Bend.IsActive);

        var first = new SceneObject("Bend", _host.Engine).AddComponent<CurvedWorldController>();
        first.HorizontalBendSize = 5f;
        var second = new SceneObject("Other", _host.Engine).AddComponent<CurvedWorldController>();
        second.HorizontalBendSize = -3f;
        _host.StepFrame();
        // This refers to the bend in place, so its values are checked before the next step can
        // change them.
        ref readonly var bend = ref _host.Engine.RenderList.Bend;
        Assert.Equal(5f, bend.Amount);
        Assert.Equal(CurvedWorld.DefaultScale, bend.Scale);
        Assert.Equal(new Vector3(0f, 3f, -10f), bend.Origin);

        // With the first disabled, the second takes over at the next step. Bends are not added up:
        // the result goes from 5 to -3 and is never 2.
        first.Enabled = false;
        _host.StepFrame();
        Assert.Equal(-3f, _host.Engine.RenderList.Bend.Amount);
        // Scale is a divisor, so zero is refused when it is set, as is an infinite bend, before
        // either can reach a frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => second.Scale = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => second.HorizontalBendSize = float.PositiveInfinity);
    }

    [Fact]
    public void WithReducedMotionTheWorldIsDrawnStraightAndTheControllerKeepsItsBend()
    {
        var camera = new SceneObject("Camera", _host.Engine).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 3f, -10f);
        var bend = new SceneObject("Bend", _host.Engine).AddComponent<CurvedWorldController>();
        bend.HorizontalBendSize = 5f;
        // The setting acts when the frame is made and leaves the controller's value alone, so
        // switching it off brings the bend back without setting it again.
        _host.Engine.ReducedMotion = true;
        _host.StepFrame();
        Assert.False(_host.Engine.RenderList.Bend.IsActive);
        Assert.Equal(5f, bend.HorizontalBendSize);
        _host.Engine.ReducedMotion = false;
        _host.StepFrame();
        Assert.Equal(5f, _host.Engine.RenderList.Bend.Amount);
    }

    [Fact]
    public void CullingFollowsTheBend()
    {
        var camera = new SceneObject("Camera", _host.Engine).AddComponent<Camera>();
        camera.Transform.Position = Vector3.Zero;
        // Far out to the left: out of view while the world is straight.
        var box = new SceneObject("Box", _host.Engine).AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(-45f, 0f, 100f);
        _host.StepFrame();
        Assert.Equal(0, _host.Engine.RenderList.Count);

        // Bent 40.8 units to the right at that distance, it comes into view.
        new SceneObject("Bend", _host.Engine).AddComponent<CurvedWorldController>().HorizontalBendSize = 20f;
        // 20 × (100 / 70)² is about 40.8, which moves the box from x = -45 to about -4.2. Culling
        // by its unbent position would still leave it out.
        _host.StepFrame();
        Assert.Equal(1, _host.Engine.RenderList.Count);
    }
}
