/*
 * Turns a draw command's string into positioned glyph quads, and caches the fonts this takes, one
 * entry for each face and pixel size. DrawText and Measure both get an entry from FontFor, then
 * call Layout, which breaks the string and leaves line ranges and widths in arrays shared by the
 * renderer. Those results hold only until the next Layout call, so they must be read before other
 * text is laid out. FontFor stamps entries with the frame counter; EvictFonts advances that
 * counter and uses the stamps to choose what to unload.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

internal sealed partial class UiRenderer
{
    // Codepoints below this get a direct glyph lookup table; the faces' Latin and punctuation sets all lie below.
    private const int LookupRange = 0x2200;
    /// <summary>
    /// A soft limit: sizes in recent use stay cached even when there are more of them than this.
    /// </summary>
    private const int MaxCachedFonts = 24;
    /// <summary>
    /// Larger text is drawn at this size, not scaled up: a font size of 600 comes out 512 pixels
    /// high.
    /// </summary>
    private const int MaxFontPixels = 512;

    private readonly int[] _codepoints;
    private readonly Dictionary<(string Face, int Pixels), FontEntry> _fonts = new();
    private readonly List<(string Face, int Pixels)> _evict = new();
    /// <summary>
    /// Faces already reported, so a missing one is logged once and not again for each size.
    /// </summary>
    private readonly HashSet<string> _missingFonts = new(StringComparer.Ordinal);
    /// <summary>
    /// Three parallel arrays indexed by line: start is inclusive, end exclusive, width in pixels.
    /// Entries past the count Layout returned are leftovers from earlier text.
    /// </summary>
    private int[] _lineStart = new int[16];
    private int[] _lineEnd = new int[16];
    private float[] _lineWidth = new float[16];
    private int _frame;

    /// <summary>One face rasterized at one pixel size, with a glyph table for fast lookups.</summary>
    private sealed class FontEntry
    {
        public Font Font;
        /// <summary>
        /// True only for a font loaded from its file. The built-in face belongs to the drawing
        /// library, so it must not be unloaded here.
        /// </summary>
        public bool Owned;
        public int LastUsed;
        /// <summary>
        /// Glyph index by character code, -1 where the face has no glyph.
        /// </summary>
        public short[] Index = null!;
        /// <summary>
        /// Pen advance by glyph index, in the font's base size; callers multiply it by their scale.
        /// </summary>
        public float[] Advance = null!;
        public int Fallback;
    }

    /// <summary>
    /// Printable ASCII, Latin-1 from the no-break space, and some punctuation and signs. A code
    /// added here must stay below LookupRange, or GlyphOf will answer with the fallback despite the
    /// glyph being rasterized.
    /// </summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return list.ToArray();
    }

    private void DrawText(in UiDrawCommand c)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        var pixels = Math.Clamp((int)MathF.Round(c.FontSize), 1, MaxFontPixels);
        var entry = FontFor(c.Font ?? Platform.UI.Text.BoldFont, pixels);
        // This is 1 for a face rasterized at the requested size. A built-in face of base size 10
        // drawn at 20 pixels gets 2.
        var scale = pixels / (float)Math.Max(entry.Font.BaseSize, 1);
        var lines = Layout(entry, text, c.Wrap ? c.Rect.Width : float.PositiveInfinity, scale);
        var lineHeight = pixels * c.LineSpacing;
        // Line spacing counts between lines only: three lines of 20 pixels at spacing 1.5 make 2 *
        // 30 + 20 = 80.
        var block = (lines - 1) * lineHeight + pixels;
        // Rectangles measure y up from the bottom while drawing measures down from the top: with a
        // target 600 high, a YMax of 580 gives 20.
        var top = _targetHeight - c.Rect.YMax;
        var y = c.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => top,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => top + c.Rect.Height - block,
            _ => top + (c.Rect.Height - block) * 0.5f,
        };
        var color = ToDevice(c.Color);
        for (var line = 0; line < lines; line++)
        {
            var x = c.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => c.Rect.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => c.Rect.XMax - _lineWidth[line],
                _ => c.Rect.X + (c.Rect.Width - _lineWidth[line]) * 0.5f,
            };
            // Whole pixels keep the glyphs, rasterized at this very size, sharp.
            var pen = MathF.Round(x);
            var baseY = MathF.Round(y + line * lineHeight);
            for (var i = _lineStart[line]; i < _lineEnd[line]; i++)
            {
                var ch = text[i];
                var glyph = GlyphOf(entry, ch);
                if (ch != ' ')
                {
                    DrawGlyph(entry.Font, glyph, new Vector2(pen, baseY), scale, color);
                }
                pen += entry.Advance[glyph] * scale;
            }
        }
    }

    /// <summary>
    /// The size in pixels of <paramref name="text"/> drawn as <paramref name="c"/>'s text would be: the widest line
    /// and the block's height, laid out in the command's rectangle as drawing does.
    /// </summary>
    internal Vector2 Measure(in UiDrawCommand c)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }
        // Size, font, scale and wrap width must be worked out exactly as in DrawText, or measured
        // text will not match what is drawn.
        var pixels = Math.Clamp((int)MathF.Round(c.FontSize), 1, MaxFontPixels);
        var entry = FontFor(c.Font ?? Platform.UI.Text.BoldFont, pixels);
        var scale = pixels / (float)Math.Max(entry.Font.BaseSize, 1);
        var lines = Layout(entry, text, c.Wrap ? c.Rect.Width : float.PositiveInfinity, scale);
        var widest = 0f;
        for (var i = 0; i < lines; i++)
        {
            widest = MathF.Max(widest, _lineWidth[i]);
        }
        return new Vector2(widest, (lines - 1) * pixels * c.LineSpacing + pixels);
    }

    private static unsafe void DrawGlyph(Font font, int glyph, Vector2 position, float scale, Raylib_cs.Color tint)
    {
        var info = font.Glyphs[glyph];
        var rec = font.Recs[glyph];
        float pad = font.GlyphPadding;
        // Source and target both grow by the padding on each side, and the position moves back by
        // it, so the glyph itself stays put. With padding 4 at scale 1, a glyph 10 wide is drawn
        // 18 wide, starting 4 further left.
        var dst = new Rectangle(
            position.X + (info.OffsetX - pad) * scale,
            position.Y + (info.OffsetY - pad) * scale,
            (rec.Width + 2f * pad) * scale,
            (rec.Height + 2f * pad) * scale);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (at spaces when it can); returns the line count.</summary>
    private int Layout(FontEntry entry, string text, float maxWidth, float scale)
    {
        var lines = 0;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                AddLine(ref lines, entry, text, start, i, width, scale);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = entry.Advance[GlyphOf(entry, ch)] * scale;
            // Spaces never force a break; they may hang past the edge and are trimmed later.
            // Requiring i > start leaves at least one character on each wrapped line, however
            // narrow the width.
            if (ch != ' ' && width + advance > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    AddLine(ref lines, entry, text, start, lastSpace, widthAtSpace, scale);
                    start = lastSpace + 1;
                    width = 0f;
                    // The part of the word already passed moves to the new line, so its width is
                    // summed again. With characters 10 wide and a limit of 40, "ab cd" overflows
                    // at d: "ab" is stored, c gives 10, and d then makes it 20.
                    for (var j = start; j < i; j++)
                    {
                        width += entry.Advance[GlyphOf(entry, text[j])] * scale;
                    }
                }
                else
                {
                    // A word longer than the line breaks where it overflows.
                    AddLine(ref lines, entry, text, start, i, width, scale);
                    start = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += advance;
        }
        // Runs even when nothing is left, so text ending in a line break gets an empty last line.
        AddLine(ref lines, entry, text, start, text.Length, width, scale);
        return lines;
    }

    private void AddLine(ref int lines, FontEntry entry, string text, int start, int end, float width, float scale)
    {
        if (lines == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, lines * 2);
            Array.Resize(ref _lineEnd, lines * 2);
            Array.Resize(ref _lineWidth, lines * 2);
        }
        // Trailing spaces take no room when aligning.
        while (end > start && text[end - 1] == ' ')
        {
            end--;
            width -= entry.Advance[GlyphOf(entry, ' ')] * scale;
        }
        _lineStart[lines] = start;
        _lineEnd[lines] = end;
        // Subtracting the spaces one by one can leave a tiny negative through float rounding.
        _lineWidth[lines] = MathF.Max(width, 0f);
        lines++;
    }

    /// <summary>
    /// Works on single UTF-16 units, so a character stored as a surrogate pair yields the fallback
    /// glyph twice.
    /// </summary>
    private static int GlyphOf(FontEntry entry, char ch)
    {
        if (ch < LookupRange)
        {
            var i = entry.Index[ch];
            if (i >= 0)
            {
                return i;
            }
        }
        return entry.Fallback;
    }

    private FontEntry FontFor(string face, int pixels)
    {
        if (_fonts.TryGetValue((face, pixels), out var entry))
        {
            entry.LastUsed = _frame;
            return entry;
        }
        entry = Load(face, pixels);
        entry.LastUsed = _frame;
        _fonts[(face, pixels)] = entry;
        return entry;
    }

    private unsafe FontEntry Load(string face, int pixels)
    {
        var path = Path.Combine(_assets, "Fonts", face + ".ttf");
        Font font;
        var owned = false;
        if (File.Exists(path))
        {
            font = Raylib.LoadFontEx(path, pixels, _codepoints, _codepoints.Length);
            owned = font.Texture.Id != 0 && font.GlyphCount > 0;
            if (!owned)
            {
                font = Raylib.GetFontDefault();
            }
        }
        else
        {
            font = Raylib.GetFontDefault();
        }
        if (!owned && _missingFonts.Add(face))
        {
            _log.Error($"Font face [{face}] could not be loaded from [{path}]; the built-in face stands in.");
        }
        if (owned)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        var entry = new FontEntry { Font = font, Owned = owned, Index = new short[LookupRange], Advance = new float[font.GlyphCount] };
        // Zero is a valid glyph index, so empty slots need another mark.
        Array.Fill(entry.Index, (short)-1);
        var question = -1;
        for (var g = 0; g < font.GlyphCount; g++)
        {
            var info = font.Glyphs[g];
            // A glyph without an advance uses its own width, so that the pen still moves.
            entry.Advance[g] = info.AdvanceX != 0 ? info.AdvanceX : font.Recs[g].Width;
            if (info.Value is >= 0 and < LookupRange)
            {
                entry.Index[info.Value] = (short)g;
            }
            if (info.Value == '?')
            {
                question = g;
            }
        }
        // The question mark stands for unknown characters; a face without one uses glyph 0.
        entry.Fallback = Math.Max(question, 0);
        return entry;
    }

    /// <summary>Unloads faces not drawn for a while once more sizes are cached than the limit.</summary>
    private void EvictFonts()
    {
        // Counted before the early return, so that stamps age even while the cache is small.
        _frame++;
        if (_fonts.Count <= MaxCachedFonts)
        {
            return;
        }
        _evict.Clear();
        foreach (var (key, entry) in _fonts)
        {
            // Entries used since the previous call are kept: when the counter goes from 10 to 11,
            // a stamp of 10 stays and 9 may go.
            if (entry.LastUsed < _frame - 1)
            {
                _evict.Add(key);
            }
        }
        // Oldest first, so the loop drops the longest unused. The comparison looks keys up in the
        // cache, so it must run before any are removed.
        _evict.Sort((a, b) => _fonts[a].LastUsed.CompareTo(_fonts[b].LastUsed));
        var excess = _fonts.Count - MaxCachedFonts;
        for (var i = 0; i < _evict.Count && i < excess; i++)
        {
            var entry = _fonts[_evict[i]];
            if (entry.Owned)
            {
                Raylib.UnloadFont(entry.Font);
            }
            _fonts.Remove(_evict[i]);
        }
    }

    private void UnloadFonts()
    {
        foreach (var entry in _fonts.Values)
        {
            if (entry.Owned)
            {
                Raylib.UnloadFont(entry.Font);
            }
        }
        // Emptying the cache keeps unloaded fonts from being found again; a later request loads
        // afresh.
        _fonts.Clear();
    }
}
