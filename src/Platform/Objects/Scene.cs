namespace Platform.Objects;

/// <summary>A loaded scene: a name, its index in the build (−1 if none) and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private FileSet? _files;

    internal Scene(string name, int buildIndex, string? path)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>The file the scene came from, if any.</summary>
    public string? Path { get; }

    /// <summary>
    /// The files the scene was made from, with their stamps as read: its scene file and every template, material,
    /// texture and text that its load and its objects' waking read (or reused from the cache); empty for a scene made
    /// in code. A bundle's scene lists only what it read from the resource folder.
    /// </summary>
    public IReadOnlyList<FileStamp> Files => _files?.Stamps ?? [];

    internal void SetFiles(FileSet files) => _files = files;

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public int RootCount => _roots.Count;

    public override string ToString() => Name;

    /// <summary>
    /// Makes room for <paramref name="count"/> root objects in all, so that objects moved to the top of the scene
    /// later (members leaving their group, say) do not grow the list then.
    /// </summary>
    public void ReserveRoots(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _roots.EnsureCapacity(count);
    }

    internal void AddRoot(SceneObject obj)
    {
        obj.RootScene = this;
        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        if (obj.RootScene == this)
        {
            obj.RootScene = null;
        }
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }
}
