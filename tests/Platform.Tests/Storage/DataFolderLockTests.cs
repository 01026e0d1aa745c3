/*
 * Checks that an engine can hold its data folder exclusively through a lock file, and what happens
 * when the lock is taken, released, impossible to get or not asked for. Most tests start headless
 * engines on one temporary folder and read the preferences back to prove that saving still works.
 */
namespace Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private HeadlessHost Host(string? folder = null) => new(new EngineOptions
    {
        DataFolder = folder ?? _folder.Path,
        StreamingAssetsFolder = _folder["StreamingAssets"],
        LockDataFolder = true,
        Seed = 1,
    });

    [Fact]
    public void AMissingFolderIsMadeToHoldItsLock()
    {
        var folder = _folder["later/data"];

        using var held = DataFolderLock.Acquire(folder);

        Assert.Equal(folder, held.Folder);
        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName)));
    }

    [Fact]
    public void ASecondEngineOnALockedFolderIsRefusedAndTheFirstKeepsSaving()
    {
        using var first = Host();
        first.Engine.Prefs.SetInt("GOLD", 7);
        first.StepFrame();

        // The exception comes out of the constructor, so there is no second host to dispose.
        var e = Assert.Throws<DataFolderInUseException>(() => Host());

        Assert.Equal(_folder.Path, e.Folder);
        Assert.Contains(_folder.Path, e.Message, StringComparison.Ordinal);
        Assert.Same(first.Engine, Engine.Current);
        first.Engine.MakeCurrent();
        first.Engine.Prefs.SetInt("GOLD", 8);
        first.StepFrame();
        // A separate store reads the disk: 8 instead of 7 proves that the write made after the
        // refusal arrived.
        Assert.Equal(8, new FilePreferenceStore(_folder.Path, new EngineLog()).GetInt("GOLD"));
    }

    [Fact]
    public void TheLockGoesWithTheEngineAndTheNextRunTakesIt()
    {
        using (var first = Host())
        {
            first.Engine.Prefs.SetInt("LCCLI", 3);
        }
        // Leaving the block above disposed the first engine; if its lock were still held, this
        // would throw. No frame was stepped there, so the value 3 was saved by the disposal.
        using var next = Host();
        Assert.Equal(3, next.Engine.Prefs.GetInt("LCCLI"));
        Assert.True(File.Exists(_folder[DataFolderLock.FileName]));
    }

    [Fact]
    public void ALockFileThatCannotBeOpenedIsLoggedAtStartAndTheRunGoesOn()
    {
        // A folder under the lock file's name makes opening it as a file fail.
        Directory.CreateDirectory(_folder[DataFolderLock.FileName]);
        var log = new EngineLog();
        // The sink must listen before the host is built, because the warning is logged during
        // start.
        using var lines = new CapturingLogSink(log);
        using var host = new HeadlessHost(new EngineOptions
        {
            DataFolder = _folder.Path,
            StreamingAssetsFolder = _folder["StreamingAssets"],
            LockDataFolder = true,
            Log = log,
        });

        host.Engine.Prefs.SetInt("GOLD", 1);
        host.StepFrame();

        Assert.Same(log, host.Engine.Log);
        var warning = Assert.Single(lines.At(LogLevel.Warning));
        Assert.StartsWith("Could not lock the data folder [" + _folder.Path + "]", warning, StringComparison.Ordinal);
        Assert.Equal(1, new FilePreferenceStore(_folder.Path, new EngineLog()).GetInt("GOLD"));
    }

    [Fact]
    public void WithoutTheOptionNoLockIsTaken()
    {
        using var a = new HeadlessHost(new EngineOptions { DataFolder = _folder.Path, StreamingAssetsFolder = _folder["StreamingAssets"] });
        // Both engines are alive on the same folder at once, which works only because neither asks
        // for the lock.
        using var b = new HeadlessHost(new EngineOptions { DataFolder = _folder.Path, StreamingAssetsFolder = _folder["StreamingAssets"] });
        Assert.False(File.Exists(_folder[DataFolderLock.FileName]));
    }
}
