using System.Globalization;
using System.Text;

namespace Platform.Gui;

/// <summary>
/// A text laid out once for fixed-width drawing: split into lines (line feeds; carriage returns are dropped), tabs
/// expanded to stops of <see cref="TabColumns"/>, and, for rich text, colour spans marked by &lt;color=#RRGGBB&gt; or
/// &lt;color=#RRGGBBAA&gt; ... &lt;/color&gt; (nested spans return to the outer colour). Drawing it each frame allocates nothing.
/// </summary>
public sealed class GuiText
{
    /// <summary>Tab stops every this many columns.</summary>
    public const int TabColumns = 4;

    /// <summary>The empty text.</summary>
    public static readonly GuiText Empty = new("", false);

    private readonly Run[] _runs;

    /// <summary>
    /// Lays out <paramref name="text"/>; with <paramref name="richText"/> colour tags become spans; with
    /// <paramref name="wrapColumns"/> above 0 a line longer than that goes on in the next row.
    /// </summary>
    public GuiText(string text, bool richText, int wrapColumns = 0)
    {
        ArgumentNullException.ThrowIfNull(text);
        Source = text;
        IsRich = richText;
        var runs = new List<Run>();
        var colours = new Stack<Color>();
        var sb = new StringBuilder();
        int column = 0, row = 0, runColumn = 0, widest = 0;
        Color? colour = null;

        void Flush()
        {
            if (sb.Length > 0)
            {
                runs.Add(new Run(sb.ToString(), runColumn, row, colour));
                sb.Clear();
            }
            runColumn = column;
        }

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r')
            {
                continue;
            }
            if (c == '\n')
            {
                Flush();
                row++;
                column = 0;
                runColumn = 0;
                continue;
            }
            if (c == '\t')
            {
                Flush();
                column = (column / TabColumns + 1) * TabColumns;
                runColumn = column;
                widest = Math.Max(widest, column);
                continue;
            }
            if (richText && c == '<' && TryTag(text, i, out var length, out var opened))
            {
                Flush();
                if (opened is { } open)
                {
                    colours.Push(colour ?? default);
                    colour = open;
                }
                else if (colours.Count > 0)
                {
                    var outer = colours.Pop();
                    colour = colours.Count == 0 ? null : outer;
                }
                i += length - 1;
                continue;
            }
            if (wrapColumns > 0 && column >= wrapColumns)
            {
                Flush();
                row++;
                column = 0;
                runColumn = 0;
            }
            sb.Append(c);
            column++;
            widest = Math.Max(widest, column);
        }
        Flush();
        _runs = runs.ToArray();
        Columns = widest;
        Rows = text.Length == 0 ? 0 : row + 1;
    }

    /// <summary>The text as given.</summary>
    public string Source { get; }

    /// <summary>Whether colour tags were read as spans.</summary>
    public bool IsRich { get; }

    /// <summary>Characters in the longest line.</summary>
    public int Columns { get; }

    /// <summary>Number of lines.</summary>
    public int Rows { get; }

    /// <summary>The pieces of one colour on one line, in reading order.</summary>
    public ReadOnlySpan<Run> Runs => _runs;

    /// <summary>The size of the text in pixels at a size of a fixed-width font.</summary>
    public (float Width, float Height) Measure(GuiFont font, float size) =>
        (Columns * font.Advance(size), Rows * font.LineSpacing(size));

    /// <summary>The text without its tags, one line per row, as a reader would see it.</summary>
    public string PlainText()
    {
        var sb = new StringBuilder();
        int row = 0, column = 0;
        foreach (var run in _runs)
        {
            for (; row < run.Row; row++)
            {
                sb.Append('\n');
                column = 0;
            }
            sb.Append(' ', Math.Max(0, run.Column - column)).Append(run.Text);
            column = run.Column + run.Text.Length;
        }
        for (; row < Rows - 1; row++)
        {
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static bool TryTag(string text, int at, out int length, out Color? opened)
    {
        opened = null;
        length = 0;
        if (string.CompareOrdinal(text, at, "</color>", 0, 8) == 0)
        {
            length = 8;
            return true;
        }
        if (string.CompareOrdinal(text, at, "<color=#", 0, 8) != 0)
        {
            return false;
        }
        var end = text.IndexOf('>', at + 8);
        if (end < 0 || (end - at - 8 != 6 && end - at - 8 != 8))
        {
            return false;
        }
        if (!uint.TryParse(text.AsSpan(at + 8, end - at - 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
        {
            return false;
        }
        if (end - at - 8 == 6)
        {
            rgba = (rgba << 8) | 0xFF;
        }
        opened = new Color(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
        length = end - at + 1;
        return true;
    }

    /// <summary>One piece of text of one colour on one line.</summary>
    /// <param name="Colour">The span's colour; null for the style's.</param>
    public readonly record struct Run(string Text, int Column, int Row, Color? Colour);
}
