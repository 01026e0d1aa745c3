namespace VelmoEngine;

public static partial class PlayerPrefsFacade
{
    /// <summary>Whether the store has the key (untracked).</summary>
    public static bool HasKey(string key)
    {
        CheckInitialized();
        return PlayerPrefsUtils._pStore.HasKey(key);
    }

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue)
    {
        CheckInitialized();
        return PlayerPrefsUtils.GetStoredString(key) ?? defaultValue;
    }

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue)
    {
        CheckInitialized();
        return PlayerPrefsUtils._pStore.GetFloat(key, defaultValue);
    }

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue)
    {
        CheckInitialized();
        return PlayerPrefsUtils._pStore.GetInt(key, defaultValue);
    }

    public static bool GetBool(string key) => GetBool(key, false);

    public static bool GetBool(string key, bool defaultValue)
    {
        CheckInitialized();
        return PlayerPrefsUtils.GetBool(key, defaultValue);
    }

    public static long GetLong(string key) => GetLong(key, 0L);

    public static long GetLong(string key, long defaultValue)
    {
        CheckInitialized();
        return PlayerPrefsUtils.GetLong(key, defaultValue);
    }

    public static ulong GetULong(string key) => GetULong(key, 0UL);

    public static ulong GetULong(string key, ulong defaultValue)
    {
        CheckInitialized();
        return PlayerPrefsUtils.GetULong(key, defaultValue);
    }

    public static double GetDouble(string key) => GetDouble(key, 0d);

    public static double GetDouble(string key, double defaultValue)
    {
        CheckInitialized();
        return PlayerPrefsUtils.GetDouble(key, defaultValue);
    }

    public static DateTime GetDateTime(string key) => GetDateTime(key, DateTime.MinValue);

    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        CheckInitialized();
        return PlayerPrefsUtils.GetDateTime(key, defaultValue);
    }

    /// <summary>Stores a string and tracks the key as STRING.</summary>
    public static void SetString(string key, string value)
    {
        PlayerPrefsUtils._pStore.SetString(key, value);
        OnSetKey(key, EValueType.STRING);
    }

    /// <summary>Stores a float and tracks the key as FLOAT.</summary>
    public static void SetFloat(string key, float value)
    {
        PlayerPrefsUtils._pStore.SetFloat(key, value);
        OnSetKey(key, EValueType.FLOAT);
    }

    /// <summary>Stores an integer and tracks the key as INT.</summary>
    public static void SetInt(string key, int value)
    {
        PlayerPrefsUtils._pStore.SetInt(key, value);
        OnSetKey(key, EValueType.INT);
    }

    /// <summary>Stores 1 or 0 and tracks the key as BOOL.</summary>
    public static void SetBool(string key, bool value)
    {
        PlayerPrefsUtils.SetBool(key, value);
        OnSetKey(key, EValueType.BOOL);
    }

    /// <summary>Stores the integer text and tracks the key as LONG.</summary>
    public static void SetLong(string key, long value)
    {
        PlayerPrefsUtils.SetLong(key, value);
        OnSetKey(key, EValueType.LONG);
    }

    /// <summary>Stores the integer text and tracks the key as ULONG.</summary>
    public static void SetULong(string key, ulong value)
    {
        PlayerPrefsUtils.SetULong(key, value);
        OnSetKey(key, EValueType.ULONG);
    }

    /// <summary>Stores the double text and tracks the key as DOUBLE.</summary>
    public static void SetDouble(string key, double value)
    {
        PlayerPrefsUtils.SetDouble(key, value);
        OnSetKey(key, EValueType.DOUBLE);
    }

    /// <summary>Stores the date-time text and tracks the key as DATE_TIME.</summary>
    public static void SetDateTime(string key, DateTime value)
    {
        PlayerPrefsUtils.SetDateTime(key, value);
        OnSetKey(key, EValueType.DATE_TIME);
    }

    /// <summary>Stores the short-date text and tracks the key as DATE_TIME.</summary>
    public static void SetDate(string key, DateTime value)
    {
        PlayerPrefsUtils.SetDate(key, value);
        OnSetKey(key, EValueType.DATE_TIME);
    }

    /// <summary>Deletes the key from the store, and from the tracking if it is tracked.</summary>
    public static void DeleteKey(string key)
    {
        PlayerPrefsUtils._pStore.DeleteKey(key);
        CheckInitialized();
        if (_keyData!.ContainsKey(key))
        {
            _keyDataChanges!.BeginJob();
            _keyData.Remove(key);
            _keyDataChanges.EndJob();
        }
    }

    /// <summary>Empties the whole store (preferences, save data, the document) and the tracking.</summary>
    public static void DeleteAll()
    {
        PlayerPrefsUtils._pStore.DeleteAll();
        CheckInitialized();
        if (_keyData!.Count > 0)
        {
            _keyDataChanges!.BeginJob();
            _keyData = new OrderedDictionary<string, EValueType>(StringComparer.Ordinal);
            _keyDataChanges.EndJob();
        }
    }

    /// <summary>Flushes the store.</summary>
    public static void Save()
    {
        CheckInitialized();
        PlayerPrefsUtils._pStore.Save();
    }
}
