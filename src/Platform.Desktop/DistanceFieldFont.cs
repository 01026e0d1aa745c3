using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// A font face turned into a distance-field atlas: each glyph is rasterised at twice the atlas size, its signed
/// distance to the outline worked out exactly (squared Euclidean distance transform) and halved into the atlas, 0.5
/// on the outline. Glyphs drawn from it stay sharp at any size, and outlines up to <see cref="Spread"/> pixels wide
/// come for free.
/// </summary>
internal sealed class DistanceFieldFont : IDisposable
{
    /// <summary>Line height of the atlas glyphs in pixels.</summary>
    public const int LineHeight = 64;

    /// <summary>Distance in atlas pixels from the outline to where the field reaches 0 or 1.</summary>
    public const int Spread = 14;

    private const int Oversample = 2;
    private const int AtlasWidth = 1024;

    private readonly Dictionary<int, GlyphMetrics> _glyphs = new();
    private bool _disposed;

    private DistanceFieldFont(Texture2D atlas, Dictionary<int, GlyphMetrics> glyphs, float capTop, float baseline)
    {
        Atlas = atlas;
        _glyphs = glyphs;
        CapTop = capTop;
        Baseline = baseline;
        Fallback = glyphs.TryGetValue('?', out var fallback) ? fallback : default;
    }

    /// <summary>The atlas texture: one channel, the distance field.</summary>
    public Texture2D Atlas { get; }

    /// <summary>Top of capital letters below the top of the line, in atlas pixels.</summary>
    public float CapTop { get; }

    /// <summary>The baseline below the top of the line, in atlas pixels.</summary>
    public float Baseline { get; }

    /// <summary>The glyph drawn for a character the font lacks.</summary>
    public GlyphMetrics Fallback { get; }

    /// <summary>The glyph of a character, or the fallback.</summary>
    public GlyphMetrics Glyph(char c) => _glyphs.TryGetValue(c, out var g) ? g : Fallback;

