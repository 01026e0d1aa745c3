namespace Platform.Cameras;

/// <summary>Smooth one-dimensional gradient noise, repeatable by channel.</summary>
internal static class Noise
{
    /// <summary>Two octaves of gradient noise at <paramref name="x"/>, between -1 and 1, continuous with a continuous slope.</summary>
    public static float Smooth(float x, int channel) =>
        Math.Clamp(Gradient(x, channel) * 0.75f + Gradient(x * 2.13f + 17.3f, channel ^ 0x5bd1) * 0.35f, -1f, 1f);

    private static float Gradient(float x, int channel)
    {
        var cell = MathF.Floor(x);
        var f = x - cell;
        var i = (int)cell;
        var g0 = Slope(i, channel);
        var g1 = Slope(i + 1, channel);
        var fade = f * f * f * (f * (f * 6f - 15f) + 10f);
        // Each lattice point's slope gives a value of at most 0.5 in between; doubled to fill -1..1.
        return 2f * (g0 * f + (g1 * (f - 1f) - g0 * f) * fade);
    }

    private static float Slope(int lattice, int channel)
    {
        unchecked
        {
            var h = (uint)(lattice * 374761393 + channel * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xffff) / 32767.5f - 1f;
        }
    }
}
