/*
 * Tests FilePreferenceStore with generated input in two ways. One mutates valid files from Seeds
 * and opens the result: the store must either read it or move it aside unchanged. The other writes
 * generated entries, reopens the folder and compares, allowing for what the file format cannot
 * keep. Each case runs in its own numbered folder under one TempFolder, so a file left by one case
 * cannot affect the next.
 */
using System.Text;
using FsCheck;
using FsCheck.Fluent;

namespace Platform.Tests.Storage;

/// <summary>Any bytes in the save file's place give the stored values or a set-aside file: never a crash, never a loss.</summary>
public sealed class SaveFilePropertyTests : IDisposable
{
    /// <summary>
    /// A fixed time for the store's clock, so runs do not depend on the real date.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 8, 1, 2, DateTimeKind.Utc);

    private readonly TempFolder _root = new();
    private int _case;

    public void Dispose() => _root.Dispose();

    /// <summary>A few valid files, written by the store itself, with every kind, odd keys and odd text.</summary>
    private byte[][] Seeds()
    {
        var folder = NewFolder();
        var store = new FilePreferenceStore(folder, new EngineLog(), () => Now);
        var seeds = new List<byte[]>();
        store.SetInt("LCCLI", 12);
        store.SetFloat("sfv_0", 0.75f);
        store.SetString("name", "Ada \"Quote\" \\ \u00e9\u65e5\U0001F600");
        store.Save();
        seeds.Add(File.ReadAllBytes(Path.Combine(folder, FilePreferenceStore.FileName)));
        // These values are easily lost in text: NaN, negative zero, the lowest int, an empty key,
        // and a string that itself looks like keys with types.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("neg", -0f);
        store.SetInt("min", int.MinValue);
        store.SetString("", "empty key");
        store.SetString("SDGKLK", "LCCLI:INT;GOLD:INT");
        store.Save();
        seeds.Add(File.ReadAllBytes(Path.Combine(folder, FilePreferenceStore.FileName)));
        // The first file again, behind the UTF-8 byte order mark EF BB BF, so mutations start from
        // that form too.
        seeds.Add([.. Encoding.UTF8.Preamble, .. seeds[0]]);
        return [.. seeds];
    }

