namespace VelmoEngine.SaveData;

public partial class SaveDataGroup
{
    /// <summary>Whether the group owns the key; a key stored but not listed is adopted.</summary>
    public bool HasKey(string key) => _backend != null && FindKeyData(key) != null;

    /// <summary>The stored Bool value, or the default when there is no backend or the group does not own the key.</summary>
    public bool GetBool(string key, bool defaultValue) => Read(ValueKinds.Bools, key, defaultValue);

    /// <summary>The stored Int value, or the default when there is no backend or the group does not own the key.</summary>
    public int GetInt(string key, int defaultValue) => Read(ValueKinds.Ints, key, defaultValue);

    /// <summary>The stored Long value, or the default when there is no backend or the group does not own the key.</summary>
    public long GetLong(string key, long defaultValue) => Read(ValueKinds.Longs, key, defaultValue);

    /// <summary>The stored ULong value, or the default when there is no backend or the group does not own the key.</summary>
    public ulong GetULong(string key, ulong defaultValue) => Read(ValueKinds.ULongs, key, defaultValue);

    /// <summary>The stored Float value, or the default when there is no backend or the group does not own the key.</summary>
    public float GetFloat(string key, float defaultValue) => Read(ValueKinds.Floats, key, defaultValue);

    /// <summary>The stored Double value, or the default when there is no backend or the group does not own the key.</summary>
    public double GetDouble(string key, double defaultValue) => Read(ValueKinds.Doubles, key, defaultValue);

    /// <summary>The stored String value, or the default when there is no backend or the group does not own the key.</summary>
    public string? GetString(string key, string? defaultValue) => Read(ValueKinds.Strings, key, defaultValue);

    /// <summary>The stored DateTime value, or the default when there is no backend or the group does not own the key.</summary>
    public DateTime GetDateTime(string key, DateTime defaultValue) => Read(ValueKinds.DateTimes, key, defaultValue);

    /// <summary>Stores the Bool value and registers the key with its type; throws for a key holding ':' or ';'.</summary>
    public void SetBool(string key, bool value) => Write(ValueKinds.Bools, key, value);

    /// <summary>Stores the Int value and registers the key with its type; throws for a key holding ':' or ';'.</summary>
    public void SetInt(string key, int value) => Write(ValueKinds.Ints, key, value);

    /// <summary>Stores the Long value and registers the key with its type; throws for a key holding ':' or ';'.</summary>
    public void SetLong(string key, long value) => Write(ValueKinds.Longs, key, value);

    /// <summary>Stores the ULong value and registers the key with its type; throws for a key holding ':' or ';'.</summary>
    public void SetULong(string key, ulong value) => Write(ValueKinds.ULongs, key, value);

    /// <summary>Stores the Float value and registers the key with its type; throws for a key holding ':' or ';'.</summary>
    public void SetFloat(string key, float value) => Write(ValueKinds.Floats, key, value);

    /// <summary>Stores the Double value and registers the key with its type; throws for a key holding ':' or ';'.</summary>
    public void SetDouble(string key, double value) => Write(ValueKinds.Doubles, key, value);

    /// <summary>Stores the String value and registers the key with its type; throws for a key holding ':' or ';'.</summary>
    public void SetString(string key, string value) => Write(ValueKinds.Strings, key, value);

    /// <summary>Stores the DateTime value and registers the key with its type; throws for a key holding ':' or ';'.</summary>
    public void SetDateTime(string key, DateTime value) => Write(ValueKinds.DateTimes, key, value);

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

    /// <summary>
    /// The one typed read: the backend's value under the key's full key, or the default when there is no backend or
    /// the group does not own the key. Through <see cref="ISaveDataGroup"/> a deleted group is refused (logged) first.
    /// </summary>
    internal T Read<T>(ValueKind<T> kind, string key, T defaultValue, bool refuseWhenDeleted = false)
    {
        if (refuseWhenDeleted && !IsUsable())
        {
            return defaultValue;
        }
        return _backend != null && FindKeyData(key) is { } k ? kind.Read(_backend, k._fullKey, defaultValue) : defaultValue;
    }

    /// <summary>
    /// The one typed write: stores the value under the key's full key once <see cref="PrepareSet"/> allows it.
    /// Through <see cref="ISaveDataGroup"/> a deleted group is refused (logged) first.
    /// </summary>
    internal void Write<T>(ValueKind<T> kind, string key, T value, bool refuseWhenDeleted = false)
    {
        if (refuseWhenDeleted && !IsUsable())
        {
            return;
        }
        if (PrepareSet(kind.SetterName, key, kind.Type, out var k))
        {
            kind.Write(_backend!, k._fullKey, value);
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
