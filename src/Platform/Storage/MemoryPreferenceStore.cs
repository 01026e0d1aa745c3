namespace Platform.Storage;

/// <summary>A preference store kept in memory only, for tests; <see cref="Save"/> just clears the dirty mark.</summary>
public class MemoryPreferenceStore : PreferenceStore
{
    // One entry: ints and float bits share a slot, so a typed set or get boxes nothing.
    private readonly record struct Entry(PreferenceKind Kind, int Bits, string? Text);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public override IReadOnlyList<string> Keys => _order;

    public override bool HasKey(string key) => key != null && _entries.ContainsKey(Stored(key));

    public override PreferenceKind? KindOf(string key) => key != null && _entries.TryGetValue(Stored(key), out var e) ? e.Kind : null;

    public override int GetInt(string key, int defaultValue = 0) =>
        key != null && _entries.TryGetValue(Stored(key), out var e) && e.Kind == PreferenceKind.Int ? e.Bits : defaultValue;

    public override float GetFloat(string key, float defaultValue = 0f) =>
        key != null && _entries.TryGetValue(Stored(key), out var e) && e.Kind == PreferenceKind.Float ? BitConverter.Int32BitsToSingle(e.Bits) : defaultValue;

    public override string GetString(string key, string defaultValue = "") =>
        key != null && _entries.TryGetValue(Stored(key), out var e) && e.Kind == PreferenceKind.String ? e.Text! : defaultValue;

    public override void SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Int, value, null));

    // Compared by bits, so -0 over 0 is a change and the stored bits are the ones set.
    public override void SetFloat(string key, float value) => Set(key, new Entry(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null));

    public override void SetString(string key, string value) => Set(key, new Entry(PreferenceKind.String, 0, Stored(value ?? "")));

    public override void DeleteKey(string key)
    {
        if (key == null)
        {
            return;
        }
        key = Stored(key);
        if (_entries.Remove(key))
        {
            _order.Remove(key);
            OnChanged();
        }
    }

    /// <summary>A key or text as the store keeps it; a store whose stored form cannot hold every text changes it here.</summary>
    protected virtual string Stored(string text) => text;

    public override void DeleteAll()
    {
        _entries.Clear();
        _order.Clear();
        OnChanged();
    }

    public override void Save() => IsDirty = false;

    /// <summary>Every entry in insertion order (for writers of a stored form).</summary>
    protected IEnumerable<(string Key, PreferenceKind Kind, object Value)> Entries()
    {
        foreach (var key in _order)
        {
            var e = _entries[key];
            yield return (key, e.Kind, e.Kind switch
            {
                PreferenceKind.Int => e.Bits,
                PreferenceKind.Float => BitConverter.Int32BitsToSingle(e.Bits),
                _ => e.Text!,
            });
        }
    }

    /// <summary>Replaces every entry without raising change events (for readers of a stored form).</summary>
    protected void Load(IEnumerable<(string Key, PreferenceKind Kind, object Value)> entries)
    {
        _entries.Clear();
        _order.Clear();
        foreach (var (key, kind, value) in entries)
        {
            if (_entries.ContainsKey(key))
            {
                _order.Remove(key);
            }
            _entries[key] = kind switch
            {
                PreferenceKind.Int => new Entry(kind, (int)value, null),
                PreferenceKind.Float => new Entry(kind, BitConverter.SingleToInt32Bits((float)value), null),
                _ => new Entry(kind, 0, (string)value),
            };
            _order.Add(key);
        }
        IsDirty = false;
    }

    private void Set(string key, Entry entry)
    {
        CheckKey(key);
        key = Stored(key);
        if (_entries.TryGetValue(key, out var old))
        {
            if (old == entry)
            {
                return;
            }
            _entries[key] = entry;
        }
        else
        {
            _entries[key] = entry;
            _order.Add(key);
        }
        OnChanged();
    }
}
