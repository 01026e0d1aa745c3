/*
 * Tests how SessionFacade divides use of the app into sessions: closing saves the time and the
 * session's length, and the next opening resumes or begins anew by how long the app was away. The
 * tests raise pause, focus and quit on a headless engine, move its clock to simulate absence, and
 * compare the recorded order of the static events with the saved data. A second class repeats the
 * time measurements across a daylight-saving change. It switches the process's time zone, so it
 * must restore the zone afterwards.
 */
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Framework.Tests.Network;

[Collection(StaticStateCollection.Name)]
public sealed class SessionFacadeTests : IDisposable
{
    private static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly EngineScope _scope;
    /// <summary>
    /// Event names in the order they were raised. Tests that look at later events clear it first,
    /// to drop the opening "begin".
    /// </summary>
    private readonly List<string> _events = new();

    public SessionFacadeTests()
    {
        _scope = new EngineScope();
        _scope.Engine.Time.SetStartUtc(T0);
        SessionFacade._OnBeginSession += () => _events.Add("begin");
        SessionFacade._OnEndSession += () => _events.Add("end");
        SessionFacade._OnResumeSession += () => _events.Add("resume");
        SessionFacade._OnAppClosed += () => _events.Add("closed");
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Creates the facade on an inactive object so that the limit is set before it wakes. The first
    /// opening is handled on the next frame, so callers step the host before expecting "begin" or
    /// "resume".
    /// </summary>
    private SessionFacade Session(float maxAway = SessionFacade.APP_CLOSED_LENGTH_MAX_DEFAULT)
    {
        var obj = _scope.CreateInactive("Session");
        var session = obj.AddComponent<SessionFacade>();
        session._appClosedLengthMaxSecs = maxAway;
        obj.SetActive(true);
        return session;
    }

    /// <summary>Moves the device clock on by <paramref name="seconds"/> without running frames: time spent away.</summary>
    private void Away(double seconds) => _scope.Engine.Time.SetStartUtc(_scope.Engine.Time.UtcNow.AddSeconds(seconds) - TimeSpan.FromSeconds(_scope.Engine.Time.RealtimeSinceStartup));

    /// <summary>
    /// The fallback of -1 tells a missing key from a saved length of 0.
    /// </summary>
    private static float Length => SaveDataFacade.GetFloat(SessionFacade.SESSION_LENGTH_KEY, -1f);

    [Fact]
    public void TheFirstLaunchEverBeginsASession()
    {
        Session();
        _scope.Host.StepFrame();

        Assert.Equal(["begin"], _events);
        Assert.True(SaveDataFacade.HasKey(SessionFacade.IS_NEW_SESSION_KEY));
        Assert.True(SaveDataFacade.GetBool(SessionFacade.IS_NEW_SESSION_KEY, false));
        Assert.Equal(0f, Length);
        Assert.True(SessionFacade._pHasAlreadyBegunNewSession);
        Assert.False(SessionFacade._pHasAlreadyResumedOldSession);
        // Keeps just the facade's own messages, by their tag, and compares them in order: with no
        // saved closing time the opening leads straight to a new session.
        Assert.Equal(
            ["[SessionFacade] OnAppOpened", "[SessionFacade] OnAppOpened: No closedTime data", "[SessionFacade] BeginSession"],
            _scope.Log.At(LogLevel.Message).Where(m => m.StartsWith(SessionFacade.LOG_TAG, StringComparison.Ordinal)));
    }

    // An absence of exactly the limit resumes; a second more begins anew.
    [Theory]
    [InlineData(600.0, new[] { "closed", "resume" }, false)]
    [InlineData(601.0, new[] { "closed", "end", "begin" }, true)]
    [InlineData(30.0, new[] { "closed", "resume" }, false)]
    public void TheAbsenceDecidesBetweenResumingAndANewSession(double away, string[] events, bool isNew)
    {
        var session = Session();
        _scope.Host.StepSeconds(10f);
        _events.Clear();

        // Pausing saves the closing time, and the clock is then moved with no frame run. The
        // absence is therefore exactly the given number of seconds, as the logged text checked
        // below requires.
        _scope.Engine.RaisePause(true);
        Away(away);
        _scope.Engine.RaisePause(false);

        Assert.Equal(events, _events);
        // The fallback is the opposite of the expected value, so a key that was never saved fails
        // the test.
        Assert.Equal(isNew, SaveDataFacade.GetBool(SessionFacade.IS_NEW_SESSION_KEY, !isNew));
        Assert.Equal(isNew, SessionFacade._pHasAlreadyBegunNewSession);
        Assert.Equal(!isNew, SessionFacade._pHasAlreadyResumedOldSession);
        Assert.Contains("[SessionFacade] OnAppOpened: Closed for " + away.ToString(System.Globalization.CultureInfo.InvariantCulture) + " secs", _scope.Log.At(LogLevel.Message));
        Assert.True(session._pIsOpen);
    }

    [Fact]
    public void TheLengthSumsTheForegroundIntervalsOfASessionAndIsReadAtItsEnd()
    {
        Session();
        _scope.Host.StepSeconds(10f);
        _scope.Engine.RaisePause(true);
        Assert.Equal(10f, Length, 0.05f);
        // An absence of 100 s is within the limit, so the session resumes, and the time away is
        // not added: 10 s and 5 s in the foreground give 15 s, not 115 s.
        Away(100);
        _scope.Engine.RaisePause(false);
        _scope.Host.StepSeconds(5f);
        _scope.Engine.RaisePause(true);
        Assert.Equal(15f, Length, 0.05f);
        float? atEnd = null;
        // Reads the length inside the event because the order matters: the ended session's 15 s
        // must still be available to handlers, and the saved length is back at 0 once the new
        // session has begun.
        SessionFacade._OnEndSession += () => atEnd = SessionFacade._pEndSessionLength;

        Away(3600);
        _scope.Engine.RaisePause(false);

        Assert.Equal(15f, atEnd!.Value, 0.05f);
        Assert.Equal(0f, Length);
    }

    [Fact]
    public void APauseAndAFocusPairGiveOneClosingAndOneOpening()
    {
        Session();
        _scope.Host.StepFrame();
        _events.Clear();

        // A platform may report one trip to the background as both a pause and a loss of focus.
        // The facade must count the pair once in each direction, even when a further focus event
        // follows the return.
        _scope.Engine.RaisePause(true);
        _scope.Engine.RaiseFocus(false);
        _scope.Host.StepFrames(2);
        _scope.Engine.RaiseFocus(true);
        _scope.Engine.RaisePause(false);
        _scope.Engine.RaiseFocus(true);

        Assert.Equal(["closed", "resume"], _events);
        Assert.Single(_scope.Log.At(LogLevel.Message), m => m == "[SessionFacade] OnAppClosed");
    }

    [Fact]
    public void QuittingClosesOnceAndTheClosingTimeIsSaved()
    {
        Session();
        _scope.Host.StepSeconds(4f);
        // Taken just before quitting; the saved closing time may differ by up to a millisecond.
        var now = _scope.Engine.Time.Now;

        _scope.Host.Quit();

        Assert.Equal(["begin", "closed"], _events);
        Assert.Equal(now, SaveDataFacade.GetDateTime(SessionFacade.APP_CLOSED_TIME_KEY, DateTime.MinValue), TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void ANextLaunchWithinTheLimitResumesTheSavedSession()
    {
        // Saved before the facade exists, as an earlier launch would have left it. The closing
        // time is stored in local time, hence the conversion, and lies 120 s back, well within the
        // limit.
        SaveDataFacade.SetDateTime(SessionFacade.APP_CLOSED_TIME_KEY, T0.ToLocalTime().AddSeconds(-120));
        SaveDataFacade.SetFloat(SessionFacade.SESSION_LENGTH_KEY, 42f);
        SaveDataFacade.SetBool(SessionFacade.IS_NEW_SESSION_KEY, true);

        Session();
        _scope.Host.StepFrame();

        Assert.Equal(["resume"], _events);
        // The flag was saved as true, and the fallback here is true as well, so false can come
        // just from the resume having written it.
        Assert.False(SaveDataFacade.GetBool(SessionFacade.IS_NEW_SESSION_KEY, true));
        Assert.Equal(42f, SessionFacade._pEndSessionLength);
    }

    [Fact]
    public void StartUpFinishesOnceTheFirstOpeningIsHandled()
    {
        var session = Session();
        session.startInitialising();
        // Start-up waits for the first opening, which happens on a frame, so other start-up steps
        // can rely on the session being decided.
        Assert.Equal(InitialisationState.INITIALISING, session.updateInitialisation());

        _scope.Host.StepFrame();

        Assert.Equal(InitialisationState.FINISHED, session.updateInitialisation());
    }

    [Fact]
    public void ASecondInstanceIsRefusedAndRemovesItself()
    {
        var first = Session();
        var second = Session();
        _scope.Host.StepFrame();

        Assert.Same(first, SessionFacade._pInstance);
        // The newcomer is destroyed and the first stays registered, unlike InternetTime, where a
        // later instance takes over. The single "begin" shows that the refused one raised no
        // events.
        Assert.False(EngineObject.Exists(second));
        Assert.Equal("[SessionFacade] Singleton instance already exists", Assert.Single(_scope.Log.At(LogLevel.Error)));
        Assert.Equal(["begin"], _events);
    }

    [Fact]
    public void TheSessionIsAStartUpObjectThatSurvivesSceneLoadsUntilItGoes()
    {
        var facade = new SceneObject("Start-up", _scope.Engine).AddComponent<InitialisationFacade>();
        var session = Session();
        _scope.Host.StepFrames(3);

        Assert.Contains(session, facade._pObjects);
        Assert.True(session.SceneObject.SurvivesSceneLoads);
        Assert.Equal((false, false, false), (session._pIsShowingFullScreenAd, session._pIsMakingPurchase, session.CheckClosingForPopup()));
        EngineObject.DestroyImmediate(session.SceneObject);

        Assert.DoesNotContain(session, facade._pObjects);
        // A destroyed session is taken off the start-up list and reports FINISHED, so nothing is
        // left waiting for it.
        Assert.Equal(InitialisationState.FINISHED, session._pInitialisationState);
    }

    [Fact]
    public void DestroyingTheInstanceClosesTheApp()
    {
        var session = Session();
        _scope.Host.StepFrame();

        // Destroying the object counts as closing the app: the "closed" event is raised and the
        // static instance is cleared.
        EngineObject.DestroyImmediate(session.SceneObject);

        Assert.Null(SessionFacade._pInstance);
        Assert.Equal(["begin", "closed"], _events);
    }

    // A closing before the first opening saves the time but adds no interval measured from the earliest date.
    [Fact]
    public void AClosingBeforeTheFirstOpeningAddsNothingToTheLength()
    {
        SaveDataFacade.SetFloat(SessionFacade.SESSION_LENGTH_KEY, 7f);
        Session();

        // No frame has run, so the first opening is still outstanding when the focus is lost.
        _scope.Engine.RaiseFocus(false);

        Assert.Equal(["closed"], _events);
        Assert.Equal(7f, Length);
        Assert.True(SaveDataFacade.HasKey(SessionFacade.APP_CLOSED_TIME_KEY));
        _scope.Engine.RaiseFocus(true);
        // The closing has just saved its time, so this opening finds an absence of about zero and
        // resumes instead of beginning a session.
        Assert.Equal(["closed", "resume"], _events);
    }

    [Fact]
    public void TheSessionUsesTheCorrectedClockWhenThereIsOne()
    {
        var timeObject = _scope.CreateInactive("Time");
        var time = timeObject.AddComponent<InternetTime>();
        time._initType = EInitializeType.MANUAL;
        // With the device clock selected and type MANUAL, the component gives the time without a
        // server. It is activated before the session is created, so the instance is there when the
        // first opening asks for the time.
        time._useDeviceTime = true;
        timeObject.SetActive(true);
        Session();

        _scope.Host.StepFrame();

        Assert.Equal(["begin"], _events);
        Assert.DoesNotContain("[InternetTime] No InternetTime instance", _scope.Log.At(LogLevel.Warning));
    }
}

/// <summary>
/// Durations are measured between UTC instants. These run with the local zone switched to one with daylight
/// saving; the stored closing time keeps its local-time text.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class SessionDaylightSavingTests : IDisposable
{
    // Clocks go forward from 01:00 GMT to 02:00 BST at 2026-03-29 01:00 UTC.
    private static readonly DateTime BeforeChange = new(2026, 3, 29, 0, 55, 0, DateTimeKind.Utc);

    /// <summary>
    /// Kept for Dispose. It is null if the variable was not set, and setting a variable to null
    /// removes it again.
    /// </summary>
    private readonly string? _zone = Environment.GetEnvironmentVariable("TZ");
    private readonly EngineScope _scope;

    public SessionDaylightSavingTests()
    {
        // .NET caches the local zone, so the variable takes effect only once the cache is cleared.
        // Both steps come before the engine is created, so its local times are in the new zone
        // from the start.
        Environment.SetEnvironmentVariable("TZ", "Europe/London");
        TimeZoneInfo.ClearCachedData();
        _scope = new EngineScope();
        _scope.Engine.Time.SetStartUtc(BeforeChange);
    }

    public void Dispose()
    {
        // The engine goes first, while its zone is still in force; then the variable is restored
        // and the cache cleared, so that later tests see the machine's own zone.
        _scope.Dispose();
        Environment.SetEnvironmentVariable("TZ", _zone);
        TimeZoneInfo.ClearCachedData();
    }

    [ZoneFact]
    public void AnAbsenceAcrossTheChangeIsMeasuredInRealTime()
    {
        var events = new List<string>();
        SessionFacade._OnResumeSession += () => events.Add("resume");
        SessionFacade._OnBeginSession += () => events.Add("begin");
        var obj = _scope.CreateInactive("Session");
        obj.AddComponent<SessionFacade>();
        obj.SetActive(true);
        _scope.Host.StepFrame();
        events.Clear();

        _scope.Engine.RaisePause(true);
        var closedAt = SaveDataFacade.GetDateTime(SessionFacade.APP_CLOSED_TIME_KEY, DateTime.MinValue);
        // Ten minutes later by the wall clock: an hour and ten minutes later by the local clock.
        _scope.Engine.Time.SetStartUtc(BeforeChange.AddSeconds(600) - TimeSpan.FromSeconds(_scope.Engine.Time.RealtimeSinceStartup));
        _scope.Engine.RaisePause(false);

        // The app closes at 00:55 GMT and returns at 01:05 UTC, which is 02:05 BST. Subtracting
        // local times would give 70 minutes and begin a new session; the real absence is just
        // under 600 s, one frame having run, so it resumes.
        Assert.Equal(0, closedAt.Hour);
        Assert.Equal(2, _scope.Engine.Time.Now.Hour);
        Assert.Equal(["resume"], events);
    }

    [ZoneFact]
    public void TheCorrectedClockDoesNotJumpAtTheChange()
    {
        var obj = _scope.CreateInactive("Time");
        var time = obj.AddComponent<InternetTime>();
        time._initType = EInitializeType.MANUAL;
        obj.SetActive(true);
        var server = new TestKit.Web.ScriptedHttpServer();
        // This server belongs to no scope, so the finally block stops it even when an assertion
        // throws.
        try
        {
            server.Map("/t", TestKit.Web.ScriptedReply.Ok("ok").Header("Date", HttpDate.Format(BeforeChange.AddMinutes(3))));
            time._timeServerUrl = server.Url("/t");
            var done = false;
            time.GetInternetTime(() => done = true);
            Assert.True(TestKit.Web.RealTime.RunUntil(_scope.Host, () => done, 15));
            var before = InternetTime._pInternetNow.ToUniversalTime();

            _scope.Host.StepSeconds(600f);

            // The clock runs from about 00:58 to 01:08 UTC, across the change at 01:00. In UTC
            // that is 600 s, while the local hour goes from 0 to 2.
            Assert.Equal(600.0, (InternetTime._pInternetNow.ToUniversalTime() - before).TotalSeconds, 0.05);
            Assert.Equal(2, InternetTime._pInternetNow.Hour);
        }
        finally
        {
            server.Dispose();
        }
    }
}

/// <summary>A test that needs the Europe/London zone of the system's time-zone data; skipped without it.</summary>
public sealed class ZoneFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose attribute has a Skip text, so the reason is set here, when the
    /// attribute is created, if the zone file is missing. Systems that keep no zone data at this
    /// path skip these tests too.
    /// </summary>
    public ZoneFactAttribute()
    {
        if (!File.Exists("/usr/share/zoneinfo/Europe/London"))
        {
            Skip = "The Europe/London zone is not installed (apt-get install tzdata); the daylight-saving tests need it.";
        }
    }
}
