using System.Numerics;

/// <summary>
/// The places taken at the chest: the squad's list, in the order they were taken, and a grid of cells one member wide
/// over it, so that whether a place is clear is found among the few places nearby instead of all of them. The grid
/// follows the list: places added to it are taken in, and a list cleared or cut short is indexed afresh.
/// </summary>
internal sealed class TakenSpots
{
    private readonly List<Vector3> _spots;
    private readonly float _width;
    private readonly Dictionary<long, int> _firstInCell = new();
    private readonly List<int> _nextInCell = new();

    /// <summary>Keeps a grid over <paramref name="spots"/>: a place is clear when no taken one is nearer than <paramref name="width"/>.</summary>
    public TakenSpots(List<Vector3> spots, float width)
    {
        ArgumentNullException.ThrowIfNull(spots);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        _spots = spots;
        _width = width;
    }

    /// <summary>Makes room for <paramref name="count"/> places, so that taking them later grows nothing.</summary>
    public void Reserve(int count)
    {
        _firstInCell.EnsureCapacity(count);
        _nextInCell.EnsureCapacity(count);
        _spots.EnsureCapacity(count);
    }

    /// <summary>Whether no taken place is nearer than the width to <paramref name="spot"/>, across the ground (height left out).</summary>
    public bool IsClear(Vector3 spot)
    {
        Follow();
        var cx = Cell(spot.X);
        var cz = Cell(spot.Z);
        var limit = _width * _width;
        for (var x = cx - 1; x <= cx + 1; x++)
        {
            for (var z = cz - 1; z <= cz + 1; z++)
            {
                if (!_firstInCell.TryGetValue(Key(x, z), out var i))
                {
                    continue;
                }
                for (; i >= 0; i = _nextInCell[i])
                {
                    var other = _spots[i];
                    var dx = other.X - spot.X;
                    var dz = other.Z - spot.Z;
                    if (dx * dx + dz * dz < limit)
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    /// <summary>Frees every place.</summary>
    public void Clear()
    {
        _spots.Clear();
        _firstInCell.Clear();
        _nextInCell.Clear();
    }

    /// <summary>Takes a place: it goes at the end of the list.</summary>
    public void Add(Vector3 spot)
    {
        _spots.Add(spot);
        Follow();
    }

    /// <summary>Takes into the grid the places added to the list since; starts over when the list lost places.</summary>
    private void Follow()
    {
        if (_nextInCell.Count > _spots.Count)
        {
            _firstInCell.Clear();
            _nextInCell.Clear();
        }
        for (var i = _nextInCell.Count; i < _spots.Count; i++)
        {
            var key = Key(Cell(_spots[i].X), Cell(_spots[i].Z));
            _nextInCell.Add(_firstInCell.TryGetValue(key, out var first) ? first : -1);
            _firstInCell[key] = i;
        }
    }

    private int Cell(float v) => (int)MathF.Floor(v / _width);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
