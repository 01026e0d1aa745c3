namespace Platform.Animation;

/// <summary>A state as an animator plays it: which state, how far into it and how long one play of it lasts.</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>Whether this is the state of that name.</summary>
    public bool IsName(string name) => Name == name;
}
