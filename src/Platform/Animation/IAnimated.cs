namespace Platform.Animation;

/// <summary>What the animation step advances: animators and clip players.</summary>
internal interface IAnimated
{
    /// <summary>Index in the animation step's list, or -1 when not in it.</summary>
    int LiveSlot { get; set; }

    void Advance(float scaledDelta, float unscaledDelta);
}
