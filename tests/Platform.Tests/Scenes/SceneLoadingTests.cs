
/*
 * Drives scene loads, unloads and active-scene changes on a headless engine and checks which
 * objects survive and in what order hooks and events arrive. Each test builds its own host through
 * SceneKit, then compares two views of the result: the trail, which holds the probes' life-cycle
 * hooks in order, and Ids, which lists the probes still alive, inactive ones included. Scene
 * names, probe ids and build indices come from the files in TestAssets, so a change there must be
 * matched here.
 */
namespace Platform.Tests.Scenes;

public class SceneLoadingTests
{
    [Fact]
    public void AReplacingLoadDestroysTheOldObjectsBeforeTheNewOnesWake()
    {
        using var host = SceneKit.Host();
        host.Engine.Scenes.LoadScene("Boot");
        // Drops the hooks raised while Boot loaded, so that the exact list below holds only what
        // the second load causes.
        host.Trail().Clear();

        host.Engine.Scenes.LoadScene("Extra");

        // The full order is fixed: the old parent goes, then its child, and only then is the new
        // probe created and enabled.
        Assert.Equal(["destroy:boot", "destroy:boot child", "create:extra", "enable:extra"], host.Trail());
        Assert.Equal(["extra"], host.Engine.Ids());
        Assert.Equal("Extra", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, host.Engine.Scenes.SceneCount);
    }

    [Fact]
    public void ObjectsMarkedToSurviveStayThroughAReplacingLoad()
    {
        using var host = SceneKit.Host();
        host.Engine.Scenes.LoadScene("Boot");
        // Probed puts the object in the active scene, which is Boot, so without the mark it would
        // be destroyed along with Boot.
        var keeper = host.Probed("keeper");
        keeper.MarkSurviveSceneLoads();

        host.Engine.Scenes.LoadScene("Extra");

        Assert.True(EngineObject.Exists(keeper));
        Assert.True(keeper.SurvivesSceneLoads);
        // The survivor comes after the new scene's probe although it was made first, and it adds
        // no scene to the count.
        Assert.Equal(["extra", "keeper"], host.Engine.Ids());
        Assert.Equal(1, host.Engine.Scenes.SceneCount);
    }

    [Fact]
    public void AnAdditiveLoadKeepsTheLoadedScenesAndTheActiveOne()
    {
        using var host = SceneKit.Host();
        var boot = host.Engine.Scenes.LoadScene("Boot")!;

        var extra = host.Engine.Scenes.LoadScene("Extra", LoadSceneMode.Additive)!;

        Assert.Equal(["boot", "boot child", "extra"], host.Engine.Ids());
        // The added scene goes to index 1 and does not become active; code that wants it active
        // has to set ActiveScene.
        Assert.Same(boot, host.Engine.Scenes.ActiveScene);
        Assert.Equal([boot, extra], [host.Engine.Scenes.GetSceneAt(0), host.Engine.Scenes.GetSceneAt(1)]);
        Assert.Same(extra, host.Engine.Scenes.GetSceneByName("Extra"));
    }

    [Fact]
    public void ScenesLoadByBuildIndex()
    {
        using var host = SceneKit.Host();
        var scenes = host.Engine.Scenes;

        // The index is the zero-based place in the build list: Boot 0, Level 1, Extra 2.
        var scene = scenes.LoadScene(2)!;

        Assert.Equal(4, scenes.SceneCountInBuild);
        Assert.Equal(["Boot", "Level", "Extra", "Templated"], scenes.BuildScenes);
        // The path begins with the name of the assets folder, not with its full location on disk.
        Assert.Equal(("Extra", 2, "TestAssets/Scenes/Extra.json"), (scene.Name, scene.BuildIndex, scene.Path));
        Assert.Same(scene, scenes.GetSceneByBuildIndex(2));
    }

