/*
 * Turns the preference file into typed entries, all or nothing. ReadFile gets the bytes, Parse
 * checks encoding, JSON and format version, and ParseEntry appends one tuple per array item to a
 * list they share. Down this chain a null return means success and a string is the reason for
 * failure. A reason ends in Unreadable, which tries to move the file aside; Load is reached only
 * once the whole document has passed.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform.Storage;

// Reading the stored form: any fault makes the file unreadable, with the reason.
public sealed partial class FilePreferenceStore
{
    private void ReadFile()
    {
        // Must come before the File.Exists test, which is false for a folder too and would make
        // this case look like a missing file.
        if (Directory.Exists(FilePath))
        {
            Unreadable("a folder is where the file goes");
            return;
        }
        if (!File.Exists(FilePath))
        {
            // A missing file is not a fault: no reason is recorded and nothing is loaded.
            return;
        }
        byte[] bytes;
        try
        {
            // A FIFO or device in its place is refused without blocking, and set aside like any unreadable file.
            bytes = RegularFile.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unreadable(e.Message);
            return;
        }
        // Parse may have added entries before it meets a bad one; as the list is local, they are
        // dropped with it on failure.
        var entries = new List<(string, PreferenceKind, object)>();
        var reason = Parse(bytes, entries);
        if (reason != null)
        {
            Unreadable(reason);
            return;
        }
        Load(entries);
    }

    /// <summary>Reads the stored form into <paramref name="entries"/>; the reason it is unreadable, or null.</summary>
    private static string? Parse(byte[] bytes, List<(string, PreferenceKind, object)> entries)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        var invalid = Utf8Text.FirstInvalid(span);
        if (invalid >= 0)
        {
            // The length difference is the size of the skipped mark, 3 or 0, and turns an offset
            // in the span into one in the file: with a mark, offset 4 becomes 7, shown as byte 8.
            return Utf8Text.Describe(bytes, bytes.Length - span.Length + invalid);
        }
        JsonDocument document;
        try
        {
            // Starts past the byte-order mark, which the JSON parser would reject.
            document = JsonDocument.Parse(bytes.AsMemory(bytes.Length - span.Length), ReaderOptions);
        }
        // A member name whose escapes leave half a surrogate pair fails the duplicate check as an invalid operation.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return "bad JSON: " + e.Message;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "the document is not an object";
            }
            // The kind is tested first because TryGetInt32 throws on anything but a number; for
            // 1.5 it just returns false.
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var v) || v != FormatVersion)
            {
                return "unknown format version, expected " + FormatVersion.ToString(CultureInfo.InvariantCulture);
            }
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                return "no \"entries\" array";
            }
            var index = 0;
            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in list.EnumerateArray())
            {
                var reason = ParseEntry(item, entries);
                // A null reason guarantees that the last tuple is this item's, so the order of the
                // two tests matters: after a failure the list may be empty. Keys differing only in
                // case count as different.
                if (reason == null && !keys.Add(entries[^1].Item1))
                {
                    reason = "the key [" + entries[^1].Item1 + "] has an earlier entry";
                }
                if (reason != null)
                {
                    // The index is zero-based, so a fault in the third item reads "entry 2".
                    return "entry " + index.ToString(CultureInfo.InvariantCulture) + ": " + reason;
                }
                index++;
            }
        }
        return null;
    }

    private static string? ParseEntry(JsonElement item, List<(string, PreferenceKind, object)> entries)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            return "not an object";
        }
        if (!item.TryGetProperty("key", out var keyElement) || keyElement.ValueKind != JsonValueKind.String)
        {
            return "no string \"key\"";
        }
        if (!item.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            return "no string \"type\"";
        }
        if (!item.TryGetProperty("value", out var value))
        {
            return "no \"value\"";
        }
        string key;
        string type;
        try
        {
            key = keyElement.GetString()!;
            type = typeElement.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
        switch (type)
        {
            case "int":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
                {
                    return "the int value of [" + key + "] is not a 32-bit integer";
                }
                entries.Add((key, PreferenceKind.Int, i));
                return null;
            case "float":
                // Floats are kept as text, which can also hold NaN and infinities, unlike a JSON
                // number. GetText's null for bad escapes fails TryParse, as does "1,5".
                if (value.ValueKind != JsonValueKind.String
                    || !float.TryParse(GetText(value), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                {
                    return "the float value of [" + key + "] is not invariant float text";
                }
                entries.Add((key, PreferenceKind.Float, f));
                return null;
            case "string":
                // An empty string is a valid value; only null is refused.
                var text = value.ValueKind == JsonValueKind.String ? GetText(value) : null;
                if (text == null)
                {
                    return "the string value of [" + key + "] is not a string";
                }
                entries.Add((key, PreferenceKind.String, text));
                return null;
            // Type names match by exact case, and one unknown type rejects the whole file instead
            // of being skipped.
            default:
                return "unknown type [" + type + "] of [" + key + "]";
        }
    }

    /// <summary>The text of a string element, or null when its escapes do not make valid text.</summary>
    private static string? GetText(JsonElement element)
    {
        try
        {
            return element.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
