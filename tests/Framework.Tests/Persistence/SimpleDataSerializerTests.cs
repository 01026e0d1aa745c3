using System.Text;
using VelmoEngine;

namespace Framework.Tests.Persistence;

public sealed class SimpleDataSerializerTests
{
    private static string Pairs(SimpleDataSerializer s, params (string? Key, string? Value)[] pairs) =>
        s.SerializePairs(pairs.Length, i => pairs[i].Key, i => pairs[i].Value);

    /// <summary>
    /// Flattens each pair to "index:key=value" so that skipped pieces show up as gaps in the index,
    /// and writes null as "&lt;absent&gt;" to tell it from an empty value.
    /// </summary>
    private static List<string> Read(SimpleDataSerializer s, string? text, out int count)
    {
        var got = new List<string>();
        // Stays -1 unless the count callback runs, which separates "never called" from a count of
        // zero.
        var n = -1;
        s.DeserializePairs(text, c => n = c, (i, k, v) => got.Add(i + ":" + k + "=" + (v ?? "<absent>")));
        count = n;
        return got;
    }

    [Theory]
    // A null text writes absent values and reads them back as absent.
    [InlineData("null", "a:x;b:null")]
    // Without one, absent values are skipped.
    [InlineData(null, "a:x")]
    public void AbsentValuesFollowTheNullText(string? nullText, string expected)
    {
        var s = new SimpleDataSerializer(';', ':', nullText);
        Assert.Equal(expected, Pairs(s, ("a", "x"), ("b", null)));
    }

    [Fact]
    public void PairsReadBackWithAbsentValues()
    {
        var s = new SimpleDataSerializer(';', ':', "null");
        Assert.Equal(new[] { "0:a=x", "1:b=<absent>" }, Read(s, "a:x;b:null", out var count));
        Assert.Equal(2, count);
    }

    [Fact]
    public void AbsentKeysAreSkippedAndTheInstanceBuilderStartsAfresh()
    {
        var s = new SimpleDataSerializer(';', ':', null);
        // The skipped first pair must not leave a leading separator: the result is "b:2", not
        // ";b:2".
        Assert.Equal("b:2", Pairs(s, (null, "1"), ("b", "2")));
        Assert.Equal("c:3", Pairs(s, ("c", "3")));
        Assert.Equal("", Pairs(s));
        // A missing key callback gives empty text even though one pair was announced.
        Assert.Equal("", s.SerializePairs(1, null, _ => "x"));
    }

    [Fact]
    public void StaticPairWritingAppendsWithoutClearing()
    {
        var sb = new StringBuilder("head|");
        // The caller owns this builder, so the "head|" already in it must survive, unlike with the
        // instance methods.
        SimpleDataSerializer.SerializePairs(2, i => "k" + i, i => "v" + i, '&', '=', null, sb);
        Assert.Equal("head|k0=v0&k1=v1", sb.ToString());
    }

    [Theory]
    [InlineData("k=1#", 2)]
    [InlineData("k=1#j=2;m=3", 2)]
    public void RecordsAreJoinedAndEmptyRecordsKeepTheirSeparator(string expected, int records)
    {
        // The expected text picks the data: a trailing '#' means the second record is empty,
        // otherwise it holds j and m.
        var data = new[] { new[] { ("k", "1") }, expected.EndsWith('#') ? Array.Empty<(string, string)>() : new[] { ("j", "2"), ("m", "3") } };
        var s = new SimpleDataSerializer();
        Assert.Equal(expected, s.SerializeRecords(records, r => data[r].Length, (r, i) => data[r][i].Item1, (r, i) => data[r][i].Item2));
    }

    [Fact]
    public void ASingleRecordHasNoSeparatorAndAReusedSerializerStartsAfresh()
    {
        var s = new SimpleDataSerializer();
        Assert.Equal("k=1", s.SerializeRecords(1, _ => 1, (_, _) => "k", (_, _) => "1"));
        Assert.Equal("j=2;m=3", s.SerializeRecords(1, _ => 2, (_, i) => i == 0 ? "j" : "m", (_, i) => i == 0 ? "2" : "3"));
        // With zero records the pair callbacks must not add anything, although they would offer
        // one pair.
        Assert.Equal("", s.SerializeRecords(0, _ => 1, (_, _) => "k", (_, _) => "1"));

        // Without a record separator one record is still written.
        var single = new SimpleDataSerializer(';', ':', null);
        Assert.Equal("a:1;b:2", single.SerializeRecords(1, _ => 2, (_, i) => i == 0 ? "a" : "b", (_, i) => i == 0 ? "1" : "2"));
        Assert.Equal("c:3", single.SerializeRecords(1, _ => 1, (_, _) => "c", (_, _) => "3"));
    }

    [Fact]
    public void RecordsReadBack()
    {
        var got = new List<string>();
        var counts = new List<string>();
        new SimpleDataSerializer().DeserializeRecords("k=1#j=2;m=3#", n => counts.Add("records " + n), (r, n) => counts.Add(r + ":" + n),
            (r, i, k, v) => got.Add(r + "." + i + ":" + k + "=" + v));
        // The trailing '#' opens a third, empty record. Its empty text still counts as one piece,
        // hence "2:1", but has no key/value separator, so no pair is delivered for it.
        Assert.Equal(new[] { "records 3", "0:1", "1:2", "2:1" }, counts);
        Assert.Equal(new[] { "0.0:k=1", "1.0:j=2", "1.1:m=3" }, got);
    }

