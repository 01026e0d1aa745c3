using System.Buffers.Binary;

namespace Platform.Rendering;

/// <summary>
/// A picture from a PNG file of the assets, laid on surfaces through a material's main texture. The engine layer
/// knows its file and size; the drawing host loads the pixels once, repeats them past the edges and smooths them.
/// </summary>
public sealed class Texture
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private Texture(string path, int width, int height)
    {
        FilePath = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        Width = width;
        Height = height;
    }

    /// <summary>Full path of the PNG file.</summary>
    public string FilePath { get; }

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
        using (var file = File.OpenRead(full))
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

    public override string ToString() => Name;
}
