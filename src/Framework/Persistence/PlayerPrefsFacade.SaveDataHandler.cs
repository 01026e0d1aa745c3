using VelmoEngine.SaveData;

namespace VelmoEngine;

public static partial class PlayerPrefsFacade
{
    /// <summary>
    /// The default save-data backend: reads straight from the store, writes and deletes through the tracked facade,
    /// so the tracking document knows every saved key.
    /// </summary>
    public class SaveDataHandler : SaveDataBackend_PlayerPrefs
    {
        public override string _pSaveDataBackendId => "PlayerPrefsFacade";

        public override void SetBool(string key, bool value) => PlayerPrefsFacade.SetBool(key, value);

        public override void SetInt(string key, int value) => PlayerPrefsFacade.SetInt(key, value);

        public override void SetLong(string key, long value) => PlayerPrefsFacade.SetLong(key, value);

        public override void SetULong(string key, ulong value) => PlayerPrefsFacade.SetULong(key, value);

        public override void SetFloat(string key, float value) => PlayerPrefsFacade.SetFloat(key, value);

        public override void SetDouble(string key, double value) => PlayerPrefsFacade.SetDouble(key, value);

        public override void SetString(string key, string value) => PlayerPrefsFacade.SetString(key, value);

        public override void DeleteKey(string key) => PlayerPrefsFacade.DeleteKey(key);
    }
}