    private string NewFolder()
    {
        var folder = _root[(_case++).ToString(System.Globalization.CultureInfo.InvariantCulture)];
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Lists the entries in key order of the store, with values as text. Floats are shown by their
    /// bits, so 0f gives "0" and -0f gives "-2147483648", and a NaN equals itself when two
    /// snapshots are compared.
    /// </summary>
    private static List<(string Key, PreferenceKind Kind, string Value)> Snapshot(PreferenceStore store) =>
        store.Keys.Select(k => (k, store.KindOf(k)!.Value, store.KindOf(k) switch
        {
            PreferenceKind.Int => store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture),
            PreferenceKind.Float => BitConverter.SingleToInt32Bits(store.GetFloat(k)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => store.GetString(k),
        })).ToList();

    [Fact]
    public void AnyFileIsReadWholeOrSetAsideUntouchedAndWhatIsReadSurvivesTheNextWrite()
    {
        PropertyRuns.Check(Prop.ForAll(Mutations.Of(Seeds()).ToArbitrary(), bytes =>
        {
            var folder = NewFolder();
            var path = Path.Combine(folder, FilePreferenceStore.FileName);
            File.WriteAllBytes(path, bytes);
            var log = new EngineLog();
            using var lines = new CapturingLogSink(log);

            // Opening the store is what reads the file and, if need be, sets it aside.
            var store = new FilePreferenceStore(folder, log, () => Now);

            if (store.SetAsidePath != null)
            {
                // Unreadable: kept byte for byte under its new name, reported once, and the store starts empty.
                Assert.Equal(bytes, File.ReadAllBytes(store.SetAsidePath));
                Assert.False(File.Exists(path));
                Assert.Empty(store.Keys);
                var error = Assert.Single(lines.At(LogLevel.Error));
                Assert.Contains(store.SetAsidePath, error, StringComparison.Ordinal);
                return;
            }
            // Readable: nothing reported, nothing written, and the next write keeps every value read.
            Assert.Empty(lines.At(LogLevel.Error));
            Assert.Equal(bytes, File.ReadAllBytes(path));
            var read = Snapshot(store);
            // A mutated file may name a key twice; the store must still list it once.
            Assert.Equal(read.Count, read.Select(e => e.Key).Distinct().Count());
            // Gives Save a change to write. The control character makes a clash with a key already
            // read unlikely, and a new key goes to the end, where the comparison below expects it.
            store.SetInt("\u0001probe", 1);
            store.Save();
            var reopened = Snapshot(new FilePreferenceStore(folder, new EngineLog(), () => Now));
            Assert.Equal([.. read, ("\u0001probe", PreferenceKind.Int, "1")], reopened);
        }));
    }

    // Short keys of surrogate halves and look-alikes, which collide once written if the store lets them.
    private static Gen<string> OddKey =>
        Gen.Elements('a', '\uD800', '\uDBFF', '\uDC00', '\uFFFD').ArrayOf().Select(cs => new string(cs));

    /// <summary>
    /// The int doubles as the float's bit pattern, which reaches odd values even from small
    /// numbers: 1 becomes the smallest subnormal and -1 a NaN. Null strings are filtered out of the
    /// keys and turned into empty text for values. The cast to object gives the switch a common
    /// type for its three arms.
    /// </summary>
    private static Gen<(string, PreferenceKind, object)> Entry =>
        from key in Gen.OneOf(ArbMap.Default.GeneratorFor<string>().Where(k => k != null), OddKey)
        from kind in Gen.Elements(PreferenceKind.Int, PreferenceKind.Float, PreferenceKind.String)
        from i in ArbMap.Default.GeneratorFor<int>()
        from text in ArbMap.Default.GeneratorFor<string>().Select(t => t ?? "")
        select (key, kind, kind switch
        {
            PreferenceKind.Int => (object)i,
            PreferenceKind.Float => BitConverter.Int32BitsToSingle(i),
            _ => text,
        });

    [Fact]
    public void AnyValuesSurviveAWriteAndARead()
    {
        PropertyRuns.Check(Prop.ForAll(Entry.ListOf().ToArbitrary(), entries =>
        {
            var folder = NewFolder();
            var store = new FilePreferenceStore(folder, new EngineLog(), () => Now);
            // Keys may repeat, and a later entry replaces an earlier one, perhaps with another
            // kind. That is why the checks below compare with the store and not with this list.
            foreach (var (key, kind, value) in entries)
            {
                switch (kind)
                {
                    case PreferenceKind.Int: store.SetInt(key, (int)value); break;
                    case PreferenceKind.Float: store.SetFloat(key, (float)value); break;
                    default: store.SetString(key, (string)value); break;
                }
            }
            store.Save();
            var log = new EngineLog();
            using var lines = new CapturingLogSink(log);

            var reopened = new FilePreferenceStore(folder, log, () => Now);

            Assert.Empty(lines.Entries);
            // U+D800 and U+FFFD both come back as U+FFFD. The lists can match only if the store
            // already treats such keys as one before it writes; otherwise one entry would be lost
            // on reading.
            Assert.Equal(store.Keys.Select(Text), reopened.Keys);
            foreach (var key in store.Keys)
            {
                var again = Text(key);
                Assert.Equal(store.KindOf(key), reopened.KindOf(again));
                switch (store.KindOf(key))
                {
                    case PreferenceKind.Int:
                        Assert.Equal(store.GetInt(key), reopened.GetInt(again));
                        break;
                    case PreferenceKind.Float:
                        var f = store.GetFloat(key);
                        // NaNs with different bits all come back as float.NaN, so only that
                        // pattern is expected for them. Other floats must match bit for bit,
                        // negative zero included.
                        Assert.Equal(float.IsNaN(f) ? BitConverter.SingleToInt32Bits(float.NaN) : BitConverter.SingleToInt32Bits(f),
                            BitConverter.SingleToInt32Bits(reopened.GetFloat(again)));
                        break;
                    default:
                        Assert.Equal(Text(store.GetString(key)), reopened.GetString(again));
                        break;
                }
            }
        }));
    }

    // Text as it comes back: a lone surrogate is written as U+FFFD.
    private static string Text(string s) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));
}
