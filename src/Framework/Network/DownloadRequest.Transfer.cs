
namespace VelmoEngine;

// Starting, transferring, polling once per frame, the stall timer and retries; the header-info fetch of a local copy.
public partial class DownloadRequest
{
    /// <summary>Starts (or restarts) the request: a fresh local copy first, else the network.</summary>
    public void download()
    {
        if (!_hasPreprocessed)
        {
            preProcessRequest();
            return;
        }
        numAttempts = 0;
        DebugLog("Starting download...");
        var lookLocally = doLocalDownload && !IsPost;
        if (lookLocally && File.Exists(localFilePath))
        {
            DebugLog("Downloading local file.");
            StartLocalTransfer();
        }
        else if (hasTriedStreamingAssets || !lookLocally)
        {
            if (!doRemoteDownload)
            {
                if (_downloadLocation == DownloadLocation.REMOTE)
                {
                    _downloadLocation = DownloadLocation.LOCAL_PERSISTANT;
                }
                DebugLog("Unable to download local file.");
                // A failure is reported with a failed status, never the one left from before.
                _currentStatus = DownloadStatus.FAILED;
                fail();
                return;
            }
            if (lookLocally)
            {
                DebugLog("File locations [" + localFilePath + "] and [" + streamingFilePath + "] were checked for existing asset and none were found.");
                DebugLog("No local copy of asset [" + requestName + "] exists. Starting download from [" + _requestURL + "]");
            }
            else
            {
                DebugLog("Forcing new download from [" + _requestURL + "]");
            }
            StartRemoteTransfer();
        }
        else
        {
            DebugLog("Downloading local file from streaming assets");
            StartLocalTransfer();
        }
    }

    /// <summary>Starts the request (what the queues call).</summary>
    public void Send() => download();

    /// <summary>Runs once before the first transfer; the base marks the request pre-processed and starts it.</summary>
    protected virtual void preProcessRequest() => onPreProcessComplete();

    /// <summary>Runs after a transfer succeeded; the base reports success.</summary>
    protected virtual void postProcessResponse() => onPostProcessComplete();

    /// <summary>For an asynchronous pre-processing override: marks the request pre-processed and starts it.</summary>
    protected void onPreProcessComplete()
    {
        _hasPreprocessed = true;
        download();
    }

    /// <summary>For an asynchronous post-processing override: reports success.</summary>
    protected void onPostProcessComplete() => success();

    /// <summary>Makes the current transfer anew, with a handler for the expected type and caching now set.</summary>
    public void CreateDownloadHandler()
    {
        if (_downloadLibraryUsed != EDownloadLibrary.WEB_REQUEST)
        {
            Log.Error(LOG_TAG + "Download library '" + _downloadLibraryUsed + "' does not use download handlers");
            return;
        }
        if (_webRequest == null)
        {
            Log.Error(LOG_TAG + "The web request is missing: there is no transfer to give a download handler");
            return;
        }
        StartTransfer(_downloadLocation);
    }

    /// <summary>A web request of the platform, sent at once (see <see cref="CreateWebRequest"/> and <see cref="SendWebRequest"/>).</summary>
    public static WebRequest CreateAndSendWebRequest(
        string url, EDownloadAssetType assetTypeExpected, bool cacheDownload, List<FormDataEntry>? formData, string? postData,
        string? postDataContentType, Dictionary<string, string>? requestHeaders)
    {
        var request = CreateWebRequest(url, formData, postData, postDataContentType);
        SendWebRequest(request, assetTypeExpected, cacheDownload, requestHeaders);
        return request;
    }

    /// <summary>A form POST with form fields, a POST of the body's UTF-8 bytes (with its content type) with a body, else a GET.</summary>
    public static WebRequest CreateWebRequest(string url, List<FormDataEntry>? formData, string? postData, string? postDataContentType)
    {
        if (formData is { Count: > 0 })
        {
            var fields = new List<KeyValuePair<string, string>>(formData.Count);
            foreach (var entry in formData)
            {
                if (entry != null)
                {
                    fields.Add(new KeyValuePair<string, string>(entry.key, entry.value));
                }
            }
            return WebRequest.PostForm(url, fields);
        }
        return string.IsNullOrEmpty(postData) ? WebRequest.Get(url) : WebRequest.Post(url, postData, postDataContentType);
    }

