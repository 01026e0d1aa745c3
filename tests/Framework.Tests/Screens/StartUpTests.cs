/*
 * Checks the components that bring up the first screens: a loader that registers screens from
 * templates over several frames, and an initialiser that shows a screen by name. Both are built on
 * inactive objects, so their fields are set before activation starts them. Tests then step frames
 * and read the initialisation state, the facade's screens and the log. The switch that disables
 * initialisers is static, so a test that sets it has to release it again.
 */
using VelmoEngine;

namespace Framework.Tests.Screens;

[Collection(StaticStateCollection.Name)]
public sealed class StartUpTests : IDisposable
{
    private readonly ScreenKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static ObjectTemplate Template(string name)
    {
        var template = new ObjectTemplate(name);
        template.Add<Canvas>();
        template.Add<TestScreen>();
        return template;
    }

    /// <summary>
    /// A null template yields an entry whose screenBase is null, which lets a test include an entry
    /// with nothing to load.
    /// </summary>
    private ScreenLoader Loader(params (ObjectTemplate? Template, bool Show)[] entries)
    {
        var obj = _kit.Scope.CreateInactive("1.Screens");
        var loader = obj.AddComponent<ScreenLoader>();
        loader.dontDestroyOnLoad = false;
        foreach (var (template, show) in entries)
        {
            loader.screensToLoad.Add(new ScreenLoaderInfo { screenBase = template?.Root.GetComponent<TestScreen>(), immediatelyShowOnLoad = show });
        }
        return loader;
    }

    /// <summary>
    /// The entry without a template is marked to show but has nothing to show, so Loading is the
    /// first that counts; Game is marked too, yet stays hidden.
    /// </summary>
    [Fact]
    public void TheLoaderLoadsOneTemplatePerFrameThenShowsTheFirstMarkedOne()
    {
        _kit.Start();
        var loader = Loader((Template("Front"), false), (null, true), (Template("Loading"), true), (Template("Game"), true));
        loader.SceneObject.SetActive(true);
        var counts = new List<int>();
        var frames = 0;
        // The limit of 20 frames ends the loop if the loader never finishes, so the test fails
        // instead of hanging.
        while (loader._pInitialisationState != InitialisationState.FINISHED && frames < 20)
        {
            _kit.Frame();
            frames++;
            // Frames before the loader's turn are left out, so the counts begin with its first
            // load. The second 1 is the frame spent on the entry without a template.
            if (loader._pInitialisationState == InitialisationState.INITIALISING || loader._pInitialisationState == InitialisationState.FINISHED)
            {
                counts.Add(_kit.Facade._pScreens.Count);
            }
        }

        // Four entries (one without a template) take four frames, plus one to finish.
        Assert.Equal(new[] { 1, 1, 2, 3, 3 }, counts);
        Assert.Equal("Loading", _kit.Current());
        Assert.All(_kit.Facade._pScreens, s => Assert.Equal(s.Name == "Loading", s._pIsShowing));
    }

    [Fact]
    public void ALoaderDestroyedMidLoadEndsItsRegistrationBatch()
    {
        var early = _kit.Screen("Early");
        _kit.Start();
        var loader = Loader((Template("One"), false), (Template("Two"), false), (Template("Three"), false));
        loader.SceneObject.SetActive(true);
        // Two frames are too few for three templates, so the loader is destroyed with its batch
        // still open.
        _kit.Frame(2);
        Assert.True(loader._pIsLoading);
        var before = early.NewScreensRegisteredCalls;

        EngineObject.DestroyImmediate(loader.SceneObject);

        // Ending the batch sends one notice. The single load that follows must send its own at
        // once, which shows that no open batch is still holding notices back.
        Assert.Equal(before + 1, early.NewScreensRegisteredCalls);
        _kit.Facade.LoadScreenPrefab(Template("After").Root.GetComponent<TestScreen>()!);
        Assert.Equal(before + 2, early.NewScreensRegisteredCalls);
    }

    [Fact]
    public void ScreenFlowInitShowsItsScreenWhenItsTurnComes()
    {
        var menu = _kit.Screen("Menu");
        var other = _kit.Screen("Other");
        _kit.Start();
        // Puts another screen up first, so Menu has one to replace and the empty history below
        // shows the effect of _doClearHistory.
        _kit.Facade.ShowScreen(other, false, true, null);
        var init = _kit.Scope.CreateInactive("Show menu").AddComponent<ScreenFlowInit>();
        init._screenName = "Menu";
        init._doClearHistory = true;
        init.SceneObject.SetActive(true);
        _kit.Frame(3);
        Assert.Equal(InitialisationState.FINISHED, init._pInitialisationState);
        Assert.Same(menu, _kit.Facade._pCurrentScreen);
        Assert.Equal("", _kit.History());
    }

    [Fact]
    public void ScreenFlowInitFinishesWithoutShowingWhileAnyRequesterDisablesIt()
    {
        var menu = _kit.Screen("Menu");
        _kit.Start();
        var loaderA = new object();
        var loaderB = new object();
        ScreenFlowInit.DisableAll(loaderA);
        ScreenFlowInit.DisableAll(loaderB);
        // Disabling is tracked by requester: A's release leaves B's request standing, so
        // initialisers stay disabled.
        ScreenFlowInit.ReenableAll(loaderA);
        Assert.True(ScreenFlowInit._pIsDisableAll);

        var init = _kit.Scope.CreateInactive("Show menu").AddComponent<ScreenFlowInit>();
        init._screenName = "Menu";
        init.SceneObject.SetActive(true);
        _kit.Frame(3);
        // A disabled initialiser still reaches FINISHED, so whatever waits on its state is not
        // held up.
        Assert.Equal(InitialisationState.FINISHED, init._pInitialisationState);
        Assert.False(menu._pIsShowing);

        // Releasing the last request enables initialisers again and leaves the static state clear
        // for later tests.
        ScreenFlowInit.ReenableAll(loaderB);
        Assert.False(ScreenFlowInit._pIsDisableAll);
        Assert.Contains("[ScreenFlowInit] DisableAll: System.Object", _kit.Log.At(LogLevel.Message));
    }

    [Fact]
    public void ScreenFlowInitWithoutAFacadeNeverFinishes()
    {
        // A scope of its own, without a facade; the one in _kit stays inactive because the kit is
        // not started here.
        using var scope = new EngineScope();
        var init = scope.CreateInactive("Show menu").AddComponent<ScreenFlowInit>();
        init._screenName = "Menu";
        init.SceneObject.SetActive(true);
        // Five frames are more than the three in which the initialiser finishes when a facade is
        // present.
        scope.Host.StepFrames(5);
        Assert.Equal(InitialisationState.INITIALISING, init._pInitialisationState);
        Assert.Contains("[ScreenFlowInit] Screen Facade not found!", scope.Log.At(LogLevel.Error));
    }
}
