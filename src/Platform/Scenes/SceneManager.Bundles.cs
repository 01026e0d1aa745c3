namespace Platform.Scenes;

// Bundles added to the manager: their scenes load by name like the build's, and hide a build scene of the same name.
public sealed partial class SceneManager
{
    private readonly List<SceneBundle> _bundles = new();

    /// <summary>The bundles added, in the order they were added.</summary>
    public IReadOnlyList<SceneBundle> Bundles => _bundles;

    /// <summary>
    /// Makes a bundle's scenes loadable by name (they come before a build scene of the same name) until it is removed.
    /// </summary>
    /// <exception cref="InvalidOperationException">The bundle is already added, or an added bundle holds a scene of the same name.</exception>
    public void AddBundle(SceneBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (bundle.AddedTo != null)
        {
            throw new InvalidOperationException($"Bundle [{bundle.Name}] is already added to a scene manager; unload it before adding it again.");
        }
        foreach (var scene in bundle.SceneNames)
        {
            var holder = BundleOf(scene);
            if (holder != null)
            {
                throw new InvalidOperationException(
                    $"Bundle [{bundle.Name}] holds the scene [{scene}], which the added bundle [{holder.Name}] holds too; unload that one first.");
            }
        }
        _bundles.Add(bundle);
        bundle.AddedTo = this;
    }

    /// <summary>Takes a bundle out; its scenes no longer load, loaded objects of them stay. False when it was not added here.</summary>
    public bool RemoveBundle(SceneBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (bundle.AddedTo != this || !_bundles.Remove(bundle))
        {
            return false;
        }
        bundle.AddedTo = null;
        return true;
    }

    /// <summary>Whether a scene of that name can be loaded: from an added bundle or the build.</summary>
    public bool CanLoad(string name) => Find(name) != null;

    /// <summary>The added bundle that holds a scene of that name, or null.</summary>
    public SceneBundle? BundleOf(string name)
    {
        foreach (var bundle in _bundles)
        {
            if (bundle.HasScene(name))
            {
                return bundle;
            }
        }
        return null;
    }

    /// <summary>Where a scene of that name comes from: an added file, an added bundle, then the build; null when none holds it.</summary>
    internal SceneEntry? Find(string name)
    {
        if (FileEntry(name) is { } file)
        {
            return file;
        }
        var bundle = BundleOf(name);
        if (bundle != null)
        {
            return new SceneEntry(name, -1, bundle.ShownScenePath(name), bundle);
        }
        var index = BuildIndexOf(name);
        return index < 0 ? null : BuildEntry(index);
    }

    internal SceneEntry BuildEntry(int buildIndex) => new(Build[buildIndex], buildIndex, ShownScenePath(Build[buildIndex]), null);
}

/// <summary>
/// A scene to load: its name, build index (−1 for a bundle's, an added file's or a text's), how messages name its file,
/// and the bundle, outside file or text in memory that holds it.
/// </summary>
internal readonly record struct SceneEntry(string Name, int BuildIndex, string ShownPath, SceneBundle? Bundle, string? FilePath = null, byte[]? Text = null);
