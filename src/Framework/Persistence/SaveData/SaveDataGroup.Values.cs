using Platform;

namespace VelmoEngine.SaveData;

public partial class SaveDataGroup
{
    /// <summary>Whether the group owns the key; a key stored but not listed is adopted.</summary>
    public bool HasKey(string key) => _backend != null && FindKeyData(key) != null;

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public bool GetBool(string key, bool defaultValue) =>
        _backend != null && FindKeyData(key) is { } k ? _backend!.GetBool(k._fullKey, defaultValue) : defaultValue;

    /// <summary>Stores the value and registers the key as BOOL; throws for a key holding ':' or ';'.</summary>
    public void SetBool(string key, bool value)
    {
        if (PrepareSet("SetBool", key, EValueType.BOOL, out var k))
        {
            _backend!.SetBool(k._fullKey, value);
        }
    }

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public int GetInt(string key, int defaultValue) =>
        _backend != null && FindKeyData(key) is { } k ? _backend!.GetInt(k._fullKey, defaultValue) : defaultValue;

    /// <summary>Stores the value and registers the key as INT; throws for a key holding ':' or ';'.</summary>
    public void SetInt(string key, int value)
    {
        if (PrepareSet("SetInt", key, EValueType.INT, out var k))
        {
            _backend!.SetInt(k._fullKey, value);
        }
    }

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public long GetLong(string key, long defaultValue) =>
        _backend != null && FindKeyData(key) is { } k ? _backend!.GetLong(k._fullKey, defaultValue) : defaultValue;

    /// <summary>Stores the value and registers the key as LONG; throws for a key holding ':' or ';'.</summary>
    public void SetLong(string key, long value)
    {
        if (PrepareSet("SetLong", key, EValueType.LONG, out var k))
        {
            _backend!.SetLong(k._fullKey, value);
        }
    }

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public ulong GetULong(string key, ulong defaultValue) =>
        _backend != null && FindKeyData(key) is { } k ? _backend!.GetULong(k._fullKey, defaultValue) : defaultValue;

    /// <summary>Stores the value and registers the key as ULONG; throws for a key holding ':' or ';'.</summary>
    public void SetULong(string key, ulong value)
    {
        if (PrepareSet("SetULong", key, EValueType.ULONG, out var k))
        {
            _backend!.SetULong(k._fullKey, value);
        }
    }

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public float GetFloat(string key, float defaultValue) =>
        _backend != null && FindKeyData(key) is { } k ? _backend!.GetFloat(k._fullKey, defaultValue) : defaultValue;

    /// <summary>Stores the value and registers the key as FLOAT; throws for a key holding ':' or ';'.</summary>
    public void SetFloat(string key, float value)
    {
        if (PrepareSet("SetFloat", key, EValueType.FLOAT, out var k))
        {
            _backend!.SetFloat(k._fullKey, value);
        }
    }

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public double GetDouble(string key, double defaultValue) =>
        _backend != null && FindKeyData(key) is { } k ? _backend!.GetDouble(k._fullKey, defaultValue) : defaultValue;

    /// <summary>Stores the value and registers the key as DOUBLE; throws for a key holding ':' or ';'.</summary>
    public void SetDouble(string key, double value)
    {
        if (PrepareSet("SetDouble", key, EValueType.DOUBLE, out var k))
        {
            _backend!.SetDouble(k._fullKey, value);
        }
    }

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public string? GetString(string key, string? defaultValue) =>
        _backend != null && FindKeyData(key) is { } k ? _backend!.GetString(k._fullKey, defaultValue) : defaultValue;

    /// <summary>Stores the value and registers the key as STRING; throws for a key holding ':' or ';'.</summary>
    public void SetString(string key, string value)
    {
        if (PrepareSet("SetString", key, EValueType.STRING, out var k))
        {
            _backend!.SetString(k._fullKey, value);
        }
    }

    /// <summary>The stored value, or the default when there is no backend or the group does not own the key.</summary>
    public DateTime GetDateTime(string key, DateTime defaultValue) =>
        _backend != null && FindKeyData(key) is { } k ? _backend!.GetDateTime(k._fullKey, defaultValue) : defaultValue;

    /// <summary>Stores the value and registers the key as DATE_TIME; throws for a key holding ':' or ';'.</summary>
    public void SetDateTime(string key, DateTime value)
    {
        if (PrepareSet("SetDateTime", key, EValueType.DATE_TIME, out var k))
        {
            _backend!.SetDateTime(k._fullKey, value);
        }
    }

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
