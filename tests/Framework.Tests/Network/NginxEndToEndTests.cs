/*
 * Downloads a packed level and a PNG from a real nginx process through GlobalDownloadQueue, then
 * asks for them again to prove that the cache answers. The constructor writes the served files,
 * Start() launches the server over their folder, and QueueBoth() queues one request for each file
 * and steps the engine until the queue reports its end. The server's access log is the measure of
 * what reached the network. A second test covers a missing file.
 */
using TestKit.Bundles;
using TestKit.Pictures;
using TestKit.Web;
using VelmoEngine;

namespace Framework.Tests.Network;

/// <summary>
/// Downloads from Debian's nginx, started on a loopback port with a configuration of ours: a level bundle and a
/// texture served with ETag, Last-Modified and Cache-Control as a content server would, through the global queue.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class NginxEndToEndTests : IDisposable
{
    /// <summary>
    /// nginx dates its answers with the system clock, so the engine must run on real time as well;
    /// the fixed start of the other tests would disagree with the Date headers when the age of a
    /// cached copy is judged.
    /// </summary>
    private readonly NetScope _net = new(realClock: true);
    private readonly DirectoryInfo _www = Directory.CreateTempSubdirectory("squadrush-www-");
    /// <summary>
    /// One RGBA picture of 16 by 8 pixels, 512 bytes. The cast wraps at 256, so byte 37 is 259 -
    /// 256 = 3.
    /// </summary>
    private static readonly byte[] Pixels = Enumerable.Range(0, 16 * 8 * 4).Select(i => (byte)(i * 7)).ToArray();
    /// <summary>
    /// Colour type 6 is RGBA in PNG, matching the four bytes per pixel above; the interlaced form
    /// makes the decoder reassemble the rows before the pixels can compare equal.
    /// </summary>
    private readonly byte[] _png = PngWriter.Write(16, 8, Pixels, colourType: 6, interlaced: true);

    public NginxEndToEndTests()
    {
        // Makes the engine's component types known before the downloaded level scene is loaded.
        _net.Engine.Components.RegisterAssembly(typeof(Engine).Assembly);
        Directory.CreateDirectory(Path.Combine(_www.FullName, "levels"));
        Directory.CreateDirectory(Path.Combine(_www.FullName, "textures"));
        File.WriteAllBytes(Path.Combine(_www.FullName, "levels", "Lvl 7.assetbundle"), LevelBundles.Pack("Lvl 7", LevelBundles.LevelScene("Lvl 7")));
        File.WriteAllBytes(Path.Combine(_www.FullName, "textures", "flag.png"), _png);
    }

    public void Dispose()
    {
        // The test's using statement has stopped nginx by now, so the folder is no longer being
        // served when it is deleted.
        _net.Dispose();
        _www.Delete(recursive: true);
    }

    /// <summary>
    /// The two folders get different lifetimes, so a timeout read back later shows which header it
    /// came from.
    /// </summary>
    private NginxServer Start() => new(_www.FullName, new Dictionary<string, string>
    {
        ["/levels/"] = "public, max-age=300",
        ["/textures/"] = "max-age=60, must-revalidate",
    });

    private (DownloadRequest Level, DownloadRequest Texture) QueueBoth(NginxServer nginx)
    {
        var level = new DownloadRequest { requestUrl = nginx.Url("/levels/Lvl%207.assetbundle"), doDebug = true };
        level.SetAssetType(EDownloadAssetType.ASSET_BUNDLE);
        var texture = new DownloadRequest { requestUrl = nginx.Url("/textures/flag.png"), doDebug = true };
        var queue = GlobalDownloadQueue._pInstance!;
        var ended = false;
        // Subscribed before anything is queued, so the end cannot be missed. The handler stays on
        // the queue after the method returns, but a later call has its own flag and does not see
        // the old one set.
        queue._pOnAllDownloadsEnded += () => ended = true;
        queue.Download(level, "content");
        queue.Download(texture, "content");
        Assert.True(RealTime.RunUntil(_net.Host, () => ended, 30), "the downloads did not end");
        return (level, texture);
    }

    [NginxFact]
    public void ALevelBundleAndATextureComeFromARealServerAndAreThenServedFromTheCache()
    {
        using var nginx = Start();

        var (level, texture) = QueueBoth(nginx);

        Assert.Equal(DownloadStatus.SUCCEEDED, level._pCurrentStatus);
        Assert.Equal(DownloadStatus.SUCCEEDED, texture._pCurrentStatus);
        Assert.Equal(2, nginx.AccessLog.Count);
        Assert.Equal(["Lvl 7"], level._pAssetBundle!.SceneNames);
        Assert.Equal((16, 8), (texture._pResponseTexture!.Width, texture._pResponseTexture.Height));
        Assert.Equal(Pixels, texture._pResponseTexture.Pixels);
        // The headers are read back from the file stored beside the cached copy, which shows that
        // they were saved and not merely received.
        var headers = HeaderInfoText.Read(File.ReadAllText(DownloadRequest.HeaderInfoPath(level.localFilePath)));
        Assert.Contains(headers, h => h.Key == "ETag" && h.Value.StartsWith('"') && h.Value.EndsWith('"'));
        Assert.Contains(headers, h => h.Key == "Last-Modified" && HttpDate.TryParse(h.Value, out _));
        Assert.Contains(headers, h => h.Key == "Cache-Control" && h.Value == "public, max-age=300");
        Assert.Contains(headers, h => h.Key == "Server" && h.Value.StartsWith("nginx", StringComparison.Ordinal));

        var scenes = _net.Engine.Scenes;
        // The bundle must be added first: the scene is loaded by name, and that name comes from
        // the bundle.
        scenes.AddBundle(level._pAssetBundle);
        Assert.NotNull(scenes.LoadScene("Lvl 7", LoadSceneMode.Additive));
        Assert.NotNull(_net.Engine.Find("Track/Segment 3"));

        var (levelAgain, textureAgain) = QueueBoth(nginx);
        // Still two entries: the second pair was answered from disk without even a revalidation
        // request.
        Assert.Equal(2, nginx.AccessLog.Count);
        Assert.Equal(DownloadLocation.LOCAL_PERSISTANT, levelAgain._pDownloadLocation);
        Assert.Equal(DownloadLocation.LOCAL_PERSISTANT, textureAgain._pDownloadLocation);
        // Each timeout is the max-age of the stored Cache-Control header, 300 and 60 seconds; the
        // other directives beside it do not change the number.
        Assert.Equal(TimeSpan.FromSeconds(300), levelAgain._pCacheTimeout);
        Assert.Equal(TimeSpan.FromSeconds(60), textureAgain._pCacheTimeout);
        Assert.Equal(["Lvl 7"], levelAgain._pAssetBundle!.SceneNames);
        Assert.Equal(texture._pResponseTexture.Pixels, textureAgain._pResponseTexture!.Pixels);
    }

    [NginxFact]
    public void AMissingFileIsA404FromTheServerAndNothingIsCached()
    {
        using var nginx = Start();
        var request = new DownloadRequest_RemoteWCaching { requestUrl = nginx.Url("/levels/none.assetbundle"), maxAttempts = 1 };

        _net.Run(request);

        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        Assert.Equal("HTTP 404 Not Found", request._pErrorString);
        // Even with maxAttempts at 1 this kind of request reaches the server twice before it
        // fails.
        Assert.Equal(2, nginx.AccessLog.Count);
        Assert.False(File.Exists(request.localFilePath));
    }
}
