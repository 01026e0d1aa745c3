using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A filled rectangle: plain, rounded or pill-shaped, in its colour, optionally showing an image file, with an
/// optional outline and a soft drop shadow.
/// </summary>
public sealed class Image : Graphic
{
    private float _cornerRadius = 24f;
    private float _shadowSoftness = 16f;
    private float _outlineWidth;

    /// <summary>The outline of the rectangle.</summary>
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded image, in canvas units (capped at half the shorter side).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = NonNegative(value, nameof(CornerRadius));
    }

    /// <summary>An image file under the assets folder (for example "Textures/Coin.png") drawn in the rectangle; null for a flat fill.</summary>
    public string? Sprite { get; set; }

    /// <summary>Whether the image file keeps its aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Colour of the drop shadow; fully transparent (the default) for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Offset of the drop shadow in canvas units (Y up, so a negative Y drops it below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -10f);

    /// <summary>How far the shadow fades out, in canvas units.</summary>
    public float ShadowSoftness
    {
        get => _shadowSoftness;
        set => _shadowSoftness = NonNegative(value, nameof(ShadowSoftness));
    }

    /// <summary>Outline width in canvas units; 0 for none.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = NonNegative(value, nameof(OutlineWidth));
    }

    /// <summary>Outline colour.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    internal override void AddCommands(UiDrawList list, in UiDrawState state)
    {
        var color = DrawnColor;
        var rect = state.Rect;
        var k = state.PixelsPerUnit;
        var radius = Shape switch
        {
            ImageShape.Rounded => MathF.Min(_cornerRadius * k, MathF.Min(rect.Width, rect.Height) * 0.5f),
            ImageShape.Pill => MathF.Min(rect.Width, rect.Height) * 0.5f,
            _ => 0f,
        };
        if (ShadowColor.A > 0f)
        {
            var shadowAlpha = ShadowColor.A * state.Alpha * (Color.A * Tint.A);
            if (shadowAlpha > 0f)
            {
                ref var s = ref list.Add(UiDrawKind.Shadow, this, state);
                s.Rect = new Rect(rect.X + ShadowOffset.X * k, rect.Y + ShadowOffset.Y * k, rect.Width, rect.Height);
                s.Color = ShadowColor.WithAlpha(shadowAlpha);
                s.Radius = radius;
                s.Softness = _shadowSoftness * k;
            }
        }
        if (color.A <= 0f && (_outlineWidth <= 0f || OutlineColor.A <= 0f))
        {
            return;
        }
        ref var c = ref list.Add(UiDrawKind.Rectangle, this, state);
        c.Color = color;
        c.Radius = radius;
        c.Texture = string.IsNullOrEmpty(Sprite) ? null : Sprite;
        c.PreserveAspect = PreserveAspect;
        if (_outlineWidth > 0f)
        {
            c.OutlineWidth = _outlineWidth * k;
            var o = OutlineColor * Tint;
            c.OutlineColor = o.WithAlpha(o.A * state.Alpha);
        }
    }

    private static float NonNegative(float value, string what) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(what, value, $"{what} is a finite number, 0 or more.");
}
