namespace VelmoEngine.SaveData;

/// <summary>
/// A saved value bound to one key, read lazily and cached; it reads and writes through the given accessors, as a rule
/// the matching getter and setter of <see cref="SaveDataFacade"/> or of a group. A value type: a copy has its own cache.
/// </summary>
public struct SaveDataValue<T>
{
    public const string LOG_TAG = "[SaveDataValue] ";

    private readonly ISaveDataGroup? _group;
    private CachedKeyValue<T> _cache;

    /// <summary>Bound to a key with a default value; nothing read yet.</summary>
    public SaveDataValue(string key, Func<string, T, T> getValue, Action<string, T> setValue, T defaultValue, ISaveDataGroup? group = null)
    {
        _cache = new CachedKeyValue<T>(key, getValue, setValue, defaultValue, null, default!, false);
        _group = group;
    }

    /// <summary>Starts with the given value cached; nothing is written.</summary>
    public SaveDataValue(T value, string key, Func<string, T, T> getValue, Action<string, T> setValue, T defaultValue, ISaveDataGroup? group = null)
    {
        _cache = new CachedKeyValue<T>(key, getValue, setValue, defaultValue, null, value, true);
        _group = group;
    }

    /// <summary>Bound to a key with a default-value function; nothing read yet.</summary>
    public SaveDataValue(string key, Func<string, T, T> getValue, Action<string, T> setValue, Func<T> getDefaultValue, ISaveDataGroup? group = null)
    {
        _cache = new CachedKeyValue<T>(key, getValue, setValue, default!, getDefaultValue ?? throw new ArgumentNullException(nameof(getDefaultValue)), default!, false);
        _group = group;
    }

    /// <summary>Starts with the given value cached and takes defaults from a function; nothing is written.</summary>
    public SaveDataValue(T value, string key, Func<string, T, T> getValue, Action<string, T> setValue, Func<T> getDefaultValue, ISaveDataGroup? group = null)
    {
        _cache = new CachedKeyValue<T>(key, getValue, setValue, default!, getDefaultValue ?? throw new ArgumentNullException(nameof(getDefaultValue)), value, true);
        _group = group;
    }

    public readonly string _pKey => _cache.Key;

    /// <summary>Whether a value is cached.</summary>
    public readonly bool _pHasValue => _cache.HasValue;

    /// <summary>The default-value function's result when there is one, else the default value.</summary>
    public readonly T _pDefaultValue => _cache.DefaultValue;

    /// <summary>
    /// Reading: the cache, else the stored value when the group (or the facade, without a group) has the key, else the
    /// default; the result is cached. Writing: nothing when the cache holds an equal value, else cached and stored.
    /// </summary>
    public T _pValue
    {
        get
        {
            if (!_cache.HasValue)
            {
                _cache.Load(_group?.HasKey(_cache.Key) ?? SaveDataFacade.HasKey(_cache.Key));
            }
            return _cache.Value;
        }
        set => _cache.Store(value);
    }

    /// <summary>Clears the cache and deletes the key from its group (the facade's without one).</summary>
    public void Delete()
    {
        _cache.Clear();
        if (_group != null)
        {
            _group.DeleteKey(_cache.Key);
        }
        else
        {
            SaveDataFacade.DeleteKey(_cache.Key);
        }
    }
}
