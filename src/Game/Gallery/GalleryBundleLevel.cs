using System.Collections;
using System.Numerics;
using VelmoEngine;

/// <summary>
/// Loads a level from its bundle file the way the scene loader does (the streaming-assets copy before the persistent
/// one, a local-only download through the global queue, the bundle added to the scenes, the level loaded additively)
/// and shows on screen what the launch and build information say and how the load went.
/// </summary>
public sealed class GalleryBundleLevel : Component
{
    /// <summary>Platform folder of the bundle files.</summary>
    public const string PlatformFolder = "Android";

    private string _status = "waiting";
    private string _source = "";

    /// <summary>The level to load; its bundle is &lt;folder&gt;/Android/&lt;level&gt;.assetbundle.</summary>
    public string LevelName { get; set; } = "Lvl Demo";

    /// <summary>Where the load stands: "waiting", "reading", "loaded" or why it failed.</summary>
    public string Status => _status;

    protected override void OnStart()
    {
        base.OnStart();
        Log.Message("[GalleryBundleLevel] first launch: " + FirstLaunchChecker._pIsFirstLaunch + ", version " + AppVersionFacade._pAppVersionString);
        StartRoutine(LoadLevel());
    }

    private IEnumerator LoadLevel()
    {
        var folders = Engine!.Folders;
        var streaming = Path.Combine(folders.StreamingAssetsPath, PlatformFolder, LevelName + ".assetbundle");
        var persistent = Path.Combine(folders.DataPath, PlatformFolder, LevelName + ".assetbundle");
        var path = File.Exists(streaming) ? streaming : persistent;
        if (!File.Exists(path))
        {
            _status = "no bundle at [" + streaming + "]";
            yield break;
        }
        _source = path == streaming ? "streaming assets" : "persistent data";
        _status = "reading";
        var request = new DownloadRequest_LocalOnly { requestUrl = Folders.FileUrl(path) };
        request.SetAssetType(EDownloadAssetType.ASSET_BUNDLE);
        if (GlobalDownloadQueue._pInstance!.Download(request) < 0)
        {
            _status = "the download queue refused the bundle";
            yield break;
        }
        yield return Wait.Until(() => request._pCurrentStatus is DownloadStatus.SUCCEEDED or DownloadStatus.FAILED or DownloadStatus.ERROR);
        var bundle = request._pAssetBundle;
        if (request._pCurrentStatus != DownloadStatus.SUCCEEDED || bundle == null)
        {
            _status = "unreadable bundle (" + request._pErrorString + ")";
            yield break;
        }
        var scenes = Engine!.Scenes;
        scenes.AddBundle(bundle);
        var load = scenes.LoadSceneAsync(LevelName, LoadSceneMode.Additive);
        yield return Wait.Until(() => load.IsDone);
        bundle.Unload();
        _status = load.Succeeded ? "loaded" : "failed: " + load.Error;
        Log.Message("[GalleryBundleLevel] " + LevelName + " " + _status + " from " + _source);
    }

    protected override void OnGui()
    {
        var gui = Engine!.Gui;
        var unit = Math.Min(gui.Width, gui.Height) / 540f;
        var x = 16f * unit;
        var y = 16f * unit;
        gui.FillRoundedRect(x, y, 300f * unit, 128f * unit, 14f * unit, new Color(0.05f, 0.07f, 0.12f, 0.62f));
        var label = new Color(1f, 1f, 1f, 0.7f);
        gui.Text("BUNDLED LEVEL", new Vector2(x + 16f * unit, y + 12f * unit), 15f * unit, label);
        gui.Text(LevelName + ": " + _status, new Vector2(x + 16f * unit, y + 32f * unit), 22f * unit, Color.White);
        gui.Text(_source.Length > 0 ? "from " + _source : "", new Vector2(x + 16f * unit, y + 60f * unit), 15f * unit, label);
        var launch = FirstLaunchChecker._pIsFirstLaunch ? "first launch" : "launched before";
        gui.Text("v" + AppVersionFacade._pAppVersionString + " (" + BraskBuildInfo._pBuildId + ") - " + launch, new Vector2(x + 16f * unit, y + 96f * unit), 15f * unit, label);
    }
}
