namespace Platform.Gui;

/// <summary>
/// The immediate-mode GUI for debug drawing: components call it from their GUI hook each frame, in pixels from the
/// window's top left, and the host draws what was asked above everything else. The calls of a frame are kept until
/// the next frame begins, so tests can read them.
/// </summary>
public sealed class ImmediateGui
{
    /// <summary>The size of label text in pixels when none is given.</summary>
    public const float DefaultFontSize = 16f;

    private readonly Engine _engine;
    private UiDrawCommand[] _commands = new UiDrawCommand[32];
    private int _count;

    internal ImmediateGui(Engine engine) => _engine = engine;

    /// <summary>What the GUI pass asked to draw this frame, in window pixels with Y up, in order.</summary>
    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, _count);

    /// <summary>Draws <paramref name="text"/> in the rectangle at (<paramref name="x"/>, <paramref name="y"/>) from the top left.</summary>
    public void Label(float x, float y, float width, float height, string? text, Color? color = null, float fontSize = DefaultFontSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        ref var c = ref Add(UiDrawKind.Text, x, y, width, height);
        c.Text = text;
        c.Color = color ?? Color.White;
        c.Font = UI.Text.BoldFont;
        c.FontSize = fontSize;
        c.Alignment = TextAlignment.UpperLeft;
        c.LineSpacing = 1.15f;
    }

    /// <summary>Fills the rectangle at (<paramref name="x"/>, <paramref name="y"/>) from the top left.</summary>
    public void Box(float x, float y, float width, float height, Color color)
    {
        ref var c = ref Add(UiDrawKind.Rectangle, x, y, width, height);
        c.Color = color;
    }

    /// <summary>Drops the last frame's calls; the engine does this as each frame begins.</summary>
    internal void Clear()
    {
        Array.Clear(_commands, 0, _count);
        _count = 0;
    }

    private ref UiDrawCommand Add(UiDrawKind kind, float x, float y, float width, float height)
    {
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }
        ref var c = ref _commands[_count++];
        c = default;
        c.Kind = kind;
        c.Rect = new Rect(x, _engine.Screen.Height - y - height, MathF.Max(width, 0f), MathF.Max(height, 0f));
        return ref c;
    }
}
