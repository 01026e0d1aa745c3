namespace Platform.Resources;

// Which files resources come from: every file read, and every cached resource reused, is noted in the records open.
public sealed partial class ResourceFolder
{
    /// <summary>
    /// Notes in <paramref name="into"/> every file the resources asked for until the scope ends are made from, also
    /// those of resources read earlier and reused from the cache (a template's nested templates and materials too).
    /// Records nest.
    /// </summary>
    internal RecordScope Record(FileSet into)
    {
        ArgumentNullException.ThrowIfNull(into);
        _recording.Add(into);
        return new RecordScope(this, into);
    }

    /// <summary>The files the cached resource of that kind and name was made from; empty when it is not known.</summary>
    internal IReadOnlyList<FileStamp> MadeFrom(string kind, string name) =>
        _madeFrom.TryGetValue((kind, name), out var stamps) ? stamps : [];

    /// <summary>Notes a file about to be read in every open record; returns its stamp.</summary>
    private FileStamp Note(string path)
    {
        var stamp = FileStamp.Of(path);
        foreach (var record in _recording)
        {
            record.Add(stamp);
        }
        return stamp;
    }

    /// <summary>Notes the files a cached resource was made from in every open record.</summary>
    private void NoteReused(string kind, string name)
    {
        if (_recording.Count == 0 || !_madeFrom.TryGetValue((kind, name), out var stamps))
        {
            return;
        }
        foreach (var record in _recording)
        {
            foreach (var stamp in stamps)
            {
                record.Add(stamp);
            }
        }
    }

    /// <summary>Opens a record for a resource being made; <see cref="EndMaking"/> keeps what it noted as what the resource is made from.</summary>
    private FileSet BeginMaking()
    {
        var record = new FileSet();
        _recording.Add(record);
        return record;
    }

    private void EndMaking(FileSet record, string kind, string name, bool keep)
    {
        _recording.Remove(record);
        if (keep)
        {
            _madeFrom[(kind, name)] = record.Stamps.ToArray();
        }
    }

    /// <summary>An open record; disposing it closes it.</summary>
    internal readonly struct RecordScope(ResourceFolder folder, FileSet record) : IDisposable
    {
        public void Dispose() => folder._recording.Remove(record);
    }
}