    /// <summary>
    /// Sets the headers and the handler, then sends: a bundle (its bytes kept only when cached), a texture (likewise),
    /// or a plain byte buffer.
    /// </summary>
    public static void SendWebRequest(WebRequest webRequest, EDownloadAssetType assetTypeExpected, bool cacheDownload, Dictionary<string, string>? requestHeaders)
    {
        ArgumentNullException.ThrowIfNull(webRequest);
        if (requestHeaders != null)
        {
            foreach (var (name, value) in requestHeaders)
            {
                webRequest.SetRequestHeader(name, value);
            }
        }
        webRequest.ResponseKind = assetTypeExpected switch
        {
            EDownloadAssetType.ASSET_BUNDLE => WebResponseKind.Bundle,
            EDownloadAssetType.TEXTURE => WebResponseKind.Texture,
            _ => WebResponseKind.Bytes,
        };
        webRequest.KeepBytes = cacheDownload;
        webRequest.Send(RunningEngine().Web);
    }

    private void StartTransfer(DownloadLocation location)
    {
        if (location == DownloadLocation.REMOTE)
        {
            StartRemoteTransfer();
        }
        else
        {
            StartLocalTransfer();
        }
    }

    private void StartLocalTransfer()
    {
        _currentStatus = DownloadStatus.DOWNLOADING;
        _lastBytes = 0;
        _timeoutTimer = 0;
        string url;
        if (File.Exists(localFilePath))
        {
            _downloadLocation = DownloadLocation.LOCAL_PERSISTANT;
            url = Folders.FileUrl(localFilePath);
        }
        else
        {
            _downloadLocation = DownloadLocation.LOCAL_STREAMING;
            url = "jar:" + Folders.FileUrl(streamingFilePath);
        }
        EnsureUpdateObject();
        DebugLog("Downloading from Local file path [" + url + "]");
        _downloadLibraryUsed = _downloadLibrary;
        ReplaceWebRequest(url, null, null);
    }

    private void StartRemoteTransfer()
    {
        _lastBytes = 0;
        _timeoutTimer = 0;
        _currentStatus = DownloadStatus.DOWNLOADING;
        _downloadLocation = DownloadLocation.REMOTE;
        EnsureUpdateObject();
        _downloadLibraryUsed = _downloadLibrary;
        ReplaceWebRequest(_requestURL, formData.Count > 0 ? formData : null, formData.Count > 0 ? null : _postData);
        DebugLog("Request sent [" + _requestURL + "]");
    }

    private void ReplaceWebRequest(string url, List<FormDataEntry>? form, string? body)
    {
        // A retry's transfer takes the place of the previous one, which is stopped and let go.
        _webRequest?.Dispose();
        _webRequest = null;
        switch (_downloadLibraryUsed)
        {
            case EDownloadLibrary.WEB_REQUEST:
                var remote = _downloadLocation == DownloadLocation.REMOTE;
                _webRequest = CreateAndSendWebRequest(
                    url, _assetTypeExpected, doCacheDownload && remote, form, body, string.IsNullOrEmpty(body) ? null : "application/json", remote ? formHeaders : null);
                break;
            case EDownloadLibrary.HTTP_PLUGIN:
                Log.Error(LOG_TAG + "Download library '" + EDownloadLibrary.HTTP_PLUGIN + "' is not supported; nothing is sent");
                break;
        }
    }

    /// <summary>The per-frame step, called by the update object.</summary>
    internal void UpdateDownload()
    {
        if (doVerboseDebug)
        {
            DebugLog("Updating [" + _downloadLocation + "] download using [" + _downloadLibraryUsed + "]. Current status [" + _currentStatus + "]");
        }
        if (_downloadLibraryUsed == EDownloadLibrary.WEB_REQUEST)
        {
            PollHeaderInfoFetch();
        }
        if (_currentStatus != DownloadStatus.DOWNLOADING)
        {
            return;
        }
        if (_downloadLibraryUsed == EDownloadLibrary.WEB_REQUEST)
        {
            PollTransfer();
        }
        _pOnUpdateDownload?.Invoke();
    }

