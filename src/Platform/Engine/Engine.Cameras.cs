using Platform.Cameras;

namespace Platform;

public sealed partial class Engine
{
    /// <summary>The virtual cameras and the brains that show them.</summary>
    public CameraSystem Cameras { get; private set; } = null!;

    partial void InitCameras()
    {
        Cameras = new CameraSystem();
    }

    // Frame step 7: the brain runs after the late per-frame hooks and the agents' moves, so it sees where its targets ended up.
    partial void UpdateCameraBrain()
    {
        try
        {
            Cameras.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
