using System.Numerics;

namespace Platform.Gui;

/// <summary>
/// Short notices for the player, such as saved progress that could not be read: the oldest one is drawn at the top of
/// the picture in the GUI pass, over everything else, until a click or tap on it dismisses it and the next one shows.
/// </summary>
public sealed class NoticeBoard
{
    /// <summary>Text of the hint under each notice.</summary>
    public const string DismissHint = "Click, tap or press Enter to dismiss";

    // An average glyph of the bold face is under half as wide as it is high (about 0.4 for these texts).
    internal const float GlyphWidth = 0.5f;

    private static readonly Color Fill = new(0.09f, 0.09f, 0.11f, 0.93f);
    private static readonly Color Edge = new(1f, 0.74f, 0.28f, 1f);
    private static readonly Color Ink = new(1f, 1f, 1f, 1f);
    private static readonly Color Hint = new(0.74f, 0.74f, 0.78f, 1f);

    private readonly List<Notice> _notices = new();

    /// <summary>Notices not yet dismissed, the one shown first.</summary>
    public int Count => _notices.Count;

    /// <summary>The text of notice <paramref name="index"/> not yet dismissed, 0 being the one shown.</summary>
    public string this[int index] => _notices[index].Text;

    /// <summary>The text of the notice shown, or null.</summary>
    public string? Current => _notices.Count > 0 ? _notices[0].Text : null;

    /// <summary>Queues a notice; its text is split into lines after each "; " and ". ".</summary>
    public void Show(string text)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(text);
        _notices.Add(new Notice(text));
    }

    /// <summary>Dismisses the notice shown, if any.</summary>
    public void Dismiss()
    {
        if (_notices.Count > 0)
        {
            _notices.RemoveAt(0);
        }
    }

    /// <summary>Where the notice shown sits in a picture of that size, in pixels from the top left; empty when none is shown.</summary>
    public (float X, float Y, float Width, float Height) Bounds(int width, int height)
    {
        if (_notices.Count == 0)
        {
            return default;
        }
        var layout = Layout(_notices[0], width, height);
        return (layout.X, layout.Y, layout.Width, layout.Height);
    }

    /// <summary>A press of the primary pointer on the notice shown dismisses it (the pointer is from the bottom left).</summary>
    internal void Sample(InputState input, int width, int height)
    {
        if (_notices.Count == 0 || !input.GetMouseButtonDown(0))
        {
            return;
        }
        var (x, y, w, h) = Bounds(width, height);
        var point = new Vector2(input.MousePosition.X, height - input.MousePosition.Y);
        if (point.X >= x && point.X <= x + w && point.Y >= y && point.Y <= y + h)
        {
            Dismiss();
        }
    }

    /// <summary>Draws the notice shown, if any, into the GUI list.</summary>
    internal void Draw(GuiDrawList gui)
    {
        if (_notices.Count == 0)
        {
            return;
        }
        var notice = _notices[0];
        var l = Layout(notice, gui.Width, gui.Height);
        gui.FillRoundedRect(l.X, l.Y, l.Width, l.Height, l.Padding * 0.6f, Fill);
        gui.StrokeRoundedRect(l.X, l.Y, l.Width, l.Height, l.Padding * 0.6f, MathF.Max(1.5f, l.Size * 0.1f), Edge);
        var y = l.Y + l.Padding;
        foreach (var line in notice.Lines)
        {
            gui.Text(line, new Vector2(l.X + l.Padding, y), l.Size, Ink);
            y += l.Size * 1.3f;
        }
        gui.Text(DismissHint, new Vector2(l.X + l.Padding, y + l.Size * 0.2f), l.Size * 0.75f, Hint);
    }

    private static (float X, float Y, float Width, float Height, float Padding, float Size) Layout(Notice notice, int width, int height)
    {
        var w = MathF.Max(width, 1);
        var h = MathF.Max(height, 1);
        var margin = MathF.Max(6f, MathF.Min(w, h) * 0.03f);
        var boxWidth = MathF.Min(w - 2f * margin, 760f);
        var padding = MathF.Max(6f, boxWidth * 0.035f);
        // As large as reads well, small enough that the longest line fits the box.
        var size = MathF.Min(MathF.Max(12f, h * 0.022f), (boxWidth - 2f * padding) / (notice.LongestLine * GlyphWidth));
        var boxHeight = 2f * padding + notice.Lines.Length * size * 1.3f + size * 0.95f;
        return ((w - boxWidth) * 0.5f, margin, boxWidth, boxHeight, padding, size);
    }

    private sealed class Notice
    {
        public Notice(string text)
        {
            Text = text;
            var lines = new List<string>();
            var start = 0;
            for (var i = 0; i + 1 < text.Length; i++)
            {
                if (text[i] is ';' or '.' && text[i + 1] == ' ')
                {
                    lines.Add(text[start..(i + 1)]);
                    start = i + 2;
                }
            }
            lines.Add(text[start..]);
            Lines = lines.ToArray();
            LongestLine = Math.Max(DismissHint.Length * 0.75f, Lines.Max(l => (float)l.Length));
        }

        public string Text { get; }

        public string[] Lines { get; }

        public float LongestLine { get; }
    }
}
