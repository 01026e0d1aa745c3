namespace Platform;

public sealed partial class Engine
{
    private PhysicsWorld? _physics;

    /// <summary>
    /// The physics of the live objects: settings, layers, raycasts; stepped once per fixed step. Made on first use, so
    /// a world without physics pays nothing for it at start.
    /// </summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld();

    partial void StepPhysics(float step)
    {
        if (_physics == null)
        {
            return;
        }
        try
        {
            _physics.Step(step);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    partial void DisposePhysics() => _physics?.Dispose();
}
