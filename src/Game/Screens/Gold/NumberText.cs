using System.Globalization;

/// <summary>The texts of counts shown on screen ("12", "+12"), made once per number so a counter that ticks allocates nothing after.</summary>
public static class NumberText
{
    private const int Cached = 4096;

    private static readonly string?[] Plain = new string?[Cached];
    private static readonly string?[] Plus = new string?[Cached];

    /// <summary>The number as text: "12".</summary>
    public static string Of(int value) => Get(Plain, value, "{0}");

    /// <summary>The number with a plus sign: "+12".</summary>
    public static string WithPlus(int value) => Get(Plus, value, "+{0}");

    private static string Get(string?[] cache, int value, string format)
    {
        if (value < 0 || value >= Cached)
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        return cache[value] ??= string.Format(CultureInfo.InvariantCulture, format, value);
    }
}
