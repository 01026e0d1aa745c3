/*
 * Checks how a font's proportions are found and used. Metrics are read from raw bytes, here a tiny
 * font built in memory, malformed input or random bytes, and come out as an advance and a line
 * height per pixel of font size. The other tests load by path or family and cover the fallback for
 * an unreadable file and the rounding of advances to whole pixels.
 */
using System.Buffers.Binary;
using FsCheck;
using FsCheck.Fluent;

namespace Platform.Tests.Gui;

public sealed class GuiFontTests
{
    /// <summary>A font file of just the two tables the metrics come from.</summary>
    private static byte[] Font(short ascender, short descender, short lineGap, params ushort[] advances)
    {
        // Font files are big-endian. The fields set here are the ascender at 4, descender at 6,
        // line gap at 8 and, at 34, the number of advances that hmtx holds.
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), descender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(8), lineGap);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)advances.Length);
        // An entry is four bytes: the advance, then a side bearing left at zero.
        var hmtx = new byte[advances.Length * 4];
        for (var i = 0; i < advances.Length; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(i * 4), advances[i]);
        }
        // A 12-byte header and two 16-byte table records come first, so hhea starts at 12 + 32 =
        // 44 and hmtx at 44 + 36 = 80. The offsets passed to Table must match where the bytes are
        // copied.
        var file = new byte[12 + 32 + hhea.Length + hmtx.Length];
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), 2);
        void Table(int at, string tag, int offset, int length)
        {
            System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(file, at);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 12), (uint)length);
        }
        Table(12, "hhea", 44, hhea.Length);
        Table(28, "hmtx", 44 + hhea.Length, hmtx.Length);
        hhea.CopyTo(file, 44);
        hmtx.CopyTo(file, 44 + hhea.Length);
        return file;
    }

    [Fact]
    public void TheCommonAdvanceAndTheLineHeightComeFromTheHorizontalMetrics()
    {
        // The size is 1600 + 400 = 2000 units. The most frequent advance gives 1200 / 2000 = 0.6,
        // and the line with its gap gives 2200 / 2000 = 1.1.
        var (advance, line) = GuiFont.ReadMetrics(Font(1600, -400, 200, 0, 1200, 1200, 1200, 500));

        Assert.Equal(0.6f, advance, 1e-6f);
        Assert.Equal(1.1f, line, 1e-6f);
    }

    /// <summary>
    /// The first array is shorter than the 12-byte header; the second has a full header that
    /// announces nine tables but holds no records.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 1, 0, 0 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]
    public void AFileThatIsNotAFontIsRefused(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => GuiFont.ReadMetrics(bytes));

    [Fact]
    public void AnUnreadableFileGivesTypicalProportionsAndAWarning()
    {
        var log = new EngineLog();
        using var sink = new CapturingLogSink(log);
        var font = GuiFont.FromFile("/nowhere/font.ttf", "Mono", log);

        Assert.Null(font.FilePath);
        // The fallback advance is half the font size.
        Assert.Equal(10f, font.Advance(20f));
        Assert.True(sink.Contains("[GuiFont] The font file [/nowhere/font.ttf] cannot be read", LogLevel.Warning));
    }

    [Fact]
    public void ShippedFixedWidthFontMeasuresInWholePixels()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder to the one holding the solution, since the font is
        // read from the source tree.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SquadRush.sln")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var font = GuiFont.Find("No Such Family", Path.Combine(dir.FullName, "src", "SquadRush", "Assets", "Fonts", "NotoMono-Regular.ttf"), []);

        Assert.NotNull(font.FilePath);
        Assert.InRange(font.AdvancePerPixel, 0.45f, 0.65f);
        Assert.Equal(MathF.Floor(font.AdvancePerPixel * 18f), font.Advance(18f));
        // A size of 17.6 is rounded to 18 before the advance is worked out and floored.
        Assert.Equal(MathF.Floor(font.AdvancePerPixel * 18f), font.Advance(17.6f));
    }

    [Fact]
    public void AnyBytesAreReadOrRefusedAsNotAFont() => PropertyRuns.Check(Prop.ForAll(
        ArbMap.Default.ArbFor<byte[]>(),
        bytes =>
        {
            // Just InvalidDataException counts as a refusal; an index or overflow error from
            // damaged bytes escapes and fails the property.
            try
            {
                var (advance, line) = GuiFont.ReadMetrics(bytes);
                return advance > 0f && line > 0f;
            }
            catch (InvalidDataException)
            {
                return true;
            }
        }));
}
