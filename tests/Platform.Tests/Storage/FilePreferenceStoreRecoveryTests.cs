/*
 * Checks how the preference store recovers from damaged files, leftovers and failing writes
 * without losing data. An unreadable file is moved aside under a name with a time stamp, and the
 * store then starts empty and writes a new file. While the move is impossible, nothing is written
 * and the changes stay in memory. The tests share a temporary folder, a log and a sink that
 * captures its lines; they damage the folder, open a store through a fixed clock, and compare
 * files, events and log lines.
 */
using System.Text;

namespace Platform.Tests.Storage;

public sealed class FilePreferenceStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// The stamp is the time that the clock in Open returns, 2026-12-23 08:01:02 UTC, so the two
    /// must be changed together.
    /// </summary>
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

    /// <summary>
    /// The fixed clock makes the set-aside name predictable, and makes two set-asides in one test
    /// compete for the same name.
    /// </summary>
    private FilePreferenceStore Open() => new(_folder.Path, _log, () => new DateTime(2026, 12, 23, 8, 1, 2, DateTimeKind.Utc));

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The value is inserted as raw JSON, so a text value must bring its own quotes: "3" within
    /// quotes tests text where an int belongs.
    /// </summary>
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
        { "version as text", Utf8("{\"version\":\"1\",\"entries\":[]}") },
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
        { "lone surrogate escape in a member name", Utf8("{\"version\":1,\"a\\uD83entries\":[],\"entries\":[]}") },
        { "lone surrogate escape in an entry's member name", Utf8("{\"version\":1,\"entries\":[{\"key\":\"k\",\"type\":\"int\",\"value\":1,\"\\uDC00\":2}]}") },
        { "bad UTF-8 in a string", [.. Utf8("{\"version\":1,\"entries\":[{\"key\":\"k\",\"type\":\"string\",\"value\":\""), 0xC3, 0x28, .. Utf8("\"}]}")] },
        { "UTF-16 text", Encoding.Unicode.GetBytes("{\"version\":1,\"entries\":[]}") },
        { "entries twice", Utf8("{\"version\":1,\"entries\":[{\"key\":\"a\",\"type\":\"int\",\"value\":1}],\"entries\":[]}") },
        { "version twice", Utf8("{\"version\":1,\"version\":1,\"entries\":[]}") },
        { "a member of an entry twice", Utf8("{\"version\":1,\"entries\":[{\"key\":\"k\",\"type\":\"int\",\"value\":1,\"value\":2}]}") },
        { "a key in two entries", Utf8("{\"version\":1,\"entries\":[{\"key\":\"k\",\"type\":\"int\",\"value\":1},"
            + "{\"key\":\"j\",\"type\":\"int\",\"value\":2},{\"key\":\"k\",\"type\":\"string\",\"value\":\"last\"}]}") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableFileIsSetAsideReportedAndNeverOverwritten(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        var store = Open();

        Assert.Empty(store.Keys);
        // Setting a file aside is no change of the preferences, so it must not trigger a write by
        // itself.
        Assert.False(store.IsDirty);
        var aside = _folder[CorruptName];
        Assert.Equal(aside, store.SetAsidePath);
        // Raw bytes are compared, since several cases are not valid text and would be altered by
        // decoding.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(FilePath), what);
        var error = Assert.Single(_sink.At(LogLevel.Error));
        Assert.Contains(FilePath, error, StringComparison.Ordinal);
        Assert.Contains(aside, error, StringComparison.Ordinal);

        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(content, File.ReadAllBytes(aside));
        // Opening again also proves that the new file is readable; otherwise it would be set aside
        // and a third name would appear below.
        Assert.Equal(1, Open().GetInt("fresh"));
        Assert.Equal(new[] { FilePreferenceStore.FileName, CorruptName }, _folder.Names());
    }

    [ImmutableFileTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnreadableFileThatCannotBeSetAsideIsNeverWrittenOverAndEachSaveUntilThenFails(bool removedMeanwhile)
    {
        File.WriteAllText(FilePath, "counter=3");
        var failures = new List<string>();
        var setAside = new List<string>();
        FilePreferenceStore store;
        // A clock a second later at each reading: the set-aside keeps the name of the moment the file was found unreadable.
        var now = new DateTime(2026, 12, 23, 8, 1, 1, DateTimeKind.Utc);
        using (ImmutableFile.Hold(FilePath))
        {
            // The assignment returns the advanced time, so the first reading gives 08:01:02, the
            // stamp in CorruptName. If the later retry read the clock again, its name would carry
            // a later second and the checks at the end would fail.
            store = new FilePreferenceStore(_folder.Path, _log, () => now = now.AddSeconds(1));
            store.WriteFailed += failures.Add;
            store.SetAside += setAside.Add;
            store.SetInt("fresh", 1);
            store.Save();
            // The second save fails for the same reason, yet the event and the log line must come
            // only once.
            store.Save();

            Assert.Null(store.SetAsidePath);
            // The value stays pending in memory, which lets a later save write it without the
            // caller setting it again.
            Assert.True(store.IsDirty);
            Assert.Equal(0, store.WriteCount);
            Assert.StartsWith("the unreadable file there could not be set aside: ", Assert.Single(failures), StringComparison.Ordinal);
            Assert.Equal(failures[0], store.WriteError);
            var error = Assert.Single(_sink.At(LogLevel.Error));
            Assert.Contains(FilePath, error, StringComparison.Ordinal);
            Assert.Contains("nothing is written until it can be set aside", error, StringComparison.Ordinal);
            Assert.Equal("counter=3", File.ReadAllText(FilePath));
            Assert.Equal(new[] { FilePreferenceStore.FileName }, _folder.Names());
        }
        // Both ways out of the blockage are covered: the bad file can be moved again, or somebody
        // has deleted it.
        if (removedMeanwhile)
        {
            File.Delete(FilePath);
        }

        // The hold has ended, so this save first retries the set-aside and only then writes the
        // file.
        store.Save();

        Assert.False(store.IsDirty);
        Assert.Equal(1, store.WriteCount);
        Assert.Null(store.WriteError);
        Assert.Equal(1, Open().GetInt("fresh"));
        if (removedMeanwhile)
        {
            Assert.Null(store.SetAsidePath);
            // With the file gone there was nothing to move, so neither the path nor the event may
            // claim a set-aside.
            Assert.Empty(setAside);
            Assert.Equal(new[] { FilePreferenceStore.FileName }, _folder.Names());
        }
        else
        {
            Assert.Equal(_folder[CorruptName], store.SetAsidePath);
            Assert.Equal(new[] { _folder[CorruptName] }, setAside);
            Assert.Equal("counter=3", File.ReadAllText(_folder[CorruptName]));
            Assert.Equal(new[] { FilePreferenceStore.FileName, CorruptName }, _folder.Names());
        }
        // The successful save adds no failure to the one recorded during the hold.
        Assert.Single(failures);
    }

    [Fact]
    public void SecondUnreadableFileInTheSameSecondGetsItsOwnName()
    {
        File.WriteAllText(FilePath, "first");
        Open();
        File.WriteAllText(FilePath, "second");
        // A folder takes the "-2" name, so the search for a free name must look at folders as well
        // as files and go on to "-3".
        Directory.CreateDirectory(_folder[CorruptName + "-2"]);
        Open();
        Assert.Equal("first", File.ReadAllText(_folder[CorruptName]));
        Assert.Equal("second", File.ReadAllText(_folder[CorruptName + "-3"]));
    }

    [Fact]
    public void LeftoverTempFilesOfGoneProcessesAreDeletedAtStartAndTheFileKept()
    {
        var good = Open();
        good.SetInt("kept", 4);
        good.Save();
        // No process has the largest id; the shared name is what earlier versions left.
        var gone = FilePreferenceStore.TempPrefix + int.MaxValue + "-1" + FilePreferenceStore.TempSuffix;
        File.WriteAllText(_folder[FilePreferenceStore.SharedTempFileName], "{\"version\":1,\"entr");
        File.WriteAllText(_folder[gone], "{\"version\":1,\"entr");
        // A live process other than this one is needed, because its id in a temporary file's name
        // marks a write that may still be going on.
        using var alive = System.Diagnostics.Process.Start("sleep", "30");
        var busy = FilePreferenceStore.TempPrefix + alive.Id + "-1" + FilePreferenceStore.TempSuffix;
        File.WriteAllText(_folder[busy], "another run is writing this");
        // Names that only look like temporary files are someone else's: no process 0, no number, not the store's prefix.
        string[] strangers = ["preferences.json-mine.tmp", "preferences.json.0-1.tmp", "preferences.json.123-x.tmp"];
        foreach (var name in strangers)
        {
            File.WriteAllText(_folder[name], "keep");
        }
        try
        {
            var store = Open();

            Assert.Equal(4, store.GetInt("kept"));
            Assert.False(File.Exists(_folder[FilePreferenceStore.SharedTempFileName]));
            Assert.False(File.Exists(_folder[gone]));
            Assert.Equal("another run is writing this", File.ReadAllText(_folder[busy]));
            Assert.All(strangers, name => Assert.True(File.Exists(_folder[name]), name));
            // Two files were deleted, the shared name and the one of the gone process, with a
            // warning for each.
            Assert.Equal(2, _sink.At(LogLevel.Warning).Count(w => w.Contains("left by an interrupted preference write", StringComparison.Ordinal)));
            Assert.Empty(_sink.At(LogLevel.Error));
        }
        finally
        {
            // Runs even when an assertion fails, so the helper process does not outlive the test.
            alive.Kill();
        }
    }

    [Fact]
    public void TemporaryFileNamesAreUniquePerProcessAndStore()
    {
        var a = Open();
        var b = Open();
        var name = Path.GetFileName(a.TempPath);
        Assert.StartsWith(FilePreferenceStore.TempPrefix + Environment.ProcessId + "-", name, StringComparison.Ordinal);
        Assert.EndsWith(FilePreferenceStore.TempSuffix, name, StringComparison.Ordinal);
        // Both stores live in one process and share its id, so the part after the id has to tell
        // them apart.
        Assert.NotEqual(a.TempPath, b.TempPath);
        Assert.True(FilePreferenceStore.IsStoreFileName(name));
    }

    [Fact]
    public void FailedWriteIsLoggedOnceKeptDirtyAndRetriedAtTheNextFlush()
    {
        var store = Open();
        store.SetInt("old", 1);
        store.Save();
        // A folder squatting on the temporary file's name makes every write fail.
        var squatter = store.TempPath;
        Directory.CreateDirectory(squatter);

        store.SetInt("new", 2);
        store.Save();
        // With the failed save above, the two flushes make three attempts at the same write, but
        // only one error may be logged.
        store.Flush();
        store.Flush();

        Assert.True(store.IsDirty);
        // Only successful writes count, so this is still the one that stored "old".
        Assert.Equal(1, store.WriteCount);
        var error = Assert.Single(_sink.At(LogLevel.Error));
        Assert.Contains(FilePath, error, StringComparison.Ordinal);
        // The new store has a temporary name of its own, so the squatting folder does not disturb
        // it, and it sees the last good file.
        Assert.False(Open().HasKey("new"));
        Assert.Equal(1, Open().GetInt("old"));

        Directory.Delete(squatter);
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(2, Open().GetInt("new"));
        // Once a write works after failures, a single ordinary message reports the recovery.
        Assert.Contains("again", Assert.Single(_sink.At(LogLevel.Message)), StringComparison.Ordinal);
    }

    [Fact]
    public void FolderSquattingOnTheTempNameIsNotDeletedAtStart()
    {
        Directory.CreateDirectory(_folder[FilePreferenceStore.SharedTempFileName]);
        // The file inside lets the test notice a recursive deletion, which would take somebody's
        // data along.
        File.WriteAllText(_folder[FilePreferenceStore.SharedTempFileName + "/inside"], "not ours");
        Open();
        Assert.True(File.Exists(_folder[FilePreferenceStore.SharedTempFileName + "/inside"]));
    }

    [Fact]
    public void AFolderWhereTheFileGoesIsSetAsideReportedOnceAndTheStoreWrites()
    {
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside"), "kept");
        string? raised = null;

        var store = Open();
        // The handler is attached after the constructor has already moved the folder, so it hears
        // nothing. A caller learns of a set-aside made at opening from SetAsidePath.
        store.SetAside += path => raised = path;

        Assert.Equal(_folder[CorruptName], store.SetAsidePath);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_folder[CorruptName], "inside")));
        var error = Assert.Single(_sink.At(LogLevel.Error));
        Assert.Contains("a folder is where the file goes", error, StringComparison.Ordinal);
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(1, Open().GetInt("a"));
        // Neither the save nor the second opening may report the folder again.
        Assert.Single(_sink.At(LogLevel.Error));
        Assert.Null(raised);
    }
}
