namespace VelmoEngine;

/// <summary>
/// The cache behind a value bound to one key: the key, its accessors, its default and the cached value.
/// Its owner says where the key is stored; a copy has its own cache.
/// </summary>
internal struct CachedKeyValue<T>
{
    private readonly string _key;
    private T _value;
    private bool _hasValue;
    private readonly T _defaultValue;
    private readonly Func<T>? _getDefaultValue;
    private readonly Func<string, T, T> _getValue;
    private readonly Action<string, T> _setValue;

    public CachedKeyValue(string key, Func<string, T, T> getValue, Action<string, T> setValue, T defaultValue, Func<T>? getDefaultValue, T value, bool hasValue)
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

    public readonly string Key => _key;

    public readonly bool HasValue => _hasValue;

    /// <summary>The default-value function's result when there is one, else the default value.</summary>
    public readonly T DefaultValue => _getDefaultValue != null ? _getDefaultValue() : _defaultValue;

    /// <summary>The cached value; meaningful once <see cref="HasValue"/>.</summary>
    public readonly T Value => _value;

    /// <summary>Caches the stored value when <paramref name="stored"/>, else the default.</summary>
    public void Load(bool stored)
    {
        _value = stored ? _getValue(_key, DefaultValue) : DefaultValue;
        _hasValue = true;
    }

    /// <summary>Nothing when the cache already holds an equal value, else cached and stored.</summary>
    public void Store(T value)
    {
        if (_hasValue && EqualityComparer<T>.Default.Equals(_value, value))
        {
            return;
        }
        _value = value;
        _hasValue = true;
        _setValue(_key, value);
    }

    /// <summary>Forgets the cached value; the store is left to the owner.</summary>
    public void Clear()
    {
        _value = default!;
        _hasValue = false;
    }
}
