namespace VelmoEngine;

/// <summary>The standard UI input module, reading its touches through an <see cref="OverridableInput"/> it adds to its own object.</summary>
public class OverridableInputModule : PointerInputModule
{
    /// <summary>Tag that starts the class's log lines.</summary>
    public const string LOG_TAG = "[OverridableInputModule] ";

    protected override void OnCreate()
    {
        base.OnCreate();
        Input = GetComponent<OverridableInput>() ?? SceneObject.AddComponent<OverridableInput>();
    }
}
