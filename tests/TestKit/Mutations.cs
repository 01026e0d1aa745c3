using FsCheck;
using FsCheck.Fluent;

namespace TestKit;

/// <summary>Damaged copies of valid files, as a disk, a crash or a hostile user makes them.</summary>
public static class Mutations
{
    // Bytes that change a JSON file's structure rather than its text.
    private static readonly byte[] Structural = "{}[],:\"\\ 0-eE.tfn/*\n"u8.ToArray();

    /// <summary>
    /// One of the valid files, or one damaged by one to three of: a truncation, bit flips, inserted or structural bytes,
    /// a deleted or a repeated range (which repeats members), or fully random bytes.
    /// </summary>
    public static Gen<byte[]> Of(params byte[][] valid)
    {
        var start = Gen.Elements(valid);
        var damaged = start.SelectMany(bytes => Gen.Choose(1, 3).SelectMany(n => Apply(bytes, n)));
        var random = ArbMap.Default.GeneratorFor<byte[]>();
        return Gen.Frequency((1, start), (12, damaged), (2, random));
    }

    private static Gen<byte[]> Apply(byte[] bytes, int times) =>
        times == 0 ? Gen.Constant(bytes) : Once(bytes).SelectMany(next => Apply(next, times - 1));

    private static Gen<byte[]> Once(byte[] bytes)
    {
        var length = bytes.Length;
        var at = Gen.Choose(0, length);
        return Gen.OneOf(
            at.Select(i => bytes[..i]),
            from i in Gen.Choose(0, Math.Max(0, length - 1))
            from bit in Gen.Choose(0, 7)
            select Flip(bytes, i, bit),
            from i in at
            from insert in ArbMap.Default.GeneratorFor<byte[]>()
            select (byte[])[.. bytes[..i], .. insert, .. bytes[i..]],
            from i in at
            from b in Gen.Elements(Structural)
            select (byte[])[.. bytes[..i], b, .. bytes[i..]],
            from i in at
            from n in Gen.Choose(0, 40)
            select (byte[])[.. bytes[..i], .. bytes[Math.Min(length, i + n)..]],
            from i in at
            from n in Gen.Choose(1, 80)
            from j in at
            select Repeat(bytes, i, Math.Min(length, i + n), j));
    }

    private static byte[] Flip(byte[] bytes, int i, int bit)
    {
        if (bytes.Length == 0)
        {
            return bytes;
        }
        var copy = (byte[])bytes.Clone();
        copy[i] ^= (byte)(1 << bit);
        return copy;
    }

    private static byte[] Repeat(byte[] bytes, int from, int to, int at) =>
        [.. bytes[..at], .. bytes[from..to], .. bytes[at..]];
}
