
namespace VelmoEngine;

/// <summary>Boot parameters of a web build (none here) and file URLs of the application's data folder.</summary>
public static class BootParams
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[BootParams] ";

    /// <summary>What a local-file URL starts with.</summary>
    public const string PREPEND_FILE_PATH = "file:///";

    private static string? _fullDataPath;

    static BootParams() => StaticStateReset.Register(static () => _fullDataPath = null);

    /// <summary><see cref="PREPEND_FILE_PATH"/> followed by the application's data folder, worked out on first use.</summary>
    public static string FULL_DATA_PATH => _fullDataPath ??= PREPEND_FILE_PATH + DataFolder();

    /// <summary>None: outside a web page there are no boot parameters.</summary>
    public static string? GetBootParam(string value, bool doValidate) => null;

    /// <summary>
    /// The URL with its escapes decoded when it starts with "http"; otherwise the data folder's URL (with "%20" as
    /// spaces), a "/" and the decoded URL.
    /// </summary>
    public static string ValidateURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var decoded = UrlEscaping.Unescape(url);
        if (decoded.StartsWith("http", StringComparison.Ordinal))
        {
            return decoded;
        }
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", FULL_DATA_PATH.Replace("%20", " ", StringComparison.Ordinal), decoded);
    }

    // The application's data folder is the folder of its assets; the absolute path loses its leading "/" after "file:///".
    private static string DataFolder()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine runs on this thread: the data path is the running engine's assets folder.");
        return engine.Scenes.AssetsFolder.TrimStart('/');
    }
}
