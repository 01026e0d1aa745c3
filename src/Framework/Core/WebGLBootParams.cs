
namespace VelmoEngine;

/// <summary>The start-up job that reads a web build's boot parameters; it has nothing to read here and finishes at once.</summary>
public class WebGLBootParams : InitialisationObject
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public new const string LOG_TAG = "[WebGLBootParams] ";

    /// <summary>Name of the page function that gives the boot parameters in a web build.</summary>
    public const string DEFAULT_JAVASCRIPT_GET_BOOT_PARAMS = "GetBootParams";

    /// <summary>The boot parameters assumed outside a page.</summary>
    public const string DEFAULT_EDITOR_BOOT_PARAMS = "lang=EN";

    /// <summary>Boot parameters used outside a page; set in the scene.</summary>
    public string _editorBootParams = DEFAULT_EDITOR_BOOT_PARAMS;

    /// <summary>Queues itself as a start-up job and survives scene loads.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        SceneObject.MarkSurviveSceneLoads();
    }

    /// <summary>Finishes at once: there is no page to ask.</summary>
    public override void startInitialising() => _currentState = InitialisationState.FINISHED;
}
