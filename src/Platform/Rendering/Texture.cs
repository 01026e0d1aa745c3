using System.Buffers.Binary;

namespace Platform.Rendering;

/// <summary>
/// A picture laid on surfaces through a material's main texture: a PNG file of the assets (the engine layer knows its
/// file and size) or a picture decoded in memory (a download). The drawing host loads the pixels once, repeats them
/// past the edges and smooths them.
/// </summary>
public sealed class Texture
{
    /// <summary>Default of the largest side a decoded picture may have.</summary>
    public const int DefaultMaxSide = 8192;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private Texture(string path, int width, int height)
    {
        FilePath = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        Width = width;
        Height = height;
    }

    private Texture(string name, int width, int height, byte[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Full path of the PNG file; null for a picture decoded in memory.</summary>
    public string? FilePath { get; }

    /// <summary>The pixels of a picture decoded in memory: 8-bit RGBA, rows from the top; null for a file's texture.</summary>
    public byte[]? Pixels { get; }

    /// <summary>The file's name without its extension.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>
    /// The texture of a PNG file, its size read from the file's header.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a PNG picture; the message names it.</exception>
    public static Texture FromPng(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = System.IO.Path.GetFullPath(path);
        Span<byte> head = stackalloc byte[24];
        using (var file = RegularFile.OpenRead(full))
        {
            var read = 0;
            while (read < head.Length)
            {
                var n = file.Read(head[read..]);
                if (n == 0)
                {
                    break;
                }
                read += n;
            }
            if (read < head.Length)
            {
                throw new InvalidDataException($"The texture file [{full}] is too short to be a PNG picture.");
            }
        }
        // The first chunk of a PNG file is its header, IHDR, holding width and height.
        if (!head[..8].SequenceEqual(Signature) || !head[12..16].SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException($"The texture file [{full}] is not a PNG picture; save it as PNG.");
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            throw new InvalidDataException($"The texture file [{full}] claims a size of [{width} x {height}]; a texture is 1 to 16384 pixels a side.");
        }
        return new Texture(full, width, height);
    }

    /// <summary>Decodes a PNG picture held in memory (any colour type, bit depth and interlacing).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG picture or are damaged; <see cref="TextureTooLargeException"/> when a side is past <paramref name="maxSide"/>.</exception>
    public static Texture FromPngBytes(string name, ReadOnlySpan<byte> png, int maxSide = DefaultMaxSide)
    {
        ArgumentNullException.ThrowIfNull(name);
        var (width, height, rgba) = PngDecoder.Decode(png, maxSide);
        return new Texture(name, width, height, rgba);
    }

    /// <summary>The colour of one pixel of a picture decoded in memory, (0, 0) at the top left.</summary>
    /// <exception cref="InvalidOperationException">The texture is a file's; its pixels live in the drawing host.</exception>
    public Color GetPixel(int x, int y)
    {
        if (Pixels == null)
        {
            throw new InvalidOperationException($"Texture [{Name}] is a file's; only a picture decoded in memory gives its pixels here.");
        }
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        var at = ((y * Width) + x) * 4;
        return new Color(Pixels[at] / 255f, Pixels[at + 1] / 255f, Pixels[at + 2] / 255f, Pixels[at + 3] / 255f);
    }

    public override string ToString() => Name;
}
