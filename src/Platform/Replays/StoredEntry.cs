using System.Globalization;

namespace Platform.Replays;

/// <summary>One entry of a preference store, its value kept to the bit: what a recording starts from and ends with.</summary>
public readonly record struct StoredEntry(string Key, PreferenceKind Kind, int Bits, string Text)
{
    /// <summary>Every entry of <paramref name="store"/>, in its order.</summary>
    public static List<StoredEntry> All(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var entries = new List<StoredEntry>();
        foreach (var key in store.Keys)
        {
            entries.Add(store.KindOf(key) switch
            {
                PreferenceKind.Int => new StoredEntry(key, PreferenceKind.Int, store.GetInt(key), ""),
                PreferenceKind.Float => new StoredEntry(key, PreferenceKind.Float, BitConverter.SingleToInt32Bits(store.GetFloat(key)), ""),
                _ => new StoredEntry(key, PreferenceKind.String, 0, store.GetString(key)),
            });
        }
        return entries;
    }

    /// <summary>Empties <paramref name="store"/> and puts <paramref name="entries"/> in it, in their order.</summary>
    public static void Restore(PreferenceStore store, IEnumerable<StoredEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(entries);
        store.DeleteAll();
        foreach (var entry in entries)
        {
            switch (entry.Kind)
            {
                case PreferenceKind.Int:
                    store.SetInt(entry.Key, entry.Bits);
                    break;
                case PreferenceKind.Float:
                    store.SetFloat(entry.Key, BitConverter.Int32BitsToSingle(entry.Bits));
                    break;
                default:
                    store.SetString(entry.Key, entry.Text);
                    break;
            }
        }
    }

    /// <summary>The value as a person reads it: a number, a float's round-trip text, or the quoted string.</summary>
    public string ValueText => Kind switch
    {
        PreferenceKind.Int => Bits.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => BitConverter.Int32BitsToSingle(Bits).ToString("R", CultureInfo.InvariantCulture),
        _ => "\"" + Text + "\"",
    };

    public override string ToString() => Key + " = " + ValueText;
}
