namespace Platform.Physics;

/// <summary>Base of the physics shapes, for the physics step to fill and to raise trigger and collision hooks with (the frame's physics slot is empty so far, so none are raised yet).</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and does not block.</summary>
    public bool IsTrigger { get; set; }
}
