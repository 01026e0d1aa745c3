using System.Buffers.Binary;

namespace Platform.Gui;

/// <summary>
/// A fixed-width font file for GUI text: every character advances by the same width, so text is measured and laid
/// out here, without the drawing host. A text's size is its pixel height (ascender to descender), as the drawing
/// host renders it; advances are whole pixels, as the host's glyphs have.
/// </summary>
public sealed class GuiFont
{
    // Used when the file cannot be read: typical fixed-width proportions.
    private const float FallbackAdvance = 0.5f;

    private GuiFont(string? filePath, string name, float advancePerPixel, float lineHeight)
    {
        FilePath = filePath;
        Name = name;
        AdvancePerPixel = advancePerPixel;
        LineHeight = lineHeight;
    }

    /// <summary>The font file the drawing host loads; null when none was found (the host's own face is used).</summary>
    public string? FilePath { get; }

    /// <summary>The name the font was asked for by.</summary>
    public string Name { get; }

    /// <summary>Advance of one character per pixel of text size.</summary>
    public float AdvancePerPixel { get; }

    /// <summary>Distance between lines per pixel of text size.</summary>
    public float LineHeight { get; }

    /// <summary>Advance of one character at a text size, in whole pixels, as drawn.</summary>
    public float Advance(float size) => MathF.Max(1f, MathF.Floor(AdvancePerPixel * PixelSize(size)));

    /// <summary>Distance between lines at a text size, in whole pixels.</summary>
    public float LineSpacing(float size) => MathF.Ceiling(LineHeight * PixelSize(size));

    /// <summary>The whole pixel size a text is drawn at.</summary>
    public static int PixelSize(float size) => Math.Max(1, (int)MathF.Round(size));

    /// <summary>Reads the metrics of a TrueType file; a file that cannot be read gives typical proportions and no file.</summary>
    public static GuiFont FromFile(string path, string name, EngineLog? log = null)
    {
        try
        {
            var (advance, lineHeight) = ReadMetrics(File.ReadAllBytes(path));
            return new GuiFont(Path.GetFullPath(path), name, advance, lineHeight);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log?.Warning($"[GuiFont] The font file [{path}] cannot be read ({e.Message}); text of [{name}] uses the built-in face.");
            return new GuiFont(null, name, FallbackAdvance, 1.2f);
        }
    }

    /// <summary>
    /// Finds a fixed-width font by its family name: a file of that name without blanks (Droid Sans Mono: DroidSansMono*.ttf)
    /// in the system's font folders, else <paramref name="fallbackFile"/>.
    /// </summary>
    public static GuiFont Find(string familyName, string fallbackFile, IEnumerable<string> fontFolders, EngineLog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(familyName);
        var stem = familyName.Replace(" ", "", StringComparison.Ordinal);
        foreach (var folder in fontFolders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }
            try
            {
                var file = Directory.EnumerateFiles(folder, stem + "*.ttf", SearchOption.AllDirectories)
                    .OrderBy(f => f.Contains("Regular", StringComparison.OrdinalIgnoreCase) || Path.GetFileNameWithoutExtension(f) == stem ? 0 : 1)
                    .ThenBy(f => f, StringComparer.Ordinal)
                    .FirstOrDefault();
                if (file != null)
                {
                    return FromFile(file, familyName, log);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable font folder is passed over.
            }
        }
        log?.Message($"[GuiFont] No system font [{familyName}]; using [{Path.GetFileName(fallbackFile)}].");
        return FromFile(fallbackFile, familyName, log);
    }

    /// <summary>The system's font folders, user folders first.</summary>
    public static IEnumerable<string> SystemFontFolders(string? home)
    {
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        yield return "/usr/local/share/fonts";
        yield return "/usr/share/fonts";
    }

    /// <summary>
    /// The common advance (the most frequent one in the horizontal metrics) and the line height, each over the
    /// ascender-to-descender height.
    /// </summary>
    internal static (float Advance, float LineHeight) ReadMetrics(ReadOnlySpan<byte> ttf)
    {
        if (ttf.Length < 12)
        {
            throw new InvalidDataException("too short for a font file");
        }
        var tables = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        int hhea = -1, hmtx = -1, hmtxLength = 0;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + i * 16;
            if (record + 16 > ttf.Length)
            {
                throw new InvalidDataException("its table directory is cut short");
            }
            var tag = ttf.Slice(record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf[(record + 8)..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf[(record + 12)..]);
            if (offset < 0 || length < 0 || (long)offset + length > ttf.Length)
            {
                throw new InvalidDataException("a table lies outside the file");
            }
            if (tag.SequenceEqual("hhea"u8))
            {
                hhea = offset;
            }
            else if (tag.SequenceEqual("hmtx"u8))
            {
                hmtx = offset;
                hmtxLength = length;
            }
        }
        if (hhea < 0 || hmtx < 0 || hhea + 36 > ttf.Length)
        {
            throw new InvalidDataException("it has no horizontal metrics");
        }
        var ascender = BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 6)..]);
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 8)..]);
        var metrics = Math.Min(BinaryPrimitives.ReadUInt16BigEndian(ttf[(hhea + 34)..]), hmtxLength / 4);
        var height = ascender - descender;
        if (height <= 0 || metrics == 0)
        {
            throw new InvalidDataException("its metrics are empty");
        }
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < metrics; i++)
        {
            var advance = BinaryPrimitives.ReadUInt16BigEndian(ttf[(hmtx + i * 4)..]);
            if (advance > 0)
            {
                counts[advance] = counts.GetValueOrDefault(advance) + 1;
            }
        }
        if (counts.Count == 0)
        {
            throw new InvalidDataException("every advance is zero");
        }
        var common = counts.MaxBy(p => p.Value).Key;
        return (common / (float)height, (height + Math.Max((short)0, lineGap)) / (float)height);
    }
}
