namespace Platform.Scenes;

// Loads and unloads over frames. They run one at a time in the order asked, one step per frame at the frame's start.
public sealed partial class SceneManager
{
    private readonly Queue<ISceneWork> _work = new();

    /// <summary>Raised with the scene's name and the reason when a load over frames fails.</summary>
    public event Action<string, string>? LoadFailed;

    internal void RaiseLoadFailed(string name, string error)
    {
        try
        {
            LoadFailed?.Invoke(name, error);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
        }
    }

    /// <summary>Whether a load or unload over frames is still running.</summary>
    public bool IsLoading => _work.Count > 0;

    /// <summary>
    /// Starts loading a scene of the build over frames. A name not in the build gives an operation that has already
    /// failed (and an error in the log).
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        var entry = Find(name);
        var operation = new SceneLoadOperation(this, entry ?? new SceneEntry(name, -1, name, null), mode);
        if (entry == null)
        {
            Engine.Log.Error(NotInBuild(name));
            operation.Fail(NotInBuild(name));
            return operation;
        }
        _work.Enqueue(operation);
        return operation;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count)
        {
            var failed = new SceneLoadOperation(this, new SceneEntry("", -1, "", null), mode);
            Engine.Log.Error(NotInBuild(buildIndex));
            failed.Fail(NotInBuild(buildIndex));
            return failed;
        }
        return LoadSceneAsync(Build[buildIndex], mode);
    }

    /// <summary>Unloads a loaded scene in a coming frame; null (and an error in the log) when it is not loaded.</summary>
    public AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || !Engine.LoadedScenes.Contains(scene) || scene == Engine.SurvivingSceneIfAny)
        {
            Engine.Log.Error($"Scene [{scene.Name}] is not loaded; nothing is unloaded.");
            return null;
        }
        var operation = new UnloadOperation(this, scene);
        _work.Enqueue(operation);
        return operation;
    }

    public AsyncOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene == null)
        {
            Engine.Log.Error($"Scene [{name}] is not loaded; nothing is unloaded.");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    public AsyncOperation? UnloadSceneAsync(int buildIndex)
    {
        var scene = GetSceneByBuildIndex(buildIndex);
        if (scene == null)
        {
            Engine.Log.Error($"No scene of build index [{buildIndex}] is loaded; nothing is unloaded.");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    /// <summary>Runs one step of the first queued load or unload (the engine calls this as each frame begins).</summary>
    internal void AdvanceWork()
    {
        if (_work.Count == 0)
        {
            return;
        }
        bool ended;
        try
        {
            ended = _work.Peek().Advance();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
            if (_work.Peek() is SceneLoadOperation { IsDone: false } load)
            {
                load.Fail(e.Message);
            }
            ended = true;
        }
        if (ended)
        {
            _work.Dequeue();
        }
    }

    private sealed class UnloadOperation(SceneManager manager, Scene scene) : AsyncOperation, ISceneWork
    {
        public bool Advance()
        {
            if (scene.IsLoaded)
            {
                manager.TearDown(scene);
            }
            Complete();
            return true;
        }
    }
}
