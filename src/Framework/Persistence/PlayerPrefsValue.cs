
namespace VelmoEngine;

/// <summary>
/// A preference value bound to one key, read lazily and cached. A value type: a copy has its own cache.
/// </summary>
public struct PlayerPrefsValue<T>
{
    public const string LOG_TAG = "[PlayerPrefsValue] ";

    private CachedKeyValue<T> _cache;

    /// <summary>Bound to a key with a default value; nothing read yet.</summary>
    public PlayerPrefsValue(string key, Func<string, T, T> getValue, Action<string, T> setValue, T defaultValue)
    {
        _cache = new CachedKeyValue<T>(key, getValue, setValue, defaultValue, null, default!, false);
    }

    /// <summary>Starts with the given value cached; nothing is written.</summary>
    public PlayerPrefsValue(T value, string key, Func<string, T, T> getValue, Action<string, T> setValue, T defaultValue)
    {
        _cache = new CachedKeyValue<T>(key, getValue, setValue, defaultValue, null, value, true);
    }

    /// <summary>Bound to a key with a default-value function; nothing read yet.</summary>
    public PlayerPrefsValue(string key, Func<string, T, T> getValue, Action<string, T> setValue, Func<T> getDefaultValue)
    {
        _cache = new CachedKeyValue<T>(key, getValue, setValue, default!, getDefaultValue ?? throw new ArgumentNullException(nameof(getDefaultValue)), default!, false);
    }

    /// <summary>Starts with the given value cached and takes defaults from a function; nothing is written.</summary>
    public PlayerPrefsValue(T value, string key, Func<string, T, T> getValue, Action<string, T> setValue, Func<T> getDefaultValue)
    {
        _cache = new CachedKeyValue<T>(key, getValue, setValue, default!, getDefaultValue ?? throw new ArgumentNullException(nameof(getDefaultValue)), value, true);
    }

    /// <summary>The key in the preference store.</summary>
    public readonly string _pKey => _cache.Key;

    /// <summary>Whether a value is cached.</summary>
    public readonly bool _pHasValue => _cache.HasValue;

    /// <summary>The default-value function's result when there is one, else the default value.</summary>
    public readonly T _pDefaultValue => _cache.DefaultValue;

    /// <summary>
    /// Reading: the cache, else the stored value (the default when the store lacks the key), then cached.
    /// Writing: nothing when the cache already holds an equal value, else cached and stored.
    /// </summary>
    public T _pValue
    {
        get
        {
            if (!_cache.HasValue)
            {
                _cache.Load(Store().HasKey(_cache.Key));
            }
            return _cache.Value;
        }
        set => _cache.Store(value);
    }

    /// <summary>Clears the cache and deletes the key straight from the store (untracked).</summary>
    public void Delete()
    {
        _cache.Clear();
        Store().DeleteKey(_cache.Key);
    }

    private static PreferenceStore Store() =>
        Engine.Current?.Prefs ?? throw new InvalidOperationException("No engine runs on this thread.");
}
