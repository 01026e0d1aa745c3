namespace Platform.UI;

/// <summary>Where and how one graphic is drawn: its rectangle and clip in target pixels (Y up) and the pixels per canvas unit.</summary>
internal readonly struct UiDrawState
{
    public UiDrawState(Rect rect, Rect clip, bool hasClip, float pixelsPerUnit, float alpha)
    {
        Rect = rect;
        Clip = clip;
        HasClip = hasClip;
        PixelsPerUnit = pixelsPerUnit;
        Alpha = alpha;
    }

    public Rect Rect { get; }

    public Rect Clip { get; }

    public bool HasClip { get; }

    public float PixelsPerUnit { get; }

    public float Alpha { get; }
}
