using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace Platform.Scenes;

/// <summary>Checks outside text for valid UTF-8 and says where the first bad byte is.</summary>
internal static class Utf8Text
{
    /// <summary>The bytes without a leading byte-order mark.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;

    /// <summary>The offset of the first byte that does not start a valid UTF-8 sequence, or -1 when all are valid.</summary>
    public static int FirstInvalid(ReadOnlySpan<byte> bytes)
    {
        if (Utf8.IsValid(bytes))
        {
            return -1;
        }
        var at = 0;
        while (at < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out _, out var consumed) != System.Buffers.OperationStatus.Done)
            {
                return at;
            }
            at += consumed;
        }
        return -1;
    }

    /// <summary>"invalid UTF-8 at line L, column C": the 1-based line and byte column of <paramref name="offset"/>.</summary>
    public static string Describe(ReadOnlySpan<byte> bytes, int offset)
    {
        var before = bytes[..offset];
        var line = before.Count((byte)'\n') + 1;
        var column = offset - (before.LastIndexOf((byte)'\n') + 1) + 1;
        return string.Create(CultureInfo.InvariantCulture,
            $"invalid UTF-8 at line {line}, column {column} (byte {offset + 1}); the file must be saved as UTF-8 text");
    }

    /// <summary>Decodes UTF-8 text (a byte-order mark is dropped); a bad byte is a load error naming the file and where.</summary>
    public static string Decode(byte[] bytes, string shownPath)
    {
        var bom = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        var invalid = FirstInvalid(bytes.AsSpan(bom));
        if (invalid >= 0)
        {
            throw new SceneLoadException(shownPath, "$", Describe(bytes, bom + invalid));
        }
        return Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom);
    }
}
