namespace Platform.Storage;

/// <summary>
/// The program's folders: the per-user persistent data folder, the read-only streaming-assets folder and the
/// package path (the program's own folder), with safe resolution of streaming-asset paths and "jar:" URLs.
/// </summary>
public sealed class Folders
{
    /// <summary>Name of the streaming-assets folder beside the program.</summary>
    public const string StreamingAssetsName = "StreamingAssets";

    private readonly EngineLog? _log;
    private readonly string? _dataPath;
    private readonly string? _dataPathError;
    private bool _dataFolderReady;
    private bool _dataFolderFailureLogged;

    /// <summary>Creates the folders from resolved paths; relative paths are made absolute against the working folder.</summary>
    public Folders(string dataPath, string streamingAssetsPath, string packagePath, EngineLog? log = null)
        : this(Normalize(Required(dataPath, nameof(dataPath))), null, streamingAssetsPath, packagePath, log)
    {
    }

    private Folders(string? dataPath, string? dataPathError, string streamingAssetsPath, string packagePath, EngineLog? log)
    {
        ArgumentException.ThrowIfNullOrEmpty(streamingAssetsPath);
        ArgumentException.ThrowIfNullOrEmpty(packagePath);
        _dataPath = dataPath;
        _dataPathError = dataPathError;
        StreamingAssetsPath = Normalize(streamingAssetsPath);
        PackagePath = Normalize(packagePath);
        _log = log;
        StreamingUrlPrefix = "jar:" + FileUrl(PackagePath) + "!/assets/";
    }

    /// <summary>
    /// The folders an engine with these options uses: the data folder from the options or the environment
    /// (<paramref name="environment"/> looks up a variable, <paramref name="home"/> is the user's home folder), and the
    /// streaming-assets folder from the options or beside <paramref name="programFolder"/>. When no data folder can be
    /// found, asking for <see cref="DataPath"/> throws, and only then.
    /// </summary>
    public static Folders FromOptions(EngineOptions options, Func<string, string?> environment, string? home, string programFolder, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrEmpty(programFolder);
        string? data = null;
        string? error = null;
        try
        {
            data = ResolveDataFolder(options.DataFolder, options.ProductName, environment, home);
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
        }
        var streaming = string.IsNullOrEmpty(options.StreamingAssetsFolder)
            ? Path.Combine(programFolder, StreamingAssetsName)
            : options.StreamingAssetsFolder;
        return new Folders(data, error, streaming, programFolder, log);
    }

    /// <summary>
    /// The persistent data folder: <paramref name="overrideFolder"/> when given; else $XDG_DATA_HOME/product when that
    /// variable is set to an absolute path; else home/.local/share/product.
    /// </summary>
    /// <exception cref="ArgumentException">The product name is empty or is not a plain folder name.</exception>
    /// <exception cref="InvalidOperationException">No override, no usable XDG_DATA_HOME and no absolute home folder.</exception>
    public static string ResolveDataFolder(string? overrideFolder, string productName, Func<string, string?> environment, string? home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrEmpty(overrideFolder))
        {
            return Normalize(overrideFolder);
        }
        if (string.IsNullOrEmpty(productName) || productName is "." or ".." || productName.IndexOfAny(['/', '\\', '\0']) >= 0)
        {
            throw new ArgumentException("The product name [" + productName + "] must be a plain folder name.", nameof(productName));
        }
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Normalize(Path.Combine(xdg, productName));
        }
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            throw new InvalidOperationException(
                "No per-user data folder: the home folder [" + home + "] is not absolute and XDG_DATA_HOME is not set; pass a data folder instead.");
        }
        return Normalize(Path.Combine(home, ".local", "share", productName));
    }

    /// <summary>The persistent data folder, created the first time it is asked for.</summary>
    /// <exception cref="InvalidOperationException">No data folder was given and none could be found from the environment.</exception>
    public string DataPath
    {
        get
        {
            if (_dataPath == null)
            {
                throw new InvalidOperationException(_dataPathError);
            }
            if (!_dataFolderReady)
            {
                EnsureDataFolder();
            }
            return _dataPath;
        }
    }

    /// <summary>The read-only streaming-assets folder.</summary>
    public string StreamingAssetsPath { get; }

    /// <summary>The program's own folder, which "jar:" URLs of streaming assets name.</summary>
    public string PackagePath { get; }

    /// <summary>What every "jar:" URL of a streaming asset starts with: "jar:file://" + package path + "!/assets/".</summary>
    public string StreamingUrlPrefix { get; }

    /// <summary>Creates the data folder if it is missing; false (with a logged warning) if that fails.</summary>
    public bool EnsureDataFolder()
    {
        if (_dataPath == null)
        {
            if (!_dataFolderFailureLogged)
            {
                _dataFolderFailureLogged = true;
                _log?.Warning(_dataPathError!);
            }
            return false;
        }
        try
        {
            Directory.CreateDirectory(_dataPath);
            _dataFolderReady = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_dataFolderFailureLogged)
            {
                _dataFolderFailureLogged = true;
                _log?.Warning("Could not create the data folder [" + _dataPath + "]: " + e.Message + " Files there cannot be written until it exists.");
            }
            return false;
        }
    }

    /// <summary>
    /// The full path of a streaming asset, or null (a missing file) when <paramref name="relativePath"/> is empty,
    /// absolute, has a ".." segment or a backslash, or otherwise resolves outside the streaming-assets folder.
    /// </summary>
    public string? ResolveStreamingAsset(string? relativePath) => ResolveInside(StreamingAssetsPath, relativePath);

    /// <summary>
    /// The full path a streaming-asset "jar:" URL names (<see cref="StreamingUrlPrefix"/> + relative path), or null
    /// when the URL is of another form or its relative path is unsafe (see <see cref="ResolveStreamingAsset"/>).
    /// </summary>
    public string? ResolveStreamingUrl(string? url)
    {
        if (url == null || !url.StartsWith(StreamingUrlPrefix, StringComparison.Ordinal))
        {
            return null;
        }
        return ResolveStreamingAsset(url.Substring(StreamingUrlPrefix.Length));
    }

    /// <summary>The local-file URL of a path: "file://" + path for a path starting with "/", else "file:///" + path.</summary>
    public static string FileUrl(string path) => path.StartsWith('/') ? "file://" + path : "file:///" + path;

    /// <summary>
    /// The full path of <paramref name="relativePath"/> inside <paramref name="root"/>, or null when it is empty,
    /// rooted, has a ".." segment, a backslash or a NUL, or resolves outside the root.
    /// </summary>
    public static string? ResolveInside(string root, string? relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        if (string.IsNullOrEmpty(relativePath)
            || relativePath.IndexOfAny(['\\', '\0']) >= 0
            || relativePath.StartsWith('/')
            || Path.IsPathRooted(relativePath))
        {
            return null;
        }
        foreach (var segment in relativePath.Split('/'))
        {
            if (segment == "..")
            {
                return null;
            }
        }
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(root, relativePath));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) && full.Length > prefix.Length ? full : null;
    }

    private static string Required(string value, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(value, name);
        return value;
    }

    private static string Normalize(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.TrimEndingDirectorySeparator(full);
    }
}
