/*
 * Checks the normal life of the file-backed preference store: values, kinds and order survive a
 * reopen, the file has a fixed JSON form, and writes happen only when needed. Most tests set
 * values through one store, save, and open a second store on the same folder, so that the answers
 * come from disk and not from memory. Setters change memory and mark the store dirty; Save or
 * Flush brings the changes to the file. Every test instance has its own temporary folder and
 * captured log.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Platform.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EngineLog _log = new();
    private readonly CapturingLogSink _sink;

    public FilePreferenceStoreTests() => _sink = new CapturingLogSink(_log);

    public void Dispose()
    {
        _sink.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The time is fixed so that nothing in these tests depends on the real clock.
    /// </summary>
    private FilePreferenceStore Open() => new(_folder.Path, _log, () => new DateTime(2026, 12, 23, 8, 1, 2, DateTimeKind.Utc));

    public static TheoryData<int> Ints => new() { 0, 1, -1, 3, int.MinValue, int.MaxValue };

    // Bit patterns: zeros, infinities, the standard NaN, the smallest subnormal, values with no short decimal form.
    public static TheoryData<uint> FloatBits => new()
    {
        0x00000000, 0x80000000, 0x7F800000, 0xFF800000, 0xFFC00000, 0x00000001, 0x80000001,
        0x3DCCCCCD, 0x3F800000, 0x7F7FFFFF, 0xFF7FFFFF, 0x00800000, 0x3EAAAAAB, 0x4B800001,
    };

    /// <summary>
    /// Includes text that looks like a preference file, control characters and characters outside
    /// the basic plane, all of which must be escaped or encoded without loss.
    /// </summary>
    public static TheoryData<string> Strings => new()
    {
        "", "plain", "quote \" backslash \\ slash /", "line\nbreak\ttab\r", "<tag>&amp;'", "é ß 漢字 🎉", "\u0001\u001F\u007F",
        "{\"version\":1}",
    };

    [Theory]
    [MemberData(nameof(Ints))]
    public void IntSurvivesReopen(int value)
    {
        var store = Open();
        store.SetInt("i", value);
        store.Save();
        var reopened = Open();
        Assert.Equal(PreferenceKind.Int, reopened.KindOf("i"));
        // The default 12345 is not among the tested values, so a lost entry cannot pass as a
        // correct one.
        Assert.Equal(value, reopened.GetInt("i", 12345));
    }

    [Theory]
    [MemberData(nameof(FloatBits))]
    public void FloatBitsSurviveReopenInAnyCulture(uint bits)
    {
        var value = BitConverter.UInt32BitsToSingle(bits);
        var before = CultureInfo.CurrentCulture;
        // A culture with a decimal comma and its own digit grouping must not leak into the file.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var store = Open();
            store.SetFloat("f", value);
            store.Save();
            var reopened = Open();
            Assert.Equal(PreferenceKind.Float, reopened.KindOf("f"));
            // Bits are compared because float equality would hide errors: NaN never equals itself,
            // and 0 equals -0.
            Assert.Equal(bits, BitConverter.SingleToUInt32Bits(reopened.GetFloat("f", 42f)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        using var doc = JsonDocument.Parse(File.ReadAllBytes(_folder[FilePreferenceStore.FileName]));
        var text = doc.RootElement.GetProperty("entries")[0].GetProperty("value").GetString();
        // The file must hold the culture-free round-trip text: 0.1 is written with a point even
        // while the current culture uses a comma.
        Assert.Equal(value.ToString("R", CultureInfo.InvariantCulture), text);
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void StringSurvivesReopen(string value)
    {
        var store = Open();
        store.SetString("s", value);
        store.Save();
        var reopened = Open();
        Assert.Equal(PreferenceKind.String, reopened.KindOf("s"));
        Assert.Equal(value, reopened.GetString("s", "default"));
    }

    [Fact]
    public void FileIsIndentedUtf8JsonOfKindedEntriesWithoutByteOrderMark()
    {
        var store = Open();
        store.SetInt("LCCLI", 3);
        store.SetFloat("sfv_0", 0.1f);
        store.SetString("name", "Ada é");
        store.Save();

        var bytes = File.ReadAllBytes(_folder[FilePreferenceStore.FileName]);
        Assert.NotEqual(0xEF, bytes[0]);
        // Line ends are unified first, so the check holds whichever kind the platform writes.
        Assert.StartsWith("{\n  \"version\": 1,\n  \"entries\": [\n    {", Encoding.UTF8.GetString(bytes).Replace("\r\n", "\n", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Contains("\"Ada é\"", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(bytes);
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        var entries = doc.RootElement.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("key").GetString()!, e.GetProperty("type").GetString()!, e.GetProperty("value").ToString()))
            .ToArray();
        // An int is stored as a JSON number but a float as text; ToString gives plain text for
        // both, so they can be compared alike.
        Assert.Equal(new[] { ("LCCLI", "int", "3"), ("sfv_0", "float", "0.1"), ("name", "string", "Ada é") }, entries);
    }

    [Fact]
    public void InsertionOrderSurvivesReopen()
    {
        var store = Open();
        store.SetInt("c", 1);
        store.SetString("a", "x");
        store.SetFloat("b", 2f);
        store.SetInt("a", 5);      // a new value keeps the entry's place
        store.SetInt("d", 4);
        store.DeleteKey("c");
        store.SetInt("c", 6);      // deleted and set again goes last
        store.Save();

        var reopened = Open();
        // Traced: c, a, b are added; a changes from string to int but keeps its place; d is
        // appended; c is removed and comes back at the end, which gives a, b, d, c.
        Assert.Equal(new[] { "a", "b", "d", "c" }, reopened.Keys);
        Assert.Equal(5, reopened.GetInt("a"));
        Assert.Equal(6, reopened.GetInt("c"));
    }

    [Theory]
    [InlineData("i", PreferenceKind.Float)]
    [InlineData("i", PreferenceKind.String)]
    [InlineData("f", PreferenceKind.Int)]
    [InlineData("f", PreferenceKind.String)]
    [InlineData("s", PreferenceKind.Int)]
    [InlineData("s", PreferenceKind.Float)]
    [InlineData("missing", PreferenceKind.Int)]
    [InlineData("missing", PreferenceKind.Float)]
    [InlineData("missing", PreferenceKind.String)]
    public void GetOfAnotherKindGivesDefaultAfterReopen(string key, PreferenceKind asked)
    {
        var store = Open();
        store.SetInt("i", 7);
        store.SetFloat("f", 7.5f);
        store.SetString("s", "seven");
        store.Save();
        var reopened = Open();
        switch (asked)
        {
            case PreferenceKind.Int:
                // Kinds are not converted: a stored float of 7.5 or the text "seven" read as an
                // int gives the default, just as a missing key does.
                Assert.Equal(-99, reopened.GetInt(key, -99));
                break;
            case PreferenceKind.Float:
                Assert.Equal(-9.5f, reopened.GetFloat(key, -9.5f));
                break;
            default:
                Assert.Equal("dflt", reopened.GetString(key, "dflt"));
                break;
        }
    }

    [Fact]
    public void DeleteKeyAndDeleteAllAreWritten()
    {
        var store = Open();
        store.SetInt("keep", 1);
        store.SetInt("drop", 2);
        store.DeleteKey("drop");
        store.Save();
        var reopened = Open();
        Assert.False(reopened.HasKey("drop"));
        Assert.Equal(new[] { "keep" }, reopened.Keys);

        reopened.DeleteAll();
        Assert.True(reopened.IsDirty);
        reopened.Save();
        Assert.Empty(Open().Keys);
        // Deleting everything leaves a file with no entries; the file itself is not removed.
        Assert.True(File.Exists(_folder[FilePreferenceStore.FileName]));
    }

    [Fact]
    public void SaveWritesOnlyWhenSomethingChanged()
    {
        var store = Open();
        // A fresh store has nothing to save, so not even an empty file may appear.
        store.Save();
        Assert.Equal(0, store.WriteCount);
        Assert.False(File.Exists(_folder[FilePreferenceStore.FileName]));

        store.SetInt("a", 1);
        store.SetInt("a", 1);      // the same value again is no change
        Assert.True(store.IsDirty);
        store.Save();
        store.Save();
        store.Flush();
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.IsDirty);
        // Compared with the saved value this is no change either, so the flush below must not
        // write.
        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal(1, store.WriteCount);
        // The temporary file exists only during a write.
        Assert.False(File.Exists(store.TempPath));
    }

    [Theory]
    [InlineData(FilePreferenceStore.FileName, true)]
    [InlineData(FilePreferenceStore.SharedTempFileName, true)]
    [InlineData("preferences.json.123-1.tmp", true)]
    [InlineData("preferences.json.corrupt-20261223T080102Z", true)]
    [InlineData("preferences.jsonx", false)]
    [InlineData("other.json", false)]
    [InlineData("", false)]
    public void TheStoresOwnFileNamesAreKnown(string name, bool own) => Assert.Equal(own, FilePreferenceStore.IsStoreFileName(name));

    [Fact]
    public void AStoreOpenedFromItsFileHasNothingToWrite()
    {
        var first = Open();
        first.SetInt("a", 1);
        first.Save();

        var store = Open();
        // Loading entries must not count as changing them, or every start would rewrite the file.
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(0, store.WriteCount);
    }

    [Fact]
    public void AWriteThatCannotReplaceTheFileLeavesNoTemporaryFile()
    {
        var store = Open();
        // The folder is made after the store was opened, so the store has not set it aside at its
        // start. Writing the temporary file works, but putting it in the file's place fails.
        Directory.CreateDirectory(_folder[FilePreferenceStore.FileName]);
        store.SetInt("a", 1);

        store.Save();

        Assert.NotNull(store.WriteError);
        // The name left is that of the folder; the temporary file was removed after the failure.
        Assert.Equal([FilePreferenceStore.FileName], _folder.Names());
    }

    [Fact]
    public void MissingFolderIsCreatedOnWrite()
    {
        var folder = Path.Combine(_folder.Path, "deeper", "data");
        var store = new FilePreferenceStore(folder, _log);
        // Opening a store only looks for its file; the folders are made by the first write.
        Assert.False(Directory.Exists(folder));
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(folder, _log).GetInt("a"));
    }

    [Fact]
    public void FileWithByteOrderMarkIsRead()
    {
        File.WriteAllText(_folder[FilePreferenceStore.FileName],
            "{\"version\":1,\"entries\":[{\"key\":\"k\",\"type\":\"int\",\"value\":9}]}", new UTF8Encoding(true));
        // UTF8Encoding(true) put the bytes EF BB BF in front of the JSON, and the reader has to
        // skip them instead of calling the file unreadable.
        var store = Open();
        Assert.Equal(9, store.GetInt("k"));
        Assert.Empty(_sink.At(LogLevel.Error));
    }


    [Fact]
    public void KeysThatDifferOnlyInLoneSurrogatesAreOneKeySoTheFileStaysReadable()
    {
        // Both are written as U+FFFD; kept apart in memory, they made a file with one key twice, which is set aside.
        var store = Open();
        store.SetInt("\uD800", 1);
        // Both keys become U+FFFD, so this overwrites the 1 set before and leaves a single entry
        // with the value 2.
        store.SetInt("\uDC00", 2);
        store.SetString("x", "half \uDBFF pair \uD83D\uDE00");
        Assert.Equal(new[] { "\uFFFD", "x" }, store.Keys);
        // Reading maps the key in the same way, so the caller still finds the value under the name
        // it used.
        Assert.Equal(2, store.GetInt("\uD800"));
        store.Save();

        var again = Open();

        Assert.Null(again.SetAsidePath);
        Assert.Equal(2, again.GetInt("\uFFFD"));
        // Only the lone half is replaced; the complete pair D83D DE00 is one valid character and
        // stays.
        Assert.Equal("half \uFFFD pair \uD83D\uDE00", again.GetString("x"));
        // The replacement happens when the value is set, so memory and file agree before and after
        // a restart.
        Assert.Equal(store.GetString("x"), again.GetString("x"));
    }
}
