/*
 * Writes level bundles to the streaming or persistent folder, loads them through LoadFromBundle
 * and checks the scene objects, the log and what stays registered afterwards. LoadFromBundle
 * queues a download of the file, hands the resulting bundle to the scene manager, loads the scene
 * and unloads the bundle. Its answer is null when no file exists, false when a step fails and
 * otherwise whether the scene load succeeded. Refusals are tested with archives that Zip builds
 * entry by entry or with a scene naming an unknown component type.
 */
using System.IO.Compression;
using System.Text;
using TestKit.Bundles;
using TestKit.Web;
using VelmoEngine;

namespace Framework.Tests.Network;

/// <summary>
/// A level scene read from a bundle file through the global download queue into the scene manager, the way the scene
/// loader does it: the streaming-assets copy before the persistent one, a local-only request of the file's URL.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class BundlePathTests : IDisposable
{
    /// <summary>
    /// The space in the name has to survive the file URL and the archive's entry names.
    /// </summary>
    private const string Level = "Lvl 1";
    private readonly NetScope _net = new();

    /// <summary>
    /// Packed scenes refer to components by type name, so the engine's own types are registered
    /// before a bundle is read.
    /// </summary>
    public BundlePathTests() => _net.Engine.Components.RegisterAssembly(typeof(Engine).Assembly);

    public void Dispose() => _net.Dispose();

    /// <summary>What the scene loader's bundle path does; the completion's value, once it ran.</summary>
    private bool? LoadFromBundle(string levelName)
    {
        var streaming = Path.Combine(_net.Engine.Folders.StreamingAssetsPath, "Android", levelName + ".assetbundle");
        var persistent = Path.Combine(_net.Engine.Folders.DataPath, "Android", levelName + ".assetbundle");
        // The persistent path is also the fallback when neither file exists; the check below then
        // ends with null.
        var path = File.Exists(streaming) ? streaming : persistent;
        if (!File.Exists(path))
        {
            return null;
        }
        var request = new DownloadRequest_LocalOnly { requestUrl = Folders.FileUrl(path) };
        request.SetAssetType(EDownloadAssetType.ASSET_BUNDLE);
        // A negative result means the queue did not take the request, so there is no wait for a
        // final status.
        if (GlobalDownloadQueue._pInstance!.Download(request) < 0)
        {
            return false;
        }
        // Waits for success or either kind of failure; waiting for success alone would run on
        // after a refused bundle.
        RealTime.RunUntil(_net.Host, () => request._pCurrentStatus is DownloadStatus.SUCCEEDED or DownloadStatus.FAILED or DownloadStatus.ERROR);
        var bundle = request._pAssetBundle;
        if (request._pCurrentStatus != DownloadStatus.SUCCEEDED || bundle == null)
        {
            return false;
        }
        var scenes = _net.Engine.Scenes;
        // The bundle must be registered before the load, so that the scene is found by name, and
        // stay loaded until the load is done.
        scenes.AddBundle(bundle);
        var load = scenes.LoadSceneAsync(levelName);
        _net.Host.RunUntil(() => load.IsDone, 20);
        bundle.Unload();
        return load.Succeeded;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelPackedAsABundleLoadsFromEitherFolder(bool streaming)
    {
        var folder = streaming ? _net.Engine.Folders.StreamingAssetsPath : _net.Engine.Folders.DataPath;
        LevelBundles.WriteFor(folder, Level, LevelBundles.Pack(Level, LevelBundles.LevelScene(Level)));

        Assert.True(LoadFromBundle(Level));

        var scene = _net.Engine.Scenes.GetSceneByName(Level);
        Assert.NotNull(scene);
        // A scene from a bundle has no place in the build list, which shows as index -1.
        Assert.Equal(-1, scene.BuildIndex);
        Assert.NotNull(_net.Engine.Find("Track/Segment 5"));
        Assert.NotNull(_net.Engine.Find("Goal")!.GetComponent<MeshRenderer>());
        // Unloading the bundle also took it off the scene manager's list, while the scene's
        // objects stay.
        Assert.Empty(_net.Engine.Scenes.Bundles);
        // The file URL was read without a request to the test server.
        Assert.Empty(_net.Server.Requests);
        // A transfer let go of (a superseded read) leaves the web layer once its worker has seen the abort.
        Assert.True(RealTime.RunUntil(_net.Host, () => _net.Engine.Web.RunningCount == 0, 5), "a web request is left running");
    }

    [Fact]
    public void TheStreamingCopyComesBeforeThePersistentOne()
    {
        // Segments are numbered from 0, so this copy ends at "Segment 1" while the persistent copy
        // has nine. Finding "Segment 2" would mean the wrong file was read.
        LevelBundles.WriteFor(_net.Engine.Folders.StreamingAssetsPath, Level, LevelBundles.Pack(Level, LevelBundles.LevelScene(Level, segments: 2)));
        LevelBundles.WriteFor(_net.Engine.Folders.DataPath, Level, LevelBundles.Pack(Level, LevelBundles.LevelScene(Level, segments: 9)));

        Assert.True(LoadFromBundle(Level));

        Assert.NotNull(_net.Engine.Find("Track/Segment 1"));
        Assert.Null(_net.Engine.Find("Track/Segment 2"));
    }

    private static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var output = new MemoryStream();
        // The archive writes its central directory when disposed, so this block has to close
        // before the bytes are taken.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var stream = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                stream.Write(bytes);
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// Trailing blanks are legal in JSON, so the scene stays valid at the larger size. The length
    /// must be at least that of the scene, or the copy throws.
    /// </summary>
    private static byte[] Padded(byte[] scene, int length)
    {
        var bytes = new byte[length];
        Array.Fill(bytes, (byte)' ');
        scene.CopyTo(bytes, 0);
        return bytes;
    }

    /// <summary>
    /// Pairs a kind of bad bundle with the reason expected in the log. The 2001 entries are the
    /// manifest, the scene and 1999 pads; 33554432 bytes are 32 MiB.
    /// </summary>
    public static TheoryData<string, string> Unreadable() => new()
    {
        { "escape", "at entry [../x]: a \"..\" segment" },
        { "many", "it holds 2001 entries; a bundle holds at most 1000" },
        { "bomb", "at entry [scenes/Lvl 1.json]: the scene expands past the limit of 33554432 bytes" },
        { "virus", "the component type [Virus] is not one of the program's" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableBundleIsRefusedWithAClearErrorAndTheLoadCompletesWithFalse(string kind, string reason)
    {
        var scene = Encoding.UTF8.GetBytes(LevelBundles.LevelScene(Level));
        // Names the one scene correctly, so the hand-built archives are refused for their planted
        // defect and not for their manifest.
        var manifest = "{ \"format\": 1, \"scenes\": [\"Lvl 1\"], \"assets\": [\"scenes/Lvl 1.json\"] }"u8.ToArray();
        var bytes = kind switch
        {
            "escape" => Zip(("bundle.json", manifest), ("scenes/Lvl 1.json", scene), ("../x", [1])),
            "many" => Zip([("bundle.json", manifest), ("scenes/Lvl 1.json", scene), .. Enumerable.Range(0, 1999).Select(i => ("pad/" + i, new byte[] { 0 }))]),
            // A scene file padded with 257 MiB of blanks: valid JSON, tiny packed, far too large expanded.
            "bomb" => Zip(("bundle.json", manifest), ("scenes/Lvl 1.json", Padded(scene, 257 * 1024 * 1024))),
            _ => LevelBundles.Pack(Level, LevelBundles.LevelScene(Level).Replace("\"DirectionalLight\"", "\"Virus\"", StringComparison.Ordinal)),
        };
        LevelBundles.WriteFor(_net.Engine.Folders.StreamingAssetsPath, Level, bytes);

        Assert.False(LoadFromBundle(Level));

        // The 1 + maxAttempts reads of the file are refused for the same reason, which is logged once.
        var error = Assert.Single(_net.Log.At(LogLevel.Error), e => e.Contains("is unreadable", StringComparison.Ordinal));
        Assert.Contains("Bundle [Lvl 1.assetbundle] is unreadable", error);
        Assert.Contains(reason, error);
        Assert.Null(_net.Engine.Scenes.GetSceneByName(Level));
        Assert.Empty(_net.Engine.Scenes.Bundles);
    }

    [Fact]
    public void AMissingBundleStartsNothing()
    {
        // Null, unlike false, says that there was no file to try, and no transfer was started.
        Assert.Null(LoadFromBundle(Level));
        Assert.Equal(0, _net.Engine.Web.RunningCount);
    }
}
