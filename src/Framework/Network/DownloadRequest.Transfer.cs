
namespace VelmoEngine;

// Starting: a local or remote transfer of the platform's web requests, with the body's handler for the expected type.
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

    /// <summary>For a pre-processing override that cannot go on: nothing is sent and the request fails with <paramref name="error"/>.</summary>
    protected void onPreProcessFailed(string error)
    {
        ArgumentNullException.ThrowIfNull(error);
        _preProcessError = error;
        _downloadLocation = DownloadLocation.REMOTE;
        _currentStatus = DownloadStatus.FAILED;
        fail();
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
                    fields.Add(new KeyValuePair<string, string>(entry.key ?? "", entry.value ?? ""));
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
}
