using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// The walkable-area map of an engine: a grid of square cells over the ground seen from above, each holding the
/// height of the ground's top and its navigation area, or no area where there is no ground. It is baked from the
/// renderers on the ground layers and the enabled <see cref="NavAreaVolume"/>s, at the first navigation step after
/// a scene loads or unloads and whenever <see cref="Bake"/> is called.
/// </summary>
public sealed partial class NavMap
{
    /// <summary>The area byte of a cell without ground.</summary>
    internal const byte NoArea = 255;

    /// <summary>The layer of the level's ground.</summary>
    public const int DefaultGroundLayer = 9;

    private readonly Engine _engine;
    private readonly NavigationSystem _system;
    private byte[] _area = [];
    private float[] _height = [];
    private float _cellSize = 0.25f;
    private float _inverseCell = 4f;

    internal NavMap(Engine engine, NavigationSystem system)
    {
        _engine = engine;
        _system = system;
    }

    /// <summary>Side of a cell in world units, used by the next bake; above 0.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A navigation cell size is a positive length.");
            }
            _cellSize = value;
            IsDirty = true;
        }
    }

    /// <summary>Layers whose renderers count as ground, as a bit mask; layer 9 by default.</summary>
    public int GroundLayerMask { get; set; } = 1 << DefaultGroundLayer;

    /// <summary>Whether the map waits for a bake (after a scene change, a volume change or a new setting).</summary>
    public bool IsDirty { get; internal set; } = true;

    /// <summary>How many times the map has been baked.</summary>
    public int BakeCount { get; private set; }

    /// <summary>World x of the grid's left edge.</summary>
    public float OriginX { get; private set; }

    /// <summary>World z of the grid's near edge.</summary>
    public float OriginZ { get; private set; }

    /// <summary>Cells across (along x).</summary>
    public int Columns { get; private set; }

    /// <summary>Cells along (along z).</summary>
    public int Rows { get; private set; }

    /// <summary>Side of a cell of the current bake.</summary>
    public float BakedCellSize { get; private set; } = 0.25f;

    /// <summary>Number of cells with an area.</summary>
    public int WalkableCellCount { get; private set; }

    /// <summary>The area index at a world point, or -1 where there is no ground or the point is off the map.</summary>
    public int AreaAt(Vector3 position)
    {
        var cell = CellIndex(position.X, position.Z);
        return cell < 0 || _area[cell] == NoArea ? -1 : _area[cell];
    }

    /// <summary>The ground height at a world point; false where there is no ground or the point is off the map.</summary>
    public bool TryGetHeight(Vector3 position, out float height)
    {
        var cell = CellIndex(position.X, position.Z);
        if (cell < 0 || _area[cell] == NoArea)
        {
            height = 0f;
            return false;
        }
        height = _height[cell];
        return true;
    }

    /// <summary>Whether an agent with <paramref name="areaMask"/> may stand at a world point.</summary>
    public bool IsAllowed(Vector3 position, int areaMask) => Allowed(CellIndex(position.X, position.Z), areaMask);

    /// <summary>The cell under a world point, or -1 off the map.</summary>
    internal int CellIndex(float x, float z)
    {
        var fx = (x - OriginX) * _inverseCell;
        var fz = (z - OriginZ) * _inverseCell;
        if (!(fx >= 0f) || !(fz >= 0f))
        {
            return -1;
        }
        var col = (int)fx;
        var row = (int)fz;
        return col >= Columns || row >= Rows ? -1 : row * Columns + col;
    }

    internal bool Allowed(int cell, int mask)
    {
        if (cell < 0)
        {
            return false;
        }
        var area = _area[cell];
        return area != NoArea && (mask & (1 << area)) != 0;
    }

    internal float HeightOf(int cell) => _height[cell];

    internal bool HasGround(int cell) => cell >= 0 && _area[cell] != NoArea;

    internal int ColumnOf(float x) => (int)MathF.Floor((x - OriginX) * _inverseCell);

    internal int RowOf(float z) => (int)MathF.Floor((z - OriginZ) * _inverseCell);

    internal Vector2 CellCentre(int cell)
    {
        var row = cell / Columns;
        var col = cell - row * Columns;
        return new Vector2(OriginX + (col + 0.5f) * BakedCellSize, OriginZ + (row + 0.5f) * BakedCellSize);
    }

    /// <summary>
    /// Whether the straight line from a to b (on the ground plane) crosses only cells the mask allows. Forbidden cells
    /// at its start do not count: an agent may leave the cell it is in.
    /// </summary>
    internal bool LineClear(float ax, float az, float bx, float bz, int mask)
    {
        if (Columns == 0)
        {
            return false;
        }
        // Grid traversal of every cell the segment touches.
        var gx = (ax - OriginX) * _inverseCell;
        var gz = (az - OriginZ) * _inverseCell;
        var ex = (bx - OriginX) * _inverseCell;
        var ez = (bz - OriginZ) * _inverseCell;
        var col = (int)MathF.Floor(gx);
        var row = (int)MathF.Floor(gz);
        var endCol = (int)MathF.Floor(ex);
        var endRow = (int)MathF.Floor(ez);
        var dx = ex - gx;
        var dz = ez - gz;
        var stepCol = dx > 0 ? 1 : -1;
        var stepRow = dz > 0 ? 1 : -1;
        var tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = dx != 0 ? (dx > 0 ? col + 1 - gx : gx - col) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = dz != 0 ? (dz > 0 ? row + 1 - gz : gz - row) * tDeltaZ : float.PositiveInfinity;
        var leaving = true;
        var limit = Math.Abs(endCol - col) + Math.Abs(endRow - row) + 1;
        for (var i = 0; i < limit; i++)
        {
            var ok = (uint)col < (uint)Columns && (uint)row < (uint)Rows && Allowed(row * Columns + col, mask);
            if (ok)
            {
                leaving = false;
            }
            else if (!leaving)
            {
                return false;
            }
            if (col == endCol && row == endRow)
            {
                return !leaving;
            }
            if (tMaxX < tMaxZ)
            {
                tMaxX += tDeltaX;
                col += stepCol;
            }
            else
            {
                tMaxZ += tDeltaZ;
                row += stepRow;
            }
        }
        return !leaving;
    }

    /// <summary>Marks the map for a bake at the next navigation step.</summary>
    public void MarkDirty() => IsDirty = true;

    /// <summary>Bakes the map now if it waits for a bake.</summary>
    public void EnsureBaked()
    {
        if (IsDirty)
        {
            Bake();
        }
    }
}
