/*
 * Decodes the same generated PNG with the engine's decoder and with Raylib's and compares the
 * results byte by byte. Formats lists the colour type and depth pairs, the test paints a small
 * pattern and encodes it, and Reference supplies the expected RGBA bytes.
 */
using Raylib_cs;
using TestKit.Pictures;
using EngineTexture = Platform.Rendering.Texture;

namespace Desktop.Tests;

/// <summary>The engine's PNG decoder against the drawing library's own, on the same files.</summary>
public sealed class PngDecoderCrossCheckTests
{
    public static TheoryData<int, int, bool, int> Formats()
    {
        var data = new TheoryData<int, int, bool, int>();
        // Each pair is added twice, plain and interlaced, so the 12 pairs give 24 cases.
        foreach (var (colour, depth) in new[] { (0, 1), (0, 4), (0, 8), (0, 16), (2, 8), (2, 16), (3, 2), (3, 8), (4, 8), (4, 16), (6, 8), (6, 16) })
        {
            data.Add(colour, depth, false, -1);
            data.Add(colour, depth, true, 4);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void BothDecodersGiveTheSamePixels(int colour, int depth, bool interlaced, int filter)
    {
        const int width = 23, height = 11;
        // A palette of depth 2 can index four colours, so colour type 3 is held to at most four;
        // the others use nine.
        var colours = colour == 3 ? Math.Min(1 << depth, 4) : 9;
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            // The row number shifts the pattern from line to line. Pixel 24 gives (120 + 1) % 9 =
            // 4 and so the bytes 116, 187, 244 and 131. Larger products wrap: 8 * 61 = 488 is
            // stored as 232.
            var c = (p * 5 + (p / width)) % colours;
            rgba[p * 4] = (byte)(c * 29);
            rgba[(p * 4) + 1] = (byte)(255 - (c * 17));
            rgba[(p * 4) + 2] = (byte)(c * 61);
            rgba[(p * 4) + 3] = (byte)(c * 31 + 7);
        }
        var png = PngWriter.Write(width, height, rgba, colour, depth, interlaced, filter);

        var ours = EngineTexture.FromPngBytes("x", png).Pixels!;
        var theirs = Reference(png);

        Assert.Equal(theirs.Length, ours.Length);
        for (var i = 0; i < ours.Length; i++)
        {
            // Sixteen-bit samples may be rounded rather than cut to eight bits.
            Assert.True(Math.Abs(ours[i] - theirs[i]) <= (depth == 16 ? 1 : 0), $"byte {i}: ours {ours[i]}, theirs {theirs[i]}");
        }
    }

    private static unsafe byte[] Reference(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        Assert.NotEqual(0, image.Width);
        try
        {
            // Brings whatever layout the library chose to four bytes a pixel, which the length
            // below relies on.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // The pixels live in native memory, so they are copied before the finally block frees
            // the image.
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
