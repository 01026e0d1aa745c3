/*
 * Turns the bytes of a PNG file into RGBA pixels in two stages. Decode first walks the chunks,
 * checking each checksum, keeping the header, palette and transparency, and joining the compressed
 * pixel data. Then Inflate unpacks that data to exactly the size the header implies, and
 * DecodePass restores each filtered row and has WritePixel spread its samples into the output. A
 * plain picture is a single pass, an interlaced one up to seven over the same output array.
 * Damaged or unsupported input ends in an exception, never in a partial picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Platform.Rendering;

/// <summary>
/// Decodes PNG pictures into 8-bit RGBA rows, top row first: every colour type and bit depth, palettes with
/// transparency, and interlaced files. Chunk checksums are verified; the size is checked before any pixel is made.
/// </summary>
internal static class PngDecoder
{
    /// <summary>
    /// Entry n is the checksum effect of the single byte n, so Crc32 can take a byte per step
    /// instead of a bit.
    /// </summary>
    private static readonly uint[] CrcTable = MakeCrcTable();

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Whether the bytes start like a PNG file.</summary>
    public static bool LooksLikePng(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Signature);

    /// <summary>The picture's size and RGBA pixels.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG picture, are damaged, or the picture is larger than <paramref name="maxSide"/> a side.</exception>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> png, int maxSide)
    {
        if (!LooksLikePng(png))
        {
            throw new InvalidDataException("not a PNG picture (its signature is missing)");
        }
        // Holds a real header by the time the loop ends, because any first chunk other than IHDR
        // throws.
        var header = default(Header);
        var seenHeader = false;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        var at = Signature.Length;
        var ended = false;
        while (!ended)
        {
            // A chunk is at least 12 bytes: 4 of length, 4 of kind and 4 of checksum around its
            // data. Running out before IEND therefore throws here instead of reading past the end.
            if (at + 12 > png.Length)
            {
                throw new InvalidDataException("the file ends inside a chunk");
            }
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // The length is untrusted 32-bit input. Ruling out values above int.MaxValue and
            // adding as long keeps the sum from wrapping, and the int casts below rely on this
            // check.
            if (length > int.MaxValue || at + 12 + (long)length > png.Length)
            {
                throw new InvalidDataException("a chunk runs past the end of the file");
            }
            // The checksum covers the kind and the data but not the length, so both are sliced
            // together. With the header at offset 8 and 13 bytes of data, this takes bytes 12 to
            // 28, the checksum starts at 29 and the next chunk at 33.
            var kindAndData = png.Slice(at + 4, 4 + (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            if (Crc32(kindAndData) != crc)
            {
                throw new InvalidDataException($"the chunk [{System.Text.Encoding.ASCII.GetString(kindAndData[..4])}] is damaged (checksum)");
            }
            var kind = kindAndData[..4];
            var data = kindAndData[4..];
            at += 12 + (int)length;
            if (!seenHeader && !kind.SequenceEqual("IHDR"u8))
            {
                throw new InvalidDataException("the first chunk is not the header");
            }
            if (kind.SequenceEqual("IHDR"u8))
            {
                header = ReadHeader(data, maxSide);
                seenHeader = true;
            }
            else if (kind.SequenceEqual("PLTE"u8))
            {
                if (data.Length % 3 != 0 || data.Length == 0 || data.Length > 768)
                {
                    throw new InvalidDataException("the palette is not 1 to 256 colours");
                }
                palette = data.ToArray();
            }
            else if (kind.SequenceEqual("tRNS"u8))
            {
                // Kept as raw bytes because their meaning depends on the colour type: WritePixel
                // reads one alpha per palette entry for type 3, and a single transparent colour
                // for types 0 and 2.
                transparency = data.ToArray();
            }
            else if (kind.SequenceEqual("IDAT"u8))
            {
                // The pixel data is one zlib stream that may be cut at any byte between IDAT
                // chunks, so the pieces are joined in file order before anything is unpacked.
                compressed.Write(data);
            }
            else if (kind.SequenceEqual("IEND"u8))
            {
                ended = true;
            }
            else if ((kind[0] & 0x20) == 0)
            {
                throw new InvalidDataException($"the critical chunk [{System.Text.Encoding.ASCII.GetString(kind)}] is not known");
            }
        }
        // WritePixel uses the palette without a null check for colour type 3 and depends on this
        // test.
        if (header.ColourType == 3 && palette == null)
        {
            throw new InvalidDataException("a palette picture without a palette");
        }
        var raw = Inflate(compressed, header);
        // The checked product throws on int overflow instead of wrapping to a too small array.
        var rgba = new byte[checked(header.Width * header.Height * 4)];
        if (header.Interlaced)
        {
            DecodeInterlaced(raw, header, palette, transparency, rgba);
        }
        else
        {
            // Start 0, 0 and step 1, 1 make the whole picture one pass whose pixels land side by
            // side.
            DecodePass(raw, 0, header, palette, transparency, header.Width, header.Height, rgba, 0, 0, 1, 1);
        }
        return (header.Width, header.Height, rgba);
    }

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColourType, bool Interlaced)
    {
        /// <summary>
        /// A palette pixel is one sample, its index. The last arm stands for type 6, as ReadHeader
        /// lets no other value through.
        /// </summary>
        public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

        public int BitsPerPixel => Channels * BitDepth;

        /// <summary>Bytes a filter looks back: a whole pixel, at least one byte.</summary>
        public int FilterStride => Math.Max(1, BitsPerPixel / 8);

        /// <summary>
        /// Rows are padded to whole bytes, so the bits are rounded up: 5 pixels at 1 bit take (5 +
        /// 7) / 8 = 1 byte, and 9 pixels take 2. The filter byte in front of each row is not
        /// counted.
        /// </summary>
        public long RowBytes(int width) => ((long)width * BitsPerPixel + 7) / 8;
    }

    private static Header ReadHeader(ReadOnlySpan<byte> data, int maxSide)
    {
        if (data.Length != 13)
        {
            throw new InvalidDataException("the header chunk is not 13 bytes");
        }
        // Read as signed, so a size above int.MaxValue turns negative and fails the test for 0 or
        // less.
        var width = BinaryPrimitives.ReadInt32BigEndian(data);
        var height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"the picture claims a size of [{width} x {height}]");
        }
        // Runs before any buffer is sized from the header, so a tiny file can't demand a huge
        // allocation. The exception has its own type and carries the picture's size.
        if (width > maxSide || height > maxSide)
        {
            throw new TextureTooLargeException(width, height, maxSide);
        }
        int depth = data[8], colour = data[9];
        // Depths below 8 exist only for single-sample pixels (grey and palette), which lets Sample
        // and Scale treat packed bits simply.
        var valid = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!valid || data[10] != 0 || data[11] != 0 || data[12] > 1)
        {
            throw new InvalidDataException($"colour type {colour} at bit depth {depth} (compression {data[10]}, filter {data[11]}, interlace {data[12]}) is not a PNG format");
        }
        return new Header(width, height, depth, colour, data[12] == 1);
    }

    /// <summary>
    /// Works out the exact unpacked size, one filter byte plus RowBytes for each row, and reads
    /// just that much. Output beyond it is not read, and a shorter stream is reported as
    /// InvalidDataException.
    /// </summary>
    private static byte[] Inflate(MemoryStream compressed, Header header)
    {
        long expected = 0;
        if (header.Interlaced)
        {
            foreach (var (x0, y0, dx, dy) in Passes)
            {
                var (w, h) = PassSize(header, x0, y0, dx, dy);
                // An empty pass has no rows in the stream, not even filter bytes. DecodeInterlaced
                // skips the same passes, and the two must agree or later offsets shift.
                expected += w == 0 || h == 0 ? 0 : (header.RowBytes(w) + 1) * h;
            }
        }
        else
        {
            expected = (header.RowBytes(header.Width) + 1) * header.Height;
        }
        var raw = new byte[expected];
        // Writing left the position at the end, where the decompressor would find nothing.
        compressed.Position = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            z.ReadExactly(raw);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the pixel data ends early");
        }
        return raw;
    }

    /// <summary>
    /// The seven interlace passes in stream order: first column and row, then the steps between
    /// pixels. Together they reach every pixel exactly once.
    /// </summary>
    private static readonly (int X0, int Y0, int Dx, int Dy)[] Passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// Counts the columns and rows a pass touches, rounding up. At width 5 the pass starting at
    /// column 4 with step 8 has (5 - 4 + 7) / 8 = 1 column; at width 3 it has 6 / 8 = 0. The result
    /// can't be negative, since each start is smaller than its step.
    /// </summary>
    private static (int W, int H) PassSize(Header header, int x0, int y0, int dx, int dy) =>
        ((header.Width - x0 + dx - 1) / dx, (header.Height - y0 + dy - 1) / dy);

    private static void DecodeInterlaced(byte[] raw, Header header, byte[]? palette, byte[]? transparency, byte[] rgba)
    {
        var offset = 0;
        foreach (var (x0, y0, dx, dy) in Passes)
        {
            var (w, h) = PassSize(header, x0, y0, dx, dy);
            if (w == 0 || h == 0)
            {
                continue;
            }
            offset = DecodePass(raw, offset, header, palette, transparency, w, h, rgba, x0, y0, dx, dy);
        }
    }

    /// <summary>Unfilters one (sub-)image and writes its pixels at x0 + i·dx, y0 + j·dy; returns the offset after it.</summary>
    private static int DecodePass(byte[] raw, int offset, Header header, byte[]? palette, byte[]? transparency, int width, int height, byte[] rgba, int x0, int y0, int dx, int dy)
    {
        var rowBytes = (int)header.RowBytes(width);
        var stride = header.FilterStride;
        // Starts as zeros, which is what filters expect above the first row. Each pass gets its
        // own, so filtering never looks back into an earlier pass.
        var previous = new byte[rowBytes];
        var row = new byte[rowBytes];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[offset];
            raw.AsSpan(offset + 1, rowBytes).CopyTo(row);
            offset += rowBytes + 1;
            Unfilter(filter, row, previous, stride);
            for (var x = 0; x < width; x++)
            {
                // Maps a pass pixel to its place in the full picture. For start 2, 0 and step 4, 4
                // at width 8, pixel 1, 1 goes to column 6 of row 4: (4 * 8 + 6) * 4 = byte 152.
                var target = (((y0 + (y * dy)) * header.Width) + x0 + (x * dx)) * 4;
                WritePixel(row, x, header, palette, transparency, rgba.AsSpan(target, 4));
            }
            (previous, row) = (row, previous);
        }
        return offset;
    }

    /// <summary>
    /// Adds back, in place, the prediction each byte was stored against. It must run from left to
    /// right, because the bytes to the left have to be restored already; sums wrap modulo 256 by
    /// design.
    /// </summary>
    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> previous, int stride)
    {
        switch (filter)
        {
            case 0:
                return;
            case 1:
                for (var i = stride; i < row.Length; i++)
                {
                    row[i] += row[i - stride];
                }
                return;
            case 2:
                for (var i = 0; i < row.Length; i++)
                {
                    row[i] += previous[i];
                }
                return;
            case 3:
                for (var i = 0; i < row.Length; i++)
                {
                    var left = i >= stride ? row[i - stride] : 0;
                    // The sum is taken as int, up to 510, before halving; cutting it to a byte
                    // first would lose the carry.
                    row[i] += (byte)((left + previous[i]) >> 1);
                }
                return;
            case 4:
                for (var i = 0; i < row.Length; i++)
                {
                    int a = i >= stride ? row[i - stride] : 0, b = previous[i], c = i >= stride ? previous[i - stride] : 0;
                    // Picks whichever of left, above and upper left is nearest to left + above -
                    // upper left, with ties going in that order. For 10, 20 and 12, p is 18 and
                    // the distances are 8, 2 and 6, so above wins.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return;
            default:
                throw new InvalidDataException($"row filter {filter} is not a PNG filter");
        }
    }

    private static void WritePixel(ReadOnlySpan<byte> row, int x, Header header, byte[]? palette, byte[]? transparency, Span<byte> rgba)
    {
        var depth = header.BitDepth;
        switch (header.ColourType)
        {
            case 0:
                {
                    var raw = Sample(row, x, depth);
                    var grey = Scale(raw, depth);
                    // The transparent colour is given at the picture's own depth, so it is
                    // compared with the unscaled sample. At 16 bits, different samples can share
                    // one scaled byte.
                    var alpha = transparency is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(transparency) == raw ? (byte)0 : (byte)255;
                    rgba[0] = rgba[1] = rgba[2] = grey;
                    rgba[3] = alpha;
                    return;
                }
            case 3:
                {
                    var index = Sample(row, x, depth);
                    // The index comes from pixel data and may exceed the palette: with 2 colours
                    // (6 bytes), index 2 needs byte 8 and throws.
                    if (index * 3 + 2 >= palette!.Length)
                    {
                        throw new InvalidDataException($"a pixel names palette entry {index}, past the palette's {palette.Length / 3} colours");
                    }
                    rgba[0] = palette[index * 3];
                    rgba[1] = palette[(index * 3) + 1];
                    rgba[2] = palette[(index * 3) + 2];
                    // The alpha list may be shorter than the palette; entries past its end are
                    // opaque.
                    rgba[3] = transparency != null && index < transparency.Length ? transparency[index] : (byte)255;
                    return;
                }
            case 2:
                {
                    int r = Sample(row, x * 3, depth), g = Sample(row, (x * 3) + 1, depth), b = Sample(row, (x * 3) + 2, depth);
                    rgba[0] = Scale(r, depth);
                    rgba[1] = Scale(g, depth);
                    rgba[2] = Scale(b, depth);
                    var keyed = transparency is { Length: >= 6 }
                        && BinaryPrimitives.ReadUInt16BigEndian(transparency) == r
                        && BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2)) == g
                        && BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4)) == b;
                    rgba[3] = keyed ? (byte)0 : (byte)255;
                    return;
                }
            case 4:
                rgba[0] = rgba[1] = rgba[2] = Scale(Sample(row, x * 2, depth), depth);
                rgba[3] = Scale(Sample(row, (x * 2) + 1, depth), depth);
                return;
            default:
                for (var c = 0; c < 4; c++)
                {
                    rgba[c] = Scale(Sample(row, (x * 4) + c, depth), depth);
                }
                return;
        }
    }

    /// <summary>Sample number <paramref name="index"/> of a row at a bit depth.</summary>
    private static int Sample(ReadOnlySpan<byte> row, int index, int depth)
    {
        switch (depth)
        {
            case 8:
                return row[index];
            case 16:
                return (row[index * 2] << 8) | row[(index * 2) + 1];
            default:
                var bit = index * depth;
                // Packed samples fill a byte from its high bits down. At depth 2, sample 5 starts
                // at bit 10, so it lies in byte 1 with a shift of 8 - 2 - 2 = 4.
                var shift = 8 - depth - (bit & 7);
                return (row[bit >> 3] >> shift) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Brings a sample to 0 to 255: 16 bits keep the high byte, and low depths stretch so that
    /// their maximum becomes 255. At depth 2, sample 2 gives 2 * 255 / 3 = 170.
    /// </summary>
    private static byte Scale(int sample, int depth) => depth switch
    {
        8 => (byte)sample,
        16 => (byte)(sample >> 8),
        _ => (byte)(sample * 255 / ((1 << depth) - 1)),
    };

    /// <summary>
    /// Standard CRC-32: the register starts with all bits set and is inverted at the end, and both
    /// steps are needed to match the stored value.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // One step per bit, lowest first: shift right, and mix in the bit-reversed
                // polynomial when a 1 falls out.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}

/// <summary>A picture larger than the texture size limit allows.</summary>
public sealed class TextureTooLargeException(int width, int height, int maxSide)
    : Exception($"the picture is {width} x {height} pixels; a texture is at most {maxSide} pixels a side")
{
    /// <summary>The picture's width in pixels.</summary>
    public int Width { get; } = width;

    /// <summary>The picture's height in pixels.</summary>
    public int Height { get; } = height;
}