    private void PollTransfer()
    {
        var request = _webRequest;
        if (request == null)
        {
            _currentStatus = DownloadStatus.FAILED;
            DebugLog("Download became null.");
            fail();
            return;
        }
        var timedOut = StallCheck(request.DownloadedBytes);
        if (!timedOut && !request.IsDone && request.Error == null)
        {
            return;
        }
        string message;
        if (request.Error == null && !timedOut)
        {
            _hasBeenDownloaded = true;
            DebugLog("Download complete. Response code [" + request.ResponseCode + "]");
            CopyResponseHeaders(request);
            _receivedUtc = Now();
            var rejection = Rejection(request);
            if (rejection == null)
            {
                if (_assetTypeExpected == EDownloadAssetType.ASSET_BUNDLE)
                {
                    _assetBundleFromWebRequest = request.Bundle;
                }
                if (!cacheDownload(request) || !cacheHeaderInfo())
                {
                    _hasEncounteredFatalError = true;
                    _currentStatus = DownloadStatus.ERROR;
                    fail();
                    return;
                }
                _currentStatus = DownloadStatus.SUCCEEDED;
                postProcessResponse();
                return;
            }
            message = rejection;
        }
        else
        {
            message = timedOut ? "Timed out after [" + _requestTimeout + "] seconds." : "Error [" + request.Error + "]";
        }
        DebugLog(message);
        RetryOrFail();
    }

    /// <summary>Why a completed body is not accepted: a partial answer, a rejected 8 × 8 texture, or content that is not what was expected.</summary>
    private string? Rejection(WebRequest request)
    {
        if (request.ResponseCode == 206)
        {
            return "Download had response code 206 ( partial content )";
        }
        if (doFail8x8Textures && request.Texture is { Width: 8, Height: 8 })
        {
            return "Download had 8x8 pixel texture. Assuming failed/corrupt download.";
        }
        if (_assetTypeExpected == EDownloadAssetType.ASSET_BUNDLE && request.Bundle == null)
        {
            Log.Error(LOG_TAG + "Download [" + (requestName ?? _requestURL) + "] gave no bundle: " + request.DecodeError);
            return "Download is not a valid asset bundle";
        }
        if (_assetTypeExpected == EDownloadAssetType.TEXTURE && request.Texture == null)
        {
            return "Download is not a valid texture";
        }
        return null;
    }

    private void RetryOrFail()
    {
        if (numAttempts < maxAttempts)
        {
            Retry();
            return;
        }
        if (_downloadLocation == DownloadLocation.LOCAL_PERSISTANT && doRemoteDownload && IsNetworkUrl(_requestURL))
        {
            // A cached copy that cannot be read would fail the same way on every run: fetch it anew, as a stale one.
            DebugLog("Locally cached copy could not be read. Downloading remotely");
            GoRemote();
            return;
        }
        _currentStatus = DownloadStatus.FAILED;
        fail();
    }

    private void Retry()
    {
        DebugLog("Retrying download...");
        numAttempts++;
        StartTransfer(_downloadLocation);
    }

    /// <summary>Counts time without new bytes; true once it is past the time-out (a negative time-out never is).</summary>
    private bool StallCheck(long bytes)
    {
        var dt = RunningEngine().Time.UnscaledDeltaTime;
        if (bytes == _lastBytes)
        {
            _timeoutTimer += dt;
            if (doVerboseDebug)
            {
                DebugLog("Updating timeout [" + (MathF.Floor(_timeoutTimer * 10f) / 10f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + _requestTimeout + "]");
            }
        }
        else
        {
            _timeoutTimer = 0;
            if (doVerboseDebug)
            {
                DebugLog("Updating progress [" + bytes + " bytes]");
            }
        }
        _lastBytes = bytes;
        return _requestTimeout >= 0 && _requestTimeout < _timeoutTimer;
    }

    private void CopyResponseHeaders(WebRequest request)
    {
        var headers = new List<KeyValuePair<string, string>>();
        if (request.ResponseHeaders != null)
        {
            foreach (var header in request.ResponseHeaders)
            {
                if (!HeaderInfoText.Contains(headers, header.Key))
                {
                    headers.Add(header);
                }
            }
        }
        _responseHeaders = headers;
    }

    /// <summary>Fetches the header-info file of the local copy; polled by the per-frame step.</summary>
    private void fetchLocalHeaderInfo()
    {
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
            if (!HeaderInfoText.Contains(_responseHeaders, header.Key))
            {
                _responseHeaders.Add(header);
            }
        }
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
