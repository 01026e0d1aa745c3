/*
 * Parses JSON text into a JsonItem tree by driving a forward-only Utf8JsonReader through mutually
 * recursive methods. ToObject loops over the root tokens and hands each opening brace or bracket
 * to ReadObject or ReadArray, which consume tokens up to the matching end and turn strings,
 * booleans and numbers into nodes through TryReadScalar. The reader is a struct, so it is passed
 * by ref to keep one shared position. A per-thread flag records whether a property or an array
 * scalar was stored; without one, ToObject gives null. Parse failures unwind to the single catch
 * in ToObject.
 */
using System.Text;
using System.Text.Json;

namespace VelmoEngine;

/// <summary>Turns the token stream of the JSON reader into a <see cref="JsonItem"/> tree.</summary>
public static class JsonMapperLite
{
    /// <summary>Traces every token to the log when on.</summary>
    public static bool DO_DEBUG;

    /// <summary>Error logged for a token that cannot start a value tree, and for text the reader rejects.</summary>
    public const string UNEXPECTED_TOKEN_ERROR = "Unexpected Token when reading JSONData";

    /// <summary>The nesting the reader accepts; deeper text is rejected.</summary>
    public const int MAX_DEPTH = 64;

    /// <summary>
    /// ReadObject sets this for each stored property, ReadArray only for scalars, and ToObject
    /// clears it first. So {"a":{}} gives a tree, while {}, [[]] and [null] give null with no error
    /// logged. Each thread has its own flag, so parallel parses do not mix.
    /// </summary>
    [ThreadStatic] private static bool _loadedAnything;

    /// <summary>Reads a whole text: an object or an array, or null (with an error logged) for anything else or invalid text.</summary>
    public static JsonItem? ToObject(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { MaxDepth = MAX_DEPTH });
        return ToObject(ref reader);
    }

    /// <summary>
    /// Reads tokens to the end of the input. The result is the last object or array read, or null when nothing was loaded
    /// (an empty object or array). A reader failure is logged and gives null; it never escapes.
    /// </summary>
    public static JsonItem? ToObject(ref Utf8JsonReader reader)
    {
        _loadedAnything = false;
        JsonItem? result = null;
        try
        {
            while (reader.Read())
            {
                Trace(ref reader);
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        result = ReadObject(ref reader);
                        break;
                    case JsonTokenType.StartArray:
                        result = ReadArray(ref reader);
                        break;
                    // ReadObject consumes the end of each object it opens, so this is met only
                    // when the caller's reader already stood inside an object.
                    case JsonTokenType.EndObject:
                        break;
                    default:
                        Platform.Logging.Log.Error(UNEXPECTED_TOKEN_ERROR);
                        return null;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Malformed, truncated or too deeply nested text arrives as JsonException, a string
            // with a lone surrogate escape as InvalidOperationException, and a number
            // TryReadScalar refuses as FormatException. The partly built tree is dropped.
            Platform.Logging.Log.Error(UNEXPECTED_TOKEN_ERROR);
            if (DO_DEBUG)
            {
                Platform.Logging.Log.Message("[JsonMapperLite] " + e.Message);
            }
            return null;
        }
        return _loadedAnything ? result : null;
    }

    /// <summary>
    /// Expects the reader on the opening brace and leaves it on the matching closing one, so the
    /// caller's next Read continues after the object.
    /// </summary>
    private static JsonItem ReadObject(ref Utf8JsonReader reader)
    {
        var item = JsonItem.NewObject();
        var name = "";
        while (reader.Read())
        {
            Trace(ref reader);
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    // Kept until the value token arrives. Set replaces a repeated name in place,
                    // so {"a":1,"b":2,"a":3} gives a=3, then b=2.
                    name = reader.GetString() ?? "";
                    break;
                case JsonTokenType.StartObject:
                    item.Set(name, ReadObject(ref reader));
                    _loadedAnything = true;
                    break;
                case JsonTokenType.StartArray:
                    item.Set(name, ReadArray(ref reader));
                    _loadedAnything = true;
                    break;
                case JsonTokenType.Null:
                    // A null property becomes a String node holding "Null", so its key stays in
                    // the tree and readers cannot tell it from that text.
                    item.Set(name, JsonItem.From("Null"));
                    _loadedAnything = true;
                    break;
                case JsonTokenType.EndObject:
                    return item;
                default:
                    if (TryReadScalar(ref reader, out var scalar))
                    {
                        item.Set(name, scalar);
                        _loadedAnything = true;
                    }
                    else
                    {
                        Platform.Logging.Log.Warning("Unhandled Token: " + reader.TokenType);
                    }
                    break;
            }
        }
        // Reached only if Read returns false early, as a reader over a non-final block can; the
        // properties read so far are returned.
        return item;
    }

    /// <summary>
    /// Array counterpart of ReadObject: starts on the opening bracket and returns on the matching
    /// closing one.
    /// </summary>
    private static JsonItem ReadArray(ref Utf8JsonReader reader)
    {
        var item = JsonItem.NewArray();
        while (reader.Read())
        {
            Trace(ref reader);
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    item.Add(ReadObject(ref reader));
                    break;
                case JsonTokenType.StartArray:
                    item.Add(ReadArray(ref reader));
                    break;
                case JsonTokenType.Null:
                    // Nulls are dropped and later elements move up: [1,null,2] gives two elements,
                    // 1 and 2.
                    break;
                case JsonTokenType.EndArray:
                    return item;
                default:
                    if (TryReadScalar(ref reader, out var scalar))
                    {
                        item.Add(scalar);
                        _loadedAnything = true;
                    }
                    else
                    {
                        Platform.Logging.Log.Warning("Unhandled Token: " + reader.TokenType);
                    }
                    break;
            }
        }
        return item;
    }

    /// <summary>
    /// Does not advance the reader. On false, scalar is null and must not be used.
    /// </summary>
    private static bool TryReadScalar(ref Utf8JsonReader reader, out JsonItem scalar)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                scalar = JsonItem.From(reader.GetString() ?? "");
                return true;
            case JsonTokenType.True:
                scalar = JsonItem.From(true);
                return true;
            case JsonTokenType.False:
                scalar = JsonItem.From(false);
                return true;
            case JsonTokenType.Number:
                // The narrowest fitting kind wins: 5 becomes Int, 3000000000 Long, and 1.5 or
                // 9223372036854775808 Double.
                if (reader.TryGetInt32(out var i))
                {
                    scalar = JsonItem.From(i);
                }
                else if (reader.TryGetInt64(out var l))
                {
                    scalar = JsonItem.From(l);
                }
                else if (reader.TryGetDouble(out var d) && double.IsFinite(d))
                {
                    scalar = JsonItem.From(d);
                }
                else
                {
                    // A number such as 1e400 parses to infinity and ends here, which makes the
                    // whole ToObject call give null.
                    throw new FormatException("Number out of range.");
                }
                return true;
            default:
                scalar = null!;
                return false;
        }
    }

    private static void Trace(ref Utf8JsonReader reader)
    {
        if (DO_DEBUG)
        {
            Platform.Logging.Log.Message("[JsonMapperLite] Token: " + reader.TokenType);
        }
    }
}
