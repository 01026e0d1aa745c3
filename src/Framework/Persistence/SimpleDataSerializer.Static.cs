using System.Text;

namespace VelmoEngine;

public partial class SimpleDataSerializer
{
    /// <summary>Appends key, separator and value, or the null text for an absent value (nothing without one).</summary>
    public static void SerializeKeyValue(string key, string? value, char keyValueSeparator, string? nullValue, StringBuilder builder)
    {
        builder.Append(key).Append(keyValueSeparator);
        if (value != null)
        {
            builder.Append(value);
        }
        else if (nullValue != null)
        {
            builder.Append(nullValue);
        }
    }

    /// <summary>
    /// Appends pairs to the builder without clearing it. Absent keys are skipped, and absent values too unless there is a null text.
    /// </summary>
    public static void SerializePairs(int pairCount, Func<int, string?>? getKey, Func<int, string?>? getValue,
        char pairSeparator, char keyValueSeparator, string? nullValue, StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (getKey == null || getValue == null || pairCount < 1)
        {
            return;
        }
        var written = false;
        for (var i = 0; i < pairCount; i++)
        {
            var key = getKey(i);
            if (key == null)
            {
                continue;
            }
            var value = getValue(i);
            if (value == null && nullValue == null)
            {
                continue;
            }
            if (written)
            {
                builder.Append(pairSeparator);
            }
            SerializeKeyValue(key, value, keyValueSeparator, nullValue, builder);
            written = true;
        }
    }

    /// <summary>Clears the builder and writes records; empty records still get their separators.</summary>
    public static void SerializeRecords(int recordCount, Func<int, int>? getPairCount, Func<int, int, string?>? getKey, Func<int, int, string?>? getValue,
        char recordSeparator, char pairSeparator, char keyValueSeparator, string? nullValue, StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Clear();
        if (getPairCount == null || getKey == null || getValue == null || recordCount < 1)
        {
            return;
        }
        for (var r = 0; r < recordCount; r++)
        {
            if (r > 0)
            {
                builder.Append(recordSeparator);
            }
            var record = r;
            SerializePairs(getPairCount(record), i => getKey(record, i), i => getValue(record, i), pairSeparator, keyValueSeparator, nullValue, builder);
        }
    }

    /// <summary>
    /// Splits a pair at every key/value separator: the first piece is the key, the second the value, further pieces are ignored.
    /// A value equal to the null text is passed as absent. A piece without the separator has no value part and is skipped.
    /// </summary>
    /// <returns>Whether the piece held a pair.</returns>
    public static bool DeserializeKeyValue(string data, Action<string, string?>? setPair, char keyValueSeparator, string? nullValue)
    {
        ArgumentNullException.ThrowIfNull(data);
        var first = data.IndexOf(keyValueSeparator);
        if (first < 0)
        {
            return false;
        }
        var key = data[..first];
        var second = data.IndexOf(keyValueSeparator, first + 1);
        string? value = second < 0 ? data[(first + 1)..] : data[(first + 1)..second];
        if (nullValue != null && value == nullValue)
        {
            value = null;
        }
        setPair?.Invoke(key, value);
        return true;
    }

    /// <summary>Splits at every pair separator, keeping empty pieces; reports the piece count, then each pair.</summary>
    public static void DeserializePairs(string? data, Action<int>? setPairCount, Action<int, string, string?>? setPair,
        char pairSeparator, char keyValueSeparator, string? nullValue)
    {
        if (data == null)
        {
            return;
        }
        var pieces = data.Split(pairSeparator);
        setPairCount?.Invoke(pieces.Length);
        for (var i = 0; i < pieces.Length; i++)
        {
            var index = i;
            DeserializeKeyValue(pieces[i], setPair == null ? null : (k, v) => setPair(index, k, v), keyValueSeparator, nullValue);
        }
    }

    /// <summary>Splits at every record separator (none: one record) and reads each record's pairs.</summary>
    public static void DeserializeRecords(string? data, Action<int>? setRecordCount, Action<int, int>? setPairCount, Action<int, int, string, string?>? setPair,
        char recordSeparator, char pairSeparator, char keyValueSeparator, string? nullValue)
    {
        if (data == null)
        {
            return;
        }
        var records = recordSeparator == INVALID_SEPARATOR ? new[] { data } : data.Split(recordSeparator);
        setRecordCount?.Invoke(records.Length);
        for (var r = 0; r < records.Length; r++)
        {
            var record = r;
            DeserializePairs(records[r],
                setPairCount == null ? null : count => setPairCount(record, count),
                setPair == null ? null : (i, k, v) => setPair(record, i, k, v),
                pairSeparator, keyValueSeparator, nullValue);
        }
    }
}
