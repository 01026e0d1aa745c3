using System.Text.Json;

namespace Platform.Scenes;

/// <summary>
/// The engine's scenes: the build's scene list (Assets/build.json, scene files Assets/Scenes/&lt;name&gt;.json), loads by
/// name or build index at once or over frames, replacing or additive, unloads, and their events. The scene of objects
/// that survive loads is not counted among the loaded scenes here.
/// </summary>
public sealed partial class SceneManager
{
    private readonly string _shownAssets;
    private List<string>? _build;

    internal SceneManager(Engine engine, string assetsFolder, string shownAssets)
    {
        Engine = engine;
        AssetsFolder = assetsFolder;
        _shownAssets = shownAssets;
    }

    internal Engine Engine { get; }

    /// <summary>The folder of scenes, templates and resource texts.</summary>
    public string AssetsFolder { get; }

    /// <summary>The scene names of the build in build-index order.</summary>
    public IReadOnlyList<string> BuildScenes => Build;

    public int SceneCountInBuild => Build.Count;

    /// <summary>Number of loaded scenes.</summary>
    public int SceneCount
    {
        get
        {
            var count = 0;
            foreach (var scene in Engine.LoadedScenes)
            {
                if (scene != Engine.SurvivingSceneIfAny)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>The scene new objects are created in; only a loaded scene can be made active.</summary>
    public Scene ActiveScene
    {
        get => Engine.ActiveScene;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!value.IsLoaded || !Engine.LoadedScenes.Contains(value) || value == Engine.SurvivingSceneIfAny)
            {
                throw new ArgumentException($"Scene [{value.Name}] is not a loaded scene; only a loaded scene can be active.", nameof(value));
            }
            Engine.ActiveScene = value;
        }
    }

    /// <summary>Raised after a loaded scene's objects have woken.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed and the scene dropped.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The build index of the scene of that name, or −1 when it is not in the build.</summary>
    public int BuildIndexOf(string name) => Build.IndexOf(name);

    public bool IsInBuild(string name) => BuildIndexOf(name) >= 0;

    /// <summary>The loaded scene at <paramref name="index"/> (load order), from 0 to <see cref="SceneCount"/> − 1.</summary>
    public Scene GetSceneAt(int index)
    {
        var i = 0;
        foreach (var scene in Engine.LoadedScenes)
        {
            if (scene != Engine.SurvivingSceneIfAny && i++ == index)
            {
                return scene;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {SceneCount} loaded scenes.");
    }

    /// <summary>The first loaded scene of that name, or null.</summary>
    public Scene? GetSceneByName(string name) =>
        Engine.LoadedScenes.FirstOrDefault(s => s.Name == name && s != Engine.SurvivingSceneIfAny);

    /// <summary>The first loaded scene with that build index, or null.</summary>
    public Scene? GetSceneByBuildIndex(int buildIndex) =>
        buildIndex < 0 ? null : Engine.LoadedScenes.FirstOrDefault(s => s.BuildIndex == buildIndex && s != Engine.SurvivingSceneIfAny);

    /// <summary>
    /// Loads a scene of the build at once and returns it; null (and an error in the log) when it is not in the build.
    /// A faulty file throws <see cref="SceneLoadException"/> and leaves the loaded scenes as they were.
    /// </summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        var entry = Find(name);
        if (entry == null)
        {
            Engine.Log.Error(NotInBuild(name));
            return null;
        }
        return LoadNow(entry.Value, mode);
    }

    public Scene? LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count)
        {
            Engine.Log.Error(NotInBuild(buildIndex));
            return null;
        }
        return LoadNow(BuildEntry(buildIndex), mode);
    }

    private Scene LoadNow(SceneEntry entry, LoadSceneMode mode)
    {
        Engine.MakeCurrent();
        Engine.Resources.ForgetChanged();
        var files = new FileSet();
        using (Engine.Resources.Record(files))
        {
            List<SceneObject> roots;
            using (var document = Parse(entry, files))
            {
                roots = Read(document, entry);
            }
            return Place(entry, roots, mode, files);
        }
    }

