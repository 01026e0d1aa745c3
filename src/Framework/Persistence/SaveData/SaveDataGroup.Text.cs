using System.Text;

namespace VelmoEngine.SaveData;

public partial class SaveDataGroup
{
    /// <summary>The stored value of a key as text, for the debug pages; null (logged) for a type without a text form.</summary>
    public string? GetValue(string key, ValueTypeData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        switch (row._valueType)
        {
            case EValueType.INT:
                return ValueText.FormatInt(GetInt(key, 0));
            case EValueType.FLOAT:
                return ValueText.FormatFloat(GetFloat(key, 0f));
            case EValueType.DOUBLE:
                return ValueText.FormatDouble(GetDouble(key, 0d));
            case EValueType.STRING:
                return GetString(key, null);
            case EValueType.BOOL:
                return ValueText.FormatBool(GetBool(key, false));
            case EValueType.LONG:
                return ValueText.FormatLong(GetLong(key, 0L));
            case EValueType.ULONG:
                return ValueText.FormatULong(GetULong(key, 0UL));
            case EValueType.DATE_TIME:
                return ValueText.FormatDateTime(GetDateTime(key, DateTime.MinValue));
            default:
                Log.Error(LOG_TAG + "GetValue: Unexpected value type: " + row._serializedTypeId);
                return null;
        }
    }

    /// <summary>One key as key|type|value (as GOLD|INT|250), or null when it cannot be shown.</summary>
    public string? SerializeEntry(string key)
    {
        if (_backend == null)
        {
            return null;
        }
        var k = FindKeyData(key);
        if (k == null)
        {
            Log.Message(LOG_TAG + "SerializeEntry: Failed to find key: " + key);
            return null;
        }
        var row = GetValueTypeData(k._valueType);
        if (row == null)
        {
            Log.Message(LOG_TAG + "SerializeEntry: Failed to find value type data for type: " + TypeName(k._valueType));
            return null;
        }
        var text = GetValue(key, row);
        if (text == null)
        {
            Log.Message(LOG_TAG + "SerializeEntry: Failed to get value string for key: " + key);
            return null;
        }
        return key + "|" + row._serializedTypeId + "|" + text;
    }

    /// <summary>Every owned key's entry in list order, each followed by "\n"; keys that cannot be shown are logged and left out.</summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        var list = _keyDataList.ToArray();
        for (var i = 0; i < list.Length; i++)
        {
            var entry = SerializeEntry(list[i]._key);
            if (string.IsNullOrEmpty(entry))
            {
                Log.Error(LOG_TAG + "Serialize: Failed to serialize entry: " + ValueText.FormatInt(i) + ": " + list[i]._key);
                continue;
            }
            sb.Append(entry).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Parses a value text for the row's type and stores it with the typed setter; false (logged) when it does not parse.</summary>
    public bool SetValue(string key, string text, ValueTypeData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        text ??= "";
        switch (row._valueType)
        {
            case EValueType.INT:
                if (!ValueText.TryParseInt(text, out var i))
                {
                    return ParseFailed("int", text);
                }
                SetInt(key, i);
                return true;
            case EValueType.FLOAT:
                if (!ValueText.TryParseFloat(text, out var f))
                {
                    return ParseFailed("float", text);
                }
                SetFloat(key, f);
                return true;
            case EValueType.BOOL:
                if (!ValueText.TryParseBool(text, out var b))
                {
                    return ParseFailed("bool", text);
                }
                SetBool(key, b);
                return true;
            case EValueType.LONG:
                if (!ValueText.TryParseLong(text, out var l))
                {
                    return ParseFailed("long", text);
                }
                SetLong(key, l);
                return true;
            case EValueType.ULONG:
                if (!ValueText.TryParseULong(text, out var u))
                {
                    return ParseFailed("ulong", text);
                }
                SetULong(key, u);
                return true;
            case EValueType.DOUBLE:
                if (!ValueText.TryParseDouble(text, out var d))
                {
                    return ParseFailed("double", text);
                }
                SetDouble(key, d);
                return true;
            case EValueType.DATE_TIME:
                if (!ValueText.TryParseDateTime(text, out var dt))
                {
                    return ParseFailed("DateTime", text);
                }
                SetDateTime(key, dt);
                return true;
            case EValueType.STRING:
                SetString(key, text);
                return true;
            default:
                Log.Error(LOG_TAG + "SetValue: Unexpected value type: " + row._serializedTypeId);
                return false;
        }
    }

    private bool ParseFailed(string typeName, string text)
    {
        Log.Error(LOG_TAG + "SetValue: Failed to parse value as " + typeName + ": " + text);
        return false;
    }
}
