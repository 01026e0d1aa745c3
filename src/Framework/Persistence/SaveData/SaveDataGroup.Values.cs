
namespace VelmoEngine.SaveData;

public partial class SaveDataGroup
{
    /// <summary>Whether the group owns the key; a key stored but not listed is adopted.</summary>
    public bool HasKey(string key) => _backend != null && FindKeyData(key) != null;

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public bool GetBool(string key, bool defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetBool(k, d));

    /// <summary>Stores the value and registers the key as BOOL; throws for a key holding ':' or ';'.</summary>
    public void SetBool(string key, bool value) => Set("SetBool", key, EValueType.BOOL, value, static (b, k, v) => b.SetBool(k, v));

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public int GetInt(string key, int defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetInt(k, d));

    /// <summary>Stores the value and registers the key as INT; throws for a key holding ':' or ';'.</summary>
    public void SetInt(string key, int value) => Set("SetInt", key, EValueType.INT, value, static (b, k, v) => b.SetInt(k, v));

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public long GetLong(string key, long defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetLong(k, d));

    /// <summary>Stores the value and registers the key as LONG; throws for a key holding ':' or ';'.</summary>
    public void SetLong(string key, long value) => Set("SetLong", key, EValueType.LONG, value, static (b, k, v) => b.SetLong(k, v));

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public ulong GetULong(string key, ulong defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetULong(k, d));

    /// <summary>Stores the value and registers the key as ULONG; throws for a key holding ':' or ';'.</summary>
    public void SetULong(string key, ulong value) => Set("SetULong", key, EValueType.ULONG, value, static (b, k, v) => b.SetULong(k, v));

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public float GetFloat(string key, float defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetFloat(k, d));

    /// <summary>Stores the value and registers the key as FLOAT; throws for a key holding ':' or ';'.</summary>
    public void SetFloat(string key, float value) => Set("SetFloat", key, EValueType.FLOAT, value, static (b, k, v) => b.SetFloat(k, v));

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public double GetDouble(string key, double defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetDouble(k, d));

    /// <summary>Stores the value and registers the key as DOUBLE; throws for a key holding ':' or ';'.</summary>
    public void SetDouble(string key, double value) => Set("SetDouble", key, EValueType.DOUBLE, value, static (b, k, v) => b.SetDouble(k, v));

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public string? GetString(string key, string? defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetString(k, d));

    /// <summary>Stores the value and registers the key as STRING; throws for a key holding ':' or ';'.</summary>
    public void SetString(string key, string value) => Set("SetString", key, EValueType.STRING, value, static (b, k, v) => b.SetString(k, v));

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public DateTime GetDateTime(string key, DateTime defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetDateTime(k, d));

    /// <summary>Stores the value and registers the key as DATE_TIME; throws for a key holding ':' or ';'.</summary>
    public void SetDateTime(string key, DateTime value) => Set("SetDateTime", key, EValueType.DATE_TIME, value, static (b, k, v) => b.SetDateTime(k, v));

    /// <summary>Deletes the key from the backend and from the list, unless the group or the key is debug-locked.</summary>
    public void DeleteKey(string key)
    {
        if (_backend == null)
        {
            return;
        }
        if (_isDebugLocked)
        {
            Log.Warning(LOG_TAG + "DeleteKey( " + key + " ): Group debug locked");
            return;
        }
        var k = FindKeyData(key);
        if (k == null)
        {
            return;
        }
        if (k._isDebugLocked)
        {
            Log.Warning(LOG_TAG + "DeleteKey( " + key + " ): Key debug locked");
            return;
        }
        _backend.DeleteKey(k._fullKey);
        RemoveKeyData(key);
    }

    /// <summary>Deletes every unlocked key (the stored key list with them) and forgets all keys.</summary>
    public void DeleteAll()
    {
        if (_backend == null)
        {
            return;
        }
        if (_isDebugLocked)
        {
            Log.Warning(LOG_TAG + "DeleteAll: Group debug locked");
            return;
        }
        foreach (var k in _keyDataList.ToArray())
        {
            if (k._isDebugLocked)
            {
                Log.Warning(LOG_TAG + "DeleteAll: Key debug locked: " + k._key);
                continue;
            }
            _backend.DeleteKey(k._fullKey);
        }
        RemoveAllKeyData();
    }

    /// <summary>Raises <see cref="_OnPreSave"/>, then flushes the backend.</summary>
    public void Save()
    {
        if (_backend == null)
        {
            return;
        }
        _OnPreSave?.Invoke();
        _backend.Save();
    }

    /// <summary>The backend's value under the key's full key, or the default when there is no backend or the group does not own the key.</summary>
    private T Get<T>(string key, T defaultValue, Func<ISaveDataBackend, string, T, T> read) =>
        _backend != null && FindKeyData(key) is { } k ? read(_backend, k._fullKey, defaultValue) : defaultValue;

    /// <summary>Stores the value under the key's full key once <see cref="PrepareSet"/> allows it.</summary>
    private void Set<T>(string operation, string key, EValueType valueType, T value, Action<ISaveDataBackend, string, T> write)
    {
        if (PrepareSet(operation, key, valueType, out var k))
        {
            write(_backend!, k._fullKey, value);
        }
    }

    /// <summary>The checks every typed setter makes before it stores: key, backend, group lock, registration, key lock.</summary>
    private bool PrepareSet(string operation, string key, EValueType valueType, out KeyData k)
    {
        ValidateKey(key);
        k = null!;
        if (_backend == null)
        {
            Log.Error(LOG_TAG + operation + "( " + key + " ): No backend");
            return false;
        }
        if (_isDebugLocked)
        {
            Log.Warning(LOG_TAG + operation + "( " + key + " ): Group debug locked");
            return false;
        }
        k = EnsureKeyData(key, valueType);
        if (k._isDebugLocked)
        {
            // The key stays registered.
            Log.Warning(LOG_TAG + operation + "( " + key + " ): Key debug locked");
            return false;
        }
        return true;
    }
}