    /// <summary>Reads a TrueType file and builds its atlas of printable Latin-1 characters.</summary>
    /// <exception cref="InvalidDataException">The file holds no font that can be read.</exception>
    public static unsafe DistanceFieldFont Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            codepoints.Add(c);
        }
        var cps = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = cps)
        {
            glyphs = Raylib.LoadFontData(data, bytes.Length, LineHeight * Oversample, points, cps.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            throw new InvalidDataException($"The font file [{path}] could not be read as a TrueType font.");
        }
        try
        {
            return Build(glyphs, cps.Length);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.UnloadTexture(Atlas);
    }

    private static unsafe DistanceFieldFont Build(GlyphInfo* glyphs, int count)
    {
        const int pad = Spread * Oversample;
        var fields = new (int Code, byte[] Field, int Width, int Height, GlyphInfo Info)[count];
        for (var i = 0; i < count; i++)
        {
            var g = glyphs[i];
            var w = g.Image.Width;
            var h = g.Image.Height;
            if (w <= 0 || h <= 0 || g.Image.Data == null)
            {
                fields[i] = (g.Value, [], 0, 0, g);
                continue;
            }
            // Even sizes, so that the field halves evenly.
            var fw = (w + 2 * pad + 1) & ~1;
            var fh = (h + 2 * pad + 1) & ~1;
            var coverage = new ReadOnlySpan<byte>(g.Image.Data, w * h);
            fields[i] = (g.Value, Halve(SignedField(coverage, w, h, fw, fh, pad), fw, fh), fw / 2, fh / 2, g);
        }

        // Shelves left to right, top to bottom.
        var placed = new (int X, int Y)[count];
        int x = 1, y = 1, shelf = 0;
        for (var i = 0; i < count; i++)
        {
            if (fields[i].Width == 0)
            {
                continue;
            }
            if (x + fields[i].Width + 1 > AtlasWidth)
            {
                x = 1;
                y += shelf + 1;
                shelf = 0;
            }
            placed[i] = (x, y);
            x += fields[i].Width + 1;
            shelf = Math.Max(shelf, fields[i].Height);
        }
        var height = 64;
        while (height < y + shelf + 1)
        {
            height *= 2;
        }
        var atlas = new byte[AtlasWidth * height];
        var metrics = new Dictionary<int, GlyphMetrics>(count);
        float capTop = 0f, baseline = LineHeight * 0.8f;
        for (var i = 0; i < count; i++)
        {
            var (code, field, fw, fh, info) = fields[i];
            var (px, py) = placed[i];
            for (var row = 0; row < fh; row++)
            {
                field.AsSpan(row * fw, fw).CopyTo(atlas.AsSpan((py + row) * AtlasWidth + px, fw));
            }
            metrics[code] = new GlyphMetrics(
                Advance: info.AdvanceX / (float)Oversample,
                Left: info.OffsetX / (float)Oversample - Spread,
                Top: info.OffsetY / (float)Oversample - Spread,
                Width: fw,
                Height: fh,
                U0: px / (float)AtlasWidth,
                V0: py / (float)height,
                U1: (px + fw) / (float)AtlasWidth,
                V1: (py + fh) / (float)height);
            if (code == 'H')
            {
                capTop = info.OffsetY / (float)Oversample;
                baseline = (info.OffsetY + info.Image.Height) / (float)Oversample;
            }
        }

        Texture2D texture;
        fixed (byte* pixels = atlas)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = AtlasWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
        {
            throw new InvalidDataException("The graphics driver refused the font atlas texture.");
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new DistanceFieldFont(texture, metrics, capTop, baseline);
    }

    /// <summary>
    /// The field of one glyph in a <paramref name="fw"/> × <paramref name="fh"/> frame, the glyph's coverage placed
    /// <paramref name="pad"/> pixels in: 0.5 on the outline, 1 at <paramref name="pad"/> pixels inside, 0 as far outside.
    /// </summary>
    internal static float[] SignedField(ReadOnlySpan<byte> coverage, int w, int h, int fw, int fh, int pad)
    {
        var n = fw * fh;
        var toInside = new float[n];
        var toOutside = new float[n];
        var alpha = new float[n];
        for (var i = 0; i < n; i++)
        {
            toInside[i] = float.MaxValue;
            toOutside[i] = 0f;
        }
        for (var row = 0; row < h; row++)
        {
            for (var col = 0; col < w; col++)
            {
                var a = coverage[row * w + col] / 255f;
                var i = (row + pad) * fw + col + pad;
                alpha[i] = a;
                if (a > 0.5f)
                {
                    toInside[i] = 0f;
                    toOutside[i] = float.MaxValue;
                }
            }
        }
        SquaredDistances.Transform(toInside, fw, fh);
        SquaredDistances.Transform(toOutside, fw, fh);
        var field = new float[n];
        for (var i = 0; i < n; i++)
        {
            var a = alpha[i];
            float signed;
            if (a > 0f && a < 1f)
            {
                // Partly covered pixels place the outline inside the pixel.
                signed = 0.5f - a;
            }
            else if (toInside[i] > 0f)
            {
                signed = MathF.Sqrt(toInside[i]) - 0.5f;
            }
            else
            {
                signed = 0.5f - MathF.Sqrt(toOutside[i]);
            }
            field[i] = Math.Clamp(0.5f - signed / (2f * pad), 0f, 1f);
        }
        return field;
    }

    /// <summary>Averages 2 × 2 blocks into bytes.</summary>
    private static byte[] Halve(float[] field, int fw, int fh)
    {
        var w = fw / 2;
        var h = fh / 2;
        var result = new byte[w * h];
        for (var row = 0; row < h; row++)
        {
            for (var col = 0; col < w; col++)
            {
                var i = row * 2 * fw + col * 2;
                var v = (field[i] + field[i + 1] + field[i + fw] + field[i + fw + 1]) * 0.25f;
                result[row * w + col] = (byte)MathF.Round(v * 255f);
            }
        }
        return result;
    }
}

/// <summary>Where a glyph sits in the atlas and on its line, in atlas pixels from the pen and the top of the line.</summary>
internal readonly record struct GlyphMetrics(float Advance, float Left, float Top, int Width, int Height, float U0, float V0, float U1, float V1);
