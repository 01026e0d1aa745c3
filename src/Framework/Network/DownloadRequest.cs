using System.Security.Cryptography;
using System.Text;

namespace VelmoEngine;

/// <summary>
/// One download of one URL with a local cache: a fresh copy cached by an earlier download (persistent data folder)
/// or shipped in the package (streaming assets, through a "jar:" URL) is used first; otherwise the file is fetched,
/// cached with a header-info file of its response headers, and delivered as text, bytes, a decoded texture or a
/// bundle. A failed or stalled transfer is retried <see cref="maxAttempts"/> times. All work runs on the main thread,
/// in the caller's calls and in a per-frame step driven by an update object of its own.
/// </summary>
public partial class DownloadRequest : IWebRequest
{
    /// <summary>Tag of the lines the request always writes.</summary>
    public const string LOG_TAG = "[DownloadRequest] ";

    public const char RETURN = '\r';
    public const char NEW_L = '\n';
    public const char TAB = '\t';
    public const char QUOTE = '"';

    /// <summary>Line break of the header-info file.</summary>
    public static string NEW_LINE = "\r\n";

    /// <summary>Response header holding the server's date.</summary>
    public const string DATE_KEY = "DATE";

    /// <summary>Response header holding the caching directives.</summary>
    public const string CACHE_CONTROL_KEY = "CACHE-CONTROL";

    /// <summary>Caching directive with the lifetime in seconds.</summary>
    public const string MAX_AGE_KEY = "max-age";

    /// <summary>The platform's default bundle file extension, rewritten in request URLs.</summary>
    public const string ASSET_BUNDLE_DEFAULT_FILETYPE = ".bundle";

    /// <summary>The bundle extension request URLs are rewritten to.</summary>
    public const string ASSET_BUNDLE_MOBILE_FILETYPE = ".assetbundle";

    /// <summary>Default of <see cref="maxAttempts"/>.</summary>
    public const int MAX_RETRYS = 3;

    /// <summary>Default stall time-out in seconds.</summary>
    public const float DEFAULT_TIMEOUT = 2.5f;

    /// <summary>URL parts turned into <see cref="URL_FILENAME_REPLACEMENT"/> to make a file name, in this order.</summary>
    public static List<string> URL_FILENAME_PARTS_TO_REPLACE = ["://", ".", "/", "?", "&", "="];

    public const string URL_FILENAME_REPLACEMENT = "_";

    /// <summary>Extensions that make a request a texture request.</summary>
    public static List<string> IMAGE_FILE_EXTENSIONS = ["png", "jpeg", "jpg", "bmp", "gif", "tiff", "ppm", "pgm", "pbm", "pnm"];

    /// <summary>What header-info file names end with.</summary>
    public const string HEADER_INFO_SUFFIX = "_headerInfo.txt";

    /// <summary>A cache file name longer than this many UTF-8 bytes is shortened.</summary>
    public const int MAX_FILE_NAME_BYTES = 200;

    /// <summary>Suffix of the temporary files cache writes go through (cache names never hold a ".").</summary>
    public const string TEMP_FILE_SUFFIX = ".partial";

    private static readonly HashSet<string> _sweptFolders = new(StringComparer.Ordinal);

    static DownloadRequest() => StaticStateReset.Register(static () =>
    {
        lock (_sweptFolders)
        {
            _sweptFolders.Clear();
        }
    });

    /// <summary>Local file name derived from the URL.</summary>
    public string fileName = "";

    /// <summary>Display name used in log and error messages.</summary>
    public string? requestName;

    /// <summary>The cached copy: the persistent folder + <see cref="fileName"/> (for a "file://" URL, the file it names).</summary>
    public string localFilePath = "";

    /// <summary>The packaged copy: the package's assets path + <see cref="fileName"/>.</summary>
    public string streamingFilePath = "";

    /// <summary>Form fields; any makes the request a form POST.</summary>
    public List<FormDataEntry> formData = new();

    /// <summary>Raw body; non-empty (and no form fields) makes the request a POST of that text.</summary>
    public string? _postData;

    /// <summary>Request headers sent with every remote request.</summary>
    public Dictionary<string, string> formHeaders = new();

    public bool doDebug;
    public bool doVerboseDebug;

