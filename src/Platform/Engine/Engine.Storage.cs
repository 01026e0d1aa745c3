namespace Platform;

public sealed partial class Engine
{
    private DataFolderLock? _dataLock;

    /// <summary>The program's folders: persistent data, streaming assets and the package path.</summary>
    public Folders Folders { get; private set; } = null!;

    /// <summary>The preference store: in memory for tests, else the data folder's file.</summary>
    public PreferenceStore Prefs { get; private set; } = null!;

    /// <summary>
    /// Watches files for changes while the engine runs: set by a host whose files may be edited as it runs (the
    /// desktop window, which owns it); null, as headless, watches nothing.
    /// </summary>
    public FileWatcher? FileWatcher { get; set; }

    partial void InitStorage()
    {
        Folders = Folders.FromOptions(
            Options,
            Environment.GetEnvironmentVariable,
            Environment.GetEnvironmentVariable("HOME"),
            AppContext.BaseDirectory,
            Log);
        if (Options.InMemoryPreferences)
        {
            Prefs = new MemoryPreferenceStore();
            return;
        }
        if (Options.LockDataFolder)
        {
            LockDataFolder();
        }
        try
        {
            Prefs = new FilePreferenceStore(Folders.DataPath, Log, () => Time.UtcNow);
        }
        catch
        {
            _dataLock?.Dispose();
            throw;
        }
    }

    /// <summary>Takes the data folder's lock; refused when another run holds it, and run on unlocked (logged) when it cannot be taken.</summary>
    private void LockDataFolder()
    {
        if (!Folders.EnsureDataFolder())
        {
            // Logged by the folders: nothing can be saved, so nothing can be lost to another run either.
            return;
        }
        try
        {
            _dataLock = DataFolderLock.Acquire(Folders.DataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not lock the data folder [" + Folders.DataPath + "]: " + e.Message
                + " Another run on the same folder would not be stopped, and saving may fail too.");
        }
    }

    /// <summary>Writes the preference store if it changed: at the end of each frame, on pause, focus loss and quit.</summary>
    private void FlushPreferences()
    {
        try
        {
            Prefs.Flush();
        }
        catch (Exception e)
        {
            // A store that cannot write must not stop the frame or the quit.
            Log.Exception(e);
        }
    }

    // Changes made after the last frame are not lost when the engine goes without a quit; the lock goes last.
    partial void DisposeStorage()
    {
        try
        {
            FlushPreferences();
        }
        finally
        {
            _dataLock?.Dispose();
            _dataLock = null;
        }
    }
}
