/*
 * Checks PNG decoding by writing pictures with the test kit's PngWriter and reading them back
 * through Texture.FromPngBytes. One property covers the mix of sizes, formats, filters and
 * interlacing, and another damages a byte to see that failures stay within two exception types.
 * The remaining tests fix the size limit, pixel order, error texts and the decoding of the game's
 * own textures.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using TestKit.Pictures;

namespace Platform.Tests.Rendering;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other.
/// </summary>
[Collection(Platform.Tests.Web.HeavyTestsCollection.Name)]
public sealed class PngDecoderTests
{
    /// <summary>Every colour type with each bit depth the format allows for it.</summary>
    private static readonly (int Colour, int Depth)[] Formats =
        [(0, 1), (0, 2), (0, 4), (0, 8), (0, 16), (2, 8), (2, 16), (3, 1), (3, 2), (3, 4), (3, 8), (4, 8), (4, 16), (6, 8), (6, 16)];

    /// <summary>
    /// Picks colours from a small made-up set, shifting the choice along each row and from row to
    /// row so that neighbours differ. The casts wrap on purpose: c = 3 gives 3 × 91 = 273, stored
    /// as 17.
    /// </summary>
    private static byte[] Picture(int width, int height, int seed, int colours)
    {
        // A palette picture may use at most 2^depth colours: draw the pixels from a small set.
        var set = Enumerable.Range(0, colours).Select(c => new[] { (byte)(c * 37 + seed), (byte)(c * 91), (byte)(255 - (c * 13)), (byte)(c * 50 + 5) }).ToArray();
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            set[(p * 7 + seed + (p / width)) % colours].CopyTo(rgba, p * 4);
        }
        return rgba;
    }

    [Property(MaxTest = 400)]
    public Property EveryFormatFilterAndInterlacingDecodesToThePixelsWritten() => Prop.ForAll(
        (from width in Gen.Choose(1, 19)
         from height in Gen.Choose(1, 13)
         from format in Gen.Elements(Formats)
         from filter in Gen.Choose(-1, 4)
         from interlaced in Gen.Elements(true, false)
         select (width, height, format, filter, interlaced)).ToArbitrary(),
        c =>
        {
            var (width, height, format, filter, interlaced) = c;
            // Palette depths of 1 and 2 bits allow 2 and 4 colours, and deeper ones stop at 5.
            var colours = format.Colour == 3 ? Math.Min(1 << format.Depth, 5) : 6;
            var rgba = Picture(width, height, width + height, colours);
            // True for filters 0, 2 and 4. In C# -1 % 2 is -1, so filter -1 goes without
            // transparency.
            var transparency = format.Colour is 0 or 2 && filter % 2 == 0;
            var png = PngWriter.Write(width, height, rgba, format.Colour, format.Depth, interlaced, filter, transparency);

            var texture = Texture.FromPngBytes("p", png);

            // The comparison is with what the format can hold, not with the source, since grey or
            // low depths cannot keep the full colours.
            return texture.Width == width && texture.Height == height
                && texture.Pixels!.SequenceEqual(PngWriter.Expected(rgba, format.Colour, format.Depth, transparency));
        });

    [Property(MaxTest = 300)]
    public Property DamagedPicturesFailWithInvalidDataOnly() => Prop.ForAll(
        Gen.Choose(0, 10_000).ToArbitrary(),
        Gen.Choose(0, 255).ToArbitrary(),
        (at, value) =>
        {
            var png = PngWriter.Write(7, 5, Picture(7, 5, 3, 6), 6, 8, interlaced: at % 2 == 0, filter: -1);
            // The OR with 1 keeps the mask from being zero, so the chosen byte really changes; the
            // modulo brings the position inside the file.
            png[at % png.Length] ^= (byte)(value | 1);
            try
            {
                // Only a change that leaves every checksum right can still decode, as some picture of the same header size.
                var texture = Texture.FromPngBytes("d", png);
                return texture.Pixels!.Length == texture.Width * texture.Height * 4;
            }
            catch (InvalidDataException)
            {
                return true;
            }
            catch (TextureTooLargeException)
            {
                // Damage to the width or height can declare a size beyond the limit. Any other
                // exception type escapes and fails the property.
                return true;
            }
        });

    [Fact]
    public void APictureLargerThanTheLimitIsRefusedFromItsHeader()
    {
        var png = PngWriter.Write(9, 2, new byte[9 * 2 * 4]);

        var e = Assert.Throws<TextureTooLargeException>(() => Texture.FromPngBytes("big", png, maxSide: 8));

        Assert.Equal((9, 2), (e.Width, e.Height));
        // The limit is inclusive: a side of 9 passes at 9 and is refused at 8.
        Assert.Equal(9, Texture.FromPngBytes("ok", png, maxSide: 9).Width);
    }

    [Fact]
    public void PixelsAreReadTopLeftFirst()
    {
        var rgba = new byte[] { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40 };

        var texture = Texture.FromPngBytes("q", PngWriter.Write(2, 2, rgba));

        Assert.Equal(new Color(1, 0, 0, 1), texture.GetPixel(0, 0));
        // Blue is the third pixel written, so x = 0, y = 1 reads index 1 × 2 + 0 = 2. Mixed-up
        // axes would return green. The colour survives although its alpha is 0.
        Assert.Equal(new Color(0, 0, 1, 0), texture.GetPixel(0, 1));
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), texture.GetPixel(1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(2, 0));
    }

    /// <summary>
    /// The second case is the full eight-byte PNG signature with nothing behind it, so it passes
    /// the signature check and fails at the first chunk.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "signature")]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, "ends inside a chunk")]
    public void NonPicturesAreInvalidData(byte[] bytes, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture.FromPngBytes("x", bytes));

        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void TheGameTexturesDecode()
    {
        // Climbs from the build output folder to the repository root, so moving the project or the
        // output breaks this path.
        var folder = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "SquadRush", "Assets", "Resources", "Textures");
        var files = Directory.GetFiles(folder, "*.png");
        // Without this an empty folder would pass, as the loop would check nothing.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var fromFile = Texture.FromPng(file);
            var decoded = Texture.FromPngBytes(fromFile.Name, File.ReadAllBytes(file));
            Assert.Equal((fromFile.Width, fromFile.Height), (decoded.Width, decoded.Height));
        }
    }
}
