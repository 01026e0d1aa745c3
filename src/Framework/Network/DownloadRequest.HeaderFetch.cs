
/*
 * Gives a local copy back its headers before its age is judged. success() starts the fetch,
 * PollHeaderInfoFetch watches it, and each ending releases it and calls success() again, which
 * then goes on to freshness. A missing, stalled or empty header file therefore never fails the
 * download itself. The update object, held in _updateObject, calls UpdateDownload through its
 * forwarder while work is pending.
 */
namespace VelmoEngine;

// The header-info file of a local copy, fetched and polled like a transfer; the update object that drives the request.
public partial class DownloadRequest
{
    /// <summary>Fetches the header-info file of the local copy; polled by the per-frame step.</summary>
    private void fetchLocalHeaderInfo()
    {
        // Set before the fetch starts: success() runs again when it ends and would otherwise fetch
        // the same file once more.
        _hasCheckedForLocalHeaderInfo = true;
        _lastBytes = 0;
        _timeoutTimer = 0;
        EnsureUpdateObject();
        var url = _downloadLocation == DownloadLocation.LOCAL_STREAMING
            ? "jar:" + Folders.FileUrl(_streamingHeaderInfoFilePath)
            : Folders.FileUrl(_persistantHeaderInfoFilePath);
        DebugLog("Fetching local header info from [" + url + "]");
        if (_downloadLibrary == EDownloadLibrary.WEB_REQUEST)
        {
            _localHeaderInfoDownload_WebRequest = CreateAndSendWebRequest(url, EDownloadAssetType.NONE, false, null, null, null, null);
        }
    }

    private void PollHeaderInfoFetch()
    {
        var fetch = _localHeaderInfoDownload_WebRequest;
        if (fetch == null)
        {
            return;
        }
        if (fetch.Error != null)
        {
            DebugLog("local header file download failed. Error [" + fetch.Error + "]");
            HeaderFetchFailed();
        }
        else if (!fetch.IsDone)
        {
            if (StallCheck(fetch.DownloadedBytes))
            {
                DebugLog("local header file download failed. Timed out.");
                HeaderFetchFailed();
            }
        }
        else
        {
            HeaderFetchSucceeded(fetch.Text ?? "");
        }
    }

    /// <summary>
    /// Continues as a success without the file's headers. If no Cache-Control header is held,
    /// parseDownloadTime turns doUseCacheTimeout off and the copy is delivered without an expiry
    /// check.
    /// </summary>
    private void HeaderFetchFailed()
    {
        ReleaseHeaderFetch();
        success();
    }

    private void HeaderFetchSucceeded(string text)
    {
        if (text.Length == 0)
        {
            DebugLog("local header file download succeeded but was empty!");
            HeaderFetchFailed();
            // HeaderFetchFailed has already called success(); going on would call it a second
            // time.
            return;
        }
        if (doDebug || doVerboseDebug)
        {
            var shown = text.Replace(NEW_LINE, "", StringComparison.Ordinal).Replace("\t", "", StringComparison.Ordinal)
                .Replace("{", "", StringComparison.Ordinal).Replace("}", "", StringComparison.Ordinal);
            DebugLog("Local header file downloaded. [" + shown + "]");
        }
        foreach (var header in HeaderInfoText.Read(text))
        {
            // Headers already held win; the file only fills in missing ones.
            if (!HeaderInfoText.Contains(_responseHeaders, header.Key))
            {
                _responseHeaders.Add(header);
            }
        }
        // Released before success(), which may start a new download whose update object a later
        // release would destroy.
        ReleaseHeaderFetch();
        success();
    }

    private void ReleaseHeaderFetch()
    {
        _localHeaderInfoDownload_WebRequest?.Dispose();
        _localHeaderInfoDownload_WebRequest = null;
        DestroyUpdateObject();
    }

    private void EnsureUpdateObject()
    {
        var name = "Download [" + fileName + "]";
        // The reference can outlive its object, so a destroyed one is replaced and a live one only
        // renamed.
        if (_updateObject != null && !_updateObject.IsDestroyed)
        {
            _updateObject.Name = name;
            return;
        }
        var obj = new SceneObject(name, RunningEngine());
        var forwarder = obj.AddComponent<UpdateForwarder>();
        forwarder.OnUpdateFunction = UpdateDownload;
        _updateObject = obj;
    }

    private void DestroyUpdateObject()
    {
        var obj = _updateObject;
        if (obj == null)
        {
            return;
        }
        // Cleared at once, so that a transfer started in the same frame makes a new one and is polled.
        _updateObject = null;
        var forwarder = obj.GetComponent<UpdateForwarder>();
        if (forwarder != null)
        {
            // Unhooked first, so the old object cannot drive UpdateDownload even if it is updated
            // again before it is gone.
            forwarder.OnUpdateFunction = null;
        }
        EngineObject.Destroy(obj);
    }

    private void DebugLog(string message)
    {
        if (doDebug || doVerboseDebug)
        {
            Log.Message("DownloadRequest: " + message);
        }
    }
}
