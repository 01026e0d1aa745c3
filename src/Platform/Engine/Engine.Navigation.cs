using Platform.Navigation;

namespace Platform;

public sealed partial class Engine
{
    /// <summary>Navigation areas, the walkable-area map and the agents that move over it.</summary>
    public NavigationSystem Navigation { get; private set; } = null!;

    partial void InitNavigation()
    {
        Navigation = new NavigationSystem(this);
        // A scene change changes the ground: the map is baked again before the next step.
        Scenes.SceneLoaded += (_, _) => Navigation.Map.MarkDirty();
        Scenes.SceneUnloaded += _ => Navigation.Map.MarkDirty();
    }

    /// <summary>Frame step 7: agents move after the per-frame and late hooks have set their destinations, before the camera brain.</summary>
    private void StepNavigation()
    {
        try
        {
            Navigation.Step(Time.DeltaTime);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
