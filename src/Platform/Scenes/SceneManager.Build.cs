/*
 * Supplies the ordered list of scene names that the manager treats as the build. The first use of
 * Build runs ReadBuildList and keeps the result in _build, so a name's position in the file
 * becomes its build index. Names are checked before they join the list, since Parse later makes a
 * file path out of them. A missing file, or one that raises SceneLoadException, gives an empty
 * list instead of a failure.
 */
using System.Text.Json;

namespace Platform.Scenes;

// The build's scene list, read once from Assets/build.json: { "scenes": [ "Boot", "FrontEnd", ... ] }.
public sealed partial class SceneManager
{
    private List<string> Build => _build ??= ReadBuildList();

    private List<string> ReadBuildList()
    {
        var path = Path.Combine(AssetsFolder, "build.json");
        var shown = _shownAssets + "/build.json";
        if (!File.Exists(path))
        {
            return new List<string>();
        }
        try
        {
            using var document = JsonSource.ReadFile(path, shown);
            var top = new JsonNode(document.RootElement, shown, "$");
            if (top.Kind != JsonValueKind.Object)
            {
                throw top.Expected("{ \"scenes\": [ scene names ] }");
            }
            var names = new List<string>();
            foreach (var (key, value) in top.Properties())
            {
                if (key != "scenes")
                {
                    throw value.Error($"unknown key \"{key}\"; the build file holds \"scenes\"");
                }
                if (value.Kind != JsonValueKind.Array)
                {
                    throw value.Expected("an array of scene names");
                }
                foreach (var item in value.Items())
                {
                    var name = item.Kind == JsonValueKind.String ? item.Element.GetString()! : throw item.Expected("a scene name");
                    if (!IsValidSceneName(name))
                    {
                        throw item.Error($"[{name}] is not a valid scene name; a scene name is a file name without folders");
                    }
                    // BuildIndexOf finds the first match, so a second copy could not be reached by
                    // name. The comparison is case-sensitive: "Boot" and "boot" count as two
                    // scenes.
                    if (names.Contains(name))
                    {
                        throw item.Error($"the scene [{name}] is listed twice");
                    }
                    names.Add(name);
                }
            }
            return names;
        }
        catch (SceneLoadException e)
        {
            Engine.Log.Error($"The build's scene list cannot be read; no scenes are in the build: {e.Message}");
            // One bad entry discards the names before it too, and Build caches this empty list, so
            // this manager does not read the file again.
            return new List<string>();
        }
    }

    /// <summary>Whether a text can name a scene: a file name without folders, no surrounding blanks.</summary>
    internal static bool IsValidSceneName(string name) =>
        name.Length > 0 && name.Trim().Length == name.Length && name != "." && name != ".." &&
        name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
