namespace Platform.Storage;

/// <summary>Kind of a preference entry.</summary>
public enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>
/// Named entries holding a 32-bit integer, a 32-bit float or a string, kept in insertion order.
/// A get of a missing entry, or of an entry of another kind, gives the caller's default.
/// </summary>
public abstract class PreferenceStore
{
    /// <summary>Raised after any entry changes (set, delete, delete-all).</summary>
    public event Action? Changed;

    /// <summary>Whether there are changes not yet written.</summary>
    public bool IsDirty { get; protected set; }

    public abstract bool HasKey(string key);

    public abstract PreferenceKind? KindOf(string key);

    public abstract int GetInt(string key, int defaultValue = 0);

    public abstract float GetFloat(string key, float defaultValue = 0f);

    public abstract string GetString(string key, string defaultValue = "");

    public abstract void SetInt(string key, int value);

    public abstract void SetFloat(string key, float value);

    public abstract void SetString(string key, string value);

    public abstract void DeleteKey(string key);

    public abstract void DeleteAll();

    /// <summary>Every key in insertion order.</summary>
    public abstract IReadOnlyList<string> Keys { get; }

    /// <summary>Writes pending changes now.</summary>
    public abstract void Save();

    /// <summary>Writes pending changes if there are any (the engine calls this once per frame and on pause, focus loss and quit).</summary>
    public void Flush()
    {
        if (IsDirty)
        {
            Save();
        }
    }

    protected void OnChanged()
    {
        IsDirty = true;
        Changed?.Invoke();
    }

    protected static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
    }
}
