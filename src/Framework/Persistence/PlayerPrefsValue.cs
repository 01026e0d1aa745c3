using Platform;

namespace VelmoEngine;

/// <summary>
/// A preference value bound to one key, read lazily and cached. A value type: a copy has its own cache.
/// </summary>
public struct PlayerPrefsValue<T>
{
    public const string LOG_TAG = "[PlayerPrefsValue] ";

    private readonly string _key;
    private T _value;
    private bool _hasValue;
    private readonly T _defaultValue;
    private readonly Func<T>? _getDefaultValue;
    private readonly Func<string, T, T> _getValue;
    private readonly Action<string, T> _setValue;

    /// <summary>Bound to a key with a default value; nothing read yet.</summary>
    public PlayerPrefsValue(string key, Func<string, T, T> getValue, Action<string, T> setValue, T defaultValue)
        : this(key, getValue, setValue, defaultValue, null, default!, false)
    {
    }

    /// <summary>Starts with the given value cached; nothing is written.</summary>
    public PlayerPrefsValue(T value, string key, Func<string, T, T> getValue, Action<string, T> setValue, T defaultValue)
        : this(key, getValue, setValue, defaultValue, null, value, true)
    {
    }

    /// <summary>Bound to a key with a default-value function; nothing read yet.</summary>
    public PlayerPrefsValue(string key, Func<string, T, T> getValue, Action<string, T> setValue, Func<T> getDefaultValue)
        : this(key, getValue, setValue, default!, getDefaultValue ?? throw new ArgumentNullException(nameof(getDefaultValue)), default!, false)
    {
    }

    /// <summary>Starts with the given value cached and takes defaults from a function; nothing is written.</summary>
    public PlayerPrefsValue(T value, string key, Func<string, T, T> getValue, Action<string, T> setValue, Func<T> getDefaultValue)
        : this(key, getValue, setValue, default!, getDefaultValue ?? throw new ArgumentNullException(nameof(getDefaultValue)), value, true)
    {
    }

    private PlayerPrefsValue(string key, Func<string, T, T> getValue, Action<string, T> setValue, T defaultValue, Func<T>? getDefaultValue, T value, bool hasValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(getValue);
        ArgumentNullException.ThrowIfNull(setValue);
        _key = key;
        _getValue = getValue;
        _setValue = setValue;
        _defaultValue = defaultValue;
        _getDefaultValue = getDefaultValue;
        _value = value;
        _hasValue = hasValue;
    }

    /// <summary>The key in the preference store.</summary>
    public readonly string _pKey => _key;

    /// <summary>Whether a value is cached.</summary>
    public readonly bool _pHasValue => _hasValue;

    /// <summary>The default-value function's result when there is one, else the default value.</summary>
    public readonly T _pDefaultValue => _getDefaultValue != null ? _getDefaultValue() : _defaultValue;

    /// <summary>
    /// Reading: the cache, else the stored value (the default when the store lacks the key), then cached.
    /// Writing: nothing when the cache already holds an equal value, else cached and stored.
    /// </summary>
    public T _pValue
    {
        get
        {
            if (!_hasValue)
            {
                var store = Engine.Current?.Prefs ?? throw new InvalidOperationException("No engine runs on this thread.");
                _value = store.HasKey(_key) ? _getValue(_key, _pDefaultValue) : _pDefaultValue;
                _hasValue = true;
            }
            return _value;
        }
        set
        {
            if (_hasValue && EqualityComparer<T>.Default.Equals(_value, value))
            {
                return;
            }
            _value = value;
            _hasValue = true;
            _setValue(_key, value);
        }
    }

    /// <summary>Clears the cache and deletes the key straight from the store (untracked).</summary>
    public void Delete()
    {
        _value = default!;
        _hasValue = false;
        (Engine.Current?.Prefs ?? throw new InvalidOperationException("No engine runs on this thread.")).DeleteKey(_key);
    }
}
