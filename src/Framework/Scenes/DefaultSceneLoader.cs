namespace VelmoEngine;

/// <summary>
/// The program's entry point for scene changes: one persistent <see cref="SceneLoader"/>, made on the first load,
/// loads scenes by name with a completion that can wait for the new scene's start-up and keep its screen start-up
/// from showing anything.
/// </summary>
public static class DefaultSceneLoader
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string LOG_TAG = "[DefaultSceneLoader] ";

    /// <summary>The scene that clears the world.</summary>
    public const string EMPTY_SCENE_NAME = "Empty";

    private static SceneLoader? _instance;
    private static int _requesterCount;

    static DefaultSceneLoader() => StaticStateReset.Register(static () =>
    {
        _instance = null;
        _requesterCount = 0;
    });

    /// <summary>The loader, once made.</summary>
    public static SceneLoader? _pInstance => LiveReference.IsSet(_instance) ? _instance : null;

    /// <summary>
    /// Loads <paramref name="sceneName"/>: over frames or at once, added or replacing, again even when it is the
    /// scene last loaded (<paramref name="isReload"/>). <paramref name="onComplete"/> runs once the load has completed,
    /// failed or been superseded; with <paramref name="isWaitForSceneInit"/> a successful load waits for the new
    /// scene's start-up objects to finish; with <paramref name="isIgnoreScreenFlowInit"/> their screen start-up shows
    /// nothing until then. False, and nothing done, for an empty name; else whether a load was started.
    /// </summary>
    public static bool LoadLevel(string? sceneName, bool isAsync = true, bool isAdditive = false, bool isReload = false, Action? onComplete = null,
        bool isWaitForSceneInit = false, bool isIgnoreScreenFlowInit = false)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            return false;
        }
        CheckCreateInstance();
        var loader = _instance!;
        loader.levelName = sceneName;
        loader.assetbundle = false;
        loader.forceLoadIfAlreadyLoaded = isReload;
        loader.loadAdditively = isAdditive;
        loader.loadAsync = isAsync;
        // Each call holds and lifts its own disable, so a superseded call cannot lift a newer one's.
        BooleanStateRequests.Context? requester = null;
        if (isIgnoreScreenFlowInit)
        {
            requester = new BooleanStateRequests.Context("DefaultSceneLoader#" + ++_requesterCount);
            ScreenFlowInit.DisableAll(requester);
        }
        void Final()
        {
            if (requester != null)
            {
                ScreenFlowInit.ReenableAll(requester);
            }
            onComplete?.Invoke();
        }
        return loader.AttemptLoadLevel(success =>
        {
            var facade = InitialisationFacade._pExists ? InitialisationFacade._pInstance : null;
            if (isWaitForSceneInit && success && facade != null && !facade._pHasFinished)
            {
                facade._pOnFinished += Final;
            }
            else
            {
                Final();
            }
        });
    }

    /// <summary>Loads the empty scene, clearing the world.</summary>
    public static bool ClearScene(bool isAsync = true, Action? onComplete = null) =>
        LoadLevel(EMPTY_SCENE_NAME, isAsync, false, false, onComplete, false, false);

    /// <summary>Loads the last loaded scene again; false, and nothing done, before any scene was loaded.</summary>
    public static bool ReloadLevel(Action? onComplete = null, bool isWaitForSceneInit = false, bool isIgnoreScreenFlowInit = false) =>
        LoadLevel(SceneLoader._pLastLoadedSceneName, true, false, true, onComplete, isWaitForSceneInit, isIgnoreScreenFlowInit);

    /// <summary>Makes the persistent loader object "DefaultSceneLoader" if there is none in the running engine.</summary>
    public static void CheckCreateInstance()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException(
            "No engine is running: scenes can only be loaded inside a host.");
        if (LiveReference.IsSet(_instance) && ReferenceEquals(_instance!.Engine, engine))
        {
            return;
        }
        var obj = new SceneObject("DefaultSceneLoader", engine);
        obj.MarkSurviveSceneLoads();
        _instance = obj.AddComponent<SceneLoader>();
    }
}
