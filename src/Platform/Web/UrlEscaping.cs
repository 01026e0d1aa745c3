using System.Net;

namespace Platform.Web;

/// <summary>URL escaping: form-data escaping of query keys and values, and the decoding of percent escapes.</summary>
public static class UrlEscaping
{
    /// <summary>
    /// Escapes a text for a form field or query part: letters, digits and "-_.!*()" stay, a space becomes "+",
    /// everything else is the percent escape of its UTF-8 bytes.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return WebUtility.UrlEncode(text);
    }

    /// <summary>Decodes the percent escapes of a URL ("%20" to a space); "+" stays as it is. Malformed escapes stay as written.</summary>
    public static string Unescape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Uri.UnescapeDataString(text);
    }
}
