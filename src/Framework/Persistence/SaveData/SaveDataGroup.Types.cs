namespace VelmoEngine.SaveData;

public partial class SaveDataGroup
{
    /// <summary>Value type of a key; the member name is the type's text in key lists and entries.</summary>
    public enum EValueType
    {
        UNKNOWN = -1,
        NULL = 0,
        INT = 1,
        FLOAT = 2,
        STRING = 3,
        BOOL = 4,
        LONG = 5,
        ULONG = 6,
        DOUBLE = 7,
        DATE_TIME = 8,
    }

    /// <summary>One row of the value-type table: a type and its text form.</summary>
    public sealed class ValueTypeData
    {
        public readonly EValueType _valueType;
        public readonly string _serializedTypeId;

        public ValueTypeData(EValueType valueType)
        {
            _valueType = valueType;
            _serializedTypeId = valueType.ToString();
        }

        public override string ToString() => _serializedTypeId;
    }

    /// <summary>One key owned by a group: the key as callers give it, where the backend stores it, its type and its debug lock.</summary>
    public sealed class KeyData
    {
        public readonly string _key;
        public readonly string _fullKey;
        public EValueType _valueType;
        public bool _isDebugLocked;

        public KeyData(string key, string fullKey, EValueType valueType)
        {
            _key = key;
            _fullKey = fullKey;
            _valueType = valueType;
        }

        public override string ToString() => _key + ":" + _valueType;
    }

    // Every type but NULL, in this order: UNKNOWN, then the value kinds.
    private static readonly ValueTypeData[] s_valueTypeData =
        [new(EValueType.UNKNOWN), .. Array.ConvertAll(ValueKinds.All, k => new ValueTypeData(k.Type))];

    /// <summary>The table row of a type, or null (NULL has none).</summary>
    public static ValueTypeData? GetValueTypeData(EValueType valueType)
    {
        foreach (var row in s_valueTypeData)
        {
            if (row._valueType == valueType)
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>The table row of a type text, or null; the text must match exactly.</summary>
    public static ValueTypeData? GetValueTypeData(string? serializedTypeId)
    {
        foreach (var row in s_valueTypeData)
        {
            if (row._serializedTypeId == serializedTypeId)
            {
                return row;
            }
        }
        return null;
    }
}
