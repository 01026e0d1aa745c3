namespace Platform.Storage;

/// <summary>
/// What a file was when it was read: its full path, length and last write time (−1 for both when it did not exist).
/// A file whose stamp now differs has been written, replaced or removed since.
/// </summary>
public readonly record struct FileStamp(string Path, long Length, long WriteTicks)
{
    /// <summary>The stamp of the file at <paramref name="path"/> as it is now.</summary>
    public static FileStamp Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = System.IO.Path.GetFullPath(path);
        try
        {
            var info = new FileInfo(full);
            return info.Exists ? new FileStamp(full, info.Length, info.LastWriteTimeUtc.Ticks) : new FileStamp(full, -1, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileStamp(full, -1, -1);
        }
    }

    /// <summary>Whether the file did not exist when stamped.</summary>
    public bool Missing => Length < 0;

    /// <summary>Whether the file is still as it was stamped.</summary>
    public bool IsCurrent => Of(Path) == this;
}
