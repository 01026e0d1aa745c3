namespace Platform.Animation;

/// <summary>One test of a transition: a parameter compared by a mode (and a threshold for floats).</summary>
[Serializable]
public sealed class AnimatorCondition
{
    /// <summary>The parameter's name.</summary>
    public string Parameter { get; set; } = "";

    public AnimatorConditionMode Mode { get; set; }

    /// <summary>What Greater and Less compare a float with.</summary>
    public float Threshold { get; set; }
}
