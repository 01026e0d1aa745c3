/*
 * Reads and writes a recording's binary fields in one little-endian layout. On the reading side
 * every field passes through Take, which checks the bytes left and alone moves Position; a failed
 * check becomes an InputRecordingException naming the byte. The writing side mirrors it, putting a
 * 32-bit byte count before strings and byte arrays. Nothing in the data marks a field's type, so
 * fields must be read in the order they were written.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform.Replays;

/// <summary>Reads the fields of a recording's content in order, each checked; a fault names what and the byte it starts at.</summary>
internal sealed class RecordingReader(byte[] bytes, string file)
{
    /// <summary>
    /// The second argument makes malformed bytes throw, which String turns into a fault; without it
    /// they would quietly decode to replacement characters.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public int Position { get; private set; }

    public bool AtEnd => Position >= bytes.Length;

    public InputRecordingException Fault(string what, int? at = null) =>
        new($"The input recording [{file}] is damaged: {what} at byte {at ?? Position} of its content.");

    public byte Byte() => Take(1, "a byte")[0];

    /// <summary>
    /// Byte has already moved past the value when it is judged, hence Position - 1: a 2 at byte 7
    /// leaves Position at 8 and is reported at 7.
    /// </summary>
    public bool Bool(string what) => Byte() switch
    {
        0 => false,
        1 => true,
        _ => throw Fault(what + " that is neither yes nor no", Position - 1),
    };

    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4, "a number"));

    public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8, "a number"));

    public ulong ULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, "a number"));

    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4, "a number"));

    /// <summary>A count of things that follow, at most <paramref name="max"/>.</summary>
    public int Count(string what, int max)
    {
        var at = Position;
        var value = Int();
        return value >= 0 && value <= max ? value : throw Fault($"{value} {what} (at most {max})", at);
    }

    public string String(string what, int maxBytes)
    {
        // Remembered so that a fault points at the length prefix, where the field starts, and not
        // past its text.
        var at = Position;
        var count = Count("bytes in " + what, maxBytes);
        try
        {
            return StrictUtf8.GetString(Take(count, what));
        }
        catch (DecoderFallbackException)
        {
            throw Fault(what + " that is not UTF-8", at);
        }
    }

    public byte[] Bytes(string what, int maxBytes)
    {
        var count = Count("bytes in " + what, maxBytes);
        return Take(count, what).ToArray();
    }

    /// <summary>
    /// Returns a view into the recording, not a copy. The count must not be negative, which Count
    /// ensures for lengths read from the data.
    /// </summary>
    public ReadOnlySpan<byte> Take(int count, string what)
    {
        // Subtracting avoids the overflow Position + count could reach. With 10 bytes and Position
        // 8, asking for 4 finds 2 left and faults at byte 10, Position unmoved.
        if (count > bytes.Length - Position)
        {
            throw Fault($"{what} cut short by the end", bytes.Length);
        }
        var span = bytes.AsSpan(Position, count);
        Position += count;
        return span;
    }
}

/// <summary>Writes the fields <see cref="RecordingReader"/> reads.</summary>
internal sealed class RecordingWriter(Stream stream)
{
    /// <summary>
    /// Shared by all the number writers, so one writer must not be used from two threads at once.
    /// </summary>
    private readonly byte[] _scratch = new byte[8];

    public void Byte(byte value) => stream.WriteByte(value);

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Int(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_scratch, value);
        stream.Write(_scratch, 0, 4);
    }

    public void Long(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_scratch, value);
        stream.Write(_scratch, 0, 8);
    }

    public void ULong(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(_scratch, value);
        stream.Write(_scratch, 0, 8);
    }

    public void Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_scratch, value);
        stream.Write(_scratch, 0, 4);
    }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters: "é" is written as a length of 2 and then two
    /// bytes.
    /// </summary>
    public void String(string value) => Bytes(Encoding.UTF8.GetBytes(value));

    public void Bytes(ReadOnlySpan<byte> value)
    {
        Int(value.Length);
        stream.Write(value);
    }
}
