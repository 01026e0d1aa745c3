using System.Globalization;
using System.Text;

namespace VelmoEngine;

// The end of a transfer: the cache written whole or not at all, freshness from the caching headers, success and failure.
public partial class DownloadRequest
{
    /// <summary>Raised once when the request ends, on success or failure; a handler cannot be removed.</summary>
    event Action IWebRequest._pOnResult
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            onSuccessCallBack += _ => value();
            onFailCallback += _ => value();
        }
        remove => throw new NotImplementedException("A result handler of a DownloadRequest cannot be removed; keep it and ignore a result you no longer want.");
    }

    /// <summary>For a caller that checks the content itself and rejects it: retried while attempts are left, else failed.</summary>
    public void FailedExternalVarification()
    {
        DebugLog("Download has failed external verification.");
        if (numAttempts < maxAttempts)
        {
            Retry();
            return;
        }
        _currentStatus = DownloadStatus.FAILED;
        fail();
    }

    /// <summary>Destroys the update object and resets what was tried and worked out (not the header-info check, the status or the attempt counter).</summary>
    public void ClearDownload()
    {
        DestroyUpdateObject();
        hasTriedStreamingAssets = false;
        _hasPreprocessed = false;
        _hasDLDateBeenSet = false;
        _hasCacheTimeoutBeenSet = false;
        _hasBeenDownloaded = false;
        _hasEncounteredFatalError = false;
    }

    /// <summary>Works out the download time and the lifetime from the headers, once, for a request that has succeeded.</summary>
    private void parseDownloadTime()
    {
        if (_currentStatus != DownloadStatus.SUCCEEDED)
        {
            return;
        }
        if (!_hasDLDateBeenSet)
        {
            var date = FindHeader(DATE_KEY);
            _downloadTime = date == null ? Now() : HttpDate.TryParse(date, out var utc) ? utc : DateTime.MinValue;
            _hasDLDateBeenSet = true;
        }
        if (!_hasCacheTimeoutBeenSet)
        {
            var control = FindHeader(CACHE_CONTROL_KEY);
            if (control == null)
            {
                _cacheTimeout = TimeSpan.Zero;
                doUseCacheTimeout = false;
            }
            else
            {
                _cacheTimeout = Lifetime(control);
            }
            _hasCacheTimeoutBeenSet = true;
        }
    }

    /// <summary>The lifetime a Cache-Control value gives: the last directive that decides wins; none, 0 or a bad number give −1 s.</summary>
    public static TimeSpan Lifetime(string cacheControl)
    {
        ArgumentNullException.ThrowIfNull(cacheControl);
        TimeSpan? lifetime = null;
        foreach (var directive in cacheControl.Split(','))
        {
            if (directive.Contains(MAX_AGE_KEY, StringComparison.Ordinal))
            {
                var parts = directive.Split('=');
                if (parts.Length == 2)
                {
                    var seconds = int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;
                    lifetime = TimeSpan.FromSeconds(seconds == 0 ? -1 : seconds);
                }
            }
            else if (directive.Contains("no-cache", StringComparison.Ordinal) || directive.Contains("no-store", StringComparison.Ordinal))
            {
                lifetime = TimeSpan.FromSeconds(-1);
            }
        }
        return lifetime ?? TimeSpan.FromSeconds(-1);
    }

    private string? FindHeader(string name)
    {
        foreach (var (key, value) in _responseHeaders)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                return value;
            }
        }
        return null;
    }

    /// <summary>Writes the body to the cache, whole or not at all; true when nothing had to be written or the write worked.</summary>
    private bool cacheDownload(WebRequest request)
    {
        if (!doCacheDownload || _downloadLocation != DownloadLocation.REMOTE || IsPost || !IsNetworkUrl(_requestURL))
        {
            return true;
        }
        var bytes = request.Bytes;
        if (bytes == null)
        {
            // A bundle read while streaming keeps no bytes: there is nothing to write.
            return true;
        }
        DebugLog("Download complete. Writing download to file [" + localFilePath + "]");
        if (!EnsureDataFolder())
        {
            return false;
        }
        try
        {
            WriteWhole(localFilePath, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LOG_TAG + "Failed to write download [" + requestName + "] to file! Error [" + e.Message + "]");
            return false;
        }
    }

    /// <summary>Writes the header-info file; a failure removes the body just written, so no copy stays without its headers.</summary>
    private bool cacheHeaderInfo()
    {
        if (!doCacheHeaderInfo || _downloadLocation != DownloadLocation.REMOTE || IsPost || !IsNetworkUrl(_requestURL))
        {
            return true;
        }
        var text = HeaderInfoText.Write(_responseHeaders, _receivedUtc);
        DebugLog("Header info save location [" + _persistantHeaderInfoFilePath + "]");
        if (!EnsureDataFolder())
        {
            DeleteBodyWritten();
            return false;
        }
        try
        {
            WriteWhole(_persistantHeaderInfoFilePath, new UTF8Encoding(false).GetBytes(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LOG_TAG + "Failed to write header info to file! Error [" + e.Message + "]");
            DeleteBodyWritten();
            return false;
        }
    }

    private void DeleteBodyWritten()
    {
        if (!doCacheDownload)
        {
            return;
        }
        try
        {
            File.Delete(localFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LOG_TAG + "Failed to remove the download [" + localFilePath + "] left without its header info: " + e.Message);
        }
    }

    private bool EnsureDataFolder()
    {
        if (Directory.Exists(_dataPath))
        {
            return true;
        }
        DebugLog("Directory [" + _dataPath + "] did not exist, attempting to Create.");
        try
        {
            Directory.CreateDirectory(_dataPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(LOG_TAG + "Failed to Create directory, EXEPTION: " + e);
            return false;
        }
    }

    // Through a temporary file in the same folder and a rename: a reader finds the old file, the new one, or none.
    internal static void WriteWhole(string path, byte[] bytes)
    {
        var temp = path + TEMP_FILE_SUFFIX;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Swept at the next start.
        }
    }

    /// <summary>The success path: the local copy's header info first, then freshness, then the callback.</summary>
    private void success()
    {
        if (doLocalHeaderInfo && !_hasCheckedForLocalHeaderInfo && _downloadLocation != DownloadLocation.REMOTE)
        {
            fetchLocalHeaderInfo();
            return;
        }
        parseDownloadTime();
        if (_downloadLocation == DownloadLocation.LOCAL_STREAMING && doUseCacheTimeout && !_pIsCacheInDate)
        {
            DebugLog("Streaming assets copy was out of date. Checking persistant location");
            ClearDownload();
            hasTriedStreamingAssets = true;
            download();
            return;
        }
        if (_downloadLocation != DownloadLocation.REMOTE && doUseCacheTimeout && !_pIsCacheInDate)
        {
            DebugLog("Locally cached copy was out of date. Downloading remotely");
            GoRemote();
            return;
        }
        DestroyUpdateObject();
        onSuccessCallBack?.Invoke(this);
    }

    /// <summary>Gives up the local copies for good and starts again from the network.</summary>
    private void GoRemote()
    {
        ClearDownload();
        doLocalDownload = false;
        doLocalHeaderInfo = false;
        download();
    }

    /// <summary>The failure path: a missing packaged copy goes on to the network; otherwise the callback.</summary>
    private void fail()
    {
        if (!hasTriedStreamingAssets && _downloadLocation == DownloadLocation.LOCAL_STREAMING)
        {
            hasTriedStreamingAssets = true;
            download();
            return;
        }
        DebugLog("Request failed [" + _pErrorString + "]");
        DestroyUpdateObject();
        onFailCallback?.Invoke(this);
    }
}
