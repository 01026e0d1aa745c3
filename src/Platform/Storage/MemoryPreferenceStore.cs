namespace Platform;

/// <summary>A preference store kept in memory only, for tests; <see cref="Save"/> just clears the dirty mark.</summary>
public class MemoryPreferenceStore : PreferenceStore
{
    private readonly Dictionary<string, (PreferenceKind Kind, object Value)> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public override IReadOnlyList<string> Keys => _order;

    public override bool HasKey(string key) => key != null && _entries.ContainsKey(key);

    public override PreferenceKind? KindOf(string key) => key != null && _entries.TryGetValue(key, out var e) ? e.Kind : null;

    public override int GetInt(string key, int defaultValue = 0) =>
        key != null && _entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? (int)e.Value : defaultValue;

    public override float GetFloat(string key, float defaultValue = 0f) =>
        key != null && _entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? (float)e.Value : defaultValue;

    public override string GetString(string key, string defaultValue = "") =>
        key != null && _entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String ? (string)e.Value : defaultValue;

    public override void SetInt(string key, int value) => Set(key, PreferenceKind.Int, value);

    public override void SetFloat(string key, float value) => Set(key, PreferenceKind.Float, value);

    public override void SetString(string key, string value) => Set(key, PreferenceKind.String, value ?? "");

    public override void DeleteKey(string key)
    {
        if (key != null && _entries.Remove(key))
        {
            _order.Remove(key);
            OnChanged();
        }
    }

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
            yield return (key, e.Kind, e.Value);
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
            _entries[key] = (kind, value);
            _order.Add(key);
        }
        IsDirty = false;
    }

    private void Set(string key, PreferenceKind kind, object value)
    {
        CheckKey(key);
        if (_entries.TryGetValue(key, out var old))
        {
            if (old.Kind == kind && Equals(old.Value, value))
            {
                return;
            }
            _entries[key] = (kind, value);
        }
        else
        {
            _entries[key] = (kind, value);
            _order.Add(key);
        }
        OnChanged();
    }
}
