namespace Platform.Scenes;

// Scene files from outside the assets (a level being made): they load by name like the build's, and come first.
public sealed partial class SceneManager
{
    private readonly Dictionary<string, (string Path, string Shown)> _files = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes the scene file at <paramref name="path"/> loadable by its file name without ".json" (before an added
    /// bundle's or the build's scene of that name); load errors name the file as <paramref name="path"/> is written.
    /// Templates and resources still come from the assets.
    /// </summary>
    /// <returns>The scene's name.</returns>
    /// <exception cref="ArgumentException">The file's name is not a scene name with ".json" after it.</exception>
    public string AddSceneFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var fileName = System.IO.Path.GetFileName(path);
        var name = fileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? fileName[..^5] : "";
        if (!IsValidSceneName(name))
        {
            throw new ArgumentException($"[{path}] is not a scene file: its name is the scene's name followed by .json.", nameof(path));
        }
        _files[name] = (System.IO.Path.GetFullPath(path), path);
        return name;
    }

    private SceneEntry? FileEntry(string name) =>
        _files.TryGetValue(name, out var file) ? new SceneEntry(name, -1, file.Shown, null, file.Path) : null;
}
