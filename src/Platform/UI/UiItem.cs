namespace Platform.UI;

/// <summary>One graphic as the layout pass placed it: its rectangle and clip in canvas units, its opacity and input state.</summary>
internal struct UiItem
{
    public Graphic Graphic;
    public Rect Rect;
    public Rect Clip;
    public bool HasClip;
    public float Alpha;
    public bool BlocksRaycasts;
}
