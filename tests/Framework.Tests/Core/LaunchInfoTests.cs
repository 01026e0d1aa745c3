/*
 * Checks the start-up helpers against a test engine: the first-launch checker, boot parameter and
 * URL handling, and the per-frame forwarder. Components are added to an inactive object, given
 * their fields and then activated, so their creation hooks see the finished set-up. The results
 * are read back through static properties, the preference store and the log that the scope holds.
 * Frames advance when a test steps the host, which is how deferred removal and per-frame calls are
 * observed.
 */
using VelmoEngine;

namespace Framework.Tests.Core;

/// <summary>
/// The code under test keeps its state in statics, so these classes share one xUnit collection,
/// whose tests do not run in parallel with each other.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class LaunchInfoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own scope and
    /// disposes it at the end.
    /// </summary>
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private FirstLaunchChecker Checker(string altKey = "")
    {
        var obj = _scope.CreateInactive("Launch");
        var checker = obj.AddComponent<FirstLaunchChecker>();
        // Must be set before activation, because the checker may read it as soon as it wakes.
        checker._altCheckPlayerPrefsKey = altKey;
        obj.SetActive(true);
        return checker;
    }

    [Fact]
    public void AFreshInstallIsAFirstLaunchForTheWholeRunAndWritesTheMark()
    {
        Checker();

        Assert.True(FirstLaunchChecker._pIsFirstLaunch);
        // The fallback of -1 tells a missing key apart from a stored value.
        Assert.Equal(1, _scope.Engine.Prefs.GetInt("FLC_HDFL", -1));
        // Read again after the mark was written: the answer stays true for this run although the
        // stored mark now says otherwise.
        Assert.True(FirstLaunchChecker._pIsFirstLaunch);
        Assert.True(_scope.Log.Contains("[FirstLaunchChecker] SetFirstLaunchValue: _isFirstLaunch=True"));
        // Matches the whole message, so the longer line ending in _isFirstLaunch=True is not
        // counted, and two reads must still give one entry.
        Assert.Single(_scope.Log.Entries, e => e.Message == "[FirstLaunchChecker] SetFirstLaunchValue");
    }

    [Fact]
    public void TheMarkOfAnEarlierRunMeansNotFirst()
    {
        _scope.Engine.Prefs.SetInt("FLC_HDFL", 1);
        Checker();

        Assert.False(FirstLaunchChecker._pIsFirstLaunch);
    }

    [Fact]
    public void AnOlderKeyAloneMeansNotFirstAndWritesNothing()
    {
        _scope.Engine.Prefs.SetString("legacy_user", "x");
        Checker("legacy_user");

        Assert.False(FirstLaunchChecker._pIsFirstLaunch);
        // The older key decides the answer without the newer mark being added.
        Assert.False(_scope.Engine.Prefs.HasKey("FLC_HDFL"));
    }

    [Fact]
    public void AskingWithoutACheckerLogsTheMissingInstanceAndStillAnswers()
    {
        // With the mark stored and no checker placed, the answer false has to come from the store,
        // alongside the logged error.
        _scope.Engine.Prefs.SetInt("FLC_HDFL", 1);

        Assert.False(FirstLaunchChecker._pIsFirstLaunch);
        Assert.True(_scope.Log.Contains("[FirstLaunchChecker] Missing singleton instance.  Please ensure placement in Main scene.", LogLevel.Error));
    }

    [Fact]
    public void ASecondCheckerRemovesItselfAndTheFirstSurvivesLoads()
    {
        var first = Checker();
        var second = Checker();
        // The duplicate's removal takes effect when a frame is stepped.
        _scope.Host.StepFrame();

        Assert.True(_scope.Log.Contains("[FirstLaunchChecker] Instance already exists", LogLevel.Error));
        Assert.True(second.IsDestroyed);
        // The duplicate removes its component and leaves the scene object that carried it.
        Assert.True(EngineObject.Exists(second.SceneObject));
        Assert.True(first.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void TheStartUpJobDecidesAndFinishes()
    {
        var checker = Checker();

        checker.OnStartInitialising();

        Assert.Equal(InitialisationState.FINISHED, checker.OnUpdateInitialising());
        Assert.Equal(InitialisationState.FINISHED, checker._pInitialisationState);
    }

    [Fact]
    public void DestroyingTheCheckerWritesThePreferenceStore()
    {
        var checker = Checker();
        // Waking on an empty store has set the mark but not yet saved it, so the clean state below
        // is due to the destruction.
        Assert.True(_scope.Engine.Prefs.IsDirty);

        EngineObject.DestroyImmediate(checker);

        Assert.False(_scope.Engine.Prefs.IsDirty);
    }

    [Theory]
    [InlineData("http://host/a%20b.txt", "http://host/a b.txt")]
    [InlineData("https://host/x", "https://host/x")]
    public void ValidatingAWebUrlDecodesIt(string url, string expected) => Assert.Equal(expected, BootParams.ValidateURL(url));

    [Fact]
    public void ValidatingARelativePathGivesADataFolderUrl()
    {
        var folder = _scope.Engine.Scenes.AssetsFolder;

        Assert.Equal("file:///" + folder.TrimStart('/') + "/levels/a b.txt", BootParams.ValidateURL("levels/a%20b.txt"));
        Assert.StartsWith(BootParams.PREPEND_FILE_PATH, BootParams.FULL_DATA_PATH);
        Assert.Null(BootParams.GetBootParam("lang", true));
    }

    [Fact]
    public void TheWebBootParametersJobFinishesAtOnce()
    {
        var obj = _scope.CreateInactive("Boot Params");
        var job = obj.AddComponent<WebGLBootParams>();
        obj.SetActive(true);

        // No frame is stepped before the state is checked, so the job has to finish inside this
        // call.
        job.startInitialising();

        Assert.Equal(InitialisationState.FINISHED, job._pInitialisationState);
        Assert.True(obj.SurvivesSceneLoads);
        Assert.Equal("lang=EN", job._editorBootParams);
    }

    [Fact]
    public void AnUpdateForwarderCallsItsFunctionEveryFrameAndSurvivesLoads()
    {
        var obj = _scope.CreateInactive("Forwarder");
        var forwarder = obj.AddComponent<UpdateForwarder>();
        var calls = 0;
        forwarder.OnUpdateFunction = () => calls++;
        obj.SetActive(true);

        // Three frames must give exactly three calls, so activation itself adds none.
        _scope.Host.StepFrames(3);

        Assert.Equal(3, calls);
        Assert.True(obj.SurvivesSceneLoads);
    }
}
