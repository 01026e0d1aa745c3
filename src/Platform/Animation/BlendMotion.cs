namespace Platform.Animation;

/// <summary>One clip of a blended state, placed at a value of the state's blend parameter.</summary>
[Serializable]
public sealed class BlendMotion
{
    public AnimationClip? Clip { get; set; }

    /// <summary>The blend parameter's value at which this clip plays alone.</summary>
    public float Threshold { get; set; }

    /// <summary>How fast this clip runs when it plays alone (1 = its own pace).</summary>
    public float TimeScale { get; set; } = 1f;
}
