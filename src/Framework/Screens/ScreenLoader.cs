namespace VelmoEngine;

/// <summary>A start-up participant that instantiates a list of screen templates, one per frame, registers them and then shows the first one marked to be shown.</summary>
public class ScreenLoader : InitialisationObject
{
    /// <summary>Scene setting, not read.</summary>
    public bool initialiseGameSceneAfterScreenLoad = true;

    /// <summary>Scene setting: the loader survives scene loads.</summary>
    public bool dontDestroyOnLoad = true;

    /// <summary>Editor-only setting, not read.</summary>
    public bool emulateLowMemInEditor;

    /// <summary>Scene setting: the templates to load, in order.</summary>
    public List<ScreenLoaderInfo> screensToLoad = new();

    /// <summary>Scene setting, not read.</summary>
    public bool showScreens;

    private int _currentScreenLoad;
    private int _numScreensToLoad;
    private bool _isLoading;
    private bool _batchOpen;
    private bool _reportedNoFacade;

    /// <summary>Whether the loader is between <see cref="LoadScreens"/> and its last frame.</summary>
    public bool _pIsLoading => _isLoading;

    /// <summary>Starts loading the templates, one per frame from the next per-frame hook.</summary>
    public void LoadScreens()
    {
        _currentScreenLoad = 0;
        _isLoading = true;
        _numScreensToLoad = screensToLoad.Count;
    }

    public override void startInitialising()
    {
        _currentState = InitialisationState.INITIALISING;
        LoadScreens();
    }

    protected override void OnCreate()
    {
        if (dontDestroyOnLoad)
        {
            SceneObject.MarkSurviveSceneLoads();
        }
        base.OnCreate();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!_isLoading)
        {
            return;
        }
        var facade = Facades<ScreenFacade>.Instance;
        if (facade == null)
        {
            if (!_reportedNoFacade)
            {
                _reportedNoFacade = true;
                Log.Error("[ScreenLoader] No ScreenFacade to load screens into; loading waits for one");
            }
            return;
        }
        if (_currentScreenLoad == 0 && !_batchOpen)
        {
            facade.BeginRegisteringScreens();
            _batchOpen = true;
        }
        if (_currentScreenLoad < _numScreensToLoad)
        {
            var entry = _currentScreenLoad < screensToLoad.Count ? screensToLoad[_currentScreenLoad] : null;
            if (entry?.screenBase != null)
            {
                facade.LoadScreenPrefab(entry.screenBase);
            }
            _currentScreenLoad++;
            return;
        }
        facade.EndRegisteringScreens();
        _batchOpen = false;
        foreach (var entry in screensToLoad)
        {
            if (entry?.screenBase == null || !entry.immediatelyShowOnLoad)
            {
                continue;
            }
            var screen = facade.FindScreen(entry.screenBase.SceneObject.Name);
            if (screen != null)
            {
                facade.ShowScreen(screen, false, true, null);
                break;
            }
        }
        _isLoading = false;
        _currentState = InitialisationState.FINISHED;
    }

    /// <summary>A loader destroyed mid-load ends the registration batch it began, so registration is not left open.</summary>
    protected override void OnDestroy()
    {
        if (_batchOpen)
        {
            _batchOpen = false;
            Facades<ScreenFacade>.Instance?.EndRegisteringScreens();
        }
        base.OnDestroy();
    }
}
