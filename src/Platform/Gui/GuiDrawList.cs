using System.Numerics;

namespace Platform.Gui;

/// <summary>
/// The GUI pass's drawing: components record shapes and text into it from their GUI hook, in pixels from the top
/// left of the picture, and the drawing host draws them in the order recorded, over the scene. It is cleared when
/// each frame's GUI pass begins; its command array is reused, so steady frames allocate nothing.
/// </summary>
public sealed class GuiDrawList
{
    /// <summary>Most commands one frame keeps; later ones are dropped and counted.</summary>
    public const int MaxCommands = 1 << 16;

    private GuiCommand[] _commands = new GuiCommand[256];
    private readonly Rect[] _clips = new Rect[32];
    private int _clipDepth;
    private GuiLayer _layer;

    /// <summary>Commands recorded this frame.</summary>
    public int Count { get; private set; }

    /// <summary>Commands dropped this frame for going over <see cref="MaxCommands"/>.</summary>
    public int Dropped { get; private set; }

    /// <summary>This frame's commands in the order recorded.</summary>
    public ReadOnlySpan<GuiCommand> Commands => _commands.AsSpan(0, Count);

    /// <summary>Width of the picture in pixels as of the pass.</summary>
    public int Width { get; private set; } = 540;

    /// <summary>Height of the picture in pixels as of the pass.</summary>
    public int Height { get; private set; } = 960;

    /// <summary>The layer new commands go to; a change also ends any clip still open.</summary>
    public GuiLayer Layer
    {
        get => _layer;
        set
        {
            while (_clipDepth > 0)
            {
                PopClip();
            }
            _layer = value;
        }
    }

    /// <summary>The clip now in force, or null.</summary>
    public Rect? Clip => _clipDepth > 0 ? _clips[_clipDepth - 1] : null;

    /// <summary>Empties the list for a new pass over a picture of the given size.</summary>
    public void Begin(int width, int height)
    {
        Array.Clear(_commands, 0, Count);
        Count = 0;
        Dropped = 0;
        Width = width;
        Height = height;
        _clipDepth = 0;
        _layer = GuiLayer.Normal;
    }

    /// <summary>Later commands draw only inside the rectangle, cut to any clip already in force, until <see cref="PopClip"/>.</summary>
    public void PushClip(float x, float y, float width, float height)
    {
        CheckPoint(new Vector2(x, y), "position");
        CheckLength(width, nameof(width));
        CheckLength(height, nameof(height));
        if (_clipDepth == _clips.Length)
        {
            throw new InvalidOperationException($"GUI clips nest at most {_clips.Length} deep; pop one before pushing another.");
        }
        var clip = new Rect(x, y, width, height);
        if (_clipDepth > 0)
        {
            clip = Cut(_clips[_clipDepth - 1], clip);
        }
        _clips[_clipDepth++] = clip;
        Add(new GuiCommand { Kind = GuiCommandKind.ClipBegin, A = clip.Min, B = clip.Size });
    }

