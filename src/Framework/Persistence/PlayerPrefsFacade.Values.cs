using VelmoEngine.SaveData;
using static VelmoEngine.SaveData.SaveDataGroup;

namespace VelmoEngine;

public static partial class PlayerPrefsFacade
{
    // Reads and writes in the store's encoding of each kind: the direct, untracked backend (it holds no state).
    private static readonly SaveDataBackend_PlayerPrefs s_store = new();

    /// <summary>Whether the store has the key (untracked).</summary>
    public static bool HasKey(string key)
    {
        CheckInitialized();
        return PlayerPrefsUtils._pStore.HasKey(key);
    }

    /// <summary>The stored String value, or "" (untracked).</summary>
    public static string GetString(string key) => GetString(key, "");

    /// <summary>The stored String value, or the default when absent or unreadable (untracked).</summary>
    public static string GetString(string key, string defaultValue) => Get(ValueKinds.Strings, key, defaultValue)!;

    /// <summary>The stored Float value, or 0f (untracked).</summary>
    public static float GetFloat(string key) => GetFloat(key, 0f);

    /// <summary>The stored Float value, or the default when absent or unreadable (untracked).</summary>
    public static float GetFloat(string key, float defaultValue) => Get(ValueKinds.Floats, key, defaultValue);

    /// <summary>The stored Int value, or 0 (untracked).</summary>
    public static int GetInt(string key) => GetInt(key, 0);

    /// <summary>The stored Int value, or the default when absent or unreadable (untracked).</summary>
    public static int GetInt(string key, int defaultValue) => Get(ValueKinds.Ints, key, defaultValue);

    /// <summary>The stored Bool value, or false (untracked).</summary>
    public static bool GetBool(string key) => GetBool(key, false);

    /// <summary>The stored Bool value, or the default when absent or unreadable (untracked).</summary>
    public static bool GetBool(string key, bool defaultValue) => Get(ValueKinds.Bools, key, defaultValue);

    /// <summary>The stored Long value, or 0L (untracked).</summary>
    public static long GetLong(string key) => GetLong(key, 0L);

    /// <summary>The stored Long value, or the default when absent or unreadable (untracked).</summary>
    public static long GetLong(string key, long defaultValue) => Get(ValueKinds.Longs, key, defaultValue);

    /// <summary>The stored ULong value, or 0UL (untracked).</summary>
    public static ulong GetULong(string key) => GetULong(key, 0UL);

    /// <summary>The stored ULong value, or the default when absent or unreadable (untracked).</summary>
    public static ulong GetULong(string key, ulong defaultValue) => Get(ValueKinds.ULongs, key, defaultValue);

    /// <summary>The stored Double value, or 0d (untracked).</summary>
    public static double GetDouble(string key) => GetDouble(key, 0d);

    /// <summary>The stored Double value, or the default when absent or unreadable (untracked).</summary>
    public static double GetDouble(string key, double defaultValue) => Get(ValueKinds.Doubles, key, defaultValue);

    /// <summary>The stored DateTime value, or DateTime.MinValue (untracked).</summary>
    public static DateTime GetDateTime(string key) => GetDateTime(key, DateTime.MinValue);

    /// <summary>The stored DateTime value, or the default when absent or unreadable (untracked).</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue) => Get(ValueKinds.DateTimes, key, defaultValue);

    /// <summary>Stores a string and tracks the key as STRING.</summary>
    public static void SetString(string key, string value) => Set(ValueKinds.Strings, key, value);

    /// <summary>Stores a float and tracks the key as FLOAT.</summary>
    public static void SetFloat(string key, float value) => Set(ValueKinds.Floats, key, value);

    /// <summary>Stores an integer and tracks the key as INT.</summary>
    public static void SetInt(string key, int value) => Set(ValueKinds.Ints, key, value);

    /// <summary>Stores 1 or 0 and tracks the key as BOOL.</summary>
    public static void SetBool(string key, bool value) => Set(ValueKinds.Bools, key, value);

    /// <summary>Stores the integer text and tracks the key as LONG.</summary>
    public static void SetLong(string key, long value) => Set(ValueKinds.Longs, key, value);

    /// <summary>Stores the integer text and tracks the key as ULONG.</summary>
    public static void SetULong(string key, ulong value) => Set(ValueKinds.ULongs, key, value);

    /// <summary>Stores the double text and tracks the key as DOUBLE.</summary>
    public static void SetDouble(string key, double value) => Set(ValueKinds.Doubles, key, value);

    /// <summary>Stores the date-time text and tracks the key as DATE_TIME.</summary>
    public static void SetDateTime(string key, DateTime value) => Set(ValueKinds.DateTimes, key, value);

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

    /// <summary>The one typed read: the store's value of the key in the kind's encoding, or the default.</summary>
    private static T Get<T>(ValueKind<T> kind, string key, T defaultValue)
    {
        CheckInitialized();
        return kind.Read(s_store, key, defaultValue);
    }

    /// <summary>The one typed write: stores the value in the kind's encoding, then tracks the key with the kind's type.</summary>
    private static void Set<T>(ValueKind<T> kind, string key, T value)
    {
        kind.Write(s_store, key, value);
        OnSetKey(key, kind.TrackedType);
    }
}
