/*
 * Checks reading PNG files into textures, refusing bad ones, and loading a material that names a
 * texture. Png and Crc32 build real image files in memory, so no image has to be stored with the
 * tests. Tests write their files to a temporary folder that belongs to the test instance and is
 * deleted on Dispose.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using FsCheck;
using FsCheck.Fluent;

namespace Platform.Tests.Rendering;

public sealed class TextureTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("squadrush-textures-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>A real PNG file of the given size: grey pixels.</summary>
    internal static byte[] Png(int width, int height)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // A PNG chunk is a big-endian length, a four-letter kind, the data and a checksum. The
        // length counts the data alone, while the checksum covers kind and data together.
        void Chunk(string kind, byte[] data)
        {
            Span<byte> length = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            file.Write(length);
            var body = System.Text.Encoding.ASCII.GetBytes(kind).Concat(data).ToArray();
            file.Write(body);
            BinaryPrimitives.WriteUInt32BigEndian(length, Crc32(body));
            file.Write(length);
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per sample and colour type 0, greyscale, make one byte per pixel. The last
        // three header bytes stay 0 for the default compression, the default filtering and no
        // interlacing.
        header[8] = 8;
        header[9] = 0;
        Chunk("IHDR", header);
        using var pixels = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, since that writes out the
        // end of the stream. leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each row starts with a filter byte, where 0 means unfiltered, so a row takes
                // width + 1 bytes.
                z.WriteByte(0);
                z.Write(Enumerable.Repeat((byte)128, width).ToArray());
            }
        }
        Chunk("IDAT", pixels.ToArray());
        Chunk("IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the low end: it starts with all bits set
    /// and is inverted at the end. A table is not needed for files this small.
    /// </summary>
    private static uint Crc32(byte[] data)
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
        return ~crc;
    }

    [Fact]
    public void APngFileGivesATextureOfItsSize()
    {
        var path = Path.Combine(_folder.FullName, "Road.png");
        File.WriteAllBytes(path, Png(64, 32));
        var texture = Texture.FromPng(path);
        Assert.Equal((64, 32, "Road"), (texture.Width, texture.Height, texture.Name));
        Assert.Equal(path, texture.FilePath);
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, 0x4A, 0x46, 0x49, 0x46, 0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 0xFF, 0xDB, 0, 0x43 })]
    public void AFileThatIsNoPngIsRefusedNamingIt(byte[] bytes)
    {
        var path = Path.Combine(_folder.FullName, "Broken.png");
        File.WriteAllBytes(path, bytes);
        // Assert.Throws wants exactly this exception type, so a stray end-of-stream or index error
        // fails the test.
        var e = Assert.Throws<InvalidDataException>(() => Texture.FromPng(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void AnyBytesGiveATextureOrAClearError()
    {
        // The 16 bytes kept are the 8-byte signature, the length and the kind of the first chunk,
        // so the random bytes fall where width and height are read. An empty array leaves the file
        // ending right there. An exception other than InvalidDataException fails the property.
        PropertyRuns.Check(Prop.ForAll(ArbMap.Default.ArbFor<byte[]>(), bytes =>
        {
            var path = Path.Combine(_folder.FullName, "Any.png");
            // Half the cases start as a real PNG header, so that the size checks are reached.
            var data = bytes.Length % 2 == 0 ? Png(3, 2).Take(16).Concat(bytes).ToArray() : bytes;
            File.WriteAllBytes(path, data);
            try
            {
                var texture = Texture.FromPng(path);
                return texture.Width is > 0 and <= 16384 && texture.Height is > 0 and <= 16384;
            }
            catch (InvalidDataException e)
            {
                return e.Message.Contains(path, StringComparison.Ordinal);
            }
        }));
    }

    [Fact]
    public void AMaterialFileNamesItsTextureAsAResourceWithTiling()
    {
        var resources = Directory.CreateDirectory(Path.Combine(_folder.FullName, "Assets", "Resources"));
        Directory.CreateDirectory(Path.Combine(resources.FullName, "Textures"));
        File.WriteAllBytes(Path.Combine(resources.FullName, "Textures", "Checker.png"), Png(16, 16));
        File.WriteAllText(Path.Combine(resources.FullName, "Floor.json"),
            """{ "type": "Material", "Color": [0.5, 0.9, 0.4, 1], "MainTexture": { "resource": "Textures/Checker" }, "TextureScale": [40, 20], "TextureOffset": [0.5, 0] }""");
        using var host = new HeadlessHost(new EngineOptions { AssetsFolder = Path.Combine(_folder.FullName, "Assets"), InMemoryPreferences = true });
        // The type has to be registered before the load, since the file names it in its "type"
        // field.
        host.Engine.Resources.RegisterDataType<Material>();

        var material = host.Engine.Resources.Load<Material>("Floor");

        Assert.NotNull(material);
        Assert.Equal(16, material.MainTexture!.Width);
        Assert.Equal(new System.Numerics.Vector2(40f, 20f), material.TextureScale);
        // The material and a direct load share one texture object, so the name leads to a single
        // loaded copy.
        Assert.Same(material.MainTexture, host.Engine.Resources.Load<Texture>("Textures/Checker"));
        var copy = new Material(material);
        Assert.Equal((material.MainTexture, material.TextureScale, material.TextureOffset), (copy.MainTexture, copy.TextureScale, copy.TextureOffset));
    }
}
