namespace Platform;

public sealed partial class Engine
{
    /// <summary>The physics of the live objects: settings, layers, raycasts; stepped once per fixed step.</summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    partial void InitPhysics()
    {
        Physics = new PhysicsWorld();
    }

    partial void StepPhysics(float step)
    {
        try
        {
            Physics.Step(step);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    partial void DisposePhysics() => Physics?.Dispose();
}
