namespace Platform.Physics;

/// <summary>Base of the physics shapes; the physics step raises trigger and collision hooks with it.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and does not block.</summary>
    public bool IsTrigger { get; set; }
}
