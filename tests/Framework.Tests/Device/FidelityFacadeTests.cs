/*
 * Checks how FidelityFacade scores the device at start-up and, from the score, chooses low or
 * normal fidelity, the quality level, the frame rate and the camera far clip. Machine sets the
 * hardware facts and has to run before StartUp, which reads them. Facade builds a configured
 * component, and StartUp then runs the scoring step directly. The results are read from the
 * facade, the render settings and the log.
 */
using VelmoEngine;

namespace Framework.Tests.Device;

[Collection(StaticStateCollection.Name)]
public sealed class FidelityFacadeTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private void Machine(int processors, int systemMb, int graphicsMb)
    {
        _scope.Engine.Device.ProcessorCount = processors;
        _scope.Engine.Device.SystemMemoryMegabytes = systemMb;
        _scope.Engine.Device.Graphics = new GraphicsFacts("Test GPU", "Test", "4.6", graphicsMb);
    }

    /// <summary>
    /// The fields are set while the object is inactive, so they are in place before the component
    /// wakes. The threshold is not set here and keeps its default of 750.
    /// </summary>
    private FidelityFacade Facade(string quality = "Low", bool full = false, bool force = false, int rate = 60, float farClip = 0f)
    {
        var obj = _scope.CreateInactive("Fidelity");
        var facade = obj.AddComponent<FidelityFacade>();
        facade._lowFidelityQuality = quality;
        facade._isApplyFullLoFiQualitySettings = full;
        facade._isForceLowFidelity = force;
        facade._targetFrameRate = rate;
        facade._lowFidelityCameraFarClip = farClip;
        obj.SetActive(true);
        return facade;
    }

    /// <summary>
    /// Scoring belongs to this call and not to waking, so a test can also look at a facade that is
    /// awake but not yet scored.
    /// </summary>
    private static void StartUp(FidelityFacade facade) => ((InitialisationProxy.ITarget)facade).OnStartInitialising();

    [Theory]
    [InlineData(2, 500, 128, 250, true)]
    [InlineData(4, 2000, 512, 500, true)]
    [InlineData(6, 2500, 768, 750, false)]
    [InlineData(8, 3000, 1024, 1000, false)]
    public void TheScoreAgainstTheThresholdDecidesLowFidelity(int processors, int systemMb, int graphicsMb, int score, bool low)
    {
        Machine(processors, systemMb, graphicsMb);
        var facade = Facade();

        StartUp(facade);

        Assert.Equal(score, facade._pDeviceScore);
        // The comparison with the threshold of 750 is strict: a score of 500 is low fidelity,
        // while 750 itself is not.
        Assert.Equal(low, facade._pIsLowFidelity);
        Assert.Equal(InitialisationState.FINISHED, facade._pInitialisationState);
        Assert.Contains("[FidelityFacade] Device score: " + score, _scope.Log.At(LogLevel.Message));
        Assert.Equal(low ? "Low" : "High", _scope.Engine.RenderSettings.CurrentQuality.Name);
    }

    [Fact]
    public void BeforeScoringEveryDeviceIsLowFidelity()
    {
        Machine(8, 3000, 1024);
        var facade = Facade();

        // Until start-up the score is -1, below any of the thresholds used here, so even a machine
        // that will score 1000 counts as low fidelity.
        Assert.Equal(-1, facade._pDeviceScore);
        Assert.True(facade._pIsLowFidelity);
    }

    [Fact]
    public void ForcedLowFidelityHoldsWhateverTheScore()
    {
        Machine(64, 65536, 16384);
        var facade = Facade(force: true);

        StartUp(facade);

        // By the reference rows the parts come to 8000, 21845 and 16000, a mean of about 15281, so
        // only the force flag can make this device low fidelity.
        Assert.True(facade._pDeviceScore > 10000);
        Assert.True(facade._pIsLowFidelity);
        Assert.Equal("Low", _scope.Engine.RenderSettings.CurrentQuality.Name);
    }

    [Theory]
    [InlineData(false, "[FidelityFacade] Changing quality to 'Low'", LogLevel.Message, MeshDetail.High)]
    [InlineData(true, "[FidelityFacade] Changing quality to 'Low', including expensive changes", LogLevel.Warning, MeshDetail.Low)]
    public void TheQualityChangeIncludesTheExpensivePartsOnlyWhenAsked(bool full, string line, LogLevel level, MeshDetail detail)
    {
        Machine(2, 500, 128);
        var facade = Facade(full: full);

        StartUp(facade);

        Assert.Contains(line, _scope.Log.At(level));
        var settings = _scope.Engine.RenderSettings;
        // Full shading is off in both cases; mesh detail is the expensive part that changes only
        // with the full flag.
        Assert.Equal(("Low", false, detail), (settings.CurrentQuality.Name, settings.FullShading, settings.MeshDetail));
    }

    [Fact]
    public void AnUnknownQualityLevelIsAnErrorAndTheFrameRateIsStillSet()
    {
        Machine(2, 500, 128);
        var facade = Facade(quality: "Potato", rate: 45);

        StartUp(facade);

        Assert.Equal("[FidelityFacade] Failed to find quality settings: Potato", Assert.Single(_scope.Log.At(LogLevel.Error)));
        // A failed look-up leaves the current quality alone and does not end the start-up, so the
        // frame rate step after it still runs.
        Assert.Equal("High", _scope.Engine.RenderSettings.CurrentQuality.Name);
        Assert.Equal(45, _scope.Engine.RenderSettings.TargetFrameRate);
        Assert.Contains("[FidelityFacade] Target frame rate: 45", _scope.Log.At(LogLevel.Message));
    }

    [Fact]
    public void TheDefaultsAskForAThresholdOf750And300FramesASecond()
    {
        Machine(8, 3000, 1024);
        var obj = _scope.CreateInactive("Fidelity");
        var facade = obj.AddComponent<FidelityFacade>();
        obj.SetActive(true);

        StartUp(facade);

        Assert.Equal((750, 300), (facade._pLowFidelityThreshold, _scope.Engine.RenderSettings.TargetFrameRate));
        Assert.Contains("[FidelityFacade] Target frame rate: 300", _scope.Log.At(LogLevel.Message));
    }

    [Theory]
    [InlineData(2, 90f, 90f)]
    [InlineData(8, 90f, 260f)]
    [InlineData(2, 0f, 260f)]
    public void CamerasGetTheShortFarClipOnlyInLowFidelity(int processors, float farClip, float expected)
    {
        // The processor count picks a whole reference row: 2 gives a score of 250 and low
        // fidelity, 8 gives 1000 and normal fidelity.
        Machine(processors, processors == 2 ? 500 : 3000, processors == 2 ? 128 : 1024);
        var facade = Facade(farClip: farClip);
        StartUp(facade);
        var camera = new SceneObject("Camera", _scope.Engine).AddComponent<Camera>();
        camera.FarClipPlane = 260f;

        // A far clip of 0 means the camera keeps its own, so the third case stays at 260 although
        // the device is low fidelity. A null camera is accepted and ignored.
        facade.ApplyCameraSettings(camera);
        facade.ApplyCameraSettings(null);

        Assert.Equal(expected, camera.FarClipPlane);
    }
}