    /// <summary>Ends the innermost clip; the one outside it, if any, applies again.</summary>
    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("No GUI clip is open to pop.");
        }
        _clipDepth--;
        var outer = _clipDepth > 0 ? _clips[_clipDepth - 1] : default;
        Add(new GuiCommand { Kind = GuiCommandKind.ClipEnd, A = outer.Min, B = outer.Size });
    }

    /// <summary>Whether a rectangle can show at all inside the clip in force.</summary>
    public bool IsVisible(float x, float y, float width, float height)
    {
        if (_clipDepth == 0)
        {
            return x < Width && y < Height && x + width > 0 && y + height > 0;
        }
        var clip = _clips[_clipDepth - 1];
        return x < clip.XMax && y < clip.YMax && x + width > clip.X && y + height > clip.Y;
    }

    /// <summary>Text in a fixed-width font with its top-left corner at <paramref name="position"/>.</summary>
    public void Text(string text, Vector2 position, float size, Color color, GuiFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
        AddText(text, position, size, color, TextAnchor.UpperLeft, font);
    }

    /// <summary>
    /// A laid-out text in a fixed-width font with its top-left corner at <paramref name="position"/>: each span in its
    /// own colour (the others in <paramref name="color"/>); lines outside the clip are left out.
    /// </summary>
    public void Text(GuiText text, Vector2 position, float size, Color color, GuiFont font)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(font);
        var advance = font.Advance(size);
        var line = font.LineSpacing(size);
        var runs = text.Runs;
        for (var i = 0; i < runs.Length; i++)
        {
            ref readonly var run = ref runs[i];
            var x = position.X + run.Column * advance;
            var y = position.Y + run.Row * line;
            if (!IsVisible(x, y, run.Text.Length * advance, line))
            {
                continue;
            }
            var tint = run.Colour is { } c ? new Color(c.R, c.G, c.B, c.A * color.A) : color;
            Text(run.Text, new Vector2(x, y), size, tint, font);
        }
    }

    private static Rect Cut(Rect outer, Rect inner)
    {
        var x0 = MathF.Max(outer.X, inner.X);
        var y0 = MathF.Max(outer.Y, inner.Y);
        var x1 = MathF.Min(outer.XMax, inner.XMax);
        var y1 = MathF.Min(outer.YMax, inner.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>A filled rectangle with its top-left corner at (x, y).</summary>
    public void FillRect(float x, float y, float width, float height, Color color) =>
        AddBox(GuiCommandKind.FillRect, x, y, width, height, 0f, 0f, color);

    /// <summary>A rectangle's outline, drawn inside its edges.</summary>
    public void StrokeRect(float x, float y, float width, float height, float thickness, Color color) =>
        AddBox(GuiCommandKind.StrokeRect, x, y, width, height, 0f, thickness, color);

    /// <summary>A filled rectangle with corners rounded to <paramref name="radius"/> pixels.</summary>
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) =>
        AddBox(GuiCommandKind.FillRoundedRect, x, y, width, height, radius, 0f, color);

    /// <summary>The outline of a rounded rectangle.</summary>
    public void StrokeRoundedRect(float x, float y, float width, float height, float radius, float thickness, Color color) =>
        AddBox(GuiCommandKind.StrokeRoundedRect, x, y, width, height, radius, thickness, color);

    /// <summary>A filled circle.</summary>
    public void FillCircle(Vector2 centre, float radius, Color color)
    {
        CheckPoint(centre, nameof(centre));
        CheckLength(radius, nameof(radius));
        Add(new GuiCommand { Kind = GuiCommandKind.FillCircle, A = centre, Radius = radius, Color = color });
    }

    /// <summary>A ring: the outline of a circle, <paramref name="thickness"/> wide inside its radius.</summary>
    public void StrokeCircle(Vector2 centre, float radius, float thickness, Color color)
    {
        CheckPoint(centre, nameof(centre));
        CheckLength(radius, nameof(radius));
        CheckLength(thickness, nameof(thickness));
        Add(new GuiCommand { Kind = GuiCommandKind.StrokeCircle, A = centre, Radius = radius, Thickness = thickness, Color = color });
    }

    /// <summary>A straight line.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        CheckPoint(from, nameof(from));
        CheckPoint(to, nameof(to));
        CheckLength(thickness, nameof(thickness));
        Add(new GuiCommand { Kind = GuiCommandKind.Line, A = from, B = to, Thickness = thickness, Color = color });
    }

    /// <summary>Text <paramref name="size"/> pixels high, placed so that its <paramref name="anchor"/> point is at <paramref name="position"/>.</summary>
    public void Text(string text, Vector2 position, float size, Color color, TextAnchor anchor = TextAnchor.UpperLeft) =>
        AddText(text, position, size, color, anchor, null);

    private void AddText(string text, Vector2 position, float size, Color color, TextAnchor anchor, GuiFont? font)
    {
        ArgumentNullException.ThrowIfNull(text);
        CheckPoint(position, nameof(position));
        if (!(size > 0f) || !float.IsFinite(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A text size is a positive number of pixels.");
        }
        Add(new GuiCommand { Kind = GuiCommandKind.Text, A = position, Text = text, FontSize = size, Color = color, Anchor = anchor, Font = font });
    }

    /// <summary>Text aligned inside a rectangle: the anchor picks the rectangle's point the text's same point sits on.</summary>
    public void Text(string text, float x, float y, float width, float height, float size, Color color, TextAnchor anchor)
    {
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        Text(text, new Vector2(x + width * column * 0.5f, y + height * row * 0.5f), size, color, anchor);
    }

    private void AddBox(GuiCommandKind kind, float x, float y, float width, float height, float radius, float thickness, Color color)
    {
        CheckPoint(new Vector2(x, y), "position");
        CheckLength(width, nameof(width));
        CheckLength(height, nameof(height));
        CheckLength(radius, nameof(radius));
        CheckLength(thickness, nameof(thickness));
        Add(new GuiCommand { Kind = kind, A = new Vector2(x, y), B = new Vector2(width, height), Radius = radius, Thickness = thickness, Color = color });
    }

    private void Add(in GuiCommand command)
    {
        if (Count == _commands.Length)
        {
            if (Count == MaxCommands)
            {
                Dropped++;
                return;
            }
            Array.Resize(ref _commands, Math.Min(_commands.Length * 2, MaxCommands));
        }
        _commands[Count] = command;
        _commands[Count++].Layer = _layer;
    }

    private static void CheckPoint(Vector2 point, string name)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            throw new ArgumentOutOfRangeException(name, point, "A GUI position must be finite.");
        }
    }

    private static void CheckLength(float value, string name)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "A GUI size is a finite number of pixels, 0 or more.");
        }
    }
}
