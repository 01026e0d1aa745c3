
namespace VelmoEngine;

/// <summary>A per-frame callback for code that is not a scene component; its object survives scene loads.</summary>
public class UpdateForwarder : Component
{
    /// <summary>Called once per frame while set.</summary>
    public Action? OnUpdateFunction;

    /// <summary>Marks its object to survive scene loads.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        SceneObject.MarkSurviveSceneLoads();
    }

    /// <summary>Calls <see cref="OnUpdateFunction"/>.</summary>
    protected override void OnUpdate() => OnUpdateFunction?.Invoke();
}
