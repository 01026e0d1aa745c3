namespace Platform.Audio;

/// <summary>How a spatial source's level falls with its distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Level = min distance / distance (inverse distance), held below the min and past the max distance.</summary>
    Logarithmic = 0,

    /// <summary>Level falls in a straight line from 1 at the min distance to 0 at the max distance.</summary>
    Linear = 1,
}
