namespace Platform.Animation;

/// <summary>
/// A way out of a state (or out of any state): taken when every condition holds and, with an exit time, once the
/// state has played that far; it cross-fades to <see cref="To"/> over <see cref="Duration"/> seconds. The triggers it
/// tests are turned off when it is taken.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    /// <summary>The destination state's name.</summary>
    public string To { get; set; } = "";

    /// <summary>All must hold; none means only the exit time decides.</summary>
    public List<AnimatorCondition> Conditions { get; set; } = new();

    /// <summary>Whether the transition waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the state (1 = one full play of its clip) from which the transition may be taken.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds; 0 cuts.</summary>
    public float Duration { get; set; } = 0.25f;

    /// <summary>For a transition from any state: whether it may restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; set; }
}
