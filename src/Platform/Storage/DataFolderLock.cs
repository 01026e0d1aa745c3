namespace Platform.Storage;

/// <summary>
/// An exclusive lock on a data folder, held for as long as it is not disposed, so that two runs never share one
/// folder's save file. It is the operating system's lock on a lock file in the folder: a run that dies loses it with
/// its process, so no stale lock is left behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder.</summary>
    public const string FileName = "instance.lock";

    private readonly FileStream _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    /// <summary>The folder locked.</summary>
    public string Folder { get; }

    /// <summary>Takes the lock of <paramref name="folder"/>, creating the folder if it is missing.</summary>
    /// <exception cref="DataFolderInUseException">Another run (or another engine of this one) holds the lock.</exception>
    /// <exception cref="IOException">The folder or its lock file cannot be created or opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or its lock file may not be written.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        Directory.CreateDirectory(full);
        var path = Path.Combine(full, FileName);
        FileStream stream;
        try
        {
            // The link is not followed: a lock file linked elsewhere would create or lock a file outside the folder.
            stream = RegularFile.OpenLocked(path);
        }
        catch (IOException e) when (e is FileLockedException || IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(full, e);
        }
        return new DataFolderLock(full, stream);
    }

    /// <summary>Lets the lock go; the lock file stays, unlocked, for the next run.</summary>
    public void Dispose() => _stream.Dispose();

    // The error of a lock someone else holds: EWOULDBLOCK on Linux (11) and macOS (35), a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && (OperatingSystem.IsWindows()
            ? (e.HResult & 0xFFFF) is 32 or 33
            : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11));
}

/// <summary>The data folder is locked by another run: two runs on one folder would lose each other's saved values.</summary>
public sealed class DataFolderInUseException(string folder, Exception? inner = null)
    : Exception($"The data folder [{folder}] is in use by another run of the program; close that one, or give this one another folder.", inner)
{
    /// <summary>The folder that is in use.</summary>
    public string Folder { get; } = folder;
}
