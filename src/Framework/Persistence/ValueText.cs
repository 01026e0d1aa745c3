using System.Globalization;

namespace VelmoEngine;

/// <summary>
/// The text forms of stored values. They are a file format: every form is written and parsed in the invariant
/// culture, whatever the language settings of the machine.
/// </summary>
public static class ValueText
{
    /// <summary>Date-time text: month/day/year, a blank, 24-hour time; no fraction of a second, no kind.</summary>
    public const string DATE_TIME_FORMAT = "MM/dd/yyyy HH:mm:ss";

    /// <summary>Short-date text: month/day/year.</summary>
    public const string DATE_FORMAT = "MM/dd/yyyy";

    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    private const NumberStyles DoubleStyle = NumberStyles.Float;

    private static CultureInfo Invariant => CultureInfo.InvariantCulture;

    /// <summary>Decimal digits with a leading "-" when negative.</summary>
    public static string FormatLong(long value) => value.ToString(Invariant);

    /// <summary>Decimal digits.</summary>
    public static string FormatULong(ulong value) => value.ToString(Invariant);

    /// <summary>Decimal digits with a leading "-" when negative.</summary>
    public static string FormatInt(int value) => value.ToString(Invariant);

    /// <summary>
    /// The shortest text that reads back as the identical double: "." as decimal point, scientific form
    /// (mantissa, "E", sign, at least two exponent digits) for decimal exponents of 15 and more or below -4,
    /// and "NaN", "Infinity", "-Infinity".
    /// </summary>
    public static string FormatDouble(double value)
    {
        if (double.IsNaN(value))
        {
            return "NaN";
        }
        if (double.IsPositiveInfinity(value))
        {
            return "Infinity";
        }
        if (double.IsNegativeInfinity(value))
        {
            return "-Infinity";
        }
        return FormatShortest(value.ToString("R", Invariant), 15);
    }

    /// <summary>Float text of the debug pages: 7 significant digits, scientific form for exponents of 7 and more or below -4.</summary>
    public static string FormatFloat(float value) => value.ToString("G7", Invariant);

    /// <summary>"True" or "False".</summary>
    public static string FormatBool(bool value) => value ? "True" : "False";

    /// <summary>The date-time text, as 12/17/2026 16:20:13.</summary>
    public static string FormatDateTime(DateTime value) => value.ToString(DATE_TIME_FORMAT, Invariant);

    /// <summary>The short-date text, as 12/17/2026.</summary>
    public static string FormatDate(DateTime value) => value.ToString(DATE_FORMAT, Invariant);

    /// <summary>Integer text with optional surrounding blanks and a leading sign; no group separators.</summary>
    public static bool TryParseInt(string? text, out int value) => int.TryParse(text, IntegerStyle, Invariant, out value);

    /// <summary>Integer text with optional surrounding blanks and a leading sign; no group separators.</summary>
    public static bool TryParseLong(string? text, out long value) => long.TryParse(text, IntegerStyle, Invariant, out value);

    /// <summary>Integer text with optional surrounding blanks; negative text fails.</summary>
    public static bool TryParseULong(string? text, out ulong value) => ulong.TryParse(text, IntegerStyle, Invariant, out value);

    /// <summary>Double text: sign, decimal point, exponent, the non-finite names; no group separators.</summary>
    public static bool TryParseDouble(string? text, out double value) => double.TryParse(text, DoubleStyle, Invariant, out value);

    /// <summary>Float text, read like double text.</summary>
    public static bool TryParseFloat(string? text, out float value) => float.TryParse(text, DoubleStyle, Invariant, out value);

    /// <summary>"true" or "false" in any letter case, with optional surrounding blanks.</summary>
    public static bool TryParseBool(string? text, out bool value) => bool.TryParse(text, out value);

    /// <summary>Any date-time text the invariant culture understands, the date-time text among them.</summary>
    public static bool TryParseDateTime(string? text, out DateTime value) =>
        DateTime.TryParse(text, Invariant, DateTimeStyles.AllowWhiteSpaces, out value);

    /// <summary>Rewrites a round-trip number text in the stored grammar with the given scientific threshold.</summary>
    private static string FormatShortest(string roundTrip, int scientificFrom)
    {
        var negative = roundTrip.StartsWith('-');
        var body = negative ? roundTrip[1..] : roundTrip;
        var exponent = 0;
        var e = body.IndexOfAny(['E', 'e']);
        if (e >= 0)
        {
            exponent = int.Parse(body.AsSpan(e + 1), NumberStyles.AllowLeadingSign, Invariant);
            body = body[..e];
        }
        var point = body.IndexOf('.');
        var integerPart = point < 0 ? body : body[..point];
        var digits = point < 0 ? body : integerPart + body[(point + 1)..];
        // Position of the decimal point counted from the first digit.
        var pointPos = integerPart.Length + exponent;
        var lead = 0;
        while (lead < digits.Length - 1 && digits[lead] == '0')
        {
            lead++;
        }
        digits = digits[lead..];
        pointPos -= lead;
        digits = digits.TrimEnd('0');
        if (digits.Length == 0)
        {
            return negative ? "-0" : "0";
        }
        var decimalExponent = pointPos - 1;
        string text;
        if (decimalExponent >= scientificFrom || decimalExponent < -4)
        {
            var mantissa = digits.Length == 1 ? digits : digits[0] + "." + digits[1..];
            text = mantissa + "E" + (decimalExponent < 0 ? "-" : "+") + Math.Abs(decimalExponent).ToString("00", Invariant);
        }
        else if (decimalExponent >= 0)
        {
            var whole = decimalExponent + 1;
            text = digits.Length <= whole
                ? digits + new string('0', whole - digits.Length)
                : digits[..whole] + "." + digits[whole..];
        }
        else
        {
            text = "0." + new string('0', -decimalExponent - 1) + digits;
        }
        return negative ? "-" + text : text;
    }
}