    /// <summary>Stall time-out in seconds; negative disables it.</summary>
    public float _requestTimeout = DEFAULT_TIMEOUT;

    public bool doRemoteDownload = true;
    public bool doLocalDownload = true;
    public bool doLocalHeaderInfo = true;
    public bool doCacheDownload = true;
    public bool doCacheHeaderInfo = true;
    public bool doUseCacheTimeout = true;

    /// <summary>A downloaded texture of exactly 8 by 8 pixels counts as failed.</summary>
    public bool doFail8x8Textures;

    /// <summary>Not used by the request itself.</summary>
    public int downloadSize;

    /// <summary>Retries made in the current download.</summary>
    public int numAttempts;

    /// <summary>Retries allowed after the first attempt.</summary>
    public int maxAttempts = MAX_RETRYS;

    /// <summary>A handler that may rewrite the URL before it is parsed.</summary>
    public delegate void DOnParseUrl(ref string url);

    /// <summary>Raised with the request on success.</summary>
    public event Action<DownloadRequest>? onSuccessCallBack;

    /// <summary>Raised with the request on failure.</summary>
    public event Action<DownloadRequest>? onFailCallback;

    /// <summary>Handlers that may rewrite the URL as it is parsed.</summary>
    public event DOnParseUrl? _pOnParseUrl;

    /// <summary>Raised every frame while the status is <see cref="DownloadStatus.DOWNLOADING"/>.</summary>
    public event Action? _pOnUpdateDownload;

    private string _rawURL = "";
    private string _requestURL = "";
    private string _dataPath;
    private readonly string _streamingPath;
    private string _persistantHeaderInfoFilePath = "";
    private string _streamingHeaderInfoFilePath = "";
    private WebRequest? _webRequest;
    private WebRequest? _localHeaderInfoDownload_WebRequest;
    private SceneBundle? _assetBundleFromWebRequest;
    private List<KeyValuePair<string, string>> _responseHeaders = new();
    private SceneObject? _updateObject;
    private DateTime _downloadTime;
    private TimeSpan _cacheTimeout;
    private long _lastBytes;
    private float _timeoutTimer;

    /// <summary>The packaged copy was already tried (or skipped).</summary>
    public bool hasTriedStreamingAssets;

    private bool _hasBeenDownloaded;
    private bool _hasEncounteredFatalError;
    private bool _hasPreprocessed;
    private bool _hasCheckedForLocalHeaderInfo;
    private bool _hasDLDateBeenSet;
    private bool _hasCacheTimeoutBeenSet;
    private DownloadLocation _downloadLocation;
    private DownloadStatus _currentStatus;
    internal EDownloadLibrary _downloadLibrary = EDownloadLibrary.WEB_REQUEST;
    private EDownloadLibrary _downloadLibraryUsed;
    private EDownloadAssetType _assetTypeExpected;
    private DateTime _receivedUtc;
    private string? _preProcessError;

    /// <summary>A request of the running engine: the persistent folder with a "/" at the end, the package's assets path.</summary>
    /// <exception cref="InvalidOperationException">No engine runs on this thread.</exception>
    public DownloadRequest()
    {
        var folders = RunningEngine().Folders;
        var data = folders.DataPath;
        _dataPath = string.IsNullOrEmpty(data) || data.EndsWith('/') ? data : data + "/";
        _streamingPath = folders.PackagePath + "!/assets/";
        SweepTemporaryFiles(_dataPath);
    }

    /// <summary>The parsed URL, the one requested; writing a new value re-parses it.</summary>
    public string requestUrl
    {
        get => _requestURL;
        set
        {
            if (value != _rawURL)
            {
                _rawURL = value ?? "";
                ParseUrl();
            }
        }
    }

    /// <summary>The persistent folder; writing a different value re-parses the URL (no "/" is added).</summary>
    public string dataPath
    {
        get => _dataPath;
        set
        {
            if (value != _dataPath)
            {
                _dataPath = value ?? "";
                ParseUrl();
            }
        }
    }

    /// <summary>Sets what the content is delivered as, and always says so in the log.</summary>
    public void SetAssetType(EDownloadAssetType type)
    {
        _assetTypeExpected = type;
        Log.Message(LOG_TAG + "Asset type expected: " + type);
    }

