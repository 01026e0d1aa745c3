using System.Text;

namespace Platform.Tests.Storage;

public sealed class FilePreferenceStoreRecoveryTests : IDisposable
{
    private const string CorruptName = FilePreferenceStore.CorruptPrefix + "20261223T080102Z";

    private readonly TempFolder _folder = new();
    private readonly EngineLog _log = new();
    private readonly CapturingLogSink _sink;

    public FilePreferenceStoreRecoveryTests() => _sink = new CapturingLogSink(_log);

    public void Dispose()
    {
        _sink.Dispose();
        _folder.Dispose();
    }

    private string FilePath => _folder[FilePreferenceStore.FileName];

    private FilePreferenceStore Open() => new(_folder.Path, _log, () => new DateTime(2026, 12, 23, 8, 1, 2, DateTimeKind.Utc));

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static string Entry(string type, string value) =>
        "{\"version\":1,\"entries\":[{\"key\":\"k\",\"type\":\"" + type + "\",\"value\":" + value + "}]}";

    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty file", [] },
        { "truncated JSON", Utf8("{\"version\":1,\"entries\":[{\"key\":\"k\",") },
        { "not JSON", Utf8("counter=3") },
        { "trailing comma", Utf8("{\"version\":1,\"entries\":[],}") },
        { "root is an array", Utf8("[]") },
        { "no version", Utf8("{\"entries\":[]}") },
        { "newer version", Utf8("{\"version\":2,\"entries\":[]}") },
        { "no entries", Utf8("{\"version\":1}") },
        { "entries not an array", Utf8("{\"version\":1,\"entries\":{}}") },
        { "entry not an object", Utf8("{\"version\":1,\"entries\":[3]}") },
        { "entry without key", Utf8("{\"version\":1,\"entries\":[{\"type\":\"int\",\"value\":1}]}") },
        { "entry without value", Utf8("{\"version\":1,\"entries\":[{\"key\":\"k\",\"type\":\"int\"}]}") },
        { "unknown type", Utf8(Entry("bool", "true")) },
        { "int as text", Utf8(Entry("int", "\"3\"")) },
        { "int with a fraction", Utf8(Entry("int", "3.5")) },
        { "int out of range", Utf8(Entry("int", "2147483648")) },
        { "float as number", Utf8(Entry("float", "0.5")) },
        { "float with a decimal comma", Utf8(Entry("float", "\"0,5\"")) },
        { "string as number", Utf8(Entry("string", "5")) },
        { "lone surrogate escape", Utf8(Entry("string", "\"\\uD800\"")) },
        { "bad UTF-8 in a string", [.. Utf8("{\"version\":1,\"entries\":[{\"key\":\"k\",\"type\":\"string\",\"value\":\""), 0xC3, 0x28, .. Utf8("\"}]}")] },
        { "UTF-16 text", Encoding.Unicode.GetBytes("{\"version\":1,\"entries\":[]}") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableFileIsSetAsideReportedAndNeverOverwritten(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        var store = Open();

        Assert.Empty(store.Keys);
        Assert.False(store.IsDirty);
        var aside = _folder[CorruptName];
        Assert.Equal(aside, store.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(FilePath), what);
        var error = Assert.Single(_sink.At(LogLevel.Error));
        Assert.Contains(FilePath, error, StringComparison.Ordinal);
        Assert.Contains(aside, error, StringComparison.Ordinal);

        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(1, Open().GetInt("fresh"));
        Assert.Equal(new[] { FilePreferenceStore.FileName, CorruptName }, _folder.Names());
    }

    [Fact]
    public void SecondUnreadableFileInTheSameSecondGetsItsOwnName()
    {
        File.WriteAllText(FilePath, "first");
        Open();
        File.WriteAllText(FilePath, "second");
        Directory.CreateDirectory(_folder[CorruptName + "-2"]);
        Open();
        Assert.Equal("first", File.ReadAllText(_folder[CorruptName]));
        Assert.Equal("second", File.ReadAllText(_folder[CorruptName + "-3"]));
    }

    [Fact]
    public void LeftoverTempFileIsDeletedAtStartAndTheFileKept()
    {
        var good = Open();
        good.SetInt("kept", 4);
        good.Save();
        File.WriteAllText(_folder[FilePreferenceStore.TempFileName], "{\"version\":1,\"entr");

        var store = Open();

        Assert.False(File.Exists(_folder[FilePreferenceStore.TempFileName]));
        Assert.Equal(4, store.GetInt("kept"));
        Assert.Contains(FilePreferenceStore.TempFileName, Assert.Single(_sink.At(LogLevel.Warning)), StringComparison.Ordinal);
        Assert.Empty(_sink.At(LogLevel.Error));
    }

    [Fact]
    public void FailedWriteIsLoggedOnceKeptDirtyAndRetriedAtTheNextFlush()
    {
        var store = Open();
        store.SetInt("old", 1);
        store.Save();
        // A folder squatting on the temporary file's name makes every write fail.
        var squatter = _folder[FilePreferenceStore.TempFileName];
        Directory.CreateDirectory(squatter);

        store.SetInt("new", 2);
        store.Save();
        store.Flush();
        store.Flush();

        Assert.True(store.IsDirty);
        Assert.Equal(1, store.WriteCount);
        var error = Assert.Single(_sink.At(LogLevel.Error));
        Assert.Contains(FilePath, error, StringComparison.Ordinal);
        Assert.False(Open().HasKey("new"));
        Assert.Equal(1, Open().GetInt("old"));

        Directory.Delete(squatter);
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(2, Open().GetInt("new"));
        Assert.Contains("again", Assert.Single(_sink.At(LogLevel.Message)), StringComparison.Ordinal);
    }

    [Fact]
    public void FolderSquattingOnTheTempNameIsNotDeletedAtStart()
    {
        Directory.CreateDirectory(_folder[FilePreferenceStore.TempFileName]);
        File.WriteAllText(_folder[FilePreferenceStore.TempFileName + "/inside"], "not ours");
        Open();
        Assert.True(File.Exists(_folder[FilePreferenceStore.TempFileName + "/inside"]));
    }
}
