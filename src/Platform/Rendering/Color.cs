/*
 * Holds a colour as four floats that cannot change after construction, and converts it to and from
 * bytes and hexadecimal text. Parsing runs from FromHex through TryParseHex, which checks the text
 * before Nibble or Pair turns digits into channels; FromHex only adds the exceptions. Arithmetic
 * leaves channels unclamped, so sums and products may leave 0 to 1 until ToByte clamps them on the
 * way to ToHex.
 */
using System.Globalization;

namespace Platform.Rendering;

/// <summary>A colour as red, green, blue and alpha, each nominally 0 to 1.</summary>
public readonly struct Color : IEquatable<Color>
{
    /// <summary>
    /// Stores the channels as given, without a range check; leaving out alpha makes the colour
    /// opaque.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public float R { get; }

    public float G { get; }

    public float B { get; }

    /// <summary>Opacity: 1 is opaque, 0 fully transparent.</summary>
    public float A { get; }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 1f, 0f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    /// <summary>
    /// ToHex gives #808080, since 0.5 × 255 = 127.5 rounds to the even 128. Parsing that back
    /// yields 128 / 255, which does not equal 0.5.
    /// </summary>
    public static Color Grey => new(0.5f, 0.5f, 0.5f);
    public static Color Gray => Grey;

    /// <summary>Transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>A colour from 0-255 channel bytes.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Channel <paramref name="value"/> as a byte, clamped and rounded.</summary>
    public static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the "#" optional).</summary>
    public static Color FromHex(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!TryParseHex(text, out var color))
        {
            throw new FormatException($"[{text}] is not a hexadecimal colour; expected #RGB, #RGBA, #RRGGBB or #RRGGBBAA.");
        }
        return color;
    }

    /// <summary>Parses a hexadecimal colour as <see cref="FromHex"/> does; false when the text is not one.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // On failure the caller is left with transparent black, the same value as Clear.
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        // Trimming comes before the "#" test, so " #FFF " parses, while a space after the "#"
        // fails the digit check.
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
        }
        // HexValue does no checking of its own, so every character must be proved a hex digit
        // before the switch.
        foreach (var ch in s)
        {
            if (!char.IsAsciiHexDigit(ch))
            {
                return false;
            }
        }
        switch (s.Length)
        {
            case 3:
            case 4:
                color = new Color(Nibble(s[0]), Nibble(s[1]), Nibble(s[2]), s.Length == 4 ? Nibble(s[3]) : 1f);
                return true;
            case 6:
            case 8:
                color = new Color(Pair(s, 0), Pair(s, 2), Pair(s, 4), s.Length == 8 ? Pair(s, 6) : 1f);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Upper-case "#RRGGBB", or "#RRGGBBAA" with <paramref name="withAlpha"/>.</summary>
    public string ToHex(bool withAlpha = false) => withAlpha
        ? $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}"
        : $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}";

    /// <summary>Linear blend from <paramref name="a"/> to <paramref name="b"/>, t clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between both ends: t = 1.5 gives b rather than a colour past it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too: White * 0.5f is half transparent, not an opaque grey.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Compares exactly, without tolerance, so colours that print alike can differ.
    /// </summary>
    public bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is Color other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    private static float Nibble(char c)
    {
        var v = HexValue(c);
        // Repeats the digit, as short hex notation does: "8" becomes 8 × 16 + 8 = 136, the same as
        // "88", and "F" reaches 255.
        return (v * 16 + v) / 255f;
    }

    private static float Pair(ReadOnlySpan<char> s, int at) => (HexValue(s[at]) * 16 + HexValue(s[at + 1])) / 255f;

    /// <summary>
    /// Needs a valid hex digit. Digits sort before letters in ASCII, and setting bit 0x20
    /// lower-cases a letter, so "B" and "b" both give 11.
    /// </summary>
    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
