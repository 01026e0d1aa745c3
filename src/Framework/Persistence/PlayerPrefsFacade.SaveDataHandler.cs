namespace VelmoEngine;

public static partial class PlayerPrefsFacade
{
    /// <summary>
    /// The default save-data backend: reads straight from the store, writes and deletes through the tracked facade,
    /// so the tracking document knows every saved key.
    /// </summary>
    public class SaveDataHandler : ISaveDataBackend
    {
        public string _pSaveDataBackendId => "PlayerPrefsFacade";

        public bool HasKey(string key) => PlayerPrefsUtils._pStore.HasKey(key);

        public bool GetBool(string key, bool defaultValue) => PlayerPrefsUtils.GetBool(key, defaultValue);

        public int GetInt(string key, int defaultValue) => PlayerPrefsUtils._pStore.GetInt(key, defaultValue);

        public long GetLong(string key, long defaultValue) => PlayerPrefsUtils.GetLong(key, defaultValue);

        public ulong GetULong(string key, ulong defaultValue) => PlayerPrefsUtils.GetULong(key, defaultValue);

        public float GetFloat(string key, float defaultValue) => PlayerPrefsUtils._pStore.GetFloat(key, defaultValue);

        public double GetDouble(string key, double defaultValue) => PlayerPrefsUtils.GetDouble(key, defaultValue);

        public string? GetString(string key, string? defaultValue) => PlayerPrefsUtils.GetStoredString(key) ?? defaultValue;

        public void SetBool(string key, bool value) => PlayerPrefsFacade.SetBool(key, value);

        public void SetInt(string key, int value) => PlayerPrefsFacade.SetInt(key, value);

        public void SetLong(string key, long value) => PlayerPrefsFacade.SetLong(key, value);

        public void SetULong(string key, ulong value) => PlayerPrefsFacade.SetULong(key, value);

        public void SetFloat(string key, float value) => PlayerPrefsFacade.SetFloat(key, value);

        public void SetDouble(string key, double value) => PlayerPrefsFacade.SetDouble(key, value);

        public void SetString(string key, string value) => PlayerPrefsFacade.SetString(key, value);

        public void DeleteKey(string key) => PlayerPrefsFacade.DeleteKey(key);

        public void Save() => PlayerPrefsUtils._pStore.Save();
    }
}
