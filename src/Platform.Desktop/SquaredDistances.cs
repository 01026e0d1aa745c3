namespace Platform.Desktop;

/// <summary>
/// The exact squared Euclidean distance transform of a grid (the lower envelope of parabolas, one dimension at a
/// time): every cell ends up holding its squared distance to the nearest cell that started at 0.
/// </summary>
internal static class SquaredDistances
{
    /// <summary>Transforms <paramref name="grid"/> in place; cells start at 0 (features) or <see cref="float.MaxValue"/>.</summary>
    public static void Transform(float[] grid, int width, int height)
    {
        var size = Math.Max(width, height);
        var f = new float[size];
        var d = new float[size];
        var v = new int[size];
        var z = new float[size + 1];
        for (var col = 0; col < width; col++)
        {
            for (var row = 0; row < height; row++)
            {
                f[row] = grid[row * width + col];
            }
            Line(f, d, v, z, height);
            for (var row = 0; row < height; row++)
            {
                grid[row * width + col] = d[row];
            }
        }
        for (var row = 0; row < height; row++)
        {
            Array.Copy(grid, row * width, f, 0, width);
            Line(f, d, v, z, width);
            Array.Copy(d, 0, grid, row * width, width);
        }
    }

    private static void Line(float[] f, float[] d, int[] v, float[] z, int n)
    {
        // Cells that are still unreached stay so; the parabolas are built only from reached ones.
        var k = -1;
        for (var q = 0; q < n; q++)
        {
            if (f[q] >= float.MaxValue)
            {
                continue;
            }
            float s = float.NegativeInfinity;
            while (k >= 0)
            {
                var p = v[k];
                s = (f[q] + q * q - (f[p] + p * p)) / (2f * (q - p));
                if (s > z[k])
                {
                    break;
                }
                k--;
            }
            k++;
            v[k] = q;
            z[k] = k == 0 ? float.NegativeInfinity : s;
            z[k + 1] = float.PositiveInfinity;
        }
        if (k < 0)
        {
            for (var q = 0; q < n; q++)
            {
                d[q] = float.MaxValue;
            }
            return;
        }
        var j = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[j + 1] < q)
            {
                j++;
            }
            var p = v[j];
            d[q] = (q - p) * (q - p) + f[p];
        }
    }
}
