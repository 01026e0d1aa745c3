namespace Platform.Storage;

/// <summary>
/// The files something was made from, each with its stamp as first read, in the order they were first met. A file
/// met again keeps its first stamp, so a change between two reads still shows.
/// </summary>
public sealed class FileSet
{
    private readonly List<FileStamp> _stamps = new();
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);

    public FileSet()
    {
    }

    public FileSet(IEnumerable<FileStamp> stamps) => AddRange(stamps);

    /// <summary>The files, in the order first met.</summary>
    public IReadOnlyList<FileStamp> Stamps => _stamps;

    public int Count => _stamps.Count;

    /// <summary>Adds a file, unless it is in the set already.</summary>
    public void Add(FileStamp stamp)
    {
        if (_paths.Add(stamp.Path))
        {
            _stamps.Add(stamp);
        }
    }

    public void AddRange(IEnumerable<FileStamp> stamps)
    {
        ArgumentNullException.ThrowIfNull(stamps);
        foreach (var stamp in stamps)
        {
            Add(stamp);
        }
    }

    /// <summary>Whether the set holds the file at that full path.</summary>
    public bool Contains(string path) => _paths.Contains(path);

    /// <summary>The files whose stamp now differs from the one in the set.</summary>
    public List<string> Changed()
    {
        var changed = new List<string>();
        foreach (var stamp in _stamps)
        {
            if (!stamp.IsCurrent)
            {
                changed.Add(stamp.Path);
            }
        }
        return changed;
    }
}
