using System.Numerics;

namespace TestKit;

/// <summary>
/// Colours as people with the common colour-vision deficiencies see them: full protanopia, deuteranopia and
/// tritanopia by the matrices of Machado, Oliveira and Fernandes (2009) applied in linear light, and the distance of two
/// colours in CIELAB (CIE76 ΔE; about 2.3 is a just noticeable difference, above 20 reads as clearly different).
/// </summary>
public static class ColourVision
{
    /// <summary>The visions compared: normal and the three full dichromacies.</summary>
    public enum Vision
    {
        Normal,
        Protan,
        Deutan,
        Tritan,
    }

    public static readonly Vision[] All = [Vision.Normal, Vision.Protan, Vision.Deutan, Vision.Tritan];

    private static readonly Matrix4x4 Protan = Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f);
    private static readonly Matrix4x4 Deutan = Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f);
    private static readonly Matrix4x4 Tritan = Rows(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f);

    /// <summary>An sRGB colour (0 to 1 a channel) as seen with <paramref name="vision"/>, in sRGB.</summary>
    public static Vector3 Simulate(Vector3 srgb, Vision vision)
    {
        if (vision == Vision.Normal)
        {
            return srgb;
        }
        var m = vision switch { Vision.Protan => Protan, Vision.Deutan => Deutan, _ => Tritan };
        var l = new Vector3(ToLinear(srgb.X), ToLinear(srgb.Y), ToLinear(srgb.Z));
        var s = Vector3.Transform(l, m);
        return new Vector3(ToSrgb(s.X), ToSrgb(s.Y), ToSrgb(s.Z));
    }

    /// <summary>The CIE76 distance of two sRGB colours as seen with <paramref name="vision"/>.</summary>
    public static float Distance(Vector3 a, Vector3 b, Vision vision) => Vector3.Distance(Lab(Simulate(a, vision)), Lab(Simulate(b, vision)));

    /// <summary>
    /// Every pair's distance under every vision as a text table, one line per vision, and the least of them.
    /// </summary>
    public static (string Table, float Least) Table(IReadOnlyList<(string Name, Vector3 Colour)> kinds)
    {
        var lines = new System.Text.StringBuilder();
        lines.Append("vision  ");
        for (var i = 0; i < kinds.Count; i++)
        {
            for (var j = i + 1; j < kinds.Count; j++)
            {
                lines.Append((kinds[i].Name + "/" + kinds[j].Name).PadLeft(16));
            }
        }
        lines.AppendLine();
        var least = float.MaxValue;
        foreach (var vision in All)
        {
            lines.Append(vision.ToString().PadRight(8));
            for (var i = 0; i < kinds.Count; i++)
            {
                for (var j = i + 1; j < kinds.Count; j++)
                {
                    var d = Distance(kinds[i].Colour, kinds[j].Colour, vision);
                    least = MathF.Min(least, d);
                    lines.Append(d.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture).PadLeft(16));
                }
            }
            lines.AppendLine();
        }
        return (lines.ToString(), least);
    }

    private static Vector3 Lab(Vector3 srgb)
    {
        var r = ToLinear(srgb.X);
        var g = ToLinear(srgb.Y);
        var b = ToLinear(srgb.Z);
        var x = (0.4124f * r) + (0.3576f * g) + (0.1805f * b);
        var y = (0.2126f * r) + (0.7152f * g) + (0.0722f * b);
        var z = (0.0193f * r) + (0.1192f * g) + (0.9505f * b);
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : (7.787f * t) + (16f / 116f);
        var fx = F(x / 0.95047f);
        var fy = F(y);
        var fz = F(z / 1.08883f);
        return new Vector3((116f * fy) - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    private static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float ToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? 12.92f * c : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
    }

    // Vector3.Transform multiplies a row vector, so the matrix is given by its columns.
    private static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, d, g, 0f, b, e, h, 0f, c, f, i, 0f, 0f, 0f, 0f, 1f);
}
