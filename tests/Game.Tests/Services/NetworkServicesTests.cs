using VelmoEngine;
using VelmoEngine.SaveData;

namespace Game.Tests.Services;

/// <summary>The game's network time, connectivity check and sessions, put in once from their template.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class NetworkServicesTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly CapturingLogSink _log;

    public NetworkServicesTests()
    {
        StaticStateReset.ResetAll();
        _host = new HeadlessHost(new EngineOptions
        {
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"),
            InMemoryPreferences = true,
            Seed = 1,
        });
        _log = new CapturingLogSink(_host.Engine.Log);
        GameTypes.Register(_host.Engine);
        GameAudio.Install(_host.Engine);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        StaticStateReset.ResetAll();
    }

    [Fact]
    public void TheServicesComeOnceAndSurviveALevelLoad()
    {
        var time = NetworkServices.Install(_host.Engine, "http://127.0.0.1:9/");
        var again = NetworkServices.Install(_host.Engine, null);
        Assert.NotNull(_host.Engine.Scenes.LoadScene("Lvl 1"));
        _host.StepFrames(2);

        Assert.NotNull(time);
        Assert.Same(time, again);
        Assert.Equal("http://127.0.0.1:9/", time._timeServerUrl);
        Assert.Equal(EInitializeType.START, time._initType);
        Assert.Single(_host.Engine.FindAll<SessionFacade>());
        Assert.Single(_host.Engine.FindAll<InternetTime>());
        Assert.True(time.SceneObject.SurvivesSceneLoads);
        Assert.True(SessionFacade._pHasAlreadyBegunNewSession);
        Assert.True(SaveDataFacade.HasKey(SessionFacade.IS_NEW_SESSION_KEY));
        Assert.False(InternetCheckFacade._pIsOnline);
        Assert.Empty(_log.At(LogLevel.Error));
    }

    [Fact]
    public void WithoutAServerTheClockIsTheDevicesAndNothingIsWrong()
    {
        var time = NetworkServices.Install(_host.Engine, null)!;
        _host.StepFrames(2);

        Assert.True(time._pIsInitialised);
        Assert.False(InternetTime._pHasInternetTime);
        Assert.Equal(_host.Engine.Time.Now, InternetTime._pFallbackNow);
        Assert.Equal(900f, time._pServerTimeSyncTimer, 0.1f);
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Message);
    }

    [Fact]
    public void BetweenSynchronisationsTheServicesAllocateNothingPerFrame()
    {
        NetworkServices.Install(_host.Engine, null);
        _host.StepFrames(5);

        Assert.Equal(0, TestKit.Allocations.SteadyBytes(() => _host.StepFrames(30)));
    }
}
