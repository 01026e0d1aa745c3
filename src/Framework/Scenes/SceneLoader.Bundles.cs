using System.Collections;

namespace VelmoEngine;

// Scenes kept in bundle files: the streaming-assets copy first, then the persistent copy, read through the global
// download queue as a local-only download.
public partial class SceneLoader
{
    /// <summary>The platform folder of bundle files, in both the streaming-assets and the persistent folder.</summary>
    public const string PLATFORM_FOLDER = "Android";

    /// <summary>The extension of bundle files.</summary>
    public const string BUNDLE_EXTENSION = ".assetbundle";

    /// <summary>The platform folder bundle files are kept in.</summary>
    public static string GetPlatformFolder() => PLATFORM_FOLDER;

    /// <summary>
    /// Where the streaming copy of the configured scene's bundle would be: streaming assets + "/Android/" + name +
    /// ".assetbundle"; empty when the name could leave the folder (a path separator or "..").
    /// </summary>
    public string streamingFilePath()
    {
        var file = BundleFileName(levelName);
        var engine = Engine;
        if (file == null || engine == null)
        {
            return "";
        }
        return engine.Folders.ResolveStreamingAsset(GetPlatformFolder() + "/" + file) ?? "";
    }

    /// <summary>
    /// Where the persistent copy of the configured scene's bundle would be: persistent data + "/Android/" + name +
    /// ".assetbundle"; empty when the name could leave the folder or there is no data folder.
    /// </summary>
    public string persistantFilePath()
    {
        var file = BundleFileName(levelName);
        var engine = Engine;
        if (file == null || engine == null)
        {
            return "";
        }
        try
        {
            return Path.Combine(engine.Folders.DataPath, GetPlatformFolder(), file);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // No usable per-user data folder here: no persistent copy either.
            return "";
        }
    }

    /// <summary>The bundle file's name for a scene name, or null when the name is not a plain file name.</summary>
    private static string? BundleFileName(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName) || sceneName is "." or ".." || sceneName.AsSpan().IndexOfAny('/', '\\', '\0') >= 0)
        {
            return null;
        }
        return sceneName + BUNDLE_EXTENSION;
    }

    /// <summary>The streaming copy if it exists, else the persistent copy if that exists, else null.</summary>
    private string? FindBundleFile(string sceneName)
    {
        var saved = levelName;
        levelName = sceneName;
        try
        {
            var streaming = streamingFilePath();
            if (streaming.Length > 0 && File.Exists(streaming))
            {
                return streaming;
            }
            var persistent = persistantFilePath();
            return persistent.Length > 0 && File.Exists(persistent) ? persistent : null;
        }
        finally
        {
            levelName = saved;
        }
    }

    private IEnumerator LoadSceneBundleAsync(LoadRequest request)
    {
        var path = FindBundleFile(request.Name);
        if (path == null)
        {
            // Gone since the request looked: nothing to read.
            SafeCallOnLoadCompleteAction(false);
            yield break;
        }
        var url = Folders.FileUrl(path);
        Log("Retrieving [" + url + "]", this);
        var download = new DownloadRequest_LocalOnly { requestUrl = url };
        download.SetAssetType(EDownloadAssetType.ASSET_BUNDLE);
        var queue = GlobalDownloadQueue._pInstance;
        if (queue == null || queue.Download(download, null) < 0)
        {
            Platform.Logging.Log.Error(LOG_TAG + "The download queue refused the scene bundle [" + url + "]");
            SafeCallOnLoadCompleteAction(false);
            yield break;
        }
        while (download._pCurrentStatus is not (DownloadStatus.SUCCEEDED or DownloadStatus.FAILED or DownloadStatus.ERROR))
        {
            yield return null;
            if (!IsCurrent(request))
            {
                yield break;
            }
        }
        var bundle = download._pAssetBundle;
        if (download._pCurrentStatus != DownloadStatus.SUCCEEDED || bundle == null)
        {
            Log("Unable to download: " + url, this);
            Platform.Logging.Log.Error(LOG_TAG + "Scene bundle [" + url + "] cannot be read: " + (download._pErrorString ?? "no bundle in it"));
            SafeCallOnLoadCompleteAction(false);
            yield break;
        }
        try
        {
            Engine!.Scenes.AddBundle(bundle);
        }
        catch (InvalidOperationException e)
        {
            Platform.Logging.Log.Error(LOG_TAG + e.Message);
            SafeCallOnLoadCompleteAction(false);
            yield break;
        }
        // A bundle's scene always loads over frames, whatever the request asked.
        StartRoutine(LoadLevelAsync(request, bundle));
    }
}