    /// <summary>Parses a scene's file: the build's file, or the entry of the bundle that holds it; a file read is noted in <paramref name="files"/>.</summary>
    internal JsonDocument Parse(SceneEntry entry, FileSet files)
    {
        if (entry.Bundle != null)
        {
            return JsonSource.Parse(entry.Bundle.SceneBytes(entry.Name), entry.ShownPath);
        }
        if (entry.Text != null)
        {
            return JsonSource.Parse(entry.Text, entry.ShownPath);
        }
        var path = entry.FilePath ?? ScenePath(entry.Name);
        if (!File.Exists(path))
        {
            throw new SceneLoadException(entry.ShownPath, "$", entry.FilePath != null
                ? $"the scene file of [{entry.Name}] does not exist"
                : $"the scene [{entry.Name}] is in the build but its file does not exist");
        }
        files.Add(FileStamp.Of(path));
        return JsonSource.ReadFile(path, entry.ShownPath);
    }

    /// <summary>
    /// The build's scenes whose file is not a regular file (missing, a folder, a FIFO ...), each with how messages
    /// name the file, in build order.
    /// </summary>
    public IReadOnlyList<(string Scene, string ShownPath)> MissingBuildScenes()
    {
        var missing = new List<(string, string)>();
        foreach (var name in Build)
        {
            if (!RegularFile.Exists(ScenePath(name)))
            {
                missing.Add((name, ShownScenePath(name)));
            }
        }
        return missing;
    }

    private string ScenePath(string name) => Path.Combine(AssetsFolder, "Scenes", name + ".json");

    /// <summary>Builds the detached roots of a parsed scene file, every reference set.</summary>
    internal List<SceneObject> Read(JsonDocument document, SceneEntry entry) =>
        new SceneReader(Engine.Components, Engine.Resources).ReadScene(document, entry.ShownPath, entry.Name);

    /// <summary>
    /// Puts built roots into the engine as a new scene, made from <paramref name="files"/>. A replacing load first
    /// destroys every object that does not survive loads (their destruction hooks run), then attaches all roots, then
    /// wakes them.
    /// </summary>
    internal Scene Place(SceneEntry entry, List<SceneObject> roots, LoadSceneMode mode, FileSet files)
    {
        var engine = Engine;
        engine.MakeCurrent();
        List<Scene>? old = null;
        if (mode == LoadSceneMode.Single)
        {
            old = engine.LoadedScenes.Where(s => s != engine.SurvivingSceneIfAny).ToList();
            foreach (var scene in old)
            {
                TearDown(scene);
            }
        }
        var loaded = engine.AddScene(entry.Name, entry.BuildIndex, entry.ShownPath);
        // Still open while the objects wake: what their creation hooks read is the scene's too.
        loaded.SetFiles(files);
        if (mode == LoadSceneMode.Single)
        {
            // Unloading the last scene leaves an empty stand-in active; the new scene takes its place.
            var standIns = engine.LoadedScenes.Where(s => s != loaded && s != engine.SurvivingSceneIfAny && !old!.Contains(s) && s.RootCount == 0).ToList();
            engine.ActiveScene = loaded;
            foreach (var standIn in standIns)
            {
                engine.UnloadSceneNow(standIn);
            }
        }
        foreach (var root in roots)
        {
            engine.Attach(root, null, loaded, wake: false);
        }
        foreach (var root in roots)
        {
            if (!root.IsDestroyed && root.ActiveInHierarchy)
            {
                engine.Activate(root);
            }
        }
        if (loaded.IsLoaded)
        {
            Raise(SceneLoaded, loaded, mode);
        }
        return loaded;
    }

    /// <summary>Destroys every object of a scene (objects made by destruction hooks there too), drops it and raises the unload event.</summary>
    internal void TearDown(Scene scene)
    {
        for (var pass = 0; pass < 8 && scene.RootCount > 0; pass++)
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                root.DestroyNow();
            }
        }
        Engine.UnloadSceneNow(scene);
        var handlers = SceneUnloaded;
        if (handlers == null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)handler)(scene);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
            }
        }
    }

    private void Raise(Action<Scene, LoadSceneMode>? handlers, Scene scene, LoadSceneMode mode)
    {
        if (handlers == null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene, LoadSceneMode>)handler)(scene, mode);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
            }
        }
    }

    private string ShownScenePath(string name) => $"{_shownAssets}/Scenes/{name}.json";

    private string NotInBuild(string name) =>
        _bundles.Count == 0
            ? $"Scene [{name}] is not in the build ({_shownAssets}/build.json); nothing is loaded."
            : $"Scene [{name}] is neither in the build ({_shownAssets}/build.json) nor in an added bundle; nothing is loaded.";

    private string NotInBuild(int buildIndex) =>
        $"Scene build index [{buildIndex}] is out of range: the build ({_shownAssets}/build.json) has {Build.Count} scenes; nothing is loaded.";
}
