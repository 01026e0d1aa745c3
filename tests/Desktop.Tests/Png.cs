using System.Buffers.Binary;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>A PNG file read back for checks: its header size and its pixels, rows counted from the top.</summary>
internal sealed class Png : IDisposable
{
    private Raylib_cs.Image _image;

    public Png(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot at [{path}]");
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 24 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', $"[{path}] is not a PNG file");
        HeaderWidth = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        HeaderHeight = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        _image = Raylib.LoadImage(path);
        Assert.True(_image.Width > 0, $"[{path}] could not be decoded");
    }

    public int HeaderWidth { get; }

    public int HeaderHeight { get; }

    public int Width => _image.Width;

    public int Height => _image.Height;

    /// <summary>The pixel at column <paramref name="x"/> and row <paramref name="y"/> from the top.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        var c = Raylib.GetImageColor(_image, Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return (c.R, c.G, c.B);
    }

    /// <summary>The pixel at an engine screen point (pixels from the bottom left).</summary>
    public (int R, int G, int B) AtScreen(System.Numerics.Vector3 screen) => At((int)MathF.Round(screen.X), Height - 1 - (int)MathF.Round(screen.Y));

    public static int Brightness((int R, int G, int B) c) => c.R + c.G + c.B;

    /// <summary>The mean difference per channel (0 to 255) of two pictures of one size over their top <paramref name="topFraction"/>.</summary>
    public static double MeanDifference(Png a, Png b, double topFraction)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var rows = (int)(a.Height * topFraction);
        double sum = 0;
        for (var y = 0; y < rows; y += 2)
        {
            for (var x = 0; x < a.Width; x += 2)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        }
        return sum / (3.0 * ((rows + 1) / 2) * ((a.Width + 1) / 2));
    }

    public void Dispose()
    {
        if (_image.Width > 0)
        {
            Raylib.UnloadImage(_image);
            _image = default;
        }
    }
}
