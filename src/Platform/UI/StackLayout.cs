using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Stacks its children top to bottom in its rectangle, each centred at its own size (its size delta), and fits them in whatever shape the rectangle has: the gaps stretch between <see cref="Spacing"/> and
/// <see cref="MaxSpacing"/>, then everything scales down together (never up past <see cref="MaxScale"/>), so
/// nothing leaves the rectangle; what is left over is shared above and below (or left below, <see cref="AlignTop"/>). In a rectangle at least
/// <see cref="SplitAspect"/> times as wide as it is tall, the children from <see cref="SplitAt"/> on (counted among
/// all children, shown or not) form a second column beside the first. Only children anchored to one point are
/// stacked; a child whose anchors spread (a backdrop, a ribbon along the top edge) is placed by its anchors as
/// anywhere else. A stacked child's anchored position moves it from its place and its scale scales it about its
/// pivot, as tweens and motions expect; hidden children take no room.
/// </summary>
public sealed class StackLayout : Component
{
    private float _spacing = 24f;
    private float _maxSpacing = 24f;
    private float _maxScale = 1f;
    private float _splitAspect = 1.5f;

    // Per-child results of the latest arrangement, grown as needed and reused.
    private Vector2[] _pivots = new Vector2[8];
    private float[] _scales = new float[8];
    private bool[] _placed = new bool[8];

    /// <summary>Room kept free along the top edge, in canvas units.</summary>
    public float PaddingTop { get; set; }

    /// <summary>Room kept free along the bottom edge, in canvas units.</summary>
    public float PaddingBottom { get; set; }

    /// <summary>Room kept free along the left and right edges, in canvas units.</summary>
    public float PaddingSides { get; set; }

    /// <summary>The least gap between two children, in canvas units (scaled with them).</summary>
    public float Spacing
    {
        get => _spacing;
        set => _spacing = NonNegative(value, nameof(Spacing));
    }

    /// <summary>The most the gaps stretch to when there is room, in canvas units; below <see cref="Spacing"/> counts as equal.</summary>
    public float MaxSpacing
    {
        get => _maxSpacing;
        set => _maxSpacing = NonNegative(value, nameof(MaxSpacing));
    }

    /// <summary>The largest scale the children are given when there is room to spare.</summary>
    public float MaxScale
    {
        get => _maxScale;
        set => _maxScale = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The largest scale is a positive number.");
    }

    /// <summary>Whether what is left over goes below the children, which then start at the top, instead of being shared above and below.</summary>
    public bool AlignTop { get; set; }

    /// <summary>The index of the first child of the second column; 0 keeps one column whatever the shape.</summary>
    public int SplitAt { get; set; }

    /// <summary>Width over height at or above which the children split into two columns.</summary>
    public float SplitAspect
    {
        get => _splitAspect;
        set => _splitAspect = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The split aspect is a positive number.");
    }

    /// <summary>The gap between the two columns, in canvas units.</summary>
    public float ColumnGap { get; set; } = 60f;

    /// <summary>Whether the latest arrangement put the children in two columns.</summary>
    public bool IsSplit { get; private set; }

    /// <summary>The scale the latest arrangement gave the children.</summary>
    public float ArrangedScale { get; private set; } = 1f;

