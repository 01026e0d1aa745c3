/*
 * Installs the game's network services in a headless engine and checks that they come once,
 * outlive a level load and fall back on the device's clock when no time server is given. Each test
 * gets an engine of its own, disposed at the end, and calls Install before stepping frames, since
 * the services do their work as the engine runs.
 */
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Game.Tests.Services;

/// <summary>The game's network time, connectivity check and sessions, put in once from their template.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class NetworkServicesTests : IDisposable
{
    private readonly GameEngine _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheServicesComeOnceAndSurviveALevelLoad()
    {
        var time = NetworkServices.Install(_game.Host.Engine, "http://127.0.0.1:9/");
        var again = NetworkServices.Install(_game.Host.Engine, null);
        // Loading a level clears away what belongs to the old scene, so only objects marked to
        // survive are still found afterwards.
        Assert.NotNull(_game.Host.Engine.Scenes.LoadScene("Lvl 1"));
        _game.Host.StepFrames(2);

        Assert.NotNull(time);
        Assert.Same(time, again);
        // The second Install passed no server, yet the first one's address is kept: a repeated
        // call returns the existing services and does not set them up again.
        Assert.Equal("http://127.0.0.1:9/", time._timeServerUrl);
        Assert.Equal(EInitializeType.START, time._initType);
        Assert.Single(_game.Host.Engine.FindAll<SessionFacade>());
        Assert.Single(_game.Host.Engine.FindAll<InternetTime>());
        Assert.True(time.SceneObject.SurvivesSceneLoads);
        Assert.True(SessionFacade._pHasAlreadyBegunNewSession);
        Assert.True(SaveDataFacade.HasKey(SessionFacade.IS_NEW_SESSION_KEY));
        Assert.False(InternetCheckFacade._pIsOnline);
        Assert.Empty(_game.Log.At(LogLevel.Error));
    }

    [Fact]
    public void WithoutAServerTheClockIsTheDevicesAndNothingIsWrong()
    {
        var time = NetworkServices.Install(_game.Host.Engine, null)!;
        _game.Host.StepFrames(2);

        Assert.True(time._pIsInitialised);
        Assert.False(InternetTime._pHasInternetTime);
        Assert.Equal(_game.Host.Engine.Time.Now, InternetTime._pFallbackNow);
        // The wait for the next synchronisation starts at 900 seconds, and the tolerance leaves
        // room for the two frames already stepped.
        Assert.Equal(900f, time._pServerTimeSyncTimer, 0.1f);
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void BetweenSynchronisationsTheServicesAllocateNothingPerFrame()
    {
        NetworkServices.Install(_game.Host.Engine, null);
        // A few frames run first so that what is allocated once at the start is not counted
        // against the steady state.
        _game.Host.StepFrames(5);

        Assert.Equal(0, TestKit.Allocations.SteadyBytes(() => _game.Host.StepFrames(30)));
    }
}
