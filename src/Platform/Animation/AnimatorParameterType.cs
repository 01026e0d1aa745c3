namespace Platform.Animation;

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>A number, compared with Greater or Less.</summary>
    Float,

    /// <summary>A switch, tested with True or False.</summary>
    Bool,

    /// <summary>A switch that the first transition to use it turns off again.</summary>
    Trigger,
}
