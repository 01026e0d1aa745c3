using System.Collections;

namespace VelmoEngine;

/// <summary>
/// Loads one named scene: built into the program or read from a bundle file, replacing the loaded scenes or added
/// to them, over frames (starting after two completed frames) or at once. Keeps the static list of the scenes loaded
/// through any loader, the most recent last. It can also load its scene as a start-up job through a proxy.
/// </summary>
public partial class SceneLoader : Component, InitialisationProxy.ITarget
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string LOG_TAG = "[SceneLoader] ";

    /// <summary>End-of-frame waits before an asynchronous load starts.</summary>
    public const int DELAY_FRAMES = 2;

    /// <summary>Debug switch of the loader's log hook (the hook writes nothing either way).</summary>
    public static bool DO_DEBUG = true;

    private static List<string>? _sLoadedSceneNames;

    /// <summary>Scene setting: the scene to load (also the bundle file's base name).</summary>
    public string? levelName;

    /// <summary>Scene setting: load the scene from a bundle file instead of the built-in scenes.</summary>
    public bool assetbundle;

    /// <summary>Scene setting: load even if the scene is in the loaded list.</summary>
    public bool forceLoadIfAlreadyLoaded;

    /// <summary>Scene setting: add the scene to the loaded ones instead of replacing them.</summary>
    public bool loadAdditively;

    /// <summary>Scene setting: load over frames (otherwise at once).</summary>
    public bool loadAsync = true;

    /// <summary>Scene setting: after loading, let go of resources no longer referenced.</summary>
    public bool _isClearResourcesOnLoadComplete;

    /// <summary>Scene setting: keep the loader's object across scene loads.</summary>
    public bool _dontDestroyOnLoad = true;

    /// <summary>The engine's scene load while an asynchronous load runs.</summary>
    [NonSerialized] public SceneLoadOperation? levelLoader;

    [NonSerialized] private int _delayFrames = DELAY_FRAMES;
    [NonSerialized] private InitialisationState _initialisationState;
    [NonSerialized] private Action<bool>? _onLoadCompleteAction;
    [NonSerialized] private LoadRequest? _currentRequest;
    [NonSerialized] private int _requestCount;

    static SceneLoader() => StaticStateReset.Register(static () =>
    {
        _sLoadedSceneNames = null;
        DO_DEBUG = true;
    });

    /// <summary>Whether an engine load exists and is not done.</summary>
    public bool isLoading => levelLoader != null && !levelLoader.IsDone;

    /// <summary>The engine load's progress from 0 to 1; 0 without one.</summary>
    public float _pLoadingProgress => levelLoader?.Progress ?? 0f;

    /// <summary>The last scene loaded through any loader, or null before the first.</summary>
    public static string? _pLastLoadedSceneName => _sLoadedSceneNames is { Count: > 0 } list ? list[^1] : null;

    /// <summary>The scenes loaded through any loader, oldest first, each once.</summary>
    public static IReadOnlyList<string> _pLoadedSceneNames => (IReadOnlyList<string>?)_sLoadedSceneNames ?? Array.Empty<string>();

    /// <summary>The state reported to the start-up proxy.</summary>
    public InitialisationState _pInitialisationState
    {
        get => _initialisationState;
        set => _initialisationState = value;
    }

    /// <summary>Whether <paramref name="sceneName"/> is in the loaded list.</summary>
    public static bool IsSceneLoaded(string? sceneName) => sceneName != null && _sLoadedSceneNames != null && _sLoadedSceneNames.Contains(sceneName);

    /// <summary>Whether the loaded list is not empty and its last entry is <paramref name="sceneName"/>.</summary>
    public static bool IsSceneLoadedLast(string? sceneName) => _pLastLoadedSceneName is { } last && last == sceneName;

    /// <summary>The loader's debug-log hook: writes nothing.</summary>
    public static void Log(string message, EngineObject? o = null)
    {
        _ = message;
        _ = o;
    }

    /// <summary>
    /// Starts loading the configured scene. True when a load was started; false when none was: the scene is loaded
    /// already (the completion then runs with true at once) or its bundle file is in neither folder (the completion
    /// stays pending until the next request). A completion still pending from an earlier request runs with false.
    /// </summary>
    public bool AttemptLoadLevel(Action<bool>? onLoadComplete)
    {
        Log("Attempting to load level [" + levelName + "]", this);
        _delayFrames = DELAY_FRAMES;
        SafeCallOnLoadCompleteAction(false);
        _onLoadCompleteAction = onLoadComplete;
        var request = new LoadRequest(++_requestCount, levelName ?? "", loadAdditively, loadAsync, assetbundle, _isClearResourcesOnLoadComplete);
        _currentRequest = request;
        if (IsSceneLoaded(levelName) && !forceLoadIfAlreadyLoaded)
        {
            SafeCallOnLoadCompleteAction(true);
            return false;
        }
        if (!request.Bundle)
        {
            LoadLevel(request, null);
            return true;
        }
        if (FindBundleFile(request.Name) != null)
        {
            StartRoutine(LoadSceneBundleAsync(request));
            return true;
        }
        Log("Unable to find scene bundle at path [" + streamingFilePath() + "]", this);
        return false;
    }

    /// <summary>Start-up: loads the configured scene and finishes when the load completes, or at once when none starts.</summary>
    public void OnStartInitialising()
    {
        _initialisationState = InitialisationState.INITIALISING;
        if (!AttemptLoadLevel(_ => _initialisationState = InitialisationState.FINISHED))
        {
            _initialisationState = InitialisationState.FINISHED;
        }
    }

    /// <summary>The start-up state.</summary>
    public InitialisationState OnUpdateInitialising() => _initialisationState;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_dontDestroyOnLoad)
        {
            SceneObject.MarkSurviveSceneLoads();
        }
    }

    /// <summary>Kept empty: the place for loading feedback.</summary>
    protected virtual void UpdateLoadingFeedback()
    {
    }

    /// <summary>Whether <paramref name="request"/> is still the loader's latest one.</summary>
    private bool IsCurrent(LoadRequest request) => ReferenceEquals(_currentRequest, request) && !IsDestroyed;

    private void LoadLevel(LoadRequest request, SceneBundle? bundle)
    {
        if (request.Async)
        {
            StartRoutine(LoadLevelAsync(request, bundle));
        }
        else
        {
            LoadLevelBlocking(request, bundle);
        }
    }

    private IEnumerator LoadLevelAsync(LoadRequest request, SceneBundle? bundle)
    {
        while (_delayFrames >= 1)
        {
            _delayFrames--;
            yield return Wait.EndOfFrame;
            if (!IsCurrent(request))
            {
                // A newer request took over before this one loaded anything.
                bundle?.Unload();
                yield break;
            }
        }
        Log((request.Additive ? "Loading scene additively: " : "Loading scene now: ") + request.Name, this);
        var operation = Engine!.Scenes.LoadSceneAsync(request.Name, request.Additive ? LoadSceneMode.Additive : LoadSceneMode.Single);
        levelLoader = operation;
        if (!operation.IsDone)
        {
            yield return operation;
        }
        if (bundle != null)
        {
            yield return Wait.EndOfFrame;
            bundle.Unload();
        }
        if (operation.Succeeded && request.ClearResources)
        {
            yield return Engine!.Resources.UnloadUnusedAssets();
            yield return Wait.Seconds(0.1f);
        }
        if (ReferenceEquals(levelLoader, operation))
        {
            levelLoader = null;
        }
        OnPostSceneLoad(request, operation.Succeeded);
    }

    private void LoadLevelBlocking(LoadRequest request, SceneBundle? bundle)
    {
        Log((request.Additive ? "Loading scene additively: " : "Loading scene now: ") + request.Name, this);
        Scene? scene = null;
        try
        {
            scene = Engine!.Scenes.LoadScene(request.Name, request.Additive ? LoadSceneMode.Additive : LoadSceneMode.Single);
        }
        catch (SceneLoadException e)
        {
            Platform.Logging.Log.Error(LOG_TAG + "Scene [" + request.Name + "] cannot be loaded: " + e.Message);
        }
        bundle?.Unload();
        if (scene != null && request.ClearResources)
        {
            Engine!.Resources.UnloadUnusedAssets();
        }
        OnPostSceneLoad(request, scene != null);
    }

    /// <summary>
    /// Records a loaded scene and completes the request. A load the engine could not make completes with false and
    /// records nothing; a superseded request records its scene but leaves the completion to the newer one.
    /// </summary>
    private void OnPostSceneLoad(LoadRequest request, bool loaded)
    {
        if (loaded)
        {
            if (request.Additive)
            {
                AddLoadedScene(request.Name);
            }
            else
            {
                SetLoadedScene(request.Name);
            }
        }
        Log("Scene loading complete. Current level name [" + Engine?.Scenes.ActiveScene.Name + "]", this);
        if (!IsCurrent(request))
        {
            return;
        }
        _currentRequest = null;
        SafeCallOnLoadCompleteAction(loaded);
    }

    /// <summary>Calls the pending completion, if any, with <paramref name="success"/>; it is cleared first.</summary>
    private void SafeCallOnLoadCompleteAction(bool success)
    {
        var action = _onLoadCompleteAction;
        if (action == null)
        {
            return;
        }
        _onLoadCompleteAction = null;
        action(success);
    }

    private static void CheckInitLoadedScenes() => _sLoadedSceneNames ??= new List<string>(1);

    private static void SetLoadedScene(string name)
    {
        CheckInitLoadedScenes();
        _sLoadedSceneNames!.Clear();
        _sLoadedSceneNames.Add(name);
    }

    private static void AddLoadedScene(string name)
    {
        CheckInitLoadedScenes();
        var list = _sLoadedSceneNames!;
        if (list.Count > 0 && list[^1] == name)
        {
            return;
        }
        list.Remove(name);
        list.Add(name);
    }

    /// <summary>The settings of one <see cref="AttemptLoadLevel"/>, kept by the routines it starts.</summary>
    private sealed record LoadRequest(int Number, string Name, bool Additive, bool Async, bool Bundle, bool ClearResources);
}