    /// <summary>
    /// Works out where each child of <paramref name="children"/> goes in <paramref name="area"/> (the stack's own
    /// rectangle, in its units): read back with <see cref="Placement"/>.
    /// </summary>
    internal void Arrange(Rect area, IReadOnlyList<Transform> children)
    {
        var n = children.Count;
        if (_placed.Length < n)
        {
            var size = Math.Max(n, _placed.Length * 2);
            Array.Resize(ref _pivots, size);
            Array.Resize(ref _scales, size);
            Array.Resize(ref _placed, size);
        }
        var inner = Rect.MinMax(
            new Vector2(area.XMin + PaddingSides, area.YMin + PaddingBottom),
            new Vector2(area.XMax - PaddingSides, area.YMax - PaddingTop));
        var width = MathF.Max(inner.Width, 1f);
        var height = MathF.Max(inner.Height, 1f);
        var split = SplitAt > 0 && SplitAt < n && width >= height * _splitAspect;
        IsSplit = split;
        var columnWidth = split ? MathF.Max((width - ColumnGap) * 0.5f, 1f) : width;

        var scale = _maxScale;
        Measure(children, 0, split ? SplitAt : n, out var heightA, out var widestA, out var countA);
        scale = MathF.Min(scale, FitScale(heightA, widestA, countA, columnWidth, height));
        if (split)
        {
            Measure(children, SplitAt, n, out var heightB, out var widestB, out var countB);
            scale = MathF.Min(scale, FitScale(heightB, widestB, countB, columnWidth, height));
        }
        ArrangedScale = scale;

        Array.Clear(_placed, 0, n);
        if (split)
        {
            Place(children, 0, SplitAt, scale, inner.XMin + columnWidth * 0.5f, inner.YMax, height);
            Place(children, SplitAt, n, scale, inner.XMax - columnWidth * 0.5f, inner.YMax, height);
        }
        else
        {
            Place(children, 0, n, scale, inner.Center.X, inner.YMax, height);
        }
    }

    /// <summary>Where the latest arrangement put child <paramref name="index"/>: its pivot in the stack's units and its scale; false when it was not placed.</summary>
    internal bool Placement(int index, out Vector2 pivot, out float scale)
    {
        if ((uint)index < (uint)_placed.Length && _placed[index])
        {
            pivot = _pivots[index];
            scale = _scales[index];
            return true;
        }
        pivot = default;
        scale = 1f;
        return false;
    }

    private static bool Takes(Transform child, out RectTransform rt)
    {
        rt = null!;
        if (!child.SceneObject.ActiveSelf)
        {
            return false;
        }
        var found = child.SceneObject.GetComponent<RectTransform>();
        if (found == null || found.AnchorMin != found.AnchorMax)
        {
            return false;
        }
        rt = found;
        return true;
    }

    private static void Measure(IReadOnlyList<Transform> children, int from, int to, out float height, out float widest, out int count)
    {
        height = 0f;
        widest = 0f;
        count = 0;
        for (var i = from; i < to; i++)
        {
            if (!Takes(children[i], out var rt))
            {
                continue;
            }
            var size = Vector2.Abs(rt.SizeDelta);
            height += size.Y;
            widest = MathF.Max(widest, size.X);
            count++;
        }
    }

    /// <summary>The largest scale at which a column of this content fits the room with its least gaps.</summary>
    private float FitScale(float contentHeight, float widest, int count, float roomWidth, float roomHeight)
    {
        if (count == 0)
        {
            return float.PositiveInfinity;
        }
        var needed = contentHeight + (count - 1) * _spacing;
        var scale = needed > 0f ? roomHeight / needed : float.PositiveInfinity;
        return widest > 0f ? MathF.Min(scale, roomWidth / widest) : scale;
    }

    private void Place(IReadOnlyList<Transform> children, int from, int to, float scale, float centreX, float top, float roomHeight)
    {
        Measure(children, from, to, out var contentHeight, out _, out var count);
        if (count == 0)
        {
            return;
        }
        var gap = _spacing;
        if (count > 1)
        {
            var room = roomHeight / scale - contentHeight;
            gap = Math.Clamp(room / (count - 1), _spacing, MathF.Max(_spacing, _maxSpacing));
        }
        var block = scale * (contentHeight + (count - 1) * gap);
        var y = AlignTop ? top : top - MathF.Max(0f, roomHeight - block) * 0.5f;
        for (var i = from; i < to; i++)
        {
            if (!Takes(children[i], out var rt))
            {
                continue;
            }
            var size = Vector2.Abs(rt.SizeDelta);
            var pivot = rt.Pivot;
            var x = centreX + (pivot.X - 0.5f) * size.X * scale;
            var py = y - (1f - pivot.Y) * size.Y * scale;
            _pivots[i] = new Vector2(x, py) + rt.AnchoredPosition * scale;
            _scales[i] = scale;
            _placed[i] = true;
            y -= (size.Y + gap) * scale;
        }
    }

    private static float NonNegative(float value, string what) =>
        value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(what, value, $"{what} is 0 or more canvas units.");
}
