namespace Platform;

public sealed partial class Engine
{
    /// <summary>The physics of the live objects: settings, layers, raycasts; stepped once per fixed step.</summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    partial void InitPhysics()
    {
        Physics = new PhysicsWorld();
        // The frame loop's fixed steps drive the simulation; this is its only hook-up.
        FixedStep += Physics.Step;
    }

    partial void DisposePhysics() => Physics?.Dispose();
}
