/*
 * Checks how scenes are loaded by name, both through the static DefaultSceneLoader calls and
 * through SceneLoader components that a test configures itself. Each test runs on its own
 * SceneLoaderScope, which resets the static state that the loaders share, such as the list of
 * loaded scene names. A request is made first, then the headless host is stepped until the
 * completion callback has run, and after that the list, the world and the log are compared. Two
 * results are kept apart throughout: the return value tells whether a load was begun, and the
 * callback tells how the request ended.
 */
using VelmoEngine;

namespace Framework.Tests.Scenes;

/// <summary>Scene loads by name: the list of loaded scenes, the two-frame delay, reloads, superseded requests and start-up waits.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of this class for each test, so the scratch folder, the
    /// engine and the static scene list start afresh.
    /// </summary>
    private readonly SceneLoaderScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Asks for an asynchronous load and steps the host until its callback has run. It asserts a
    /// true return, so it does not suit a scene that is already the last one loaded unless reload
    /// is set, because that request returns false.
    /// </summary>
    private void Load(string name, bool additive = false, bool reload = false)
    {
        var done = false;
        Assert.True(DefaultSceneLoader.LoadLevel(name, true, additive, reload, () => done = true));
        Assert.True(_s.Host.RunUntil(() => done, 30));
    }

    /// <summary>
    /// The list is ordered by load, and its last entry is what IsSceneLoadedLast and
    /// _pLastLoadedSceneName report.
    /// </summary>
    [Fact]
    public void TheListKeepsTheReplacingSceneThenAppendsAndMovesAdditiveOnes()
    {
        Load("FrontEnd");
        Load("Lvl 3");
        Assert.Equal(["Lvl 3"], SceneLoader._pLoadedSceneNames);
        Assert.False(_s.Has("FrontEnd"));

        Load("Add A", additive: true);
        Assert.Equal(["Lvl 3", "Add A"], SceneLoader._pLoadedSceneNames);
        Load("Add B", additive: true);
        // The list goes from [Lvl 3, Add A, Add B] to [Lvl 3, Add B, Add A]: the old entry is
        // taken out before the name is appended, so a reloaded scene is listed once and becomes
        // the last.
        Load("Add A", additive: true, reload: true);

        Assert.Equal(["Lvl 3", "Add B", "Add A"], SceneLoader._pLoadedSceneNames);
        Assert.True(SceneLoader.IsSceneLoadedLast("Add A"));
        Assert.False(SceneLoader.IsSceneLoadedLast("Add B"));
        Assert.True(SceneLoader.IsSceneLoaded("Lvl 3"));
        Assert.Equal("Add A", SceneLoader._pLastLoadedSceneName);
    }

    [Fact]
    public void TheStartSceneIsNotListedAndNothingIsLastBeforeTheFirstLoad()
    {
        Assert.Empty(SceneLoader._pLoadedSceneNames);
        Assert.Null(SceneLoader._pLastLoadedSceneName);
        // The last name is null at this point too, yet asking about null gives false, so a plain
        // equality test inside would not be enough.
        Assert.False(SceneLoader.IsSceneLoadedLast(null));
        var called = false;

        // With no last scene there is nothing to reload, and an empty or null name is refused as
        // well. These refusals leave the callback alone, unlike the refusal of a scene that is
        // already loaded, which does run it.
        Assert.False(DefaultSceneLoader.ReloadLevel(() => called = true));
        Assert.False(DefaultSceneLoader.LoadLevel("", onComplete: () => called = true));
        Assert.False(DefaultSceneLoader.LoadLevel(null, onComplete: () => called = true));

        // The frames give a wrongly queued load time to show itself. The null instance then shows
        // that refused requests, and the property itself, do not create the default loader.
        _s.Host.StepFrames(5);
        Assert.False(called);
        Assert.Null(DefaultSceneLoader._pInstance);
    }

    [Fact]
    public void AnAsynchronousLoadStartsOnlyAfterTwoCompletedFrames()
    {
        var done = 0;
        Assert.True(DefaultSceneLoader.LoadLevel("Lvl 1", onComplete: () => done++));
        // The accepted request has already created the default loader, so it can be watched before
        // the first frame is stepped.
        var loader = DefaultSceneLoader._pInstance!;

        _s.Host.StepFrame();
        Assert.Null(loader.levelLoader);
        Assert.False(loader.isLoading);
        Assert.Equal(0f, loader._pLoadingProgress);
        // The second completed frame ends the wait: the engine load now exists in levelLoader, but
        // its scene has not arrived and the callback is still to come.
        _s.Host.StepFrame();
        Assert.NotNull(loader.levelLoader);
        Assert.Empty(_s.Loads);
        Assert.Equal(0, done);

        _s.Host.RunUntil(() => done > 0, 30);
        Assert.Equal(["Lvl 1"], _s.Loads);
        Assert.Equal(1, done);
        Assert.Null(loader.levelLoader);
        // More frames after completion show that the callback is not repeated.
        _s.Host.StepFrames(5);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// No frame is stepped here, so the callback, the scene's objects and the list entry must all
    /// be in place before LoadLevel returns.
    /// </summary>
    [Fact]
    public void ABlockingLoadCompletesInTheCall()
    {
        var done = 0;
        Assert.True(DefaultSceneLoader.LoadLevel("Lvl 2", isAsync: false, onComplete: () => done++));
        Assert.Equal(1, done);
        Assert.True(_s.Has("Lvl 2"));
        Assert.Equal(["Lvl 2"], SceneLoader._pLoadedSceneNames);
        // No start-up facade is made just to ask whether one is waiting.
        Assert.False(InitialisationFacade._pExists);
    }

    /// <summary>
    /// Both ways of loading must treat the world alike. The counter is shared by the two requests,
    /// so 1 marks the end of the additive load and 2 the end of the replacing one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAdditiveLoadKeepsTheLoadedSceneAndAReplacingOneDoesNot(bool async)
    {
        Load("Lvl 1");
        var done = 0;

        Assert.True(DefaultSceneLoader.LoadLevel("Add A", async, isAdditive: true, onComplete: () => done++));
        _s.Host.RunUntil(() => done == 1, 30);
        Assert.True(_s.Has("Lvl 1"));
        Assert.True(DefaultSceneLoader.LoadLevel("Lvl 2", async, onComplete: () => done++));
        _s.Host.RunUntil(() => done == 2, 30);

        // The replacing load removes the additive scene along with the base scene, not just the
        // scene loaded last.
        Assert.Equal((false, false, true), (_s.Has("Lvl 1"), _s.Has("Add A"), _s.Has("Lvl 2")));
    }

    [Fact]
    public void ClearingTheSceneLoadsTheEmptyOneOverFramesOnce()
    {
        Load("Lvl 1");
        var done = 0;

        Assert.True(DefaultSceneLoader.ClearScene(onComplete: () => done++));
        // Read while the load is still pending: clearing the scene does not hold the screen
        // start-up disable.
        Assert.False(ScreenFlowInit._pIsDisableAll);
        _s.Host.RunUntil(() => done == 1, 30);

        Assert.False(_s.Has("Lvl 1"));
        Assert.Equal([DefaultSceneLoader.EMPTY_SCENE_NAME], SceneLoader._pLoadedSceneNames);
        // The empty scene is already the last one, so no load begins and the call returns false,
        // but the callback still runs within the call and takes the count from 1 to 2.
        Assert.False(DefaultSceneLoader.ClearScene(onComplete: () => done++));
        Assert.Equal(2, done);
    }

    [Fact]
    public void AnAsynchronousLoadShowsItsProgressWhileItRuns()
    {
        Assert.True(DefaultSceneLoader.LoadLevel("Lvl 3"));
        var loader = DefaultSceneLoader._pInstance!;
        var seen = new List<float>();

        // The condition doubles as a probe: each time the host evaluates it, the current progress
        // is recorded, until the scene's marker appears.
        _s.Host.RunUntil(() =>
        {
            seen.Add(loader._pLoadingProgress);
            return _s.Has("Lvl 3");
        }, 30);

        Assert.Contains(seen, p => p > 0f && p < 1f);
        // Progress falls back to 0 once the load is over, so 0 can mean either not started or
        // finished.
        Assert.Equal(0f, loader._pLoadingProgress);
    }

    /// <summary>
    /// Covers clearing on and off for both blocking and asynchronous loads, since each must honour
    /// the flag.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void UnusedResourcesAreLetGoOnlyWhenTheLoaderIsAskedTo(bool clear, bool async)
    {
        File.WriteAllText(Path.Combine(_s.AssetsFolder, "Resources", "Note.txt"), "a note");
        LoadNote();
        // Counted after the note is loaded, so the note is included. With clearing on, the count
        // must drop by exactly that one resource; with it off, it must stay the same.
        var held = _s.Engine.Resources.LoadedCount;
        var loader = LoaderFor("Lvl 2");
        loader._isClearResourcesOnLoadComplete = clear;
        loader.loadAsync = async;
        bool? loaded = null;

        loader.AttemptLoadLevel(ok => loaded = ok);
        _s.Host.RunUntil(() => loaded != null, 30);

        Assert.True(loaded);
        Assert.Equal(clear ? held - 1 : held, _s.Engine.Resources.LoadedCount);
    }

    // Out of line, so that nothing of the test's frame holds the text.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void LoadNote() => Assert.Equal("a note", _s.Engine.Resources.LoadText("Note"));

    [Fact]
    public void ABlockingLoadOfASceneThatCannotBeReadLogsWhyAndCompletesWithFalse()
    {
        // Overwrites a scene file the scope has written. The name stays in the build list, so the
        // failure comes from reading the content and not from an unknown name.
        File.WriteAllText(Path.Combine(_s.AssetsFolder, "Scenes", "Lvl 3.json"), "{ not a scene");
        var loader = LoaderFor("Lvl 3");
        loader.loadAsync = false;
        bool? loaded = null;

        // True means that a load was attempted. The failure is reported through the callback,
        // which has already run because the load is blocking.
        Assert.True(loader.AttemptLoadLevel(ok => loaded = ok));

        Assert.False(loaded);
        Assert.Contains(_s.Log.At(LogLevel.Error), e => e.StartsWith("[SceneLoader] Scene [Lvl 3] cannot be loaded: ", StringComparison.Ordinal));
        Assert.Empty(SceneLoader._pLoadedSceneNames);
    }

    [Fact]
    public void TheLastSceneIsNotLoadedAgainWithoutReloadButIsWithIt()
    {
        Load("Lvl 1");
        // Kept to compare by identity: a reload makes a new marker of the same name, so finding
        // one by name would prove nothing.
        var first = _s.Engine.Find("Lvl 1 marker");
        var done = 0;

        // The scene is already there, so the request counts as complete: false is returned, and
        // the callback runs before the call ends.
        Assert.False(DefaultSceneLoader.LoadLevel("Lvl 1", onComplete: () => done++));
        Assert.Equal(1, done);
        _s.Host.StepFrames(10);
        Assert.Same(first, _s.Engine.Find("Lvl 1 marker"));

        Assert.True(DefaultSceneLoader.ReloadLevel(() => done++));
        // The reload is asynchronous, so the count is still 1 straight after the call.
        Assert.Equal(1, done);
        _s.Host.RunUntil(() => done == 2, 30);
        // The engine loaded the scene twice, while the loader's own list names it once.
        Assert.Equal(["Lvl 1", "Lvl 1"], _s.Loads);
        Assert.NotSame(first, _s.Engine.Find("Lvl 1 marker"));
        Assert.Equal(["Lvl 1"], SceneLoader._pLoadedSceneNames);
    }

    // A waiting routine superseded by a newer request loads nothing; the older completion gets false.
    [Fact]
    public void ASupersededWaitingLoadLoadsNothingAndTheNewerOneLoadsOnce()
    {
        var results = new List<string>();
        var loader = LoaderFor("Lvl 1");
        loader.AttemptLoadLevel(ok => results.Add("1:" + ok));
        // One frame is less than the two-frame wait, so the first request is replaced before any
        // engine load has begun for it.
        _s.Host.StepFrame();
        loader.levelName = "Lvl 2";
        loader.AttemptLoadLevel(ok => results.Add("2:" + ok));

        _s.Host.RunUntil(() => results.Count == 2, 30);
        // Extra frames would reveal a late load of the first scene or a second load of the newer
        // one.
        _s.Host.StepFrames(10);

        Assert.Equal(["1:False", "2:True"], results);
        Assert.Equal(["Lvl 2"], _s.Loads);
        Assert.Equal(["Lvl 2"], SceneLoader._pLoadedSceneNames);
    }

    // An engine load already started finishes and records its own scene but completes nothing.
    [Fact]
    public void ASupersededStartedLoadRecordsItsOwnSceneAndLeavesTheCompletionToTheNewer()
    {
        var results = new List<string>();
        var loader = LoaderFor("Add A");
        loader.loadAdditively = true;
        loader.AttemptLoadLevel(ok => results.Add("A:" + ok));
        // Runs past the wait until the engine load of the first scene is under way, which is the
        // point after which it can no longer be dropped.
        Assert.True(_s.Host.RunUntil(() => loader.isLoading, 10));
        loader.levelName = "Add B";
        // The list is captured inside the callback, so the expected text also proves that Add A
        // was recorded before the newer request completed.
        loader.AttemptLoadLevel(ok => results.Add("B:" + ok + ":" + string.Join(",", SceneLoader._pLoadedSceneNames)));

        _s.Host.RunUntil(() => results.Count == 2, 30);
        _s.Host.StepFrames(10);

        Assert.Equal(["A:False", "B:True:Add A,Add B"], results);
        Assert.Equal(["Add A", "Add B"], _s.Loads);
    }

    // A scene the engine cannot load completes with false and is not listed.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnknownSceneCompletesWithFalse(bool async)
    {
        var loader = LoaderFor("No Such Scene");
        loader.loadAsync = async;
        bool? result = null;

        // The return value is true even for a name the engine does not know; the attempt fails
        // later, through the callback and an error in the log.
        Assert.True(loader.AttemptLoadLevel(ok => result = ok));
        _s.Host.RunUntil(() => result != null, 30);

        Assert.False(result);
        Assert.Empty(SceneLoader._pLoadedSceneNames);
        Assert.Contains(_s.Log.At(LogLevel.Error), e => e.Contains("No Such Scene", StringComparison.Ordinal));
    }

    [Fact]
    public void WaitingForStartUpCompletesWhenTheNewScenesStartUpObjectsHaveFinished()
    {
        var done = 0;
        Assert.True(DefaultSceneLoader.LoadLevel("Slow Init", onComplete: () => done++, isWaitForSceneInit: true));
        // Stops as soon as the scene is in the world. Its Init object needs five updates, so
        // start-up is still running and the callback must be outstanding.
        Assert.True(_s.Host.RunUntil(() => _s.Has("Slow Init"), 30));
        var facade = InitialisationFacade._pInstance!;
        Assert.Equal(0, done);
        Assert.False(facade._pHasFinished);
        // A load that does not wait completes at once, start-up or not.
        var added = 0;
        Assert.True(DefaultSceneLoader.LoadLevel("Add A", isAsync: false, isAdditive: true, onComplete: () => added++));
        Assert.Equal(1, added);

        // The first request's callback is still pending after the additive load in between, and it
        // arrives when the start-up objects are done.
        Assert.True(_s.Host.RunUntil(() => done > 0, 30));
        Assert.True(facade._pHasFinished);
        Assert.Equal(InitialisationState.FINISHED, _s.Engine.Find("Init")!.GetComponent<Framework.Tests.Core.StepInit>()!._pInitialisationState);
    }

    [Fact]
    public void WaitingForStartUpOfASceneWithoutStartUpObjectsCompletesAtOnce()
    {
        var done = 0;
        var loaded = false;
        // The engine's own event marks the moment of loading independently of the loader's
        // callback, so the two frames stepped afterwards bound how late that callback may be.
        _s.Engine.Scenes.SceneLoaded += (_, _) => loaded = true;
        Assert.True(DefaultSceneLoader.LoadLevel("Lvl 1", onComplete: () => done++, isWaitForSceneInit: true));
        _s.Host.RunUntil(() => loaded, 30);
        _s.Host.StepFrames(2);
        Assert.Equal(1, done);
    }

    // Each call holds its own disable, so a superseded call's completion cannot lift the newer one's.
    [Fact]
    public void EachIgnoringCallHoldsItsOwnScreenStartUpDisable()
    {
        // Each callback records the disable flag as it stands at its own completion. The second
        // request supersedes the first within the call, so 1:True is recorded before any frame is
        // stepped: the newer hold keeps the flag up. The last hold is given up before its callback
        // runs, hence 2:False.
        var seen = new List<string>();
        DefaultSceneLoader.LoadLevel("Lvl 1", onComplete: () => seen.Add("1:" + ScreenFlowInit._pIsDisableAll), isIgnoreScreenFlowInit: true);
        Assert.True(ScreenFlowInit._pIsDisableAll);
        DefaultSceneLoader.LoadLevel("Lvl 2", onComplete: () => seen.Add("2:" + ScreenFlowInit._pIsDisableAll), isIgnoreScreenFlowInit: true);

        Assert.Equal(["1:True"], seen);
        Assert.True(ScreenFlowInit._pIsDisableAll);
        _s.Host.RunUntil(() => seen.Count == 2, 30);

        Assert.Equal(["1:True", "2:False"], seen);
        Assert.False(ScreenFlowInit._pIsDisableAll);
        Assert.True(_s.Has("Lvl 2"));
    }

    [Fact]
    public void AsAStartUpJobTheLoaderFinishesWhenItsSceneHasLoaded()
    {
        var loader = LoaderFor("Lvl 1");
        Assert.Equal(InitialisationState.WAITING_TO_START, loader._pInitialisationState);

        // The test calls the start-up job's methods directly: the start call begins the load, and
        // each update call reports whether it has finished.
        loader.OnStartInitialising();
        Assert.Equal(InitialisationState.INITIALISING, loader.OnUpdateInitialising());
        _s.Host.RunUntil(() => loader.OnUpdateInitialising() == InitialisationState.FINISHED, 30);
        Assert.True(_s.Has("Lvl 1"));

        // Already loaded: nothing starts and the job finishes at once.
        var again = LoaderFor("Lvl 1");
        again.OnStartInitialising();
        Assert.Equal(InitialisationState.FINISHED, again._pInitialisationState);
        bool? loaded = null;
        // False here means that no load was needed, while the callback receives true because the
        // wanted scene is present.
        Assert.False(LoaderFor("Lvl 1").AttemptLoadLevel(ok => loaded = ok));
        Assert.True(loaded);
    }

    [Fact]
    public void TheDefaultLoaderSurvivesSceneLoadsAndIsMadeOnce()
    {
        Load("Lvl 1");
        // The loader must outlive the replacing load that follows, which removes the objects of
        // Lvl 1.
        var loader = DefaultSceneLoader._pInstance;
        Load("Lvl 2");
        Assert.Same(loader, DefaultSceneLoader._pInstance);
        Assert.Equal("DefaultSceneLoader", loader!.SceneObject.Name);
        Assert.Single(_s.Engine.FindAll<SceneLoader>());
        // Destroying the loader's object also clears the static instance, so no stale reference is
        // handed out.
        EngineObject.DestroyImmediate(loader.SceneObject);
        Assert.Null(DefaultSceneLoader._pInstance);
    }

    /// <summary>
    /// Builds a loader on an inactive object, so that levelName is set before activation. Tests
    /// change further settings on the result before they call AttemptLoadLevel.
    /// </summary>
    private SceneLoader LoaderFor(string name)
    {
        var obj = new SceneObject("Loader " + name, _s.Engine);
        obj.SetActive(false);
        var loader = obj.AddComponent<SceneLoader>();
        loader.levelName = name;
        obj.SetActive(true);
        return loader;
    }
}
