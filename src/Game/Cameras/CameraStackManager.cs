using VelmoEngine;

/// <summary>
/// Stacks the screen system's UI camera on the level's camera while the level runs: the UI camera becomes an overlay
/// drawn over the game picture. When the level goes, the UI camera draws on its own again, so the screens stay
/// visible between levels.
/// </summary>
public sealed class CameraStackManager : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[CameraStackManager] ";

    [NonSerialized] private Camera? _uiCamera;
    [NonSerialized] private Camera? _gameCamera;

    /// <summary>The UI camera stacked on the game camera, once found.</summary>
    public Camera? _pUICamera => _uiCamera;

    /// <summary>The game camera, once found.</summary>
    public Camera? _pGameCamera => _gameCamera;

    protected override void OnEnable()
    {
        base.OnEnable();
        _gameCamera = Engine!.MainCamera;
        var facade = Facades<ScreenFacade>.Instance;
        _uiCamera = facade != null ? facade._pMainUICamera : null;
        if (_uiCamera == null || _gameCamera == null || ReferenceEquals(_uiCamera, _gameCamera))
        {
            return;
        }
        _uiCamera.RenderType = CameraRenderType.Overlay;
        _gameCamera.Stack.Add(_uiCamera);
        _gameCamera.RenderType = CameraRenderType.Base;
    }

    protected override void OnDisable()
    {
        // The UI camera draws on its own again even when the game camera went first (the level unloading).
        if (EngineObject.Exists(_uiCamera))
        {
            _uiCamera!.RenderType = CameraRenderType.Base;
            if (EngineObject.Exists(_gameCamera))
            {
                _gameCamera!.Stack.Remove(_uiCamera);
            }
        }
        base.OnDisable();
    }
}
