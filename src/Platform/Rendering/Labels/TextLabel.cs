using System.Globalization;
using System.Numerics;

namespace Platform.Rendering.Labels;

/// <summary>
/// Text drawn in the world: it lies in its object's X-Y plane, reading along +X with +Y up, and is seen from the
/// side its forward points away from, like a picture seen by a camera with the same rotation; from behind it is not
/// drawn. It is depth-tested against the scene, drawn with a distance-field font so its edges stay sharp at any size,
/// with an optional outline. Setting the text it already shows costs nothing.
/// </summary>
public sealed class TextLabel : Renderer
{
    /// <summary>Width of an average glyph over the line height, for bounds before the font is at hand.</summary>
    internal const float AverageAdvance = 0.62f;

    private string _text = "";
    private float _fontSize = 1f;
    private float _outlineWidth;
    private float _lineSpacing = 1f;
    private int _lines;
    private int _longestLine;
    private int _shownNumber;
    private bool _showsNumber;
    private LabelAlignment _alignment = LabelAlignment.Center;
    private TextVerticalAlignment _verticalAlignment = TextVerticalAlignment.Middle;

    /// <summary>A drawing host's laid-out glyphs, kept with the label.</summary>
    internal object? DrawCache;

    /// <summary>The <see cref="Version"/> the drawing host laid out.</summary>
    internal int DrawnVersion = -1;

    /// <summary>The text; new lines ("\n") start new lines.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            _showsNumber = false;
            if (string.Equals(value, _text, StringComparison.Ordinal))
            {
                return;
            }
            _text = value;
            Version++;
            Measure();
        }
    }

    /// <summary>Height of a line in world units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A label's font size is a height above 0.");
            }
            if (value != _fontSize)
            {
                _fontSize = value;
                Version++;
            }
        }
    }

    /// <summary>Colour of the glyphs; alpha fades them.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width of the outline around each glyph, as a fraction of the line height from 0 (none) to 0.2.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = value is >= 0f and <= 0.2f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "An outline is 0 to 0.2 of the line height wide.");
    }

    /// <summary>Colour of the outline.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Where lines sit across the origin.</summary>
    public LabelAlignment Alignment
    {
        get => _alignment;
        set
        {
            if (value != _alignment)
            {
                _alignment = value;
                Version++;
            }
        }
    }

    /// <summary>Where the block of lines sits above or below the origin.</summary>
    public TextVerticalAlignment VerticalAlignment
    {
        get => _verticalAlignment;
        set
        {
            if (value != _verticalAlignment)
            {
                _verticalAlignment = value;
                Version++;
            }
        }
    }

    /// <summary>Distance between lines as a multiple of the line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Line spacing is a multiple above 0.");
            }
            if (value != _lineSpacing)
            {
                _lineSpacing = value;
                Version++;
            }
        }
    }

    /// <summary>Rises whenever the laid-out glyphs change (text, size, alignment, spacing); drawing hosts lay out again then.</summary>
    public int Version { get; private set; }

    /// <summary>Number of lines of the text.</summary>
    public int LineCount => _lines;

    /// <summary>Shows a whole number; the text is only formatted when the number changes.</summary>
    public void SetNumber(int value)
    {
        if (_showsNumber && value == _shownNumber)
        {
            return;
        }
        Text = value.ToString(CultureInfo.InvariantCulture);
        _showsNumber = true;
        _shownNumber = value;
    }

    protected internal override void AddTo(RenderList list)
    {
        if (_text.Length == 0 || Color.A <= 0f && (_outlineWidth <= 0f || OutlineColor.A <= 0f))
        {
            return;
        }
        var world = Transform.LocalToWorld;
        // Seen from behind it is not drawn.
        var facing = new Vector3(world.M31, world.M32, world.M33);
        if (Vector3.Dot(list.Camera.Position - world.Translation, facing) >= 0f)
        {
            return;
        }
        var (center, radius) = LocalBounds();
        var scale = MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23));
        list.Add(new RenderItem
        {
            Kind = RenderItemKind.Label,
            Source = this,
            World = world,
            Color = Color,
            Center = Vector3.Transform(center, world),
            Radius = radius * scale,
            Layer = SceneObject.Layer,
            OnTop = DrawOnTop,
        });
    }

    /// <summary>A generous sphere around the text in the label's plane, from its line count and longest line.</summary>
    private (Vector3 Center, float Radius) LocalBounds()
    {
        var width = _longestLine * _fontSize * AverageAdvance * 1.3f;
        var height = _fontSize * (1f + (_lines - 1) * _lineSpacing);
        var x = _alignment switch
        {
            LabelAlignment.Left => width / 2f,
            LabelAlignment.Right => -width / 2f,
            _ => 0f,
        };
        var y = _verticalAlignment switch
        {
            TextVerticalAlignment.Top => -height / 2f,
            TextVerticalAlignment.Bottom => height / 2f,
            _ => 0f,
        };
        var pad = _fontSize * (0.3f + _outlineWidth);
        return (new Vector3(x, y, 0f), MathF.Sqrt(width * width + height * height) / 2f + pad);
    }

    private void Measure()
    {
        _lines = _text.Length == 0 ? 0 : 1;
        _longestLine = 0;
        var run = 0;
        foreach (var c in _text)
        {
            if (c == '\n')
            {
                _lines++;
                run = 0;
                continue;
            }
            run++;
            _longestLine = Math.Max(_longestLine, run);
        }
    }
}
