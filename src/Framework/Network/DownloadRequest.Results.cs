
namespace VelmoEngine;

// What a caller reads: status, location, the delivered content, errors and freshness.
public partial class DownloadRequest
{
    public DownloadStatus _pCurrentStatus => _currentStatus;

    public DownloadLocation _pDownloadLocation => _downloadLocation;

    /// <summary>A transfer has completed.</summary>
    public bool _pHasBeenDownloaded => _hasBeenDownloaded;

    /// <summary>The result could not be written to the device.</summary>
    public bool _pHasEncounteredFatalError => _hasEncounteredFatalError;

    /// <summary>The back-end used is the web request facility and a web request exists.</summary>
    public bool _pHasResponse => _downloadLibraryUsed == EDownloadLibrary.WEB_REQUEST && _webRequest != null;

    /// <summary>Download progress of the web request, 0 to 1; 0 without one.</summary>
    public float _pDecimalProgress => _webRequest?.Progress ?? 0f;

    /// <summary>The body as text when done without error; empty otherwise; null without a web request.</summary>
    public string? _pResponseString
    {
        get
        {
            if (!_pHasResponse)
            {
                return null;
            }
            return _webRequest!.IsDone && _webRequest.Error == null && _webRequest.Text != null ? _webRequest.Text : "";
        }
    }

    /// <summary>The body's bytes when done without error (null for a bundle or texture that was not cached).</summary>
    public byte[]? _pResponseBytes => _pHasResponse && _webRequest!.IsDone && _webRequest.Error == null ? _webRequest.Bytes : null;

    /// <summary>The decoded texture when done; otherwise null.</summary>
    public Texture? _pResponseTexture => _webRequest is { IsDone: true } ? _webRequest.Texture : null;

    /// <summary>The bundle captured when an asset-bundle download completed; the caller owns it.</summary>
    public SceneBundle? _pAssetBundle => _pHasResponse ? _assetBundleFromWebRequest : null;

    /// <summary>Why pre-processing stopped the request; otherwise "Download request timed out" after a stall, else the web request's error (null without one).</summary>
    public string? _pErrorString => _preProcessError ??
        (_requestTimeout >= 0 && _timeoutTimer > _requestTimeout ? "Download request timed out" : _webRequest?.Error);

    /// <summary>When the content was produced (the response's Date, UTC).</summary>
    public DateTime _pDownloadDate
    {
        get
        {
            parseDownloadTime();
            return _downloadTime;
        }
    }

    /// <summary>How long the content stays fresh.</summary>
    public TimeSpan _pCacheTimeout
    {
        get
        {
            parseDownloadTime();
            return _cacheTimeout;
        }
    }

    /// <summary>Whether the copy is fresh: a lifetime above zero that has not run out since the download time.</summary>
    public bool _pIsCacheInDate
    {
        get
        {
            if (_cacheTimeout <= TimeSpan.Zero)
            {
                return false;
            }
            // Comparing the age with the lifetime cannot overflow, whatever the stored Date.
            return Now() - _downloadTime < _cacheTimeout;
        }
    }

    /// <summary>The response headers of the last transfer, or those read back from the header-info file.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> _pResponseHeaders => _responseHeaders;

    /// <summary>The request URL, followed by "?" and the form fields as key=value joined by "&amp;" (not escaped) when there are any.</summary>
    public string _pRequestURLWithFormData
    {
        get
        {
            if (formData.Count == 0)
            {
                return _requestURL;
            }
            var parts = new List<string>(formData.Count);
            foreach (var entry in formData)
            {
                parts.Add(entry.key + "=" + entry.value);
            }
            return _requestURL + "?" + string.Join("&", parts);
        }
    }

    public bool hasLocalFile => File.Exists(localFilePath);

    public bool hasLocalHeaderFile => File.Exists(_persistantHeaderInfoFilePath);

    public bool hasLocalStreamingFile => StreamingFile(streamingFilePath) != null;

    public bool hasLocalStreamingHeaderFile => StreamingFile(_streamingHeaderInfoFilePath) != null;

    /// <summary>The value of the first form field with that key (null entries skipped), else the default.</summary>
    public string? FindFormData(string key, string? defaultValue)
    {
        foreach (var entry in formData)
        {
            if (entry != null && entry.key == key)
            {
                return entry.value;
            }
        }
        return defaultValue;
    }

    /// <summary>The code of an HTTP status line ("HTTP/1.1 200 OK"), or 0 (with a log line) when it has none.</summary>
    public int parseResponseCode(string statusLine)
    {
        ArgumentNullException.ThrowIfNull(statusLine);
        var parts = statusLine.Split(' ');
        if (parts.Length < 3)
        {
            DebugLog("invalid response status: " + statusLine);
            return 0;
        }
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var code))
        {
            DebugLog("invalid response code: " + parts[1]);
            return 0;
        }
        return code;
    }

    /// <summary>The real file of a packaged copy's path, or null when it does not exist or its path is unsafe.</summary>
    private static string? StreamingFile(string packagedPath)
    {
        var path = RunningEngine().Folders.ResolveStreamingUrl("jar:" + Folders.FileUrl(packagedPath));
        return path != null && File.Exists(path) ? path : null;
    }

    private static DateTime Now() => RunningEngine().Time.UtcNow;
}
