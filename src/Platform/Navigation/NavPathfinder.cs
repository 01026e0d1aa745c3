using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Shortest paths over the cells of a <see cref="NavMap"/> (eight neighbours, no corner cutting), found with a bounded
/// A* search into reused arrays and straightened into a few corners. A start on forbidden ground may cross forbidden
/// cells, at a high cost, to leave it.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;
    private const float LeavingCost = 8f;
    private const int GoalSearchRadius = 8;

    private static readonly int[] NeighbourColumns = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] NeighbourRows = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly NavMap _map;
    private float[] _cost = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int[] _path = [];
    private int _search;

    // Binary min-heap of open cells by estimated total cost; stale entries are skipped when popped.
    private readonly int[] _heapCell;
    private readonly float[] _heapKey;
    private int _heapCount;

    public NavPathfinder(NavMap map, int maxExpansions)
    {
        _map = map;
        MaxExpansions = maxExpansions;
        _heapCell = new int[maxExpansions * 8 + 16];
        _heapKey = new float[maxExpansions * 8 + 16];
    }

    /// <summary>Most cells one search expands before it settles for the closest cell it reached.</summary>
    public int MaxExpansions { get; }

    /// <summary>Cells expanded by the last search.</summary>
    public int LastExpansions { get; private set; }

    /// <summary>Sizes the scratch arrays to the map's current bake.</summary>
    private void Fit()
    {
        var cells = _map.Columns * _map.Rows;
        if (_cost.Length != cells)
        {
            _cost = new float[cells];
            _parent = new int[cells];
            _seen = new int[cells];
            _closed = new int[cells];
            _path = new int[cells];
            _search = 0;
        }
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> towards <paramref name="to"/> for an area mask and writes up to
    /// <c>corners.Length</c> corners (the last is the destination when it is reached in a straight line). Returns the
    /// number of corners, 0 when there is no way to get any closer.
    /// </summary>
    public int FindPath(Vector2 from, Vector2 to, int mask, Span<Vector2> corners)
    {
        LastExpansions = 0;
        Fit();
        var start = _map.CellIndex(from.X, from.Y);
        if (start < 0 || corners.Length == 0)
        {
            return 0;
        }
        var goal = NearestAllowed(_map.CellIndex(to.X, to.Y), to, mask);
        var leaving = !_map.Allowed(start, mask);
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        var columns = _map.Columns;
        var rows = _map.Rows;
        var goalCol = goal >= 0 ? goal % columns : 0;
        var goalRow = goal >= 0 ? goal / columns : 0;

        _heapCount = 0;
        _cost[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _search;
        Push(start, Heuristic(start, goalCol, goalRow, columns, goal));
        var best = start;
        var bestH = Heuristic(start, goalCol, goalRow, columns, goal);
        var expansions = 0;
        while (_heapCount > 0 && expansions < MaxExpansions)
        {
            var cell = Pop();
            if (_closed[cell] == _search)
            {
                continue;
            }
            _closed[cell] = _search;
            expansions++;
            var h = Heuristic(cell, goalCol, goalRow, columns, goal);
            if (h < bestH)
            {
                bestH = h;
                best = cell;
            }
            if (cell == goal)
            {
                break;
            }
            var row = cell / columns;
            var col = cell - row * columns;
            for (var k = 0; k < 8; k++)
            {
                var nc = col + NeighbourColumns[k];
                var nr = row + NeighbourRows[k];
                if ((uint)nc >= (uint)columns || (uint)nr >= (uint)rows)
                {
                    continue;
                }
                var next = nr * columns + nc;
                var step = k < 4 ? 1f : Diagonal;
                if (!Passable(next, mask, leaving, ref step))
                {
                    continue;
                }
                if (k >= 4)
                {
                    // No cutting corners: both orthogonal neighbours must be passable too.
                    var ignore = 0f;
                    if (!Passable(row * columns + nc, mask, leaving, ref ignore) || !Passable(nr * columns + col, mask, leaving, ref ignore))
                    {
                        continue;
                    }
                }
                var cost = _cost[cell] + step;
                if (_seen[next] == _search && cost >= _cost[next])
                {
                    continue;
                }
                if (_closed[next] == _search || _heapCount >= _heapCell.Length)
                {
                    continue;
                }
                _seen[next] = _search;
                _cost[next] = cost;
                _parent[next] = cell;
                Push(next, cost + Heuristic(next, goalCol, goalRow, columns, goal));
            }
        }
        LastExpansions = expansions;
        if (best == start && goal != start)
        {
            return 0;
        }

        // Cells from start to the best cell reached.
        var length = 0;
        for (var c = best; c >= 0; c = _parent[c])
        {
            _path[length++] = c;
        }
        Array.Reverse(_path, 0, length);
        return Straighten(from, to, best == goal && goal >= 0, length, mask, corners);
    }

    /// <summary>Turns the cell path into corners: from each corner, the farthest cell still in a clear straight line.</summary>
    private int Straighten(Vector2 from, Vector2 to, bool reachedGoal, int length, int mask, Span<Vector2> corners)
    {
        var count = 0;
        var anchor = from;
        var index = 1;
        while (index < length && count < corners.Length)
        {
            var far = index;
            while (far + 1 < length)
            {
                var c = _map.CellCentre(_path[far + 1]);
                if (!_map.LineClear(anchor.X, anchor.Y, c.X, c.Y, mask))
                {
                    break;
                }
                far++;
            }
            anchor = _map.CellCentre(_path[far]);
            corners[count++] = anchor;
            index = far + 1;
        }
        if (reachedGoal)
        {
            if (count > 0 && _map.LineClear(count > 1 ? corners[count - 2].X : from.X, count > 1 ? corners[count - 2].Y : from.Y, to.X, to.Y, mask))
            {
                corners[count - 1] = to;
            }
            else if (count < corners.Length)
            {
                corners[count++] = to;
            }
        }
        return count;
    }

    private bool Passable(int cell, int mask, bool leaving, ref float step)
    {
        if (_map.Allowed(cell, mask))
        {
            return true;
        }
        if (leaving)
        {
            step *= LeavingCost;
            return true;
        }
        return false;
    }

    /// <summary>The goal cell itself when allowed, else the allowed cell nearest to the point within a few cells, else -1.</summary>
    private int NearestAllowed(int cell, Vector2 point, int mask)
    {
        if (cell >= 0 && _map.Allowed(cell, mask))
        {
            return cell;
        }
        var col = _map.ColumnOf(point.X);
        var row = _map.RowOf(point.Y);
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var radius = 1; radius <= GoalSearchRadius && best < 0; radius++)
        {
            for (var r = row - radius; r <= row + radius; r++)
            {
                for (var c = col - radius; c <= col + radius; c++)
                {
                    if (Math.Max(Math.Abs(r - row), Math.Abs(c - col)) != radius ||
                        (uint)c >= (uint)_map.Columns || (uint)r >= (uint)_map.Rows)
                    {
                        continue;
                    }
                    var candidate = r * _map.Columns + c;
                    if (!_map.Allowed(candidate, mask))
                    {
                        continue;
                    }
                    var d = Vector2.DistanceSquared(_map.CellCentre(candidate), point);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = candidate;
                    }
                }
            }
        }
        return best;
    }

    private static float Heuristic(int cell, int goalCol, int goalRow, int columns, int goal)
    {
        if (goal < 0)
        {
            return 0f;
        }
        var row = cell / columns;
        var dx = Math.Abs(cell - row * columns - goalCol);
        var dz = Math.Abs(row - goalRow);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private void Push(int cell, float key)
    {
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
            {
                break;
            }
            _heapCell[i] = _heapCell[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapCell[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heapCell[0];
        var lastCell = _heapCell[--_heapCount];
        var lastKey = _heapKey[_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount)
            {
                break;
            }
            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }
            if (_heapKey[child] >= lastKey)
            {
                break;
            }
            _heapCell[i] = _heapCell[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        if (_heapCount > 0)
        {
            _heapCell[i] = lastCell;
            _heapKey[i] = lastKey;
        }
        return top;
    }
}
