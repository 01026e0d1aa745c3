/*
 * Exercises SceneLoader on levels packed as bundle files: finding the file, reading it, adding the
 * bundle, loading its scene and removing the bundle again. Tests write a packed level into the
 * streaming or data folder, make a loader with BundleLoader and wait for the callback of
 * AttemptLoadLevel to give true or false. File reads take real time, so those waits go through
 * RealTime, while plain scene loads only step the host. Outcomes are read from the engine's scenes
 * and added bundles, the log, and the static list of loaded scene names.
 */
using TestKit.Bundles;
using TestKit.Web;
using VelmoEngine;

namespace Framework.Tests.Scenes;

/// <summary>Scenes kept in bundle files, read by the loader through the global download queue.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SceneLoaderBundleTests : IDisposable
{
    private const string Level = "Lvl 9";
    private readonly SceneLoaderScope _s = new();

    public void Dispose() => _s.Dispose();

    private SceneLoader BundleLoader(string name = Level)
    {
        var obj = new SceneObject("Bundle loader", _s.Engine);
        // The object stays inactive while the fields are set, so the loader wakes with its level
        // name and bundle flag in place.
        obj.SetActive(false);
        var loader = obj.AddComponent<SceneLoader>();
        loader.levelName = name;
        loader.assetbundle = true;
        obj.SetActive(true);
        return loader;
    }

    private bool? Run(SceneLoader loader)
    {
        // Null means not completed yet, which keeps a load that failed with false apart from one
        // that is still running. The load must also start, or the first assertion fails.
        bool? result = null;
        Assert.True(loader.AttemptLoadLevel(ok => result = ok));
        Assert.True(RealTime.RunUntil(_s.Host, () => result != null), "the bundle load did not complete");
        return result;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelPackedAsABundleLoadsFromEitherFolder(bool streaming)
    {
        var folder = streaming ? _s.StreamingFolder : _s.DataFolder;
        var path = LevelBundles.WriteFor(folder, Level, LevelBundles.Pack(Level, LevelBundles.LevelScene(Level)));
        var loader = BundleLoader();
        // Even a blocking request reads its bundle over frames.
        loader.loadAsync = false;

        Assert.Equal(path, streaming ? loader.streamingFilePath() : loader.persistantFilePath());
        Assert.True(Run(loader));

        Assert.NotNull(_s.Engine.Find("Track/Segment 5"));
        Assert.Equal([Level], SceneLoader._pLoadedSceneNames);
        Assert.Equal(Level, _s.Engine.Scenes.ActiveScene.Name);
        // The bundle is needed only until its scene has loaded; after that it is no longer among
        // the added ones.
        Assert.Empty(_s.Engine.Scenes.Bundles);
        // Read again, through a download of its own.
        loader.forceLoadIfAlreadyLoaded = true;
        Assert.True(Run(loader));
        // The forced reload leaves the name in the list once, not twice.
        Assert.Equal([Level], SceneLoader._pLoadedSceneNames);
    }

    [Fact]
    public void ABundleLoadSupersededWhileItsFileIsReadLoadsNothing()
    {
        LevelBundles.WriteFor(_s.StreamingFolder, Level, LevelBundles.Pack(Level, LevelBundles.LevelScene(Level)));
        var loader = BundleLoader();
        bool? bundled = null;
        Assert.True(loader.AttemptLoadLevel(ok => bundled = ok));

        loader.assetbundle = false;
        loader.levelName = "Lvl 1";
        bool? plain = null;
        // No frame has been stepped since the first request, so the second one replaces it while
        // its file is still to be read.
        Assert.True(loader.AttemptLoadLevel(ok => plain = ok));
        _s.Host.RunUntil(() => plain != null, 30);
        // One more second of frames gives the abandoned read time to finish, so a late scene or
        // bundle would show up in the checks below.
        RealTime.Run(_s.Host, 1);

        Assert.Equal((false, true), (bundled, plain));
        Assert.Null(_s.Engine.Scenes.GetSceneByName(Level));
        Assert.Equal(["Lvl 1"], SceneLoader._pLoadedSceneNames);
        Assert.Empty(_s.Engine.Scenes.Bundles);
    }

    [Fact]
    public void ABundleLoadSupersededBeforeItsSceneLoadsTakesItsBundleAway()
    {
        LevelBundles.WriteFor(_s.StreamingFolder, Level, LevelBundles.Pack(Level, LevelBundles.LevelScene(Level)));
        var loader = BundleLoader();
        Assert.True(loader.AttemptLoadLevel(null));
        // Stops at the point between two steps: the bundle has been added, but its scene has not
        // finished loading. The next request then has a bundle to clean up.
        Assert.True(RealTime.RunUntil(_s.Host, () => _s.Engine.Scenes.Bundles.Count == 1), "the bundle was not added");

        loader.assetbundle = false;
        loader.levelName = "Lvl 1";
        bool? plain = null;
        Assert.True(loader.AttemptLoadLevel(ok => plain = ok));
        _s.Host.RunUntil(() => plain != null, 30);

        Assert.Empty(_s.Engine.Scenes.Bundles);
        Assert.Null(_s.Engine.Scenes.GetSceneByName(Level));
        // The scene came only from the bundle, so once that is gone the engine can no longer load
        // it by name.
        Assert.False(_s.Engine.Scenes.CanLoad(Level));
    }

    [Fact]
    public void ABundleHoldingASceneAnotherAddedBundleHoldsIsRefused()
    {
        var bytes = LevelBundles.Pack(Level, LevelBundles.LevelScene(Level));
        LevelBundles.WriteFor(_s.StreamingFolder, Level, bytes);
        // The same bytes are added by hand under another name, so the level's scene is already
        // held when the loader brings its own bundle.
        _s.Engine.Scenes.AddBundle(SceneBundle.Read(bytes, "other", components: _s.Engine.Components));

        Assert.False(Run(BundleLoader()));
        RealTime.Run(_s.Host, 0.5);

        Assert.Contains(_s.Log.At(LogLevel.Error), e => e.StartsWith("[SceneLoader] Bundle [", StringComparison.Ordinal) && e.Contains("holds the scene [" + Level + "]", StringComparison.Ordinal));
        Assert.Null(_s.Engine.Find("Track/Segment 5"));
        Assert.Empty(SceneLoader._pLoadedSceneNames);
        // The one bundle left is the one added by hand; the refused one was not kept.
        Assert.Single(_s.Engine.Scenes.Bundles);
    }

    [Fact]
    public void TheStreamingCopyComesBeforeThePersistentOne()
    {
        LevelBundles.WriteFor(_s.StreamingFolder, Level, LevelBundles.Pack(Level, LevelBundles.LevelScene(Level, segments: 2)));
        LevelBundles.WriteFor(_s.DataFolder, Level, LevelBundles.Pack(Level, LevelBundles.LevelScene(Level, segments: 9)));

        Assert.True(Run(BundleLoader()));

        // Segments count from 0, so the streaming copy has 0 and 1 and the persistent one 0 to 8.
        // Segment 1 present and Segment 2 missing singles out the streaming copy.
        Assert.NotNull(_s.Engine.Find("Track/Segment 1"));
        Assert.Null(_s.Engine.Find("Track/Segment 2"));
    }

    [Fact]
    public void TheFilePathsFollowTheStreamingAndDataFolders()
    {
        // No bundle file is written here, so the paths are built from the folder, platform and
        // level name without the file having to exist.
        var loader = BundleLoader();
        Assert.Equal(Path.Combine(_s.StreamingFolder, "Android", Level + ".assetbundle"), loader.streamingFilePath());
        Assert.Equal(Path.Combine(_s.DataFolder, "Android", Level + ".assetbundle"), loader.persistantFilePath());
        Assert.Equal("Android", SceneLoader.GetPlatformFolder());
    }

    [Theory]
    [InlineData("../Lvl 1")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("/Lvl 1")]
    [InlineData("a\0b")]
    [InlineData("")]
    public void ANameThatWouldLeaveTheFolderHasNoBundlePath(string name)
    {
        var loader = BundleLoader(name);
        // A refused name gives an empty path for both folders, and the load then returns false
        // instead of starting.
        Assert.Equal("", loader.streamingFilePath());
        Assert.Equal("", loader.persistantFilePath());
        Assert.False(loader.AttemptLoadLevel(null));
    }

    [Fact]
    public void AMissingBundleStartsNothingAndItsCompletionWaitsForTheNextRequest()
    {
        var loader = BundleLoader();
        bool? first = null;

        // The request returns false, yet its callback is kept and not called, even after ten
        // frames. The next request answers it with false at once, before any frame runs.
        Assert.False(loader.AttemptLoadLevel(ok => first = ok));
        _s.Host.StepFrames(10);
        Assert.Null(first);
        Assert.Equal(0, _s.Engine.Web.RunningCount);
        // As a start-up job, a load that cannot start finishes at once.
        var job = BundleLoader();
        job.OnStartInitialising();
        Assert.Equal(InitialisationState.FINISHED, job._pInitialisationState);

        loader.assetbundle = false;
        loader.levelName = "Lvl 1";
        bool? second = null;
        Assert.True(loader.AttemptLoadLevel(ok => second = ok));
        Assert.False(first);
        _s.Host.RunUntil(() => second != null, 30);
        Assert.True(second);
    }

    // A bundle file that exists but cannot be read completes with false.
    [Theory]
    [InlineData("not a zip")]
    [InlineData("virus")]
    public void AnUnreadableBundleCompletesWithFalse(string kind)
    {
        // The "virus" case is packed properly and only has a name swapped in its scene text, so
        // its contents cause the refusal. The other case is not a bundle at all.
        var bytes = kind == "virus"
            ? LevelBundles.Pack(Level, LevelBundles.LevelScene(Level).Replace("\"DirectionalLight\"", "\"Virus\"", StringComparison.Ordinal))
            : "this is not a bundle"u8.ToArray();
        LevelBundles.WriteFor(_s.StreamingFolder, Level, bytes);

        Assert.False(Run(BundleLoader()));

        Assert.Empty(SceneLoader._pLoadedSceneNames);
        Assert.Null(_s.Engine.Scenes.GetSceneByName(Level));
        Assert.Empty(_s.Engine.Scenes.Bundles);
        Assert.Contains(_s.Log.At(LogLevel.Error), e => e.Contains("[SceneLoader] Scene bundle [file://", StringComparison.Ordinal));
        // The refusal ends the load: nothing goes on to add a bundle that is not there.
        RealTime.Run(_s.Host, 0.3);
        Assert.Empty(_s.Log.At(LogLevel.Exception));
    }

    [Fact]
    public void TheDefaultLoaderCanStillLoadAfterAFailedBundle()
    {
        LevelBundles.WriteFor(_s.StreamingFolder, Level, "broken"u8.ToArray());
        Assert.False(Run(BundleLoader()));

        var done = false;
        // The failed load must leave nothing behind in shared state that blocks the default
        // loader. This callback carries no result, so success is checked by the scene being there.
        Assert.True(DefaultSceneLoader.LoadLevel("Lvl 2", onComplete: () => done = true));
        _s.Host.RunUntil(() => done, 30);
        Assert.True(_s.Has("Lvl 2"));
    }
}
