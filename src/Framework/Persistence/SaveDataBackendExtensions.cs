namespace VelmoEngine;

/// <summary>Date-time values on any save-data backend, stored as text through its string setter.</summary>
public static class SaveDataBackendExtensions
{
    /// <summary>The stored date-time, or the default when absent, empty or unreadable.</summary>
    public static DateTime GetDateTime(this ISaveDataBackend backend, string key, DateTime defaultValue)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var text = backend.GetString(key, null);
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }
        return ValueText.TryParseDateTime(text, out var value) ? value : defaultValue;
    }

    /// <summary>Stores the date-time text (whole seconds, no kind).</summary>
    public static void SetDateTime(this ISaveDataBackend backend, string key, DateTime value)
    {
        ArgumentNullException.ThrowIfNull(backend);
        backend.SetString(key, ValueText.FormatDateTime(value));
    }

    /// <summary>Stores the short-date text only.</summary>
    public static void SetDate(this ISaveDataBackend backend, string key, DateTime value)
    {
        ArgumentNullException.ThrowIfNull(backend);
        backend.SetString(key, ValueText.FormatDate(value));
    }
}
