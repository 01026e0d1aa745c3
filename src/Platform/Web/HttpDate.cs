using System.Globalization;

namespace Platform.Web;

/// <summary>HTTP dates: read from any of the three forms HTTP allows, always as UTC; written as the preferred IMF-fixdate.</summary>
public static class HttpDate
{
    private static readonly string[] Forms =
    [
        "ddd, dd MMM yyyy HH:mm:ss 'GMT'",
        "dddd, dd-MMM-yy HH:mm:ss 'GMT'",
        "ddd MMM  d HH:mm:ss yyyy",
        "ddd MMM dd HH:mm:ss yyyy",
    ];

    /// <summary>
    /// Reads "Sun, 06 Nov 1994 08:49:37 GMT", "Sunday, 06-Nov-94 08:49:37 GMT" or "Sun Nov  6 08:49:37 1994" as a UTC
    /// time; false for anything else (a wrong day name too).
    /// </summary>
    public static bool TryParse(string? text, out DateTime utc)
    {
        if (text != null && DateTime.TryParseExact(
                text.Trim(), Forms, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var value))
        {
            utc = DateTime.SpecifyKind(value, DateTimeKind.Utc);
            return true;
        }
        utc = DateTime.MinValue;
        return false;
    }

    /// <summary>The IMF-fixdate of a time ("Sun, 06 Nov 1994 08:49:37 GMT"); an unspecified kind counts as UTC.</summary>
    public static string Format(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
        return utc.ToString("r", CultureInfo.InvariantCulture);
    }
}
