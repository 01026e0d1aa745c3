/*
 * Checks the camera's mapping between world and screen, its projection depth, its refusal of
 * unusable settings and its aspect ratio. xUnit creates a new instance of the class for each test
 * case, so _host is fresh each time and Dispose releases it afterwards. MakeCamera adds a camera
 * at the origin of that host's engine, and the expected pixels rest on the 540 x 960 screen it
 * starts with.
 */
using System.Numerics;

namespace Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Camera MakeCamera()
    {
        var obj = new SceneObject("Camera", _host.Engine);
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// An infinity is not a real coordinate here: it asks only for a value past the centre on that
    /// side. Finite values must match, such as 270 = 540 / 2.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> ScreenCases => new()
    {
        // Screen is 540 x 960 with its origin at the bottom left.
        { "ahead", new Vector3(0, 0, 10), 270f, 480f },
        { "right", new Vector3(2, 0, 10), float.PositiveInfinity, 480f },
        { "left", new Vector3(-2, 0, 10), float.NegativeInfinity, 480f },
        { "above", new Vector3(0, 2, 10), 270f, float.PositiveInfinity },
        { "below", new Vector3(0, -2, 10), 270f, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(ScreenCases))]
    public void RightIsRightAndUpIsUp(string where, Vector3 world, float x, float y)
    {
        _ = where;
        var camera = MakeCamera();
        var screen = camera.WorldToScreenPoint(world);
        Check(x, 270f, screen.X);
        Check(y, 480f, screen.Y);
        // The third part of a screen point is the distance ahead of the camera in world units, not
        // a 0 to 1 depth.
        Assert.Equal(10f, screen.Z, 4);

        static void Check(float expected, float centre, float actual)
        {
            if (float.IsPositiveInfinity(expected)) Assert.True(actual > centre, $"{actual} should be past {centre}");
            else if (float.IsNegativeInfinity(expected)) Assert.True(actual < centre, $"{actual} should be before {centre}");
            else Assert.Equal(expected, actual, 3);
        }
    }

    [Fact]
    public void ScreenPointsMapBackToTheWorld()
    {
        var camera = MakeCamera();
        // Moved and turned about two axes, so a wrong order of rotation and translation cannot
        // cancel out as it could at the origin.
        camera.Transform.Position = new Vector3(3, 4, -5);
        camera.Transform.EulerAngles = new Vector3(20, 30, 0);
        var world = new Vector3(1.5f, 2f, 8f);

        var screen = camera.WorldToScreenPoint(world);
        // The screen point still carries its depth in Z; without it a pixel would stand for a
        // whole ray.
        var back = camera.ScreenToWorldPoint(screen);

        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
    }

    [Fact]
    public void ProjectionPutsNearAndFarPlanesAtTheDepthRangeEnds()
    {
        var m = Camera.Perspective(60f, 1f, 0.5f, 100f);
        float Ndc(float z)
        {
            // Vector4.Transform treats the point as a row vector. Dividing by W then gives the
            // depth, which runs from -1 to 1 here, unlike the 0 to 1 of
            // Matrix4x4.CreatePerspectiveFieldOfView.
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), m);
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, Ndc(0.5f), 4);
        Assert.Equal(1f, Ndc(100f), 3);
    }

    /// <summary>
    /// These are edge values. NaN needs its own case because ordinary comparisons with it are
    /// false, so a plain "too small" test would let it through.
    /// </summary>
    public static TheoryData<string, Action<Camera>> Misuse => new()
    {
        { "zero field of view", c => c.FieldOfView = 0f },
        { "straight field of view", c => c.FieldOfView = 180f },
        { "near at zero", c => c.NearClipPlane = 0f },
        { "far not a number", c => c.FarClipPlane = float.NaN },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void RefusesSettingsThatMakeNoPicture(string what, Action<Camera> set)
    {
        _ = what;
        Assert.Throws<ArgumentOutOfRangeException>(() => set(MakeCamera()));
    }

    [Fact]
    public void AspectFollowsTheScreen()
    {
        var camera = MakeCamera();
        Assert.Equal(540f / 960f, camera.Aspect, 5);
        _host.Engine.Screen.SetSize(800, 400);
        // Aspect follows the new size, 800 / 400 = 2, before a frame has run. The render list is
        // checked after one.
        Assert.Equal(2f, camera.Aspect, 5);
        _host.StepFrame();
        Assert.Equal(2f, _host.Engine.RenderList.Camera.Aspect, 5);
        Assert.Equal(800, _host.Engine.RenderList.Width);
    }
}
