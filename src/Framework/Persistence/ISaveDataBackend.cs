namespace VelmoEngine;

/// <summary>Where a save-data group keeps its values. Keys are full keys; a backend keeps no state beyond what it stores.</summary>
public interface ISaveDataBackend
{
    /// <summary>Names the backend in logs.</summary>
    string _pSaveDataBackendId { get; }

    bool HasKey(string key);

    bool GetBool(string key, bool defaultValue);

    int GetInt(string key, int defaultValue);

    long GetLong(string key, long defaultValue);

    ulong GetULong(string key, ulong defaultValue);

    float GetFloat(string key, float defaultValue);

    double GetDouble(string key, double defaultValue);

    string? GetString(string key, string? defaultValue);

    void SetBool(string key, bool value);

    void SetInt(string key, int value);

    void SetLong(string key, long value);

    void SetULong(string key, ulong value);

    void SetFloat(string key, float value);

    void SetDouble(string key, double value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Flushes to persistent storage.</summary>
    void Save();
}
