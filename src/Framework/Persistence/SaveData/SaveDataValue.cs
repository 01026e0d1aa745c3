namespace VelmoEngine.SaveData;

/// <summary>
/// A saved value bound to one key, read lazily and cached; it reads and writes through the given accessors, as a rule
/// the matching getter and setter of <see cref="SaveDataFacade"/> or of a group. A value type: a copy has its own cache.
/// </summary>
public struct SaveDataValue<T>
{
    public const string LOG_TAG = "[SaveDataValue] ";

    private readonly ISaveDataGroup? _group;
    private T _value;
    private bool _hasValue;
    private readonly T _defaultValue;
    private readonly Func<T>? _getDefaultValue;
    private readonly string _key;
    private readonly Func<string, T, T> _getValue;
    private readonly Action<string, T> _setValue;

    /// <summary>Bound to a key with a default value; nothing read yet.</summary>
    public SaveDataValue(string key, Func<string, T, T> getValue, Action<string, T> setValue, T defaultValue, ISaveDataGroup? group = null)
        : this(key, getValue, setValue, defaultValue, null, default!, false, group)
    {
    }

    /// <summary>Starts with the given value cached; nothing is written.</summary>
    public SaveDataValue(T value, string key, Func<string, T, T> getValue, Action<string, T> setValue, T defaultValue, ISaveDataGroup? group = null)
        : this(key, getValue, setValue, defaultValue, null, value, true, group)
    {
    }

    /// <summary>Bound to a key with a default-value function; nothing read yet.</summary>
    public SaveDataValue(string key, Func<string, T, T> getValue, Action<string, T> setValue, Func<T> getDefaultValue, ISaveDataGroup? group = null)
        : this(key, getValue, setValue, default!, getDefaultValue ?? throw new ArgumentNullException(nameof(getDefaultValue)), default!, false, group)
    {
    }

    /// <summary>Starts with the given value cached and takes defaults from a function; nothing is written.</summary>
    public SaveDataValue(T value, string key, Func<string, T, T> getValue, Action<string, T> setValue, Func<T> getDefaultValue, ISaveDataGroup? group = null)
        : this(key, getValue, setValue, default!, getDefaultValue ?? throw new ArgumentNullException(nameof(getDefaultValue)), value, true, group)
    {
    }

    private SaveDataValue(string key, Func<string, T, T> getValue, Action<string, T> setValue, T defaultValue, Func<T>? getDefaultValue, T value, bool hasValue, ISaveDataGroup? group)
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
        _group = group;
    }

    public readonly string _pKey => _key;

    /// <summary>Whether a value is cached.</summary>
    public readonly bool _pHasValue => _hasValue;

    /// <summary>The default-value function's result when there is one, else the default value.</summary>
    public readonly T _pDefaultValue => _getDefaultValue != null ? _getDefaultValue() : _defaultValue;

    /// <summary>
    /// Reading: the cache, else the stored value when the group (or the facade, without a group) has the key, else the
    /// default; the result is cached. Writing: nothing when the cache holds an equal value, else cached and stored.
    /// </summary>
    public T _pValue
    {
        get
        {
            if (!_hasValue)
            {
                var stored = _group?.HasKey(_key) ?? SaveDataFacade.HasKey(_key);
                _value = stored ? _getValue(_key, _pDefaultValue) : _pDefaultValue;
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

    /// <summary>Clears the cache and deletes the key from its group (the facade's without one).</summary>
    public void Delete()
    {
        _value = default!;
        _hasValue = false;
        if (_group != null)
        {
            _group.DeleteKey(_key);
        }
        else
        {
            SaveDataFacade.DeleteKey(_key);
        }
    }
}
