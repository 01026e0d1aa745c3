using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.Desktop;

/// <summary>
/// Draws the GUI pass's draw list over the picture: layer by layer, each in the order recorded, clips as scissor
/// rectangles. Text uses the shipped bold face, or a command's fixed-width font, loaded at the exact pixel size asked
/// for (so it is sharp at any window size) and cached by file and size; without the font file it falls back to the
/// built-in face with one warning.
/// </summary>
internal sealed unsafe class GuiRenderer : IDisposable
{
    /// <summary>Most font sizes kept loaded at once; the least recently used goes first.</summary>
    private const int MaxCachedSizes = 24;

    private readonly string _fontPath;
    private readonly int[] _codepoints;
    private readonly Dictionary<(string Path, int Size), Font> _fonts = new();
    private readonly Dictionary<(string Path, int Size), long> _lastUse = new();
    private readonly HashSet<string> _missing = new();
    private readonly Dictionary<(string Path, int Size), FontHandle> _handles = new();
    private byte[] _utf8 = new byte[512];
    private long _uses;

    private readonly AssetRegistry? _assets;

    /// <param name="assetsFolder">The program's assets folder, which holds Fonts/Lato-Bold.ttf.</param>
    /// <param name="assets">Where the fonts loaded are registered, if anywhere.</param>
    public GuiRenderer(string assetsFolder, AssetRegistry? assets = null)
    {
        _assets = assets;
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
        for (var layer = GuiLayer.Normal; layer <= GuiLayer.Top; layer++)
        {
            for (var i = 0; i < commands.Length; i++)
            {
                if (commands[i].Layer == layer)
                {
                    Draw(in commands[i]);
                }
            }
            // A clip ends with its layer.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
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
                Raylib.DrawRing(c.A, MathF.Max(0f, c.Radius - c.Thickness), c.Radius, 0f, 360f, 0, color);
                break;
            case GuiCommandKind.Line:
                Raylib.DrawLineEx(c.A, c.B, c.Thickness, color);
                break;
            case GuiCommandKind.Text:
                DrawText(c, color);
                break;
            case GuiCommandKind.ClipBegin:
                Scissor(c.A, c.B);
                break;
            case GuiCommandKind.ClipEnd:
                if (c.B == Vector2.Zero)
                {
                    Rlgl.DrawRenderBatchActive();
                    Raylib.EndScissorMode();
                }
                else
                {
                    Scissor(c.A, c.B);
                }
                break;
        }
    }

    private static void Scissor(Vector2 at, Vector2 size)
    {
        // Whole pixels that cover the clip; an empty clip still clips everything away.
        var x0 = (int)MathF.Floor(at.X);
        var y0 = (int)MathF.Floor(at.Y);
        var x1 = (int)MathF.Ceiling(at.X + size.X);
        var y1 = (int)MathF.Ceiling(at.Y + size.Y);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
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
        var font = FontOf(c.Font?.FilePath ?? _fontPath, size);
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
            var column = (int)c.Anchor % 3;
            var row = (int)c.Anchor / 3;
            var at = c.A - new Vector2(box.X * column * 0.5f, box.Y * row * 0.5f);
            // Whole pixels keep the glyphs, baked at this very size, sharp.
            Raylib.DrawTextEx(font, utf8, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, 0f, color);
        }
    }

    private Font FontOf(string path, int size)
    {
        var key = (path, size);
        _lastUse[key] = ++_uses;
        if (_fonts.TryGetValue(key, out var cached))
        {
            return cached;
        }
        if (_missing.Contains(path))
        {
            return Raylib.GetFontDefault();
        }
        if (!File.Exists(path))
        {
            _missing.Add(path);
            Log.Warning($"[GuiRenderer] The font [{path}] is missing; GUI text uses the built-in face.");
            return Raylib.GetFontDefault();
        }
        if (_fonts.Count >= MaxCachedSizes)
        {
            Evict();
        }
        var font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            _missing.Add(path);
            Log.Warning($"[GuiRenderer] The font [{path}] could not be read; GUI text uses the built-in face.");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[key] = font;
        if (_assets != null)
        {
            var name = Path.GetFileNameWithoutExtension(path) + " " + size.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var bytes = (long)font.Texture.Width * font.Texture.Height * 4;
            var handle = new FontHandle(key);
            _handles[key] = handle;
            _assets.Add(handle, _ => new AssetFacts(AssetKind.Font, name, bytes));
        }
        return font;
    }

    private void Evict()
    {
        (string, int)? oldest = null;
        var oldestUse = long.MaxValue;
        foreach (var (key, _) in _fonts)
        {
            var use = _lastUse[key];
            if (use < oldestUse)
            {
                oldestUse = use;
                oldest = key;
            }
        }
        if (oldest is { } k)
        {
            Raylib.UnloadFont(_fonts[k]);
            _fonts.Remove(k);
            _lastUse.Remove(k);
            if (_handles.Remove(k, out var handle))
            {
                _assets?.Remove(handle);
            }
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
        foreach (var handle in _handles.Values)
        {
            _assets?.Remove(handle);
        }
        _handles.Clear();
    }

    /// <summary>What the asset registry holds for a loaded font (the font itself is a value).</summary>
    private sealed record FontHandle((string Path, int Size) Key);

    private static RlColor ToDevice(Rendering.Color c) =>
        new(Rendering.Color.ToByte(c.R), Rendering.Color.ToByte(c.G), Rendering.Color.ToByte(c.B), Rendering.Color.ToByte(c.A));
}
