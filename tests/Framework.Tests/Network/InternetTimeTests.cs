/*
 * Tests the clock that InternetTime corrects from the Date header of a server's answer, and the
 * start-up check of InternetCheckFacade. NetScope supplies a headless engine starting at T0 and a
 * scripted loopback server; the helper Time builds a configured component whose requests go to
 * that server. Tests map a reply, create the component, run the host until the synchronisation
 * ends, and then read cached values, static clock properties, log lines and hit counts. Frame
 * stepping moves the engine's clock, while the RealTime helpers are used where a real request has
 * to complete.
 */
using TestKit.Web;
using VelmoEngine;

namespace Framework.Tests.Network;

/// <summary>
/// InternetTime keeps a static instance and VelmoDebugMenuManager static root menus, so these tests
/// must not overlap with others that touch them. xUnit runs classes of one collection one after
/// another.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class InternetTimeTests : IDisposable
{
    /// <summary>The server's clock: an hour ahead of the device's.</summary>
    private static readonly DateTime ServerTime = NetScope.T0.AddHours(1);

    /// <summary>
    /// xUnit creates a new test class instance for each test, so each gets its own engine, server
    /// and log; NetScope resets the static state when built and again when disposed.
    /// </summary>
    private readonly NetScope _net = new();

    public void Dispose() => _net.Dispose();

    /// <summary>
    /// Builds an InternetTime with the given settings. A null path stands for no configured server,
    /// a path beginning with "http" is used as it is, and others are resolved against the scripted
    /// server. Pass net to use an engine with another frame step.
    /// </summary>
    private InternetTime Time(string? path = "/time", EInitializeType type = EInitializeType.AWAKE, float period = 0f, float timeout = InternetTime.SYNC_REQUEST_TIMEOUT_DEFAULT, float initWait = 0f, NetScope? net = null)
    {
        net ??= _net;
        var obj = new SceneObject("Internet Time", net.Engine);
        // The object stays inactive until the fields are set. With type AWAKE the first
        // synchronisation starts on activation, so activating it earlier would run it with the
        // component's default settings.
        obj.SetActive(false);
        var time = obj.AddComponent<InternetTime>();
        time._timeServerUrl = path == null ? "" : path.StartsWith("http", StringComparison.Ordinal) ? path : net.Server.Url(path);
        time._initType = type;
        time._serverTimeSyncPeriodSecs = period;
        time._syncRequestTimeoutSecs = timeout;
        time._initWaitTimeout = initWait;
        obj.SetActive(true);
        return time;
    }

    private static ScriptedReply DatedAt(DateTime utc) => ScriptedReply.Ok("ok").Header("Date", HttpDate.Format(utc));

    /// <summary>
    /// Ends when the first synchronisation is over, whether it succeeded or failed; tests of errors
    /// use it too. The limit is 15 seconds, after which the assertion fails.
    /// </summary>
    private void RunUntilInitialised(InternetTime time) =>
        Assert.True(RealTime.RunUntil(_net.Host, () => time._pIsInitialised, 15), "the first synchronisation did not end");

    private List<string> Warnings => _net.Log.At(LogLevel.Warning).ToList();

    [Fact]
    public void AFixedDateGivesTheServersTimeWhateverTheDeviceClockSays()
    {
        _net.Server.Map("/time", DatedAt(ServerTime));
        var time = Time();

        RunUntilInitialised(time);

        Assert.True(InternetTime._pHasInternetTime);
        Assert.Equal(ServerTime, time._pCachedServerTime);
        // The device instant kept is the middle of the round trip, so the corrected clock is within that trip of the server's.
        var offset = InternetTime._pInternetNow.ToUniversalTime() - _net.Engine.Time.UtcNow;
        // The device clock starts at T0 and the answer is dated T0 plus 3600 s. If the middle of
        // the round trip falls 0.2 s after the start, the offset is 3599.8 s, so it can fall short
        // of 3600 but not exceed it.
        Assert.InRange(offset.TotalSeconds, 3600 - 5, 3600);
        Assert.Equal(DateTimeKind.Local, InternetTime._pInternetNow.Kind);
        Assert.Contains("[InternetTime] GetInternetTime: " + _net.Server.Url("/time"), _net.Log.At(LogLevel.Message));
        Assert.Contains("[InternetTime] GetInternetTime: Date from header: " + HttpDate.Format(ServerTime), _net.Log.At(LogLevel.Message));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void TheDeviceInstantKeptIsTheMiddleOfASlowRoundTrip()
    {
        var reply = DatedAt(ServerTime);
        reply.HeaderDelay = TimeSpan.FromSeconds(1);
        _net.Server.Map("/time", reply);
        // Taken before the component exists, because type AWAKE sends the request during
        // activation.
        var sent = _net.Engine.Time.UtcNow;
        var time = Time();

        RunUntilInitialised(time);
        var trip = _net.Engine.Time.UtcNow - sent;

        Assert.True(trip.TotalSeconds > 0.9, "the round trip took " + trip);
        // With a header delay of one second the trip takes about 1 s, so the kept instant should
        // lie about 0.5 s after sending. Keeping the moment of sending or of arrival would miss
        // that by far more than the 0.15 s tolerance.
        Assert.Equal((trip / 2).TotalSeconds, (time._pCachedDeviceTime - sent).TotalSeconds, 0.15);
    }

    [Fact]
    public void BetweenSynchronisationsTheClockMovesWithTheDeviceClock()
    {
        _net.Server.Map("/time", DatedAt(ServerTime));
        var time = Time();
        RunUntilInitialised(time);
        var before = InternetTime._pInternetNow;

        // At the default step of 1/60 s, 150 frames are 2.5 s of engine time.
        _net.Host.StepFrames(150);
        var after = InternetTime._pInternetNow;
        // The device clock is moved an hour on: the corrected clock follows until the next synchronisation.
        _net.Engine.Time.SetStartUtc(NetScope.T0.AddHours(1));
        var moved = InternetTime._pInternetNow;

        Assert.Equal(150 * _net.Host.Step, (after - before).TotalSeconds, 1e-3);
        Assert.Equal(3600.0, (moved - after).TotalSeconds, 1e-3);
        // A single hit shows that both movements came from the device clock and not from a fresh
        // answer.
        Assert.Equal(1, _net.Server.Hits("/time"));
    }

    [Fact]
    public void AnAnswerWithoutADateCachesNothingAndStillCompletes()
    {
        var reply = ScriptedReply.Ok("no date");
        _net.Server.Map("/time", reply);
        var time = Time();

        RunUntilInitialised(time);

        Assert.False(time._pHasValidCachedTimeData);
        Assert.False(InternetTime._pHasInternetTime);
        Assert.Equal("[InternetTime] GetInternetTime: Error: No date header in the response", Assert.Single(Warnings));
        Assert.Equal(_net.Engine.Time.Now, InternetTime._pFallbackNow);
        // Reading the corrected clock without valid data returns DateTime.MinValue and logs an
        // error, which the next line looks for; _pFallbackNow gives the device time instead.
        Assert.Equal(DateTime.MinValue, InternetTime._pInternetNow);
        Assert.Contains("[InternetTime] GetNow: No valid time data", _net.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// The three texts are a date with a full weekday name and a two-digit year, an ISO 8601 date,
    /// and one in the right shape whose weekday is wrong, since 1 March 2026 is a Sunday.
    /// </summary>
    [Theory]
    [InlineData("Sunday, 01-Mar-26 13:00:00 GMT")]
    [InlineData("2026-03-01T13:00:00Z")]
    [InlineData("Mon, 01 Mar 2026 13:00:00 GMT")]
    public void ADateOutsideThePatternIsAnError(string date)
    {
        _net.Server.Map("/time", ScriptedReply.Ok("ok").Header("Date", date));
        var time = Time();

        RunUntilInitialised(time);

        Assert.False(time._pHasValidCachedTimeData);
        Assert.Equal("[InternetTime] GetInternetTime: Error: Date header not understood [" + date + "]", Assert.Single(Warnings));
    }

    [Fact]
    public void AServerErrorIsAWarningAndTheTimerRestarts()
    {
        // The reply carries a well-formed Date, so the empty cache below shows that the status
        // decides before the header is used.
        _net.Server.Map("/time", ScriptedReply.WithStatus(500).Header("Date", HttpDate.Format(ServerTime)));
        var time = Time(period: 30f);

        RunUntilInitialised(time);

        Assert.False(time._pHasValidCachedTimeData);
        Assert.Equal("[InternetTime] GetInternetTime: Error: HTTP 500 Internal Server Error", Assert.Single(Warnings));
        // The timer counts down from the period. Close to 30 means it was set again when the
        // failed request ended, so a failure does not stop later attempts.
        Assert.InRange(time._pServerTimeSyncTimer, 29.5f, 30f);
    }

    // A server that never answers no longer holds the synchronisation (and start-up) open for ever.
    [Theory]
    [InlineData(InternetTime.SYNC_REQUEST_TIMEOUT_DEFAULT)]
    [InlineData(2f)]
    public void AServerThatNeverAnswersTimesOutAndStartUpFinishes(float timeout)
    {
        var reply = DatedAt(ServerTime);
        reply.HeaderDelay = TimeSpan.FromMinutes(10);
        _net.Server.Map("/time", reply);
        var time = Time(type: EInitializeType.INIT_FACADE, timeout: timeout);
        var target = time;

        target.OnStartInitialising();
        // The two checks stand half a second either side of the timeout: for 2 s, start-up is
        // still waiting at 1.5 s and has finished at 2.5 s. The server's ten-minute delay rules
        // out an answer in between.
        _net.Host.StepSeconds(timeout - 0.5f);
        Assert.Equal(InitialisationState.INITIALISING, target.OnUpdateInitialising());
        _net.Host.StepSeconds(1f);

        Assert.Equal(InitialisationState.FINISHED, target.OnUpdateInitialising());
        Assert.True(time._pIsInitialised);
        Assert.False(time._pHasValidCachedTimeData);
        Assert.Equal("[InternetTime] GetInternetTime: Error: Request timed out", Assert.Single(Warnings));
        // The request given up on is stopped, not left to run until the server answers.
        Assert.True(RealTime.RunUntil(_net.Host, () => _net.Engine.Web.RunningCount == 0, 5));
    }

    [Fact]
    public void InitFacadeWithAnUnreachableServerFinishesWhenTheRequestFails()
    {
        // Nothing listens on the unused port, so the request ends with a connection failure well
        // before a timeout matters.
        var time = Time("http://127.0.0.1:" + ScriptedHttpServer.UnusedPort() + "/time", EInitializeType.INIT_FACADE);
        var target = time;
        Assert.False(time._pIsInitialised);

        target.OnStartInitialising();
        Assert.True(RealTime.RunUntil(_net.Host, () => target.OnUpdateInitialising() == InitialisationState.FINISHED, 15));

        Assert.True(time._pIsInitialised);
        // Compares just the prefix, so the test does not depend on how the connection failure is
        // worded.
        Assert.StartsWith("[InternetTime] GetInternetTime: Error: ", Assert.Single(Warnings));
        Assert.False(InternetTime._pHasInternetTime);
    }

    [Fact]
    public void StartUpStopsWaitingAfterTheInitWaitButTheSynchronisationGoesOn()
    {
        var reply = DatedAt(ServerTime);
        reply.HeaderDelay = TimeSpan.FromSeconds(1.5);
        _net.Server.Map("/time", reply);
        var time = Time(type: EInitializeType.INIT_FACADE, initWait: 0.5f);
        var target = time;
        // The wait is measured from the start of start-up, not from the launch.
        _net.Host.StepSeconds(1f);

        target.OnStartInitialising();
        // One second has already passed since launch, twice the 0.5 s wait. Still INITIALISING
        // here proves that this second is not counted; the 0.6 s stepped next then exceeds the
        // wait.
        Assert.Equal(InitialisationState.INITIALISING, target.OnUpdateInitialising());
        _net.Host.StepSeconds(0.6f);

        Assert.Equal(InitialisationState.FINISHED, target.OnUpdateInitialising());
        Assert.Equal("[InternetTime] Initialization timed out after 0.5 seconds", Assert.Single(Warnings));
        // Giving up the wait lets start-up go on but does not cancel the request: the answer
        // delayed by 1.5 s is still cached when it arrives.
        Assert.True(RealTime.RunUntil(_net.Host, () => time._pHasValidCachedTimeData, 15));
        Assert.True(time._pIsInitialised);
    }

    [Theory]
    [InlineData(EInitializeType.AWAKE, 1)]
    [InlineData(EInitializeType.START, 1)]
    [InlineData(EInitializeType.MANUAL, 0)]
    [InlineData(EInitializeType.INIT_FACADE, 0)]
    public void TheInitTypeDecidesWhenTheFirstSynchronisationStarts(EInitializeType type, int hits)
    {
        _net.Server.Map("/time", DatedAt(ServerTime));
        var time = Time(type: type);

        // An expected count of zero cannot be waited for, so the host runs for a fixed half
        // second, long enough for a request started on activation to be answered.
        RealTime.Run(_net.Host, 0.5);

        Assert.Equal(hits, _net.Server.Hits("/time"));
        Assert.Equal(hits == 1, time._pIsInitialised);
        // INIT_FACADE is left out because OnStartInitialising would start its synchronisation, and
        // it would not report FINISHED at once. MANUAL does finish at once although it has never
        // synchronised.
        if (type != EInitializeType.INIT_FACADE)
        {
            // As a start-up step, only INIT_FACADE waits for the synchronisation.
            time.OnStartInitialising();
            Assert.Equal(InitialisationState.FINISHED, time.OnUpdateInitialising());
        }
        Assert.Same(time, InternetTime._pInstance);
        Assert.True(time.SceneObject.SurvivesSceneLoads);
        Assert.True(VelmoDebugMenuManager.HasRootDebugMenu("TIME"));
    }

    [Fact]
    public void ThePeriodResynchronisesAndTheLastAnswerWins()
    {
        // Hits are counted from 1, so the first answer is dated one minute past ServerTime and the
        // second two minutes. The cached time therefore tells which answer was kept.
        _net.Server.Map("/time", (_, hit) => DatedAt(ServerTime.AddMinutes(hit)));
        var time = Time(period: 2f);
        RunUntilInitialised(time);
        Assert.Equal(ServerTime.AddMinutes(1), time._pCachedServerTime);

        // Stops 0.1 s short of the 2 s period, to show that the second request does not start
        // early.
        _net.Host.StepSeconds(1.9f);
        Assert.Equal(1, _net.Server.Hits("/time"));
        Assert.True(RealTime.RunUntil(_net.Host, () => time._pCachedServerTime == ServerTime.AddMinutes(2), 15));

        Assert.Equal(2, _net.Server.Hits("/time"));
        Assert.InRange(time._pServerTimeSyncTimer, 1.5f, 2f);
    }

    [Fact]
    public void ThePeriodRunningOutExactlyStartsOneSynchronisation()
    {
        // A quarter second is exact in binary floating point, so the countdown reaches zero with
        // no rounding remainder. That makes the boundary case, a timer of exactly 0, reproducible.
        using var net = new NetScope(step: 0.25f);
        net.Server.Map("/time", DatedAt(ServerTime));
        var time = Time(period: 1f, net: net);
        Assert.True(RealTime.RunUntil(net.Host, () => time._pIsInitialised, 15));
        // The frames left until the timer runs out. With 1 s left that is 4: after 3 frames 0.25
        // remains, and the fourth brings it to 0.
        var frames = (int)(time._pServerTimeSyncTimer / 0.25f);

        net.Host.StepFrames(frames - 1);
        Assert.Equal(0.25f, time._pServerTimeSyncTimer);
        net.Host.StepFrame();
        Assert.True(RealTime.RunUntil(net.Host, () => net.Server.Hits("/time") == 2, 15));
        // Half a second more, less than the 1 s period, would reveal a second request started by
        // the same expiry without letting the next regular one fall due.
        RealTime.Run(net.Host, 0.5);

        Assert.Equal(2, net.Server.Hits("/time"));
    }

    [Fact]
    public void ForceTimeCheckSynchronisesTheInstanceAtOnce()
    {
        var reply = DatedAt(ServerTime);
        reply.HeaderDelay = TimeSpan.FromSeconds(0.3);
        _net.Server.Map("/time", reply);
        var time = Time(type: EInitializeType.MANUAL);
        // With type MANUAL nothing has been requested yet, so the clock has no data until
        // ForceTimeCheck is called.
        Assert.Equal(DateTime.MinValue, InternetTime._pInternetNow);
        Assert.Contains("[InternetTime] GetNow: No valid time data", _net.Log.At(LogLevel.Error));

        InternetTime.ForceTimeCheck();

        Assert.True(RealTime.RunUntil(_net.Host, () => time._pHasValidCachedTimeData, 15));
        Assert.Equal(1, _net.Server.Hits("/time"));
        Assert.InRange((InternetTime._pInternetNow.ToUniversalTime() - ServerTime).TotalSeconds, 0, 30);
    }

    [Fact]
    public void ASecondInstanceTakesOverTheTimePageAndTakesItAwayWithIt()
    {
        Time(path: null);
        var second = Time(path: null);

        // Both components register a page of the same name; a single entry means the second
        // replaced the first's instead of adding another.
        Assert.Single(VelmoDebugMenuManager._pRootMenus, p => p._pMenuName == InternetTime.DebugPage.PAGE_NAME);
        Assert.Same(second, InternetTime._pInstance);
        EngineObject.Destroy(second.SceneObject);
        _net.Host.StepFrame();

        // The static instance becomes null when its owner goes; it does not fall back to the first
        // component, which still exists.
        Assert.Null(InternetTime._pInstance);
        Assert.False(VelmoDebugMenuManager.HasRootDebugMenu(InternetTime.DebugPage.PAGE_NAME));
    }

    [Fact]
    public void WithoutAPeriodOnlyTheReturnFromTheBackgroundResynchronises()
    {
        _net.Server.Map("/time", DatedAt(ServerTime));
        var time = Time(period: 0f);
        RunUntilInitialised(time);

        // A period of 0 means no timer: a whole minute of engine time brings no further request.
        _net.Host.StepSeconds(60f);
        Assert.Equal(1, _net.Server.Hits("/time"));
        // A return without a pause before it is no return from the background.
        _net.Engine.RaisePause(false);
        RealTime.Run(_net.Host, 0.5);
        Assert.Equal(1, _net.Server.Hits("/time"));
        // Going into the background must not synchronise by itself. It arms the return, and the
        // RaisePause(false) after it sends the second request.
        _net.Engine.RaisePause(true);
        _net.Host.StepFrames(3);
        Assert.Equal(1, _net.Server.Hits("/time"));
        _net.Engine.RaisePause(false);

        Assert.True(RealTime.RunUntil(_net.Host, () => _net.Server.Hits("/time") == 2, 15));
    }

    [Fact]
    public void WithoutAServerConfiguredTheDeviceClockIsTheFallback()
    {
        var time = Time(path: null);
        _net.Host.StepFrame();

        Assert.True(time._pIsInitialised);
        Assert.Empty(Warnings);
        Assert.Contains("[InternetTime] GetInternetTime: No time server configured; the device clock is used", _net.Log.At(LogLevel.Message));
        Assert.False(InternetTime._pHasInternetTime);
        Assert.Equal(_net.Engine.Time.Now, InternetTime._pFallbackNow);
        Assert.Equal(_net.Engine.Time.Now.Date, InternetTime._pFallbackToday);
        Assert.Equal(_net.Engine.Time.Now, InternetTime._pDeviceNow);
        var completions = 0;
        // The callback must run even with no server to ask, or a caller waiting for it would hang.
        // The extra frames would show it being called twice.
        time.GetInternetTime(() => completions++);
        _net.Host.StepFrames(3);
        Assert.Equal(1, completions);
        Assert.Empty(Warnings);
        Assert.Equal("", new InternetTime()._timeServerUrl);
    }

    [Fact]
    public void WithoutAnInstanceTheFallbackIsTheDeviceClockWithAWarning()
    {
        Assert.Equal(_net.Engine.Time.Now, InternetTime._pFallbackNow);
        Assert.Equal("[InternetTime] No InternetTime instance", Assert.Single(Warnings));
        Assert.False(InternetTime._pHasInternetTime);
        Assert.Equal(DateTime.MinValue, InternetTime._pInternetNow);
        Assert.Equal("[InternetTime] GetNow: No valid time data", Assert.Single(_net.Log.At(LogLevel.Error)));
        InternetTime.ForceTimeCheck();
        // One warning came from _pFallbackNow above and one from ForceTimeCheck; reading
        // _pInternetNow logged an error instead, which is not counted here.
        Assert.Equal(2, Warnings.Count);
    }

    [Fact]
    public void TheDebugPageShowsTheTimesAndSwitchesToTheDeviceClock()
    {
        // Answered late, so the page is seen before the first synchronisation ends.
        var reply = DatedAt(ServerTime);
        reply.HeaderDelay = TimeSpan.FromSeconds(0.5);
        _net.Server.Map("/time", reply);
        var time = Time(period: 0f);
        var page = Assert.IsType<InternetTime.DebugPage>(VelmoDebugMenuManager._pRootMenus.Single(p => p._pMenuName == "TIME"));
        _net.Host.StepFrame();
        Assert.StartsWith("Cached:\n\tDevice: <none>\n\tInternet: <none>\nNow:\n\tDevice: ", page.InfoText());
        Assert.EndsWith("\n\tInternet: <none>", page.InfoText());
        // The page holds a stored text besides the one InfoText builds; after a frame the two
        // agree.
        Assert.Equal(page.InfoText(), page._pInfoText);
        Assert.NotNull(page.FindButtonByText(VelmoDebugMenu.REFRESH_INFO_BUTTON_TEXT));
        RunUntilInitialised(time);
        Assert.DoesNotContain("<none>", page.InfoText());
        Assert.EndsWith("\n\tInternet: " + time.GetNow(false).ToString(System.Globalization.CultureInfo.InvariantCulture), page.InfoText());
        // Found by its prefix because the end of the label shows the state, "[X]" or "[  ]".
        var toggle = page._pButtons.Single(b => b._pButtonText.StartsWith("Use Internet", StringComparison.Ordinal));
        Assert.Equal("Use Internet [X]", toggle._pButtonText);

        toggle.Press();
        toggle.OnShow();

        Assert.Equal("Use Internet [  ]", toggle._pButtonText);
        // Switching to the device clock changes what _pInternetNow returns but keeps the cached
        // server time, which the page still lists in local time.
        Assert.Equal(_net.Engine.Time.Now, InternetTime._pInternetNow);
        Assert.StartsWith("Cached:\n\tDevice: ", page.InfoText());
        Assert.Contains("\tInternet: " + ServerTime.ToLocalTime().ToString(System.Globalization.CultureInfo.InvariantCulture) + "\nNow:", page.InfoText());

        // A forced synchronisation goes to the server even while the device clock is in use.
        page._pButtons.Single(b => b._pButtonText == "Force Sync").Press();
        Assert.True(RealTime.RunUntil(_net.Host, () => _net.Server.Hits("/time") == 2, 15));
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class InternetCheckFacadeTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void TheCheckIsOfflineAndReadyOnceItsStartUpRan()
    {
        var check = new SceneObject("Internet Check", _scope.Engine).AddComponent<InternetCheckFacade>();
        Assert.False(InternetCheckFacade._pIsReadyForInternetChecks);
        // Moves the engine's clock off zero, so the recorded start time differs from the 0 it has
        // after a reset.
        _scope.Host.StepFrames(3);

        check.OnStartInitialising();

        Assert.True(InternetCheckFacade._pIsReadyForInternetChecks);
        Assert.Equal(InitialisationState.FINISHED, check.OnUpdateInitialising());
        Assert.Equal((float)_scope.Engine.Time.RealtimeSinceStartup, InternetCheckFacade._pStartTime);
        Assert.True(InternetCheckFacade._pStartTime > 0f);
        Assert.False(InternetCheckFacade._pIsOnline);
        Assert.True(InternetCheckFacade._pHasInternetCheckResult);
        // Starts as null so that an answer of false can be told from no answer: Assert.False fails
        // on null. It also shows that the callback runs before RequestInternetCheck returns.
        bool? online = null;
        InternetCheckFacade.RequestInternetCheck(answer => online = answer);
        Assert.False(online);
        StaticStateReset.ResetAll();
        Assert.False(InternetCheckFacade._pIsReadyForInternetChecks);
        Assert.Equal(0f, InternetCheckFacade._pStartTime);
    }
}
