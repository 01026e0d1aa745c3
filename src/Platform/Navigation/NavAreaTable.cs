namespace Platform.Navigation;

/// <summary>
/// The named navigation areas of one engine: each name is an area index 0 to 31 whose bit
/// (<c>1 &lt;&lt; index</c>) agents allow in their area mask. "Walkable" (0), "Not Walkable" (1) and "Death" (2) are
/// defined from the start; "Not Walkable" marks ground that no agent may enter.
/// </summary>
public sealed class NavAreaTable
{
    /// <summary>Most areas a map can tell apart.</summary>
    public const int MaxAreas = 32;

    /// <summary>The area of ordinary ground.</summary>
    public const string Walkable = "Walkable";

    /// <summary>The area that removes the ground under it from the map.</summary>
    public const string NotWalkable = "Not Walkable";

    /// <summary>The area over holes and other deadly ground.</summary>
    public const string Death = "Death";

    private readonly string?[] _names = new string?[MaxAreas];
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public NavAreaTable()
    {
        Define(Walkable);
        Define(NotWalkable);
        Define(Death);
    }

    /// <summary>Number of areas defined.</summary>
    public int Count => _index.Count;

    /// <summary>The index of a named area, or -1 if no area has that name.</summary>
    public int GetAreaFromName(string name) => name != null && _index.TryGetValue(name, out var i) ? i : -1;

    /// <summary>The mask bit of a named area, or 0 if no area has that name.</summary>
    public int GetAreaMask(string name)
    {
        var i = GetAreaFromName(name);
        return i < 0 ? 0 : 1 << i;
    }

    /// <summary>The name of an area index, or null for an index no area uses.</summary>
    public string? GetName(int area) => (uint)area < MaxAreas ? _names[area] : null;

    /// <summary>Defines a named area (or finds the one of that name) and returns its index.</summary>
    /// <exception cref="InvalidOperationException">All 32 areas are taken.</exception>
    public int Define(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_index.TryGetValue(name, out var existing))
        {
            return existing;
        }
        var free = Array.IndexOf(_names, null);
        if (free < 0)
        {
            throw new InvalidOperationException($"Cannot define the navigation area [{name}]: all {MaxAreas} areas are in use.");
        }
        _names[free] = name;
        _index[name] = free;
        return free;
    }

    /// <summary>The defined names, quoted and comma-separated, for messages.</summary>
    internal string Describe() => string.Join(", ", _names.Where(n => n != null).Select(n => "\"" + n + "\""));
}
