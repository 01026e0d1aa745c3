/*
 * Checks that the preference store and the data folder lock cope with odd things at their file
 * paths and with writes that fail. A test plants the obstacle first, then opens the store or takes
 * the lock and looks at the result, the exception or the captured log. Calls that could hang on a
 * FIFO or device run through WithinPatience, which turns a hang into a failure. To prove what
 * reached the disk, tests open a second store on the same folder with a log of its own.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Platform.Tests.Storage;

/// <summary>What is found in the data folder in place of its files: FIFOs, sockets, devices, links, a place that cannot be written.</summary>
public sealed class HostileFileTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TempFolder _folder = new();
    private readonly EngineLog _log = new();
    private readonly CapturingLogSink _sink;
    /// <summary>
    /// Sockets bound by Place stay open here until the test ends; Dispose closes them before the
    /// folder is removed.
    /// </summary>
    private readonly List<IDisposable> _held = new();

    public HostileFileTests() => _sink = new CapturingLogSink(_log);

    public void Dispose()
    {
        foreach (var held in _held)
        {
            held.Dispose();
        }
        _sink.Dispose();
        _folder.Dispose();
    }

    private string SavePath => _folder[FilePreferenceStore.FileName];

    /// <summary>
    /// The exit code is asserted because without a FIFO in place the tests would meet a missing
    /// file instead.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Runs <paramref name="work"/> on its own thread and fails, instead of hanging the suite, when it blocks.</summary>
    internal static T WithinPatience<T>(Func<T> work, string what)
    {
        // LongRunning asks for a separate thread, so a blocked call does not use up one of the
        // pool. An exception from the work comes out of Wait wrapped in an AggregateException, so
        // callers that expect one must catch it inside the work.
        var task = Task.Factory.StartNew(work, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(Patience), what + " blocked");
        return task.Result;
    }

    private void Place(string kind)
    {
        switch (kind)
        {
            case "fifo":
                MakeFifo(SavePath);
                break;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Binding is what makes the socket file at the save path.
                socket.Bind(new UnixDomainSocketEndPoint(SavePath));
                _held.Add(socket);
                break;
            case "device":
                // A link stands in for a device node, which takes special rights to make. Reading
                // /dev/zero never reaches an end, so a store that read it whole would not finish.
                File.CreateSymbolicLink(SavePath, "/dev/zero");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("socket", "a socket")]
    [InlineData("device", "a character device")]
    public void ASaveFileThatIsNotARegularFileIsSetAsideAtOnceAndTheStoreStartsEmpty(string kind, string described)
    {
        Place(kind);

        // The fixed clock makes the name of the set-aside file predictable, since its suffix is
        // that UTC time.
        var store = WithinPatience(() => new FilePreferenceStore(_folder.Path, _log, () => new DateTime(2026, 12, 23, 8, 1, 2, DateTimeKind.Utc)), "opening the store");

        Assert.Equal(_folder[FilePreferenceStore.CorruptPrefix + "20261223T080102Z"], store.SetAsidePath);
        var error = Assert.Single(_sink.At(LogLevel.Error));
        Assert.Contains("is not a regular file but " + described, error);
        Assert.Empty(store.Keys);
        // The next write makes a real file in its place.
        store.SetInt("LCCLI", 4);
        store.Save();
        Assert.Equal(4, new FilePreferenceStore(_folder.Path, new EngineLog()).GetInt("LCCLI"));
    }

    [Fact]
    public void ASaveFileLargerThanAnyArrayIsSetAsideWithoutBeingRead()
    {
        // A sparse file: its length takes no room on the disk.
        using (var file = File.Create(SavePath))
        {
            // One byte more than the longest byte array can hold, so the content could not be
            // loaded in one piece.
            file.SetLength(Array.MaxLength + 1L);
        }

        var store = new FilePreferenceStore(_folder.Path, _log, () => new DateTime(2026, 12, 23, 8, 1, 2, DateTimeKind.Utc));

        Assert.Equal(_folder[FilePreferenceStore.CorruptPrefix + "20261223T080102Z"], store.SetAsidePath);
        Assert.Contains("too large to read", Assert.Single(_sink.At(LogLevel.Error)), StringComparison.Ordinal);
        // The full length shows that the file was set aside whole, not cut short.
        Assert.Equal(Array.MaxLength + 1L, new FileInfo(store.SetAsidePath!).Length);
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void AMissingFileIsReportedAsMissingAFileInThePathAsNoFolderAndAPathWithANulIsRefused()
    {
        var folder = Path.Combine(Path.GetTempPath(), "squadrush-regular-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "here.txt");
            File.WriteAllText(file, "here");
            Assert.Throws<FileNotFoundException>(() => RegularFile.OpenRead(Path.Combine(folder, "none")));
            // A missing parent folder is reported just like a missing file. Only a regular file
            // used as a folder, as in the next line, gives DirectoryNotFoundException.
            Assert.Throws<FileNotFoundException>(() => RegularFile.OpenRead(Path.Combine(folder, "none", "x")));
            Assert.Throws<DirectoryNotFoundException>(() => RegularFile.OpenRead(Path.Combine(file, "x")));
            Assert.Throws<ArgumentException>(() => RegularFile.OpenRead(Path.Combine(folder, "a\0b")));
            Assert.True(RegularFile.Exists(Path.GetRelativePath(Environment.CurrentDirectory, file)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheLockFileIsNotFollowedOutOfTheFolder()
    {
        using var outside = new TempFolder();
        var target = outside["planted.lock"];
        // The link dangles: its target does not exist yet. An open that creates files would follow
        // it and make the target in the other folder, which the last assertion rules out.
        File.CreateSymbolicLink(_folder[DataFolderLock.FileName], target);

        var e = Assert.ThrowsAny<IOException>(() => DataFolderLock.Acquire(_folder.Path));

        // The in-use exception is an IOException too, but it would wrongly say that someone else
        // holds the lock.
        Assert.IsNotType<DataFolderInUseException>(e);
        Assert.Contains("symbolic link", e.Message);
        Assert.False(File.Exists(target), "the link was followed and its target made");
    }

    [Fact]
    public void ALockFileThatIsAFifoIsRefusedWithoutBlocking()
    {
        MakeFifo(_folder[DataFolderLock.FileName]);

        // Opening a FIFO can wait for its other end, hence the time limit. Record.Exception
        // returns the exception as a value, so it arrives without the wrapping that Wait would
        // add.
        var e = WithinPatience(() => Record.Exception(() => DataFolderLock.Acquire(_folder.Path)), "taking the lock");

        Assert.Contains("is not a regular file but a FIFO", Assert.IsAssignableFrom<IOException>(e).Message);
    }

    /// <summary>
    /// The modes are 0600, 0444 and 0660. The read-only one shows that a file without write
    /// permission is still rewritten, and 0660 has a group write bit that a common umask would
    /// strip from a newly made file.
    /// </summary>
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ARewrittenSaveFileKeepsItsMode(UnixFileMode mode)
    {
        var store = new FilePreferenceStore(_folder.Path, _log);
        store.SetInt("GOLD", 1);
        store.Save();
        // The mode can be set only after the first save has made the file; the second save is the
        // one under test.
        File.SetUnixFileMode(SavePath, mode);

        store.SetInt("GOLD", 2);
        store.Save();

        Assert.Equal(mode, File.GetUnixFileMode(SavePath));
        Assert.Equal(2, new FilePreferenceStore(_folder.Path, new EngineLog()).GetInt("GOLD"));
    }

    [Fact]
    public void AWriteThatKeepsFailingIsReportedOnceAndClearedByTheNextGoodWrite()
    {
        var store = new FilePreferenceStore(_folder.Path, _log);
        var failures = new List<string>();
        store.WriteFailed += failures.Add;
        // A folder where the temporary file goes: every write fails, as on a read-only or full disk.
        Directory.CreateDirectory(store.TempPath);

        store.SetInt("LCCLI", 3);
        store.Save();
        store.SetInt("LCCLI", 4);
        store.Save();

        // Two saves failed but WriteFailed was raised once. The store stays dirty, so the save
        // after the obstacle is gone writes the value 4 without another set.
        Assert.Single(failures);
        Assert.NotNull(store.WriteError);
        Assert.True(store.IsDirty);
        Directory.Delete(store.TempPath);
        store.Save();
        Assert.Null(store.WriteError);
        Assert.False(store.IsDirty);
        Assert.Equal(4, new FilePreferenceStore(_folder.Path, new EngineLog()).GetInt("LCCLI"));
    }

    [Fact]
    public void AnEngineWhoseSaveCannotBeWrittenTellsThePlayerOnItsNoticeBoard()
    {
        using var host = new HeadlessHost(new EngineOptions { DataFolder = _folder.Path, Seed = 1 });
        var store = (FilePreferenceStore)host.Engine.Prefs;
        Directory.CreateDirectory(store.TempPath);

        store.SetInt("LCCLI", 9);
        // The test never calls Save itself: stepping frames has to lead to the failed write and
        // its notice, and three frames must leave just one notice.
        host.StepFrames(3);

        Assert.Equal(Engine.UnsavedNotice, host.Engine.Notices.Current);
        Assert.Equal(1, host.Engine.Notices.Count);
        // The host is disposed after this line, so a write made while it closes no longer meets
        // the obstacle.
        Directory.Delete(store.TempPath);
    }
}
