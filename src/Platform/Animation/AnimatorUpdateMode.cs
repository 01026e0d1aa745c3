namespace Platform.Animation;

/// <summary>Which clock drives an animator or clip player.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops while the time scale is 0.</summary>
    Normal,

    /// <summary>Unscaled time: runs on while the game is paused by the time scale (screens).</summary>
    UnscaledTime,
}
