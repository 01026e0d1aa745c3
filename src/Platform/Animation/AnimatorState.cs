namespace Platform.Animation;

/// <summary>
/// A state of a controller: one clip, or several blended by a float parameter (each at its threshold, neighbours
/// mixed in between, their cycles kept in step); how fast it plays; its transitions out and its behaviours.
/// </summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    /// <summary>The clip of a plain state; null for a blended one or an empty state.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>The float parameter that blends <see cref="Motions"/>.</summary>
    public string BlendParameter { get; set; } = "";

    /// <summary>The clips of a blended state, in increasing threshold.</summary>
    public List<BlendMotion> Motions { get; set; } = new();

    /// <summary>Playback speed of the state (1 = the clip's own pace).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter the speed is multiplied by; empty for none.</summary>
    public string SpeedParameter { get; set; } = "";

    /// <summary>Transitions out of this state, tried in order.</summary>
    public List<AnimatorTransition> Transitions { get; set; } = new();

    /// <summary>Behaviours told when the state is entered and left; each animator gets its own copies.</summary>
    public List<StateBehaviour> Behaviours { get; set; } = new();
}
