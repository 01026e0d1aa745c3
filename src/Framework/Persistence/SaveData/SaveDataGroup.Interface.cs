
/*
 * The members of SaveDataGroup that callers reach through ISaveDataGroup, each refusing to work on
 * a deleted group. HasKey, DeleteAll, DeleteKey and Save ask IsUsable first, while the typed
 * getters and setters pass refuseWhenDeleted to the shared Read and Write. The flag they depend on
 * is set by SaveDataFacade.DeleteSaveDataGroup after it has emptied and forgotten the group.
 */
namespace VelmoEngine.SaveData;

public partial class SaveDataGroup
{
    /// <summary>False, with the error logged, once the group has been deleted.</summary>
    private bool IsUsable()
    {
        // A group created later under the same id is a new object with the same stored key prefix,
        // so an old reference must stay refused or it would reach the new group's entries.
        if (!_pIsDeleted)
        {
            return true;
        }
        Log.Error(LOG_TAG + "Group has been deleted: " + _groupId);
        return false;
    }

    /// <summary>
    /// When the group is deleted, the right side is not evaluated; there the plain name means the
    /// class's own HasKey, since an explicit member cannot be called by its simple name.
    /// </summary>
    bool ISaveDataGroup.HasKey(string key) => IsUsable() && HasKey(key);

    bool ISaveDataGroup.GetBool(string key, bool defaultValue) => Read(ValueKinds.Bools, key, defaultValue, refuseWhenDeleted: true);

    int ISaveDataGroup.GetInt(string key, int defaultValue) => Read(ValueKinds.Ints, key, defaultValue, refuseWhenDeleted: true);

    long ISaveDataGroup.GetLong(string key, long defaultValue) => Read(ValueKinds.Longs, key, defaultValue, refuseWhenDeleted: true);

    ulong ISaveDataGroup.GetULong(string key, ulong defaultValue) => Read(ValueKinds.ULongs, key, defaultValue, refuseWhenDeleted: true);

    float ISaveDataGroup.GetFloat(string key, float defaultValue) => Read(ValueKinds.Floats, key, defaultValue, refuseWhenDeleted: true);

    double ISaveDataGroup.GetDouble(string key, double defaultValue) => Read(ValueKinds.Doubles, key, defaultValue, refuseWhenDeleted: true);

    string? ISaveDataGroup.GetString(string key, string? defaultValue) => Read(ValueKinds.Strings, key, defaultValue, refuseWhenDeleted: true);

    DateTime ISaveDataGroup.GetDateTime(string key, DateTime defaultValue) => Read(ValueKinds.DateTimes, key, defaultValue, refuseWhenDeleted: true);

    /// <summary>
    /// The setters return nothing, so a caller cannot see from the call that a write was refused.
    /// </summary>
    void ISaveDataGroup.SetBool(string key, bool value) => Write(ValueKinds.Bools, key, value, refuseWhenDeleted: true);

    void ISaveDataGroup.SetInt(string key, int value) => Write(ValueKinds.Ints, key, value, refuseWhenDeleted: true);

    void ISaveDataGroup.SetLong(string key, long value) => Write(ValueKinds.Longs, key, value, refuseWhenDeleted: true);

    void ISaveDataGroup.SetULong(string key, ulong value) => Write(ValueKinds.ULongs, key, value, refuseWhenDeleted: true);

    void ISaveDataGroup.SetFloat(string key, float value) => Write(ValueKinds.Floats, key, value, refuseWhenDeleted: true);

    void ISaveDataGroup.SetDouble(string key, double value) => Write(ValueKinds.Doubles, key, value, refuseWhenDeleted: true);

    void ISaveDataGroup.SetString(string key, string value) => Write(ValueKinds.Strings, key, value, refuseWhenDeleted: true);

    void ISaveDataGroup.SetDateTime(string key, DateTime value) => Write(ValueKinds.DateTimes, key, value, refuseWhenDeleted: true);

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
        // SaveDataFacade.Save calls the class's own Save and skips this check; deleted groups have
        // already left its list.
        if (IsUsable())
        {
            Save();
        }
    }
}
