using System.Numerics;

namespace Platform.UI;

/// <summary>Tweens of UI values: a canvas group's alpha, an element's anchored position, a graphic's colour and tint.</summary>
public static class UiTweens
{
    private static readonly TweenSetter SetAlpha = static (t, v) => ((CanvasGroup)t).Alpha = v.X;
    private static readonly TweenSetter SetAnchored = static (t, v) => ((RectTransform)t).AnchoredPosition = new Vector2(v.X, v.Y);
    private static readonly TweenSetter SetColor = static (t, v) => ((Graphic)t).Color = new Color(v.X, v.Y, v.Z, v.W);
    private static readonly TweenSetter SetTint = static (t, v) => ((Graphic)t).Tint = new Color(v.X, v.Y, v.Z, v.W);

    /// <summary>Fades a canvas group's alpha to <paramref name="to"/>.</summary>
    public static Tween Fade(this TweenSystem tweens, CanvasGroup group, float to, float duration, Ease ease = Ease.Default)
    {
        ArgumentNullException.ThrowIfNull(tweens);
        ArgumentNullException.ThrowIfNull(group);
        return tweens.Start(group, group, new Vector4(group.Alpha, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), duration, SetAlpha).SetEase(ease);
    }

    /// <summary>Moves an element's anchored position to <paramref name="to"/>.</summary>
    public static Tween MoveAnchored(this TweenSystem tweens, RectTransform rect, Vector2 to, float duration, Ease ease = Ease.Default)
    {
        ArgumentNullException.ThrowIfNull(tweens);
        ArgumentNullException.ThrowIfNull(rect);
        var from = rect.AnchoredPosition;
        return tweens.Start(rect, rect, new Vector4(from, 0f, 0f), new Vector4(to, 0f, 0f), duration, SetAnchored).SetEase(ease);
    }

    /// <summary>Changes a graphic's colour to <paramref name="to"/>.</summary>
    public static Tween ColorTo(this TweenSystem tweens, Graphic graphic, Color to, float duration, Ease ease = Ease.Default)
    {
        ArgumentNullException.ThrowIfNull(tweens);
        ArgumentNullException.ThrowIfNull(graphic);
        return tweens.Start(graphic, graphic, ToVector(graphic.Color), ToVector(to), duration, SetColor).SetEase(ease);
    }

    /// <summary>Changes a graphic's tint to <paramref name="to"/>.</summary>
    public static Tween TintTo(this TweenSystem tweens, Graphic graphic, Color to, float duration, Ease ease = Ease.Default)
    {
        ArgumentNullException.ThrowIfNull(tweens);
        ArgumentNullException.ThrowIfNull(graphic);
        return tweens.Start(graphic, graphic, ToVector(graphic.Tint), ToVector(to), duration, SetTint).SetEase(ease);
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
}