    [Fact]
    public void LoadAndUnloadEventsComeAfterTheWork()
    {
        using var host = SceneKit.Host();
        var scenes = host.Engine.Scenes;
        var events = new List<string>();
        // Both handlers note the probes alive at the moment of the event, so the text shows
        // whether the work was already done.
        scenes.SceneLoaded += (scene, mode) => events.Add($"loaded {scene.Name} {mode} with {string.Join(",", host.Engine.Ids())}");
        scenes.SceneUnloaded += scene => events.Add($"unloaded {scene.Name} with {string.Join(",", host.Engine.Ids())}");

        scenes.LoadScene("Boot");
        scenes.LoadScene("Extra", LoadSceneMode.Additive);
        scenes.LoadScene("Boot");

        // Untitled is the scene that is there before any load, and replacing it raises an unload
        // too. The last load replaces two scenes one at a time: Extra's probe is still alive when
        // Boot's event comes, and none is left at Extra's.
        Assert.Equal(
        [
            "unloaded Untitled with ",
            "loaded Boot Single with boot,boot child",
            "loaded Extra Additive with boot,boot child,extra",
            "unloaded Boot with extra",
            "unloaded Extra with ",
            "loaded Boot Single with boot,boot child",
        ], events);
    }

    /// <summary>
    /// A null name selects the overloads that take an index; 7 lies past the four scenes of the
    /// build list.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 7)]
    public void ASceneNotInTheBuildIsLoggedAndNothingLoads(string? name, int index)
    {
        using var host = SceneKit.Host();
        using var log = new CapturingLogSink(host.Engine.Log);
        var old = host.Probed("old");
        var scenes = host.Engine.Scenes;

        var scene = name != null ? scenes.LoadScene(name) : scenes.LoadScene(index);
        var operation = name != null ? scenes.LoadSceneAsync(name) : scenes.LoadSceneAsync(index);

        Assert.Null(scene);
        // The refused operation is done at once, with no frame stepped, so a caller that waits for
        // it does not hang.
        Assert.True(operation.IsDone);
        Assert.False(operation.Succeeded);
        // One error comes from the direct load and one from the asynchronous load, hence two.
        Assert.Equal(2, log.At(LogLevel.Error).Count(m => m.Contains("TestAssets/build.json") && m.Contains("nothing is loaded")));
        // The default mode replaces scenes, so this shows that the name or index is checked before
        // anything old is destroyed.
        Assert.True(EngineObject.Exists(old));
        Assert.False(scenes.IsLoading);
    }

    [Fact]
    public void UnloadingOverFramesDestroysTheScenesObjects()
    {
        using var host = SceneKit.Host();
        var scenes = host.Engine.Scenes;
        scenes.LoadScene("Boot");
        var extra = scenes.LoadScene("Extra", LoadSceneMode.Additive)!;

        var operation = scenes.UnloadSceneAsync("Extra")!;
        // The unload is only requested here; the objects go when the next frame is stepped.
        Assert.False(operation.IsDone);
        host.StepFrame();

        Assert.True(operation.IsDone);
        Assert.False(extra.IsLoaded);
        Assert.Contains("destroy:extra", host.Trail());
        Assert.Equal(["boot", "boot child"], host.Engine.Ids());
        // A scene that is already unloaded gives null instead of an operation.
        Assert.Null(scenes.UnloadSceneAsync(extra));
    }

    [Fact]
    public void OnlyALoadedSceneCanBeActive()
    {
        using var host = SceneKit.Host();
        var scenes = host.Engine.Scenes;
        var boot = scenes.LoadScene("Boot")!;
        var extra = scenes.LoadScene("Extra", LoadSceneMode.Additive)!;

        scenes.ActiveScene = extra;
        // A new object joins the scene that is active when it is made, so this one belongs to
        // Extra.
        var made = new SceneObject("made", host.Engine);
        Assert.Same(extra, made.Scene);

        // Replaces both loaded scenes. The variable boot then refers to an unloaded scene, even
        // though a new scene named Boot is loaded, so making it active throws.
        scenes.LoadScene("Boot");

        Assert.False(EngineObject.Exists(made));
        Assert.Throws<ArgumentException>(() => scenes.ActiveScene = boot);
    }
}