    /// <summary>
    /// A local file name for a URL: "://", ".", "/", "?", "&amp;" and "=" become "_"; then control characters and "\"
    /// become "_", an empty name "_", and a name over 200 UTF-8 bytes its first 160 bytes, "_" and 16 hex digits of
    /// its SHA-256. The name never holds a "." or "/", so the files lie directly in the persistent folder.
    /// </summary>
    public static string GenerateFileNameFromURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var name = url;
        foreach (var part in URL_FILENAME_PARTS_TO_REPLACE)
        {
            name = name.Replace(part, URL_FILENAME_REPLACEMENT, StringComparison.Ordinal);
        }
        var safe = new StringBuilder(name.Length);
        foreach (var ch in name)
        {
            safe.Append(ch < ' ' || ch == '\u007f' || ch == '\\' || ch == '.' || ch == '/' ? '_' : ch);
        }
        name = safe.Length == 0 ? "_" : safe.ToString();
        var bytes = Encoding.UTF8.GetBytes(name);
        if (bytes.Length <= MAX_FILE_NAME_BYTES)
        {
            return name;
        }
        var cut = 160;
        // Back up to the start of a character.
        while (cut > 0 && (bytes[cut] & 0xC0) == 0x80)
        {
            cut--;
        }
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
        return Encoding.UTF8.GetString(bytes, 0, cut) + "_" + hash;
    }

    /// <summary>The header-info path of a copy: cut at its last "." when that stands after its last "/", then "_headerInfo.txt".</summary>
    public static string HeaderInfoPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var dot = path.LastIndexOf('.');
        var slash = path.LastIndexOf('/');
        return (dot > slash ? path[..dot] : path) + HEADER_INFO_SUFFIX;
    }

    private void ParseUrl()
    {
        var url = _rawURL;
        _pOnParseUrl?.Invoke(ref url);
        if (url.Contains(ASSET_BUNDLE_DEFAULT_FILETYPE, StringComparison.Ordinal))
        {
            url = url.Replace(ASSET_BUNDLE_DEFAULT_FILETYPE, ASSET_BUNDLE_MOBILE_FILETYPE, StringComparison.Ordinal);
        }
        _requestURL = url;
        fileName = GenerateFileNameFromURL(_requestURL);
        // A local-file URL names its own copy: the request reads that file where it is.
        localFilePath = IsFileUrl(_requestURL) ? _requestURL["file://".Length..] : _dataPath + fileName;
        streamingFilePath = _streamingPath + fileName;
        _persistantHeaderInfoFilePath = HeaderInfoPath(localFilePath);
        _streamingHeaderInfoFilePath = HeaderInfoPath(streamingFilePath);
        var dot = _requestURL.LastIndexOf('.');
        if (dot >= 0 && IMAGE_FILE_EXTENSIONS.Contains(_requestURL[(dot + 1)..].ToLowerInvariant()))
        {
            SetAssetType(EDownloadAssetType.TEXTURE);
        }
    }

    private static bool IsFileUrl(string url) => url.StartsWith("file://", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether the URL goes to the network (only such downloads are cached).</summary>
    private static bool IsNetworkUrl(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>A request with form fields or a body is a POST: it is never answered from, nor written to, the cache.</summary>
    private bool IsPost => formData.Count > 0 || !string.IsNullOrEmpty(_postData);

    private static Engine RunningEngine() => Engine.Current
        ?? throw new InvalidOperationException("No engine runs on this thread: a DownloadRequest is made, run and polled inside a host.");

    // Temporary files of cache writes cut short by a crash are removed the first time a run uses the folder.
    private static void SweepTemporaryFiles(string folder)
    {
        lock (_sweptFolders)
        {
            if (string.IsNullOrEmpty(folder) || !_sweptFolders.Add(folder))
            {
                return;
            }
        }
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }
            foreach (var leftover in Directory.EnumerateFiles(folder, "*" + TEMP_FILE_SUFFIX))
            {
                File.Delete(leftover);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LOG_TAG + "Could not remove unfinished cache files in [" + folder + "]: " + e.Message);
        }
    }

    public override string ToString() => "DownloadRequest [" + (requestName ?? _requestURL) + "]";
}
