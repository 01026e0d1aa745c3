using System.Text;
using System.Text.Json;

namespace Platform.Scenes;

/// <summary>
/// Parses scene, template and data files: comments are allowed, trailing commas and duplicate keys are not, and a
/// syntax fault is reported with the JSON path where it was found.
/// </summary>
internal static class JsonSource
{
    private const int MaxDepth = 128;

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = MaxDepth,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = MaxDepth,
    };

    /// <summary>Reads and parses a file; <paramref name="shownPath"/> is how messages name it.</summary>
    public static JsonDocument ReadFile(string fullPath, string shownPath)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(shownPath, "$", "the file cannot be read: " + e.Message, e);
        }
        return Parse(bytes, shownPath);
    }

    public static JsonDocument Parse(string text, string shownPath) => Parse(Encoding.UTF8.GetBytes(text), shownPath);

    public static JsonDocument Parse(byte[] bytes, string shownPath)
    {
        var bom = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        var text = bytes.AsMemory(bom);
        var invalid = Utf8Text.FirstInvalid(text.Span);
        if (invalid >= 0)
        {
            // The path is where the reader got to in the valid part before the bad byte.
            var frames = new List<Frame>();
            try
            {
                Scan(text.Span[..invalid], isFinalBlock: false, shownPath, frames);
            }
            catch (Exception e) when (e is SceneLoadException or JsonException)
            {
                // A fault in the valid part still leaves the bad encoding as the thing to report.
            }
            throw new SceneLoadException(shownPath, PathOf(frames), Utf8Text.Describe(bytes, bom + invalid));
        }
        Check(text.Span, shownPath);
        return JsonDocument.Parse(text, DocumentOptions);
    }

    // One pass with the reader to find syntax faults, duplicate keys and escapes that make no text, and to say where they are.
    private static void Check(ReadOnlySpan<byte> utf8, string shownPath)
    {
        var frames = new List<Frame>();
        try
        {
            Scan(utf8, isFinalBlock: true, shownPath, frames);
        }
        catch (JsonException e)
        {
            throw new SceneLoadException(shownPath, PathOf(frames), $"invalid JSON at line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}: {Plain(e.Message)}", e);
        }
    }

    private static void Scan(ReadOnlySpan<byte> utf8, bool isFinalBlock, string shownPath, List<Frame> frames)
    {
        var reader = new Utf8JsonReader(utf8, isFinalBlock, new JsonReaderState(ReaderOptions));
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    CountItem(frames);
                    frames.Add(new Frame(isArray: false));
                    break;
                case JsonTokenType.StartArray:
                    CountItem(frames);
                    frames.Add(new Frame(isArray: true));
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    frames.RemoveAt(frames.Count - 1);
                    break;
                case JsonTokenType.PropertyName:
                    var top = frames[^1];
                    var name = Text(ref reader, shownPath, frames, "a key");
                    top.Key = name;
                    if (!top.Keys!.Add(name))
                    {
                        throw new SceneLoadException(shownPath, PathOf(frames), $"duplicate key \"{name}\"");
                    }
                    break;
                case JsonTokenType.String:
                    CountItem(frames);
                    if (reader.ValueIsEscaped)
                    {
                        Text(ref reader, shownPath, frames, "a string");
                    }
                    break;
                default:
                    CountItem(frames);
                    break;
            }
        }
    }

    // An escape can name half of a surrogate pair, which makes no text.
    private static string Text(ref Utf8JsonReader reader, string shownPath, List<Frame> frames, string what)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new SceneLoadException(shownPath, PathOf(frames), $"{what} that is not valid text: an escape names half of a surrogate pair", e);
        }
    }

    private static void CountItem(List<Frame> frames)
    {
        if (frames.Count > 0 && frames[^1].IsArray)
        {
            frames[^1].Index++;
        }
    }

    private static string PathOf(List<Frame> frames)
    {
        var sb = new StringBuilder("$");
        foreach (var f in frames)
        {
            if (f.IsArray)
            {
                if (f.Index >= 0)
                {
                    sb.Append('[').Append(f.Index).Append(']');
                }
            }
            else if (f.Key != null)
            {
                var path = JsonNode.PropertyPath("", f.Key);
                sb.Append(path);
            }
        }
        return sb.ToString();
    }

    // The reader's message ends with its own position; the message gives the position already.
    private static string Plain(string message)
    {
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        // Advice about the reader's options is for whoever writes the reader, not the file.
        return (at >= 0 ? message[..at] : message).Replace(" Change the reader options.", "").Trim();
    }

    private sealed class Frame(bool isArray)
    {
        public readonly bool IsArray = isArray;
        public readonly HashSet<string>? Keys = isArray ? null : new HashSet<string>(StringComparer.Ordinal);
        public int Index = -1;
        public string? Key;
    }
}
