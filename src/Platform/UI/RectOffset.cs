namespace Platform.UI;

/// <summary>Distances in from the four edges of a rectangle, in whole units: padding around content.</summary>
[Serializable]
public struct RectOffset
{
    /// <summary>Padding of <paramref name="left"/>, <paramref name="right"/>, <paramref name="top"/> and <paramref name="bottom"/> units.</summary>
    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Left { get; set; }

    public int Right { get; set; }

    public int Top { get; set; }

    public int Bottom { get; set; }

    /// <summary>Left plus right.</summary>
    public readonly int Horizontal => Left + Right;

    /// <summary>Top plus bottom.</summary>
    public readonly int Vertical => Top + Bottom;

    public override readonly string ToString() => $"(left {Left}, right {Right}, top {Top}, bottom {Bottom})";
}
