using System.Text;

namespace VelmoEngine;

/// <summary>
/// The header-info file kept beside a cached download: "{", one line per header (a tab, the quoted name, ":", the
/// quoted value, a comma but on the last), "}", lines joined by "\r\n", no break at the end. Inside the quotes a
/// double quote is written \" and a backslash \\; the reader takes the quoted strings honouring these escapes, pairs
/// them as name and value (the first of a name wins) and ignores whatever lies between them.
/// </summary>
public static class HeaderInfoText
{
    /// <summary>Headers that carry credentials and are never written to the file.</summary>
    private static readonly string[] NeverWritten = ["Set-Cookie", "Set-Cookie2"];

    /// <summary>The file's text for headers in the order given; <paramref name="receivedUtc"/> adds a "Date" line when the headers have none.</summary>
    public static string Write(IReadOnlyList<KeyValuePair<string, string>> headers, DateTime? receivedUtc = null)
    {
        ArgumentNullException.ThrowIfNull(headers);
        var lines = new List<string>();
        var hasDate = false;
        foreach (var (name, value) in headers)
        {
            if (IsNeverWritten(name))
            {
                continue;
            }
            hasDate |= string.Equals(name, "Date", StringComparison.OrdinalIgnoreCase);
            lines.Add(Line(name, value));
        }
        if (!hasDate && receivedUtc != null)
        {
            lines.Add(Line("Date", HttpDate.Format(receivedUtc.Value)));
        }
        var text = new StringBuilder("{");
        for (var i = 0; i < lines.Count; i++)
        {
            text.Append(DownloadRequest.NEW_LINE).Append(lines[i]);
            if (i < lines.Count - 1)
            {
                text.Append(',');
            }
        }
        return text.Append(DownloadRequest.NEW_LINE).Append('}').ToString();
    }

    /// <summary>The headers of a file's text, in order; the first of a name wins, a name without a value is dropped.</summary>
    public static List<KeyValuePair<string, string>> Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var strings = new List<string>();
        var current = new StringBuilder();
        var inside = false;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (!inside)
            {
                if (ch == DownloadRequest.QUOTE)
                {
                    inside = true;
                    current.Clear();
                }
                continue;
            }
            if (ch == '\\' && i + 1 < text.Length && (text[i + 1] == DownloadRequest.QUOTE || text[i + 1] == '\\'))
            {
                current.Append(text[++i]);
            }
            else if (ch == DownloadRequest.QUOTE)
            {
                inside = false;
                strings.Add(current.ToString());
            }
            else
            {
                current.Append(ch);
            }
        }
        var headers = new List<KeyValuePair<string, string>>();
        for (var i = 0; i + 1 < strings.Count; i += 2)
        {
            if (!Contains(headers, strings[i]))
            {
                headers.Add(new KeyValuePair<string, string>(strings[i], strings[i + 1]));
            }
        }
        return headers;
    }

    /// <summary>Whether a header is never written to the file.</summary>
    public static bool IsNeverWritten(string name)
    {
        foreach (var banned in NeverWritten)
        {
            if (string.Equals(name, banned, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    private static string Line(string name, string value) =>
        DownloadRequest.TAB + Quote(name) + ":" + Quote(value);

    private static string Quote(string text) =>
        DownloadRequest.QUOTE + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + DownloadRequest.QUOTE;

    internal static bool Contains(List<KeyValuePair<string, string>> headers, string name)
    {
        foreach (var header in headers)
        {
            if (header.Key == name)
            {
                return true;
            }
        }
        return false;
    }
}
