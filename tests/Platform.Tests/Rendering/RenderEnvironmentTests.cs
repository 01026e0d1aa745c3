/*
 * Checks what the camera and the environment settings contribute to a frame: the sky, the fog and
 * the limits on their values. The first test follows the path from the components through
 * RenderSettings into the render list, the second checks the fog formula on a bare FogView, and
 * the last checks that unusable settings throw.
 */
namespace Platform.Tests.Rendering;

public sealed class RenderEnvironmentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SkyAndFogComeFromTheCameraAndTheEnvironment()
    {
        var camera = new SceneObject("Camera", _host.Engine).AddComponent<Camera>();
        camera.ClearColor = new Color(0.8f, 0.9f, 1f);
        camera.SkyColor = new Color(0.2f, 0.5f, 1f);
        _host.StepFrame();
        // This reference is kept over the next StepFrame, so the test also relies on the engine
        // refilling the same list.
        var list = _host.Engine.RenderList;
        Assert.False(list.Sky.Enabled);
        Assert.False(list.Fog.Enabled);

        camera.Background = CameraBackground.Sky;
        var environment = new SceneObject("Environment", _host.Engine).AddComponent<RenderEnvironment>();
        // Adding the component has already switched the fog on, before Apply is called.
        Assert.True(_host.Engine.RenderSettings.Fog);
        environment.FogStartDistance = 20f;
        environment.FogEndDistance = 10f;
        environment.Apply();
        _host.StepFrame();

        Assert.True(list.Sky.Enabled);
        Assert.Equal((camera.SkyColor, camera.ClearColor), (list.Sky.Top, list.Sky.Horizon));
        Assert.True(list.Fog.Enabled);
        Assert.Equal(camera.ClearColor, list.Fog.Color);
        // An end before the start is drawn as a hard edge at the start.
        Assert.Equal((20f, 20f), (list.Fog.Start, list.Fog.End));
        // With start equal to end the linear formula would divide by zero, so the amount must jump
        // from 0 to 1 at the start distance.
        Assert.Equal((0f, 1f), (list.Fog.Amount(19.9f), list.Fog.Amount(20f)));
    }

    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(100f, 0.5f)]
    [InlineData(160f, 1f)]
    [InlineData(500f, 1f)]
    public void FogThickensLinearlyFromStartToEnd(float distance, float amount)
    {
        // The amount is (distance - 40) / 120, held between 0 and 1: at 100 it is 60 / 120 = 0.5.
        var fog = new FogView { Enabled = true, Start = 40f, End = 160f };
        Assert.Equal(amount, fog.Amount(distance), 1e-5f);
        Assert.Equal(0f, (fog with { Enabled = false }).Amount(distance));
    }

    [Fact]
    public void SettingsRefuseDistancesThatCannotWork()
    {
        var settings = _host.Engine.RenderSettings;
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.FogStartDistance = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.ShadowDistance = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.ShadowResolution = 1000);
        settings.ShadowResolution = 1024;
        Assert.Equal(1024, settings.ShadowResolution);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneObject("Sun", _host.Engine).AddComponent<DirectionalLight>().ShadowStrength = 1.5f);
    }
}
