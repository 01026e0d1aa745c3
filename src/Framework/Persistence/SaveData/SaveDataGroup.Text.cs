using System.Text;

namespace VelmoEngine.SaveData;

public partial class SaveDataGroup
{
    /// <summary>The stored value of a key as text, for the debug pages; null (logged) for a type without a text form.</summary>
    public string? GetValue(string key, ValueTypeData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var kind = ValueKinds.Of(row._valueType);
        if (kind == null)
        {
            Log.Error(LOG_TAG + "GetValue: Unexpected value type: " + row._serializedTypeId);
            return null;
        }
        return kind.ReadText(this, key);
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
        var kind = ValueKinds.Of(row._valueType);
        if (kind == null)
        {
            Log.Error(LOG_TAG + "SetValue: Unexpected value type: " + row._serializedTypeId);
            return false;
        }
        return kind.WriteText(this, key, text ?? "");
    }

    /// <summary>Logs a value text that does not parse as the kind's type.</summary>
    internal void LogParseFailure(string typeName, string text) =>
        Log.Error(LOG_TAG + "SetValue: Failed to parse value as " + typeName + ": " + text);
}
