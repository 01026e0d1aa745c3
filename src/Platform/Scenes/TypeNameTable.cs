namespace Platform.Scenes;

/// <summary>Types looked up by full name or, when unambiguous, by short name.</summary>
internal sealed class TypeNameTable
{
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);

    public IReadOnlyCollection<Type> Types => _byFullName.Values;

    public bool Contains(Type type) => _byFullName.TryGetValue(FullName(type), out var known) && known == type;

    /// <summary>Adds a type; false if it was already there.</summary>
    public bool Add(Type type)
    {
        var full = FullName(type);
        if (_byFullName.TryGetValue(full, out var known))
        {
            if (known == type)
            {
                return false;
            }
            throw new ArgumentException($"Another type named [{full}] is already registered (from [{known.Assembly.GetName().Name}]).", nameof(type));
        }
        _byFullName.Add(full, type);
        if (!_byShortName.TryGetValue(type.Name, out var list))
        {
            list = new List<Type>(1);
            _byShortName.Add(type.Name, list);
        }
        list.Add(type);
        return true;
    }

    /// <summary>The type of that full or short name; on failure <paramref name="problem"/> says why.</summary>
    public bool TryFind(string name, out Type type, out string problem)
    {
        if (_byFullName.TryGetValue(name, out type!))
        {
            problem = "";
            return true;
        }
        if (_byShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                problem = "";
                return true;
            }
            problem = $"the name [{name}] is ambiguous; use one of the full names {string.Join(", ", list.Select(t => "[" + FullName(t) + "]"))}";
            return false;
        }
        problem = $"unknown type [{name}]";
        return false;
    }

    // Nested types read as Outer.Inner, as they are written in code.
    private static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');
}
