namespace Platform.Animation;

/// <summary>A named parameter of a controller with its starting value.</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";

    public AnimatorParameterType Type { get; set; }

    /// <summary>Starting value of a float.</summary>
    public float DefaultFloat { get; set; }

    /// <summary>Starting value of a bool.</summary>
    public bool DefaultBool { get; set; }
}
