namespace Platform.Desktop;

/// <summary>A label's glyph quads in its own plane (world units, Y up), kept until its text or layout changes.</summary>
internal sealed class LabelLayout
{
    public GlyphQuad[] Quads = new GlyphQuad[16];

    public int Count;

    public void Build(TextLabel label, DistanceFieldFont font)
    {
        Count = 0;
        var text = label.Text;
        var unit = label.FontSize / DistanceFieldFont.LineHeight;
        var pitch = label.FontSize * label.LineSpacing;
        var lines = Math.Max(label.LineCount, 1);
        // The block runs from the cap height of the first line to the baseline of the last.
        var capHeight = (font.Baseline - font.CapTop) * unit;
        var block = capHeight + (lines - 1) * pitch;
        var firstBaseline = label.VerticalAlignment switch
        {
            TextVerticalAlignment.Top => -capHeight,
            TextVerticalAlignment.Bottom => block - capHeight,
            _ => block / 2f - capHeight,
        };
        var start = 0;
        var line = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }
            var span = text.AsSpan(start, end - start);
            var width = 0f;
            foreach (var ch in span)
            {
                width += font.Glyph(ch).Advance * unit;
            }
            var x = label.Alignment switch
            {
                LabelAlignment.Left => 0f,
                LabelAlignment.Right => -width,
                _ => -width / 2f,
            };
            var baseline = firstBaseline - line * pitch;
            var top = baseline + font.Baseline * unit;
            foreach (var ch in span)
            {
                var g = font.Glyph(ch);
                if (g.Width > 0)
                {
                    if (Count == Quads.Length)
                    {
                        Array.Resize(ref Quads, Quads.Length * 2);
                    }
                    var x0 = x + g.Left * unit;
                    var y1 = top - g.Top * unit;
                    Quads[Count++] = new GlyphQuad(x0, y1 - g.Height * unit, x0 + g.Width * unit, y1, g.U0, g.V0, g.U1, g.V1);
                }
                x += g.Advance * unit;
            }
            start = end + 1;
            line++;
        }
    }
}

/// <summary>One glyph's quad: corners in the label's plane and its atlas rectangle (V0 at the glyph's top).</summary>
internal readonly record struct GlyphQuad(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);
