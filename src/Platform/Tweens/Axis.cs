namespace Platform.Tweens;

/// <summary>One coordinate of a position.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}
