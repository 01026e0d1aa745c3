using System.Text;

namespace VelmoEngine;

/// <summary>
/// Reads and writes flat text of key/value pairs, optionally grouped into records, with one-character separators.
/// Nothing is escaped: keys and values must not contain the separators. An instance reuses one text builder,
/// so it builds one text at a time.
/// </summary>
public partial class SimpleDataSerializer
{
    public const char DEFAULT_RECORD_SEPARATOR = '#';
    public const char DEFAULT_PAIR_SEPARATOR = ';';
    public const char DEFAULT_KEY_VALUE_SEPARATOR = '=';

    /// <summary>A separator that is not set: with it as record separator the text is one record.</summary>
    public const char INVALID_SEPARATOR = '\0';

    public const string LOG_TAG = "[SimpleDataSerializer] ";

    private readonly char _recordSeparator;
    private readonly char _pairSeparator;
    private readonly char _keyValueSeparator;
    private readonly string? _nullValue;
    private readonly StringBuilder _sb = new();

    /// <summary>Separators '#', ';' and '=', no null text.</summary>
    public SimpleDataSerializer()
        : this(DEFAULT_RECORD_SEPARATOR, DEFAULT_PAIR_SEPARATOR, DEFAULT_KEY_VALUE_SEPARATOR, null)
    {
    }

    /// <summary>Separators '#', ';' and '=', with the given null text.</summary>
    public SimpleDataSerializer(string? nullValue)
        : this(DEFAULT_RECORD_SEPARATOR, DEFAULT_PAIR_SEPARATOR, DEFAULT_KEY_VALUE_SEPARATOR, nullValue)
    {
    }

    /// <summary>Pairs only (no records), with the given separators and null text.</summary>
    public SimpleDataSerializer(char pairSeparator, char keyValueSeparator, string? nullValue)
        : this(INVALID_SEPARATOR, pairSeparator, keyValueSeparator, nullValue)
    {
    }

    /// <summary>Records of pairs, with the given separators and null text.</summary>
    public SimpleDataSerializer(char recordSeparator, char pairSeparator, char keyValueSeparator, string? nullValue)
    {
        if (pairSeparator == INVALID_SEPARATOR || keyValueSeparator == INVALID_SEPARATOR)
        {
            throw new ArgumentException("The pair and key/value separators must be set.");
        }
        if (pairSeparator == keyValueSeparator || recordSeparator == pairSeparator || recordSeparator == keyValueSeparator)
        {
            throw new ArgumentException("The separators must differ from each other.");
        }
        _recordSeparator = recordSeparator;
        _pairSeparator = pairSeparator;
        _keyValueSeparator = keyValueSeparator;
        _nullValue = nullValue;
    }

    public char _pRecordSeparator => _recordSeparator;

    public char _pPairSeparator => _pairSeparator;

    public char _pKeyValueSeparator => _keyValueSeparator;

    /// <summary>Text written for an absent value and read back as one; null when absent values are skipped.</summary>
    public string? _pNullValue => _nullValue;

    /// <summary>Writes pairs joined by the pair separator and returns the text.</summary>
    public string SerializePairs(int pairCount, Func<int, string?>? getKey, Func<int, string?>? getValue)
    {
        _sb.Clear();
        SerializePairs(pairCount, getKey, getValue, _pairSeparator, _keyValueSeparator, _nullValue, _sb);
        return _sb.ToString();
    }

    /// <summary>Writes records joined by the record separator and returns the text.</summary>
    public string SerializeRecords(int recordCount, Func<int, int>? getPairCount, Func<int, int, string?>? getKey, Func<int, int, string?>? getValue)
    {
        if (_recordSeparator == INVALID_SEPARATOR && recordCount > 1)
        {
            throw new InvalidOperationException("This serializer has no record separator, so it writes one record at most.");
        }
        SerializeRecords(recordCount, getPairCount, getKey, getValue, _recordSeparator, _pairSeparator, _keyValueSeparator, _nullValue, _sb);
        return _sb.ToString();
    }

    /// <summary>Reads pairs: the number of pieces first, then every piece that has a key and a value part.</summary>
    public void DeserializePairs(string? data, Action<int>? setPairCount, Action<int, string, string?>? setPair) =>
        DeserializePairs(data, setPairCount, setPair, _pairSeparator, _keyValueSeparator, _nullValue);

    /// <summary>Reads records of pairs; without a record separator the whole text is one record.</summary>
    public void DeserializeRecords(string? data, Action<int>? setRecordCount, Action<int, int>? setPairCount, Action<int, int, string, string?>? setPair) =>
        DeserializeRecords(data, setRecordCount, setPairCount, setPair, _recordSeparator, _pairSeparator, _keyValueSeparator, _nullValue);
}
