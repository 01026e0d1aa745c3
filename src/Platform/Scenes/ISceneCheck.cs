namespace Platform.Scenes;

/// <summary>
/// A check of what a scene file means, run on every scene as it loads: after its objects are built and every
/// reference is set, before anything is attached or wakes. A fault is thrown as a <see cref="SceneLoadException"/>
/// (made with <see cref="SceneFileContents.Fault"/>), so the load fails as a file that cannot be read does, naming the
/// file and the JSON path, and leaves the engine as it was. The program adds its checks to
/// <see cref="ComponentRegistry.SceneChecks"/>.
/// </summary>
public interface ISceneCheck
{
    /// <summary>Checks a scene just read; throws the <see cref="SceneLoadException"/> of its first fault.</summary>
    void Check(SceneFileContents scene);
}

/// <summary>A scene file just read: its name, file, level number and built roots, and where each object is written.</summary>
public sealed class SceneFileContents
{
    private readonly IReadOnlyDictionary<SceneObject, string> _placedAt;

    internal SceneFileContents(string name, string file, int? level, IReadOnlyList<SceneObject> roots, IReadOnlyDictionary<SceneObject, string> placedAt)
    {
        Name = name;
        File = file;
        Level = level;
        Roots = roots;
        _placedAt = placedAt;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The file, as load errors name it.</summary>
    public string File { get; }

    /// <summary>The level number the file gives ("level": n), or null when it gives none.</summary>
    public int? Level { get; }

    /// <summary>The scene's root objects, built and detached.</summary>
    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>
    /// The JSON path in the scene file of the object, or of the nearest object above it written in the file (an
    /// object inside a template is found at the template's placement); "$" for none.
    /// </summary>
    public string PathOf(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Transform.Parent?.SceneObject)
        {
            if (_placedAt.TryGetValue(o, out var path))
            {
                return path;
            }
        }
        return "$";
    }

    /// <summary>The load error of a fault at an object (null: the scene as a whole), naming this file and the object's path.</summary>
    public SceneLoadException Fault(SceneObject? at, string reason) => new(File, PathOf(at), reason);

    /// <summary>The load error of a fault at a JSON path of this file.</summary>
    public SceneLoadException FaultAt(string jsonPath, string reason) => new(File, jsonPath, reason);
}
