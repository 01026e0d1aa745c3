/*
 * Checks the shadow map's fit to the camera and the choice of shadow casters. The first tests call
 * ShadowView.Fit on a hand-built CameraView, with no scene involved. The last one places a camera,
 * a light and boxes in the headless host, steps a frame and reads the engine's render list. The
 * host is created for each test instance and disposed with it.
 */
using System.Numerics;

namespace Platform.Tests.Rendering;

public sealed class ShadowViewTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Forward is the rotated +Z axis, so a positive depth in camera space lies in front of the
    /// camera. The points built in the coverage test rely on this.
    /// </summary>
    private static CameraView View(Vector3 position, Vector3 euler)
    {
        var rotation = MathX.FromEulerDegrees(euler);
        var view = new CameraView
        {
            Position = position,
            Rotation = rotation,
            Forward = Vector3.Transform(Vector3.UnitZ, rotation),
            View = Camera.ViewMatrix(position, rotation),
            FieldOfView = 55f,
            Near = 0.1f,
            Far = 300f,
            Aspect = 540f / 960f,
        };
        return view;
    }

    [Theory]
    [InlineData(0f, 9f, -9f, 30f, 0f)]
    [InlineData(4f, 2f, 10f, 5f, 120f)]
    public void TheMapCoversEverythingTheCameraSeesWithinTheShadowDistance(float x, float y, float z, float pitch, float yaw)
    {
        var camera = View(new Vector3(x, y, z), new Vector3(pitch, yaw, 0f));
        var sun = Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.5f));
        var shadow = ShadowView.Fit(camera, sun, 50f, 2048);
        // Half the vertical field of view gives the half height of the view at depth 1, and the
        // aspect scales it to the half width. Multiplied by a depth d and signs of -1 or 1, they
        // give the corners of the view there. The depths run from the near plane, 0.1, to the
        // shadow distance, 50.
        var tanY = MathF.Tan(55f * MathX.Deg2Rad / 2f);
        var tanX = tanY * camera.Aspect;
        var rotation = camera.Rotation;
        foreach (var d in new[] { 0.1f, 10f, 30f, 50f })
        {
            foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0f, 0f) })
            {
                var point = camera.Position + Vector3.Transform(new Vector3(sx * tanX * d, sy * tanY * d, d), rotation);
                // Transforming a Vector3 does not divide by w, so the result can be read as clip
                // space because the light's projection is not a perspective one.
                var clip = Vector3.Transform(point, shadow.LightViewProjection);
                Assert.InRange(clip.X, -1.001f, 1.001f);
                Assert.InRange(clip.Y, -1.001f, 1.001f);
                Assert.InRange(clip.Z, -1f, 1f);
                Assert.True(shadow.Covers(point, 0f));
            }
        }
        // Light-space depth grows along the light.
        var a = Vector3.Transform(shadow.Center, shadow.LightViewProjection).Z;
        var b = Vector3.Transform(shadow.Center + sun, shadow.LightViewProjection).Z;
        Assert.True(b > a);
    }

    [Fact]
    public void SmallCameraMovesLeaveTheMapOnWholeTexels()
    {
        var sun = Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.5f));
        var a = ShadowView.Fit(View(new Vector3(0f, 9f, -9f), new Vector3(30f, 0f, 0f)), sun, 50f, 2048);
        var b = ShadowView.Fit(View(new Vector3(0.013f, 9f, -8.991f), new Vector3(30f, 0f, 0f)), sun, 50f, 2048);
        // The map spans twice the radius over 2048 texels. M41 is an offset in clip units, so
        // multiplying by the radius gives world units and dividing by the texel size gives texels.
        // An offset of 1/1024 is thus one texel, and the result must be close to a whole number.
        var texel = 2f * a.Radius / 2048f;
        var shift = (b.LightViewProjection.M41 - a.LightViewProjection.M41) * a.Radius / texel;
        Assert.Equal(MathF.Round(shift), shift, 1e-2f);
    }

    [Fact]
    public void OffScreenCastersWhoseShadowsReachTheViewAreKept()
    {
        var camera = new SceneObject("Camera", _host.Engine).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 9f, -9f);
        camera.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(30f, 0f, 0f));
        var sun = new SceneObject("Sun", _host.Engine).AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(50f, -30f, 0f));
        MeshRenderer Box(Vector3 at, bool casts = true)
        {
            var r = new SceneObject("Box", _host.Engine).AddComponent<MeshRenderer>();
            r.Transform.Position = at;
            r.CastShadows = casts;
            return r;
        }
        // Just behind the camera, out of view, near enough to shade what it sees; and one far away.
        var near = Box(new Vector3(3f, 1f, -12f));
        Box(new Vector3(0f, 1f, -400f));
        Box(new Vector3(-3f, 1f, -12f), casts: false);

        _host.StepFrame();
        var list = _host.Engine.RenderList;
        Assert.True(list.Shadow.Enabled);
        // The boxes are outside the view, so none is drawn, yet the near one still has to be in
        // the caster list.
        Assert.Equal(0, list.Count);
        var caster = Assert.Single(list.Casters.ToArray());
        Assert.Equal(near.Transform.Position, caster.World.Translation);

        sun.Shadows = LightShadows.None;
        _host.StepFrame();
        Assert.False(list.Shadow.Enabled);
        Assert.Equal(0, list.CasterCount);

        sun.Shadows = LightShadows.Hard;
        // Level 0 turns shadows off although the light asks for hard ones.
        _host.Engine.RenderSettings.QualityLevel = 0;
        _host.StepFrame();
        Assert.False(list.Shadow.Enabled);
    }
}
