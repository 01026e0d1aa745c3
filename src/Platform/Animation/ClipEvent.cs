namespace Platform.Animation;

/// <summary>
/// A call made when playback passes a time of a clip: the public method <see cref="Function"/> of every component on
/// the animated object that has one, taking nothing or one float, int or string (given the matching parameter).
/// </summary>
[Serializable]
public sealed class ClipEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; set; }

    /// <summary>The method's name.</summary>
    public string Function { get; set; } = "";

    /// <summary>Argument for a method taking a float.</summary>
    public float FloatParameter { get; set; }

    /// <summary>Argument for a method taking an int.</summary>
    public int IntParameter { get; set; }

    /// <summary>Argument for a method taking a string.</summary>
    public string StringParameter { get; set; } = "";
}
