/*
 * Builds a PNG in memory chunk by chunk: header, palette or transparent colour where needed,
 * packed pixel data, end. Write lays out the rows, once or in seven interlace passes, and
 * WriteRows reduces pixels through Samples, packs them into bytes and filters them. Expected uses
 * the same Samples to work out what a decoder should return, so a change to the reduction moves
 * both the file and the expectation.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace TestKit.Pictures;

/// <summary>
/// Writes PNG files from 8-bit RGBA pixels in any colour type and bit depth the format has, with a chosen row filter
/// and optional interlacing: test pictures for the decoder and for downloads.
/// </summary>
public static class PngWriter
{
    /// <summary>The PNG bytes of a picture. Pixels not representable in the colour type are reduced (grey from red, the palette from the colours used).</summary>
    public static byte[] Write(int width, int height, byte[] rgba, int colourType = 6, int bitDepth = 8, bool interlaced = false, int filter = 0, bool withTransparency = false)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines
        // for them.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colourType;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(file, "IHDR", header);
        List<uint>? palette = null;
        if (colourType == 3)
        {
            // Colours are kept in order of first use, and alpha counts as part of the colour.
            // Their number has to fit the bit depth: at most 16 at 4 bits.
            palette = rgba.Chunk(4).Select(p => (uint)((p[0] << 24) | (p[1] << 16) | (p[2] << 8) | p[3])).Distinct().ToList();
            Chunk(file, "PLTE", palette.SelectMany(c => new[] { (byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8) }).ToArray());
            // The cast keeps the low byte, which is alpha, giving one entry for each palette
            // colour in the same order.
            Chunk(file, "tRNS", palette.Select(c => (byte)c).ToArray());
        }
        else if (withTransparency && colourType is 0 or 2)
        {
            // The colour of the first pixel is the transparent one.
            var key = Samples(rgba, 0, colourType, bitDepth, null);
            // PNG stores this colour as two bytes a sample at every bit depth.
            var bytes = new byte[key.Length * 2];
            for (var i = 0; i < key.Length; i++)
            {
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(i * 2), (ushort)key[i]);
            }
            Chunk(file, "tRNS", bytes);
        }
        using var raw = new MemoryStream();
        if (interlaced)
        {
            // The seven Adam7 passes, each as first column, first row, column step and row step.
            // Together they cover each pixel once.
            foreach (var (x0, y0, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
            {
                // Rounds up to count the columns the pass touches. For the second pass, which
                // starts at column 4, a width of 5 gives (5 - 4 + 7) / 8 = 1 and a width of 4
                // gives 0.
                var w = (width - x0 + dx - 1) / dx;
                var h = (height - y0 + dy - 1) / dy;
                // An empty pass adds nothing to the data, not even filter bytes.
                if (w > 0 && h > 0)
                {
                    WriteRows(raw, rgba, width, colourType, bitDepth, palette, filter, w, h, x0, y0, dx, dy);
                }
            }
        }
        else
        {
            WriteRows(raw, rgba, width, colourType, bitDepth, palette, filter, width, height, 0, 0, 1, 1);
        }
        using var packed = new MemoryStream();
        // The compressor has to be closed before packed is read, as closing writes out the last
        // data and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>The pixels a decoder should give for a picture written with these settings, from the RGBA the writer was given.</summary>
    public static byte[] Expected(byte[] rgba, int colourType, int bitDepth, bool withTransparency)
    {
        var result = new byte[rgba.Length];
        // The key is compared after reduction, so different source colours that reduce to the same
        // samples as the first pixel turn transparent as well.
        var key = withTransparency && colourType is 0 or 2 ? Samples(rgba, 0, colourType, bitDepth, null) : null;
        if (colourType == 3)
        {
            // A palette keeps every colour exactly.
            return (byte[])rgba.Clone();
        }
        for (var p = 0; p < rgba.Length / 4; p++)
        {
            var s = Samples(rgba, p, colourType, bitDepth, null);
            // Scales a sample back to 8 bits: 16-bit samples drop their low byte, and small depths
            // are stretched so that the highest value becomes 255. At 4 bits, 12 gives 12 * 255 /
            // 15 = 204.
            byte Up(int v) => bitDepth == 16 ? (byte)(v >> 8) : bitDepth == 8 ? (byte)v : (byte)(v * 255 / ((1 << bitDepth) - 1));
            var o = p * 4;
            switch (colourType)
            {
                case 0:
                    result[o] = result[o + 1] = result[o + 2] = Up(s[0]);
                    // Grey and RGB have no alpha channel, so the source alpha is ignored: a pixel
                    // is opaque unless it matches the key.
                    result[o + 3] = key != null && key[0] == s[0] ? (byte)0 : (byte)255;
                    break;
                case 2:
                    result[o] = Up(s[0]);
                    result[o + 1] = Up(s[1]);
                    result[o + 2] = Up(s[2]);
                    result[o + 3] = key != null && key.SequenceEqual(s) ? (byte)0 : (byte)255;
                    break;
                case 4:
                    result[o] = result[o + 1] = result[o + 2] = Up(s[0]);
                    result[o + 3] = Up(s[1]);
                    break;
                default:
                    for (var c = 0; c < 4; c++)
                    {
                        result[o + c] = Up(s[c]);
                    }
                    break;
            }
        }
        return result;
    }

    // The samples of pixel p in the colour type at the bit depth: grey is taken from red.
    private static int[] Samples(byte[] rgba, int p, int colourType, int bitDepth, List<uint>? palette)
    {
        // Fits a byte to the bit depth: 16 bits repeat it (0xAB becomes 0xABAB), small depths keep
        // the top bits (200 at 4 bits becomes 12).
        int Down(byte v) => bitDepth == 16 ? (v << 8) | v : bitDepth == 8 ? v : v >> (8 - bitDepth);
        var o = p * 4;
        return colourType switch
        {
            0 => [Down(rgba[o])],
            2 => [Down(rgba[o]), Down(rgba[o + 1]), Down(rgba[o + 2])],
            3 => [palette!.IndexOf((uint)((rgba[o] << 24) | (rgba[o + 1] << 16) | (rgba[o + 2] << 8) | rgba[o + 3]))],
            4 => [Down(rgba[o]), Down(rgba[o + 3])],
            _ => [Down(rgba[o]), Down(rgba[o + 1]), Down(rgba[o + 2]), Down(rgba[o + 3])],
        };
    }

    /// <summary>
    /// Writes one pass as filtered rows, each led by its filter byte. The pass is w by h pixels,
    /// picked from the full picture by start and step; a plain picture is a single pass with step
    /// 1.
    /// </summary>
    private static void WriteRows(MemoryStream raw, byte[] rgba, int width, int colourType, int bitDepth, List<uint>? palette, int filter, int w, int h, int x0, int y0, int dx, int dy)
    {
        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bits = channels * bitDepth;
        // Each row starts on a byte boundary: three pixels of 4 bits take 12 bits, so 2 bytes.
        var rowBytes = ((w * bits) + 7) / 8;
        // Filters look back by whole bytes, so pixels smaller than a byte use a distance of 1.
        var stride = Math.Max(1, bits / 8);
        // The row above the first one counts as zeros, and this starts anew with each pass.
        var previous = new byte[rowBytes];
        for (var y = 0; y < h; y++)
        {
            var row = new byte[rowBytes];
            var bit = 0;
            for (var x = 0; x < w; x++)
            {
                var p = ((y0 + (y * dy)) * width) + x0 + (x * dx);
                foreach (var sample in Samples(rgba, p, colourType, bitDepth, palette))
                {
                    if (bitDepth == 16)
                    {
                        row[bit / 8] = (byte)(sample >> 8);
                        row[(bit / 8) + 1] = (byte)sample;
                    }
                    else if (bitDepth == 8)
                    {
                        row[bit / 8] = (byte)sample;
                    }
                    else
                    {
                        // Small samples fill a byte from the high end: at 2 bits, the second
                        // sample is shifted by 8 - 2 - 2 = 4.
                        row[bit / 8] |= (byte)(sample << (8 - bitDepth - (bit % 8)));
                    }
                    bit += bitDepth;
                }
            }
            // A negative filter cycles through all five kinds by row, so one picture can cover
            // them all.
            var kind = filter >= 0 ? filter : y % 5;
            raw.WriteByte((byte)kind);
            raw.Write(Filter(kind, row, previous, stride));
            // Filters predict from unfiltered bytes, so the plain row is kept, not the output.
            previous = row;
        }
    }

    private static byte[] Filter(int kind, byte[] row, byte[] previous, int stride)
    {
        var output = new byte[row.Length];
        for (var i = 0; i < row.Length; i++)
        {
            // The neighbours to the left, above, and above left; those outside the picture count
            // as 0.
            int a = i >= stride ? row[i - stride] : 0, b = previous[i], c = i >= stride ? previous[i - stride] : 0;
            var predictor = kind switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                _ => Paeth(a, b, c),
            };
            // The difference wraps modulo 256, which a decoder undoes by adding: 3 - 10 is stored
            // as 249.
            output[i] = (byte)(row[i] - predictor);
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the kind and the data.
    /// </summary>
    private static void Chunk(MemoryStream file, string kind, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var body = Encoding.ASCII.GetBytes(kind).Concat(data).ToArray();
        file.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(body));
        file.Write(word);
    }

    /// <summary>
    /// The standard CRC-32 taken bit by bit, lowest bit first, with the register inverted at the
    /// start and at the end.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
