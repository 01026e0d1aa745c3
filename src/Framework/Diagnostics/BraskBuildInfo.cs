namespace VelmoEngine;

/// <summary>
/// Facts about the running build, read once from the "BuildInfo" resource text: lines of KEY=VALUE written by the
/// build (date, build number, project, versions, bundle id, export format, compile-time defines).
/// </summary>
public static class BraskBuildInfo
{
    /// <summary>Name of the resource text.</summary>
    public const string RESOURCE_NAME = "BuildInfo";

    private static List<string>? keys;
    private static List<string>? values;
    private static string? data;
    private static int _width = -1;
    private static int _height = -1;

    static BraskBuildInfo() => StaticStateReset.Register(static () =>
    {
        keys = null;
        values = null;
        data = null;
        _width = -1;
        _height = -1;
    });

    /// <summary>The value of the first line with that key; the default when the key is absent or its value empty.</summary>
    public static string GetVar(string key, string defaultValue)
    {
        Load();
        for (var i = 0; i < keys!.Count; i++)
        {
            if (keys[i] == key)
            {
                return string.IsNullOrEmpty(values![i]) ? defaultValue : values[i];
            }
        }
        return defaultValue;
    }

    /// <summary>The text after the first occurrence of <paramref name="partialKey"/> in the first define that contains it; the default when none does.</summary>
    public static string GetDefine(string partialKey, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(partialKey);
        foreach (var define in _pDefines.Split(' '))
        {
            var at = define.IndexOf(partialKey, StringComparison.Ordinal);
            if (at >= 0)
            {
                return define[(at + partialKey.Length)..];
            }
        }
        return defaultValue;
    }

    /// <summary>The whole text as read (empty when the resource is missing).</summary>
    public static string GetData()
    {
        Load();
        return data!;
    }

    public static string _pBuildDate => GetVar("BUILD_DATE", "1985-08-26 01:20:00");

    public static string _pBambooVersion => GetVar("BAMBOO_VERSION", "0");

    public static string _pProject => GetVar("PROJECT", "TALVEK");

    public static string _pProjectCode => GetVar("PROJECT_CODE", "TALVEK");

    public static string _pBuildId => GetVar("BUILD_ID", "Internal");

    public static string _pTitle => GetVar("TITLE", "Project Title");

    public static string _pPlatform => GetVar("PLATFORM", "Web");

    public static string _pOsVersion => GetVar("OS_VERSION", "");

    public static string _pVersion => GetVar("VERSION", "0");

    public static string _pBundleVersion => GetVar("BUNDLE_VERSION", "0");

    public static string _pDeviceCapabilities => GetVar("DEVICE_CAPS", "");

    /// <summary>"WIDTH", read once; the screen width without it; 0 for a value that is not an integer.</summary>
    public static int _pWidth
    {
        get
        {
            if (_width < 0)
            {
                _width = ReadSize("WIDTH", static screen => screen.Width);
            }
            return _width;
        }
    }

    /// <summary>"HEIGHT", read once; the screen height without it; 0 for a value that is not an integer.</summary>
    public static int _pHeight
    {
        get
        {
            if (_height < 0)
            {
                _height = ReadSize("HEIGHT", static screen => screen.Height);
            }
            return _height;
        }
    }

    public static string _pColour => GetVar("COLOR", "#000");

    public static string _pBundleId => GetVar("BUNDLE_ID", "");

    public static string _pCertificate => GetVar("CERTIFICATE", "");

    public static string _pAppName => GetVar("APP_NAME", "TALVEK");

    public static string _pExportFormat => GetVar("EXPORT_FORMAT", "");

    /// <summary>"SPLIT_APK" read as a boolean; anything else gives false.</summary>
    public static bool _pSplitApk => bool.TryParse(GetVar("SPLIT_APK", "false"), out var split) && split;

    public static bool _pWantAab => string.Equals(_pExportFormat, "aab", StringComparison.OrdinalIgnoreCase);

    public static bool _pWantBitcode => string.Equals(_pExportFormat, "bitcode", StringComparison.OrdinalIgnoreCase);

    public static string _pDefines => GetVar("DEFINES", "");

    private static int ReadSize(string key, Func<Screen, int> screenSize)
    {
        var text = GetVar(key, "");
        if (text.Length == 0)
        {
            var engine = Engine.Current;
            return engine != null ? screenSize(engine.Screen) : 0;
        }
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    private static void Load()
    {
        if (keys != null)
        {
            return;
        }
        var text = Engine.Current?.Resources.LoadText(RESOURCE_NAME) ?? "";
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }
        var newKeys = new List<string>();
        var newValues = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            var clean = line.EndsWith('\r') ? line[..^1] : line;
            var parts = clean.Split('=');
            newKeys.Add(parts[0]);
            Log.Message("Brask added key: " + parts[0]);
            var value = parts.Length > 1 ? parts[1] : "";
            newValues.Add(value);
            Log.Message("Brask added value: " + value);
        }
        data = text;
        values = newValues;
        keys = newKeys;
    }
}