    [Fact]
    public void WithoutARecordSeparatorTheTextIsOneRecord()
    {
        var s = new SimpleDataSerializer(';', ':', null);
        var records = -1;
        var got = new List<string>();
        // The callback for pair counts may be null. '#' is plain text here and stays inside the
        // first value.
        s.DeserializeRecords("a:1#x;b:2", n => records = n, null, (r, i, k, v) => got.Add(r + "." + i + ":" + k + "=" + v));
        Assert.Equal(1, records);
        Assert.Equal(new[] { "0.0:a=1#x", "0.1:b=2" }, got);
        // Two records could not be told apart without a separator, so writing them is refused even
        // when both are empty.
        Assert.Throws<InvalidOperationException>(() => s.SerializeRecords(2, _ => 0, (_, _) => "", (_, _) => ""));
    }

    [Theory]
    // Empty pieces are kept and counted; pieces without a key/value separator are skipped.
    [InlineData("a;;b", 3, new string[0])]
    [InlineData("a=1;;b=2", 3, new[] { "0:a=1", "2:b=2" })]
    [InlineData("", 1, new string[0])]
    [InlineData("a=1;broken;c=", 3, new[] { "0:a=1", "2:c=" })]
    // Further key/value separators end the value; nothing escapes a separator.
    [InlineData("a=b=c", 1, new[] { "0:a=b" })]
    [InlineData("=v", 1, new[] { "0:=v" })]
    public void ReadingSplitsAtEverySeparator(string text, int pieces, string[] expected)
    {
        // The index is the position of the piece, not of the pair: in "a=1;;b=2" the empty middle
        // piece takes 1, so b arrives with 2.
        Assert.Equal(expected, Read(new SimpleDataSerializer(), text, out var count));
        Assert.Equal(pieces, count);
    }

    [Fact]
    public void AValueHoldingThePairSeparatorIsSplitOnReading()
    {
        var s = new SimpleDataSerializer(';', ':', null);
        // Writing does not escape or refuse the ';' in the value, so one pair goes out and two
        // come back; callers must keep separators out of their data.
        var text = Pairs(s, ("k", "x;y:z"));
        Assert.Equal("k:x;y:z", text);
        Assert.Equal(new[] { "0:k=x", "1:y=z" }, Read(s, text, out _));
    }

    [Fact]
    public void NullTextReadsNothing()
    {
        Assert.Empty(Read(new SimpleDataSerializer(), null, out var count));
        Assert.Equal(-1, count);
        var records = -1;
        new SimpleDataSerializer().DeserializeRecords(null, n => records = n, null, null);
        Assert.Equal(-1, records);
    }

    [Theory]
    [InlineData(false, true, true, 2)]
    [InlineData(true, false, true, 2)]
    [InlineData(true, true, false, 2)]
    [InlineData(true, true, true, 0)]
    public void RecordsWithoutACallbackOrWithoutRecordsWriteNothing(bool counts, bool keys, bool values, int records)
    {
        var text = new SimpleDataSerializer().SerializeRecords(records, counts ? _ => 1 : null, keys ? (_, _) => "k" : null, values ? (_, _) => "v" : null);

        Assert.Equal("", text);
    }

    [Fact]
    public void CountsAreReadWithoutAPairCallback()
    {
        var s = new SimpleDataSerializer();
        var pairs = -1;
        var perRecord = new List<int>();

        s.DeserializePairs("a=1;b=2", n => pairs = n, null);
        s.DeserializeRecords("a=1#b=2;c=3", null, (_, n) => perRecord.Add(n), null);

        Assert.Equal(2, pairs);
        Assert.Equal([1, 2], perRecord);
        Assert.True(SimpleDataSerializer.DeserializeKeyValue("a=1", null, '=', null));
        Assert.False(SimpleDataSerializer.DeserializeKeyValue("a1", null, '=', null));
    }

    [Fact]
    public void WithoutARecordSeparatorANulInTheTextStaysInItsValue()
    {
        var got = new List<string>();

        new SimpleDataSerializer(';', ':', null).DeserializeRecords("a:1\0x", null, null, (r, i, k, v) => got.Add(r + "." + i + ":" + k + "=" + v));

        Assert.Equal(["0.0:a=1\0x"], got);
    }

    [Theory]
    [InlineData(';', ';', '\0')]
    [InlineData('\0', ':', '#')]
    [InlineData(';', '#', '#')]
    public void ClashingOrMissingSeparatorsAreRefused(char pair, char keyValue, char record)
    {
        // The constructor takes the record separator first, unlike the test's parameters. The rows
        // cover pair equal to key/value, '\0' as pair separator, and key/value equal to record.
        Assert.Throws<ArgumentException>(() => new SimpleDataSerializer(record, pair, keyValue, null));
    }

    [Fact]
    public void DefaultsAreAsDocumented()
    {
        var s = new SimpleDataSerializer("nil");
        Assert.Equal(('#', ';', '=', "nil"), (s._pRecordSeparator, s._pPairSeparator, s._pKeyValueSeparator, s._pNullValue));
        // The constructor with two separators does not fall back to '#'; it leaves records
        // switched off.
        Assert.Equal(SimpleDataSerializer.INVALID_SEPARATOR, new SimpleDataSerializer(';', ':', null)._pRecordSeparator);
    }
}
