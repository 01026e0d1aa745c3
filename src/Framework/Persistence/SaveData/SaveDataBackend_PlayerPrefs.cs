/*
 * Passes typed reads and writes on to the current engine's preference store. Int, float and string
 * go to the store as they are, while bool, long, ulong and double pass through PlayerPrefsUtils,
 * which encodes them as an integer or as text. The store is looked up on each call, so an instance
 * holds no state, follows a change of engine, and throws InvalidOperationException when no engine
 * runs on the thread.
 */
namespace VelmoEngine.SaveData;

/// <summary>
/// A save-data backend straight over the engine's preference store; nothing is tracked. Reads are shared with
/// <see cref="PlayerPrefsFacade.SaveDataHandler"/>, which overrides the writes to track them.
/// </summary>
public class SaveDataBackend_PlayerPrefs : ISaveDataBackend
{
    public virtual string _pSaveDataBackendId => "PlayerPrefs";

    /// <summary>
    /// True for an entry of another kind too, so GetString can still return its default for a key
    /// reported here.
    /// </summary>
    public bool HasKey(string key) => PlayerPrefsUtils._pStore.HasKey(key);

    public bool GetBool(string key, bool defaultValue) => PlayerPrefsUtils.GetBool(key, defaultValue);

    public int GetInt(string key, int defaultValue) => PlayerPrefsUtils._pStore.GetInt(key, defaultValue);

    public long GetLong(string key, long defaultValue) => PlayerPrefsUtils.GetLong(key, defaultValue);

    public ulong GetULong(string key, ulong defaultValue) => PlayerPrefsUtils.GetULong(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => PlayerPrefsUtils._pStore.GetFloat(key, defaultValue);

    public double GetDouble(string key, double defaultValue) => PlayerPrefsUtils.GetDouble(key, defaultValue);

    /// <summary>
    /// Only null falls through to the default: a stored empty string is returned as it is.
    /// </summary>
    public string? GetString(string key, string? defaultValue) => PlayerPrefsUtils.GetStoredString(key) ?? defaultValue;

    public virtual void SetBool(string key, bool value) => PlayerPrefsUtils.SetBool(key, value);

    public virtual void SetInt(string key, int value) => PlayerPrefsUtils._pStore.SetInt(key, value);

    /// <summary>
    /// Stored as text, so it must be read back with GetLong; GetString on the same key returns that
    /// text.
    /// </summary>
    public virtual void SetLong(string key, long value) => PlayerPrefsUtils.SetLong(key, value);

    public virtual void SetULong(string key, ulong value) => PlayerPrefsUtils.SetULong(key, value);

    public virtual void SetFloat(string key, float value) => PlayerPrefsUtils._pStore.SetFloat(key, value);

    public virtual void SetDouble(string key, double value) => PlayerPrefsUtils.SetDouble(key, value);

    public virtual void SetString(string key, string value) => PlayerPrefsUtils._pStore.SetString(key, value);

    public virtual void DeleteKey(string key) => PlayerPrefsUtils._pStore.DeleteKey(key);

    public void Save() => PlayerPrefsUtils._pStore.Save();
}
