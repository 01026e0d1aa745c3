/*
 * Replays a recorded GUI command list through raylib, one drawing call per command, so later
 * commands cover earlier ones. Shapes go straight to raylib, while text first asks for a font
 * baked at the rounded pixel size, which is loaded on first use and may push out another size. The
 * font cache, its use stamps and the UTF-8 buffer are shared between calls without locking, so
 * drawing belongs on the one thread that holds the window's OpenGL context. Disposal unloads
 * textures and needs that context too.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.Desktop;

/// <summary>
/// Draws the GUI pass's draw list over the picture, in the order recorded. Text uses the shipped bold face, loaded
/// at the exact pixel size asked for (so it is sharp at any window size) and cached by size; without the font file
/// it falls back to the built-in face with one warning.
/// </summary>
internal sealed unsafe class GuiRenderer : IDisposable
{
    /// <summary>Most font sizes kept loaded at once; the least recently used goes first.</summary>
    private const int MaxCachedSizes = 24;

    private readonly string _fontPath;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, Font> _fonts = new();
    /// <summary>
    /// Value of the use counter when each size was last asked for. Each key of the font cache also
    /// has an entry here, which eviction relies on; sizes served by the built-in face get one as
    /// well.
    /// </summary>
    private readonly Dictionary<int, long> _lastUse = new();
    private byte[] _utf8 = new byte[512];
    private long _uses;
    /// <summary>
    /// Once set it stays set, so the file is not tried again and the warning appears once. Sizes
    /// already cached are still served.
    /// </summary>
    private bool _fontMissing;

    /// <param name="assetsFolder">The program's assets folder, which holds Fonts/Lato-Bold.ttf.</param>
    public GuiRenderer(string assetsFolder)
    {
        _fontPath = Path.Combine(assetsFolder, "Fonts", "Lato-Bold.ttf");
        // Printable ASCII and Latin-1.
        _codepoints = new int[95 + 96];
        for (var i = 0; i < 95; i++)
        {
            _codepoints[i] = 32 + i;
        }
        for (var i = 0; i < 96; i++)
        {
            _codepoints[95 + i] = 160 + i;
        }
    }

    /// <summary>Font sizes loaded now.</summary>
    public int LoadedSizes => _fonts.Count;

    public void Draw(GuiDrawList list)
    {
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            Draw(in commands[i]);
        }
        // Raylib only queues vertices until its batch is flushed; this submits the GUI before the
        // caller changes any render state.
        Rlgl.DrawRenderBatchActive();
    }

    private void Draw(in GuiCommand c)
    {
        var color = ToDevice(c.Color);
        switch (c.Kind)
        {
            case GuiCommandKind.FillRect:
                Raylib.DrawRectangleRec(new Rectangle(c.A, c.B), color);
                break;
            case GuiCommandKind.StrokeRect:
                Raylib.DrawRectangleLinesEx(new Rectangle(c.A, c.B), c.Thickness, color);
                break;
            case GuiCommandKind.FillRoundedRect:
                Raylib.DrawRectangleRounded(new Rectangle(c.A, c.B), Roundness(c), 0, color);
                break;
            case GuiCommandKind.StrokeRoundedRect:
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(c.A, c.B), Roundness(c), 0, c.Thickness, color);
                break;
            case GuiCommandKind.FillCircle:
                // No segment count: the drawing picks one fine enough for the radius.
                Raylib.DrawCircleSector(c.A, c.Radius, 0f, 360f, 0, color);
                break;
            case GuiCommandKind.StrokeCircle:
                // The stroke grows inwards: radius 10 and thickness 3 give a ring from 7 to 10. A
                // thickness beyond the radius stops at the centre and fills the disc.
                Raylib.DrawRing(c.A, MathF.Max(0f, c.Radius - c.Thickness), c.Radius, 0f, 360f, 0, color);
                break;
            case GuiCommandKind.Line:
                Raylib.DrawLineEx(c.A, c.B, c.Thickness, color);
                break;
            case GuiCommandKind.Text:
                DrawText(c, color);
                break;
        }
    }

    /// <summary>
    /// Converts a corner radius in pixels to raylib's 0 to 1 fraction of half the shorter side. A
    /// 100 by 40 box with radius 10 gives 2 * 10 / 40 = 0.5; radius 30 gives 1.5, clamped to 1. An
    /// empty box returns 0 before the division.
    /// </summary>
    private static float Roundness(in GuiCommand c)
    {
        var shorter = MathF.Min(c.B.X, c.B.Y);
        return shorter <= 0f ? 0f : Math.Clamp(2f * c.Radius / shorter, 0f, 1f);
    }

    private void DrawText(in GuiCommand c, RlColor color)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        var size = Math.Max(1, (int)MathF.Round(c.FontSize));
        var font = FontOfSize(size);
        // Worst-case UTF-8 size plus the terminating zero raylib needs, so encoding cannot overrun
        // the buffer.
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }
        var length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        fixed (byte* bytes = _utf8)
        {
            var utf8 = (sbyte*)bytes;
            var box = Raylib.MeasureTextEx(font, utf8, size, 0f);
            // The anchor's value counts row by row through a 3 by 3 grid. Value 5 is column 2, row
            // 1, which moves the text left by its full width and up by half its height.
            var column = (int)c.Anchor % 3;
            var row = (int)c.Anchor / 3;
            var at = c.A - new Vector2(box.X * column * 0.5f, box.Y * row * 0.5f);
            // Whole pixels keep the glyphs, baked at this very size, sharp.
            Raylib.DrawTextEx(font, utf8, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, 0f, color);
        }
    }

    private Font FontOfSize(int size)
    {
        _lastUse[size] = ++_uses;
        if (_fonts.TryGetValue(size, out var cached))
        {
            return cached;
        }
        if (_fontMissing || !File.Exists(_fontPath))
        {
            if (!_fontMissing)
            {
                _fontMissing = true;
                Log.Warning($"[GuiRenderer] The font [{_fontPath}] is missing; GUI text uses the built-in face.");
            }
            // The built-in font is not cached, because raylib owns it and eviction or disposal
            // would unload it.
            return Raylib.GetFontDefault();
        }
        // Making room before loading keeps the cache within its limit.
        if (_fonts.Count >= MaxCachedSizes)
        {
            Evict();
        }
        var font = Raylib.LoadFontEx(_fontPath, size, _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            _fontMissing = true;
            Log.Warning($"[GuiRenderer] The font [{_fontPath}] could not be read; GUI text uses the built-in face.");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[size] = font;
        return font;
    }

    private void Evict()
    {
        var oldest = -1;
        var oldestUse = long.MaxValue;
        foreach (var (size, _) in _fonts)
        {
            var use = _lastUse[size];
            if (use < oldestUse)
            {
                oldestUse = use;
                oldest = size;
            }
        }
        if (oldest >= 0)
        {
            Raylib.UnloadFont(_fonts[oldest]);
            _fonts.Remove(oldest);
            _lastUse.Remove(oldest);
        }
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            Raylib.UnloadFont(font);
        }
        _fonts.Clear();
        _lastUse.Clear();
    }

    private static RlColor ToDevice(Rendering.Color c) =>
        new(Rendering.Color.ToByte(c.R), Rendering.Color.ToByte(c.G), Rendering.Color.ToByte(c.B), Rendering.Color.ToByte(c.A));
}
