namespace Platform.Storage;

/// <summary>
/// Watches a set of files for changes from a worker thread, by their stamps (length and last write time) every
/// <see cref="Interval"/>. A file counts as changed once it differs from its stamp and has stayed the same for one
/// whole interval, so a file still being written (or replaced through a rename) is reported once, when it is done.
/// Any editor's way of saving shows, on any file system. The main thread takes the changes (<see cref="TakeChanges"/>);
/// asking while there are none costs one read of a flag.
/// </summary>
public sealed class FileWatcher : IDisposable
{
    /// <summary>How often the files are looked at unless told otherwise.</summary>
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromMilliseconds(100);

    private readonly object _lock = new();
    private readonly Dictionary<string, FileStamp> _watched = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FileStamp> _unsettled = new(StringComparer.Ordinal);
    private readonly List<string> _changed = new();
    private readonly List<FileStamp> _settled = new();
    private readonly Timer? _timer;
    private volatile bool _hasChanges;
    private bool _disposed;

    /// <summary>A watcher that looks at its files every <paramref name="interval"/>; with <paramref name="polling"/> false, only when <see cref="Poll"/> is called.</summary>
    public FileWatcher(TimeSpan? interval = null, bool polling = true)
    {
        Interval = interval ?? DefaultInterval;
        if (Interval <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "The interval between looks must be positive.");
        }
        if (polling)
        {
            _timer = new Timer(static state => ((FileWatcher)state!).PollQuietly(), this, Interval, Interval);
        }
    }

    /// <summary>The time between two looks at the files.</summary>
    public TimeSpan Interval { get; }

    /// <summary>Whether changes are waiting to be taken.</summary>
    public bool HasChanges => _hasChanges;

    /// <summary>How many looks have been taken.</summary>
    public int Polls { get; private set; }

    /// <summary>The full paths watched now.</summary>
    public IReadOnlyList<string> Watched
    {
        get
        {
            lock (_lock)
            {
                return _watched.Keys.ToArray();
            }
        }
    }

    /// <summary>Watches these files from now on, instead of those before, each against its stamp; changes not yet taken are dropped.</summary>
    public void Watch(IEnumerable<FileStamp> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _watched.Clear();
            _unsettled.Clear();
            _changed.Clear();
            _hasChanges = false;
            foreach (var stamp in files)
            {
                _watched.TryAdd(stamp.Path, stamp);
            }
        }
    }

    /// <summary>Watches nothing.</summary>
    public void Clear() => Watch([]);

    /// <summary>
    /// Moves the files that changed since they were watched or last taken into <paramref name="into"/>, in the order
    /// their changes settled; true when there were any. A file taken is watched on against its new stamp.
    /// </summary>
    public bool TakeChanges(List<string> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!_hasChanges)
        {
            return false;
        }
        lock (_lock)
        {
            into.AddRange(_changed);
            _changed.Clear();
            _hasChanges = false;
        }
        return true;
    }

    /// <summary>Looks at every watched file once, now.</summary>
    public void Poll()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }
            Polls++;
            foreach (var (path, stamp) in _watched)
            {
                var now = FileStamp.Of(path);
                if (now == stamp)
                {
                    _unsettled.Remove(path);
                    continue;
                }
                if (_unsettled.TryGetValue(path, out var before) && before == now)
                {
                    // The same for a whole interval: written and done.
                    _settled.Add(now);
                    continue;
                }
                _unsettled[path] = now;
            }
            foreach (var now in _settled)
            {
                _unsettled.Remove(now.Path);
                _watched[now.Path] = now;
                if (!_changed.Contains(now.Path))
                {
                    _changed.Add(now.Path);
                }
            }
            _settled.Clear();
            _hasChanges = _changed.Count > 0;
        }
    }

    private void PollQuietly()
    {
        try
        {
            Poll();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A path that cannot be looked at now is looked at again next time.
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
        }
        _timer?.Dispose();
    }
}
