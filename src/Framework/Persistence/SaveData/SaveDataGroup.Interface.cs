
namespace VelmoEngine.SaveData;

public partial class SaveDataGroup
{
    /// <summary>False, with the error logged, once the group has been deleted.</summary>
    private bool IsUsable()
    {
        if (!_pIsDeleted)
        {
            return true;
        }
        Log.Error(LOG_TAG + "Group has been deleted: " + _groupId);
        return false;
    }

    bool ISaveDataGroup.HasKey(string key) => IsUsable() && HasKey(key);

    bool ISaveDataGroup.GetBool(string key, bool defaultValue) => IsUsable() ? GetBool(key, defaultValue) : defaultValue;

    void ISaveDataGroup.SetBool(string key, bool value)
    {
        if (IsUsable())
        {
            SetBool(key, value);
        }
    }

    int ISaveDataGroup.GetInt(string key, int defaultValue) => IsUsable() ? GetInt(key, defaultValue) : defaultValue;

    void ISaveDataGroup.SetInt(string key, int value)
    {
        if (IsUsable())
        {
            SetInt(key, value);
        }
    }

    long ISaveDataGroup.GetLong(string key, long defaultValue) => IsUsable() ? GetLong(key, defaultValue) : defaultValue;

    void ISaveDataGroup.SetLong(string key, long value)
    {
        if (IsUsable())
        {
            SetLong(key, value);
        }
    }

    ulong ISaveDataGroup.GetULong(string key, ulong defaultValue) => IsUsable() ? GetULong(key, defaultValue) : defaultValue;

    void ISaveDataGroup.SetULong(string key, ulong value)
    {
        if (IsUsable())
        {
            SetULong(key, value);
        }
    }

    float ISaveDataGroup.GetFloat(string key, float defaultValue) => IsUsable() ? GetFloat(key, defaultValue) : defaultValue;

    void ISaveDataGroup.SetFloat(string key, float value)
    {
        if (IsUsable())
        {
            SetFloat(key, value);
        }
    }

    double ISaveDataGroup.GetDouble(string key, double defaultValue) => IsUsable() ? GetDouble(key, defaultValue) : defaultValue;

    void ISaveDataGroup.SetDouble(string key, double value)
    {
        if (IsUsable())
        {
            SetDouble(key, value);
        }
    }

    string? ISaveDataGroup.GetString(string key, string? defaultValue) => IsUsable() ? GetString(key, defaultValue) : defaultValue;

    void ISaveDataGroup.SetString(string key, string value)
    {
        if (IsUsable())
        {
            SetString(key, value);
        }
    }

    DateTime ISaveDataGroup.GetDateTime(string key, DateTime defaultValue) => IsUsable() ? GetDateTime(key, defaultValue) : defaultValue;

    void ISaveDataGroup.SetDateTime(string key, DateTime value)
    {
        if (IsUsable())
        {
            SetDateTime(key, value);
        }
    }

    void ISaveDataGroup.DeleteAll()
    {
        if (IsUsable())
        {
            DeleteAll();
        }
    }

    void ISaveDataGroup.DeleteKey(string key)
    {
        if (IsUsable())
        {
            DeleteKey(key);
        }
    }

    void ISaveDataGroup.Save()
    {
        if (IsUsable())
        {
            Save();
        }
    }
}
