using System.Text;

namespace VelmoEngine;

/// <summary>
/// The text of packed form fields: "key=value&amp;" per field, key and value escaped as URL query parts (a blank as
/// %20, "+" as %2B; letters, digits and "_-.~" as they are), so '&amp;', '=' and empty values survive.
/// </summary>
internal static class FormDataPacking
{
    /// <summary>The marked fields of <paramref name="formData"/> packed in order; an absent value packs as empty.</summary>
    internal static string Pack(List<FormDataEntry> formData)
    {
        var text = new StringBuilder();
        foreach (var entry in formData)
        {
            if (entry is not { doEncrypt: true })
            {
                continue;
            }
            text.Append(Escape(entry.key ?? "")).Append('=').Append(Escape(entry.value ?? "")).Append('&');
        }
        return text.ToString();
    }

    /// <summary>Adds one marked field per pair of <paramref name="packed"/>, in order; pieces without '=' (the empty one after the last '&amp;') are skipped.</summary>
    internal static void Unpack(string packed, SimpleDataSerializer parser, List<FormDataEntry> formData) =>
        parser.DeserializePairs(packed, null, (_, key, value) => formData.Add(new FormDataEntry(Unescape(key), Unescape(value ?? ""), true)));

    /// <summary>Standard URL query escaping of UTF-8 bytes; a lone surrogate becomes U+FFFD, as it would when sent.</summary>
    internal static string Escape(string text) => Uri.EscapeDataString(text);

    /// <summary>Reads "+" as a blank and decodes percent escapes; malformed escapes stay as written.</summary>
    internal static string Unescape(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
}
