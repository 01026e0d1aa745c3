
namespace VelmoEngine;

/// <summary>The stored encodings of values over the engine's preference store: bool as integer 1 or 0, the rest as text.</summary>
public static class PlayerPrefsUtils
{
    /// <summary>A parser: success and the value read from a text.</summary>
    public delegate bool TryParseFunc<T>(string text, out T value);

    /// <summary>The current engine's preference store.</summary>
    public static PreferenceStore _pStore =>
        Engine.Current?.Prefs ?? throw new InvalidOperationException("No engine runs on this thread: the preference store is the current engine's.");

    /// <summary>True for any non-zero stored integer; the default when there is none.</summary>
    public static bool GetBool(string saveKey, bool defaultValue) => _pStore.GetInt(saveKey, defaultValue ? 1 : 0) != 0;

    /// <summary>Stores 1 or 0.</summary>
    public static void SetBool(string saveKey, bool value) => _pStore.SetInt(saveKey, value ? 1 : 0);

    public static long GetLong(string saveKey, long defaultValue) => GetStringAsValue<long>(saveKey, defaultValue, ValueText.TryParseLong);

    public static ulong GetULong(string saveKey, ulong defaultValue) => GetStringAsValue<ulong>(saveKey, defaultValue, ValueText.TryParseULong);

    public static double GetDouble(string saveKey, double defaultValue) => GetStringAsValue<double>(saveKey, defaultValue, ValueText.TryParseDouble);

    public static void SetLong(string saveKey, long value) => SetValueAsString(saveKey, value, ValueText.FormatLong);

    public static void SetULong(string saveKey, ulong value) => SetValueAsString(saveKey, value, ValueText.FormatULong);

    public static void SetDouble(string saveKey, double value) => SetValueAsString(saveKey, value, ValueText.FormatDouble);

    /// <summary>The stored date-time, or the default when absent, not a string, empty or unreadable.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        var text = GetStoredString(key);
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }
        return ValueText.TryParseDateTime(text, out var value) ? value : defaultValue;
    }

    /// <summary>Stores the date-time text.</summary>
    public static void SetDateTime(string key, DateTime value) => _pStore.SetString(key, ValueText.FormatDateTime(value));

    /// <summary>Stores the short-date text.</summary>
    public static void SetDate(string key, DateTime value) => _pStore.SetString(key, ValueText.FormatDate(value));

    /// <summary>
    /// A text-encoded read: the default without the key; otherwise the stored string (empty when the entry is not a string)
    /// parsed with the given parser, the default when that fails.
    /// </summary>
    public static T GetStringAsValue<T>(string saveKey, T defaultValue, TryParseFunc<T> tryParseFunc)
    {
        ArgumentNullException.ThrowIfNull(tryParseFunc);
        var store = _pStore;
        if (!store.HasKey(saveKey))
        {
            return defaultValue;
        }
        var text = store.KindOf(saveKey) == PreferenceKind.String ? store.GetString(saveKey, "") : "";
        return tryParseFunc(text, out var value) ? value : defaultValue;
    }

    /// <summary>Stores a value's text form with the store's string setter.</summary>
    public static void SetValueAsString<T>(string saveKey, T value, Func<T, string> format)
    {
        ArgumentNullException.ThrowIfNull(format);
        _pStore.SetString(saveKey, format(value));
    }

    /// <summary>The stored string, or null when the key is missing or holds another kind.</summary>
    internal static string? GetStoredString(string key)
    {
        var store = _pStore;
        return store.KindOf(key) == PreferenceKind.String ? store.GetString(key, "") : null;
    }
}
