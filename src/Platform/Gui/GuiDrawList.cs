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

    /// <summary>Empties the list for a new pass over a picture of the given size.</summary>
    public void Begin(int width, int height)
    {
        Array.Clear(_commands, 0, Count);
        Count = 0;
        Dropped = 0;
        Width = width;
        Height = height;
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
    public void Text(string text, Vector2 position, float size, Color color, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        ArgumentNullException.ThrowIfNull(text);
        CheckPoint(position, nameof(position));
        if (!(size > 0f) || !float.IsFinite(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A text size is a positive number of pixels.");
        }
        Add(new GuiCommand { Kind = GuiCommandKind.Text, A = position, Text = text, FontSize = size, Color = color, Anchor = anchor });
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
        _commands[Count++] = command;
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
