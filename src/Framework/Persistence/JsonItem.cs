using System.Globalization;

namespace VelmoEngine;

/// <summary>
/// A node of a JSON value tree: an object of named values in document order, an array, or a scalar
/// (string, 32-bit integer, 64-bit integer, double, boolean).
/// </summary>
public sealed class JsonItem
{
    private readonly List<KeyValuePair<string, JsonItem>>? _properties;
    private readonly List<JsonItem>? _elements;
    private readonly object? _scalar;

    private JsonItem(JsonItemKind kind, object? scalar)
    {
        _pKind = kind;
        _scalar = scalar;
        if (kind == JsonItemKind.Object)
        {
            _properties = new List<KeyValuePair<string, JsonItem>>();
        }
        else if (kind == JsonItemKind.Array)
        {
            _elements = new List<JsonItem>();
        }
    }

    /// <summary>What this node holds.</summary>
    public JsonItemKind _pKind { get; }

    /// <summary>A new empty object.</summary>
    public static JsonItem NewObject() => new(JsonItemKind.Object, null);

    /// <summary>A new empty array.</summary>
    public static JsonItem NewArray() => new(JsonItemKind.Array, null);

    public static JsonItem From(string value) => new(JsonItemKind.String, value ?? throw new ArgumentNullException(nameof(value)));

    public static JsonItem From(int value) => new(JsonItemKind.Int, value);

    public static JsonItem From(long value) => new(JsonItemKind.Long, value);

    public static JsonItem From(double value) => new(JsonItemKind.Double, value);

    public static JsonItem From(bool value) => new(JsonItemKind.Boolean, value);

    /// <summary>Properties of an object in document order; empty for any other kind.</summary>
    public IReadOnlyList<KeyValuePair<string, JsonItem>> _pProperties => (IReadOnlyList<KeyValuePair<string, JsonItem>>?)_properties ?? Array.Empty<KeyValuePair<string, JsonItem>>();

    /// <summary>Elements of an array; empty for any other kind.</summary>
    public IReadOnlyList<JsonItem> _pElements => (IReadOnlyList<JsonItem>?)_elements ?? Array.Empty<JsonItem>();

    /// <summary>Number of properties or elements.</summary>
    public int Count => _properties?.Count ?? _elements?.Count ?? 0;

    /// <summary>The value of an object's property, or null when there is none (the last one wins for a repeated name).</summary>
    public JsonItem? this[string name]
    {
        get
        {
            if (_properties == null)
            {
                return null;
            }
            for (var i = _properties.Count - 1; i >= 0; i--)
            {
                if (_properties[i].Key == name)
                {
                    return _properties[i].Value;
                }
            }
            return null;
        }
    }

    /// <summary>An array's element.</summary>
    public JsonItem this[int index] => (_elements ?? throw new InvalidOperationException("Only an array has elements; this is " + _pKind + "."))[index];

    /// <summary>Sets an object's property: replaces the value of an existing name in place, or appends.</summary>
    public void Set(string name, JsonItem value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        var properties = _properties ?? throw new InvalidOperationException("Only an object has properties; this is " + _pKind + ".");
        for (var i = 0; i < properties.Count; i++)
        {
            if (properties[i].Key == name)
            {
                properties[i] = new KeyValuePair<string, JsonItem>(name, value);
                return;
            }
        }
        properties.Add(new KeyValuePair<string, JsonItem>(name, value));
    }

    /// <summary>Appends an element to an array.</summary>
    public void Add(JsonItem value)
    {
        ArgumentNullException.ThrowIfNull(value);
        (_elements ?? throw new InvalidOperationException("Only an array has elements; this is " + _pKind + ".")).Add(value);
    }

    /// <summary>The text of a string node; null for other kinds.</summary>
    public string? AsString => _scalar as string;

    /// <summary>The value of a number node widened to 64-bit integer; null for other kinds and for doubles.</summary>
    public long? AsLong => _scalar switch
    {
        int i => i,
        long l => l,
        _ => null,
    };

    /// <summary>The value of any number node as a double; null for other kinds.</summary>
    public double? AsDouble => _scalar switch
    {
        int i => i,
        long l => l,
        double d => d,
        _ => null,
    };

    /// <summary>The value of a boolean node; null for other kinds.</summary>
    public bool? AsBool => _scalar as bool?;

    /// <summary>The scalar's text in the invariant culture, or the kind for an object or array.</summary>
    public override string ToString() => _scalar switch
    {
        null => _pKind.ToString(),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => _scalar.ToString() ?? "",
    };
}
