
/*
 * Carries a started request from frame to frame until it succeeds, fails or begins another
 * transfer. While the status is DOWNLOADING, PollTransfer waits, passes an accepted body to the
 * cache and then to postProcessResponse, or hands a stall, error or refused body to RetryOrFail.
 * That repeats the transfer while attempts are left, then turns from a cached copy to the network,
 * and otherwise fails. The steps share _currentStatus, _webRequest, _lastBytes and _timeoutTimer,
 * which starting a transfer sets anew.
 */
namespace VelmoEngine;

// The per-frame step: polling the transfer, the stall timer, accepting or rejecting a body, retries.
public partial class DownloadRequest
{
    /// <summary>The per-frame step, called by the update object.</summary>
    internal void UpdateDownload()
    {
        if (doVerboseDebug)
        {
            DebugLog("Updating [" + _downloadLocation + "] download using [" + _downloadLibraryUsed + "]. Current status [" + _currentStatus + "]");
        }
        if (_downloadLibraryUsed == EDownloadLibrary.WEB_REQUEST)
        {
            // Comes before the status test because success() can start a header-info fetch when
            // the status is already SUCCEEDED.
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
        // Runs on each poll, before the early return, since it adds up the frame times. A time-out
        // outranks completion in the same frame.
        var timedOut = StallCheck(request.DownloadedBytes);
        if (!timedOut && !request.IsDone && request.Error == null)
        {
            return;
        }
        string message;
        if (request.Error == null && !timedOut)
        {
            // Set before the body is judged, so it is true for a refused body too.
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
                // The body is written before its headers. A failed write is not retried: it ends
                // the request with ERROR.
                if (!cacheDownload(request) || !cacheHeaderInfo())
                {
                    _hasEncounteredFatalError = true;
                    _currentStatus = DownloadStatus.ERROR;
                    fail();
                    return;
                }
                // Must precede postProcessResponse: parseDownloadTime does nothing under any other
                // status, and freshness depends on it.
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

    private string? _loggedBundleRefusal;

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
            // Every retry of the same body is refused for the same reason: it is logged once.
            if (request.DecodeError != _loggedBundleRefusal)
            {
                _loggedBundleRefusal = request.DecodeError;
                Log.Error(LOG_TAG + "Download [" + (requestName ?? _requestURL) + "] gave no bundle: " + request.DecodeError);
            }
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
        // download() sets numAttempts to 0 and Retry adds one, so a maxAttempts of 3 allows the
        // first transfer and three more.
        if (numAttempts < maxAttempts)
        {
            Retry();
            return;
        }
        // A packaged copy is left to fail(), which has its own way on to the network.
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
        // Goes round download(), which would zero numAttempts and let the retries go on without
        // end.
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
        // With a time-out of 10 and frames of 0.5 s without new bytes, the timer reads 10 after 20
        // frames, which is not yet past it; frame 21 gives true. A change in the byte count
        // restarts the timer, so a slow but moving transfer is not cut off.
        return _requestTimeout >= 0 && _requestTimeout < _timeoutTimer;
    }

    private void CopyResponseHeaders(WebRequest request)
    {
        var headers = new List<KeyValuePair<string, string>>();
        if (request.ResponseHeaders != null)
        {
            foreach (var header in request.ResponseHeaders)
            {
                // For a repeated name the first value stays.
                if (!HeaderInfoText.Contains(headers, header.Key))
                {
                    headers.Add(header);
                }
            }
        }
        _responseHeaders = headers;
    }
}
