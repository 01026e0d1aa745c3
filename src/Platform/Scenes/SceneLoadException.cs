namespace Platform.Scenes;

/// <summary>A scene, template or data file that cannot be loaded; the message names the file and the JSON path of the fault.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, string jsonPath, string reason, Exception? inner = null)
        : base($"{file}: {jsonPath}: {reason}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Reason = reason;
    }

    /// <summary>The file at fault, relative to the parent of the assets folder ("Assets/Scenes/Lvl 1.json").</summary>
    public string File { get; }

    /// <summary>Where in the file the fault is ("$.objects[2].components[0]._moveSpeed").</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong there.</summary>
    public string Reason { get; }
}
