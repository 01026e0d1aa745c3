namespace Platform.Scenes;

// Scene files from outside the assets (a level being made) and scenes made in memory (a generated level): they load
// by name like the build's, and come first.
public sealed partial class SceneManager
{
    private readonly Dictionary<string, (string Path, string Shown)> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (byte[] Text, string Shown)> _texts = new(StringComparer.Ordinal);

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

    /// <summary>
    /// Makes the scene JSON <paramref name="text"/> loadable as <paramref name="name"/> (before an added file's, a
    /// bundle's or the build's scene of that name), replacing a text added before under that name; load errors name it
    /// as <paramref name="shownPath"/>. Templates and resources still come from the assets.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is not a scene name.</exception>
    public void AddSceneText(string name, string text, string shownPath)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(shownPath);
        if (!IsValidSceneName(name))
        {
            throw new ArgumentException($"[{name}] is not a valid scene name; a scene name is a file name without folders.", nameof(name));
        }
        _texts[name] = (System.Text.Encoding.UTF8.GetBytes(text), shownPath);
    }

    /// <summary>Forgets a scene added with <see cref="AddSceneText"/>; false when there was none of that name.</summary>
    public bool RemoveSceneText(string name) => _texts.Remove(name);

    private SceneEntry? FileEntry(string name) =>
        _texts.TryGetValue(name, out var text) ? new SceneEntry(name, -1, text.Shown, null, null, text.Text)
        : _files.TryGetValue(name, out var file) ? new SceneEntry(name, -1, file.Shown, null, file.Path) : null;
}
