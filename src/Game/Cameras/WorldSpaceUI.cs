/// <summary>A world-space canvas in a level: it takes the pointer through the main camera.</summary>
public sealed class WorldSpaceUI : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[WorldSpaceUI] ";

    // Set in the scene.
    internal Canvas? _canvas;

    /// <summary>The world-space canvas.</summary>
    public Canvas? _pCanvas => _canvas;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (EngineObject.Exists(_canvas))
        {
            _canvas!.WorldCamera = Engine!.MainCamera;
        }
    }
}
