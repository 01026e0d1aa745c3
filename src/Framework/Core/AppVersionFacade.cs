
namespace VelmoEngine;

/// <summary>The application's version, from the build information.</summary>
public class AppVersionFacade
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[AppVersionFacade] ";

    /// <summary>The bundle version of the build information.</summary>
    public static string _pAppVersionString => BraskBuildInfo._pBundleVersion;

    /// <summary>
    /// The bundle version as a version number of two to four dot-separated integer parts; none (with an error logged)
    /// when the text is not one.
    /// </summary>
    public static Version? _pAppVersion
    {
        get
        {
            var text = _pAppVersionString;
            if (IsVersionNumber(text) && Version.TryParse(text, out var version))
            {
                return version;
            }
            Log.Error(LOG_TAG + "Failed to parse app version [" + text + "]");
            return null;
        }
    }

    // Only digits and dots: the platform's parser would also take blanks and signs around the parts.
    private static bool IsVersionNumber(string text)
    {
        if (text.Length == 0)
        {
            return false;
        }
        foreach (var ch in text)
        {
            if (ch != '.' && !char.IsAsciiDigit(ch))
            {
                return false;
            }
        }
        return true;
    }
}
