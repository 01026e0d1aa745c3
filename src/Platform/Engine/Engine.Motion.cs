namespace Platform;

public sealed partial class Engine
{
    /// <summary>
    /// Whether the player asked for less motion: camera noise leaves the pose still, the world is drawn without its
    /// bend, the window's edge glow does not flash, and screen tweens fade without sliding or scaling. Only what is
    /// drawn changes; the game plays the same.
    /// </summary>
    public bool ReducedMotion { get; set; }
}
