/*
 * Builds the navigation grid by dropping one vertical ray per cell centre onto each ground shape
 * and volume near it. Bake first measures the bounds with Extend and sizes the grid. It then lets
 * RasterizeGround and RasterizeVolume write the shared _area and _height arrays through
 * ForCellsIn. That walk reads the origin, cell size and column count, so these must be set before
 * rasterizing starts. CastDown moves each ray into the shape's own space, where the Hit methods
 * return a distance, or infinity for a miss.
 */
using System.Numerics;

namespace Platform.Navigation;

public sealed partial class NavMap
{
    /// <summary>Most cells a bake makes; a larger ground is baked with coarser cells.</summary>
    public const int MaxCells = 1 << 22;

    /// <summary>
    /// Bakes the map now: every cell whose centre lies over a ground renderer (a mesh renderer, enabled, on a layer of
    /// <see cref="GroundLayerMask"/>) gets the height of the topmost ground there and the area "Walkable"; then each
    /// enabled area volume, in the order they were enabled, gives the cells under it its area (keeping the ground's
    /// height, or taking the volume's top where there is no ground); "Not Walkable" removes them.
    /// </summary>
    public void Bake()
    {
        // Cleared up front so that the early return for an empty level also counts as a bake;
        // otherwise EnsureBaked would repeat it on every call.
        IsDirty = false;
        BakeCount++;
        var renderers = _engine.RenderRegistry.Renderers;
        var volumes = _system.Volumes;

        // Inverted infinite bounds mean "nothing yet": the first corner replaces both ends. In
        // these vectors Y holds world z.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < renderers.Length; i++)
        {
            if (IsGround(renderers[i], out var mesh))
            {
                Extend(renderers[i].Transform.LocalToWorld, LocalHalfExtents(mesh), ref min, ref max, out _, out _);
            }
        }
        // Volumes widen the grid too, because they can create walkable cells where there is no
        // ground.
        for (var i = 0; i < volumes.Count; i++)
        {
            Extend(volumes[i].BoxToWorld, new Vector3(0.5f), ref min, ref max, out _, out _);
        }
        // The negated comparisons catch bounds that nothing has extended and also NaN. With
        // Columns at 0, CellIndex gives -1 everywhere and LineClear gives false.
        if (!(min.X <= max.X) || !(min.Y <= max.Y))
        {
            Columns = 0;
            Rows = 0;
            WalkableCellCount = 0;
            _area = [];
            _height = [];
            return;
        }

        var cell = _cellSize;
        long columns, rows;
        while (true)
        {
            // The 2 extra cells leave an empty margin of one cell on each side. Ground from -5 to
            // 5 with cells of 0.25 gives 40 + 2 = 42 columns starting at -5.25. The counts are
            // long so that their product cannot wrap before the limit is checked.
            columns = (long)MathF.Ceiling((max.X - min.X) / cell) + 2;
            rows = (long)MathF.Ceiling((max.Y - min.Y) / cell) + 2;
            if (columns * rows <= MaxCells)
            {
                break;
            }
            // Doubling the side cuts the cells to about a quarter. Ground of 1000 x 1000 needs
            // 4002 x 4002 cells at 0.25, which is too many, but 2002 x 2002 at 0.5 fits. _cellSize
            // itself is kept, so the next bake tries the requested size again.
            cell *= 2f;
        }
        if (cell != _cellSize)
        {
            _engine.Log.Warning($"[NavMap] The ground spans [{max.X - min.X:0.#} x {max.Y - min.Y:0.#}] units; baked with cells of [{cell}] instead of [{_cellSize}].");
        }
        BakedCellSize = cell;
        _inverseCell = 1f / cell;
        OriginX = min.X - cell;
        OriginZ = min.Y - cell;
        Columns = (int)columns;
        Rows = (int)rows;
        var count = Columns * Rows;
        // Arrays of the right length are reused, so the fills below must wipe the previous bake.
        if (_area.Length != count)
        {
            _area = new byte[count];
            _height = new float[count];
        }
        Array.Fill(_area, NoArea);
        // Negative infinity lets the first surface found in a cell win the height comparison in
        // RasterizeGround.
        Array.Fill(_height, float.NegativeInfinity);

        var walkable = (byte)_system.Areas.GetAreaFromName(NavAreaTable.Walkable);
        for (var i = 0; i < renderers.Length; i++)
        {
            if (IsGround(renderers[i], out var mesh))
            {
                RasterizeGround(renderers[i].Transform.LocalToWorld, mesh, walkable);
            }
        }
        // Volumes come after all ground because they overwrite areas and need to know whether a
        // cell has ground. Where volumes overlap, the later one wins.
        for (var i = 0; i < volumes.Count; i++)
        {
            RasterizeVolume(volumes[i]);
        }
        // Counted at the end, since volumes both add and remove cells.
        var walkableCells = 0;
        for (var i = 0; i < count; i++)
        {
            if (_area[i] != NoArea)
            {
                walkableCells++;
            }
        }
        WalkableCellCount = walkableCells;
    }

    /// <summary>
    /// The mesh is meaningful only when the result is true; renderers that are not mesh renderers
    /// never count as ground.
    /// </summary>
    private bool IsGround(Renderer renderer, out PrimitiveMesh mesh)
    {
        if (renderer is MeshRenderer meshRenderer && (GroundLayerMask & (1 << renderer.SceneObject.Layer)) != 0)
        {
            mesh = meshRenderer.Mesh;
            return true;
        }
        mesh = default;
        return false;
    }

    /// <summary>
    /// These boxes must enclose the shapes CastDown tests, or cells near a shape's rim would never
    /// be visited. Box and sphere both fit the unit cube.
    /// </summary>
    private static Vector3 LocalHalfExtents(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Plane => new Vector3(5f, 0f, 5f),
        PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder => new Vector3(0.5f, 1f, 0.5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>Grows the ground-plane bounds by a local box placed by a matrix; gives the box's world height span.</summary>
    private static void Extend(Matrix4x4 world, Vector3 half, ref Vector2 min, ref Vector2 max, out float low, out float high)
    {
        low = float.PositiveInfinity;
        high = float.NegativeInfinity;
        for (var corner = 0; corner < 8; corner++)
        {
            // The three low bits of the corner number pick the signs of x, y and z: corner 5
            // (binary 101) is +x, -y, +z. Taking all eight corners keeps the bounds right for
            // rotated objects.
            var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(local, world);
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
        }
    }

    private void RasterizeGround(Matrix4x4 world, PrimitiveMesh mesh, byte area)
    {
        // A matrix without an inverse, such as one with a zero scale, has no local space to cast
        // in, so the object adds no cells.
        if (!Matrix4x4.Invert(world, out var toLocal))
        {
            return;
        }
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        Extend(world, LocalHalfExtents(mesh), ref min, ref max, out _, out var top);
        // Starting one unit above the highest corner puts the ray's origin outside the shape,
        // which the sphere and cylinder tests need.
        var startY = top + 1f;
        ForCellsIn(min, max, (col, row, x, z) =>
        {
            var t = CastDown(toLocal, new Vector3(x, startY, z), mesh);
            if (float.IsFinite(t))
            {
                var cell = row * Columns + col;
                var y = startY - t;
                // Only a higher surface replaces a cell's height, so the order of the renderers
                // does not matter.
                if (y > _height[cell])
                {
                    _height[cell] = y;
                    _area[cell] = area;
                }
            }
        });
    }

    private void RasterizeVolume(NavAreaVolume volume)
    {
        // The name is resolved at bake time, so an area has to be defined before the bake that
        // uses it.
        var index = _system.Areas.GetAreaFromName(volume.Area);
        if (index < 0)
        {
            _engine.Log.Error($"[NavMap] The area volume [{volume.SceneObject.Path}] names the unknown area [{volume.Area}]; " +
                              $"known areas: {_system.Areas.Describe()}. It is left out of the map.");
            return;
        }
        var remove = volume.Area == NavAreaTable.NotWalkable;
        var world = volume.BoxToWorld;
        if (!Matrix4x4.Invert(world, out var toLocal))
        {
            return;
        }
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        Extend(world, new Vector3(0.5f), ref min, ref max, out _, out var top);
        var startY = top + 1f;
        ForCellsIn(min, max, (col, row, x, z) =>
        {
            var t = CastDown(toLocal, new Vector3(x, startY, z), PrimitiveMesh.Box);
            if (!float.IsFinite(t))
            {
                return;
            }
            var cell = row * Columns + col;
            if (remove)
            {
                // The cell becomes as if it never had ground, so a later volume over it brings it
                // back at that volume's own top.
                _area[cell] = NoArea;
                _height[cell] = float.NegativeInfinity;
                return;
            }
            // Existing ground keeps its height. The two heights are not compared, so ground above
            // the box takes the area as well.
            if (_area[cell] == NoArea)
            {
                _height[cell] = startY - t;
            }
            _area[cell] = (byte)index;
        });
    }

    /// <summary>
    /// Visits the cells the bounds touch, clamped to the grid, so the visitor can index the arrays
    /// directly. A visited centre may still lie outside a rotated shape; the cast decides that.
    /// </summary>
    private void ForCellsIn(Vector2 min, Vector2 max, Action<int, int, float, float> visit)
    {
        var c0 = Math.Max(0, ColumnOf(min.X));
        var c1 = Math.Min(Columns - 1, ColumnOf(max.X));
        var r0 = Math.Max(0, RowOf(min.Y));
        var r1 = Math.Min(Rows - 1, RowOf(max.Y));
        for (var row = r0; row <= r1; row++)
        {
            var z = OriginZ + (row + 0.5f) * BakedCellSize;
            for (var col = c0; col <= c1; col++)
            {
                visit(col, row, OriginX + (col + 0.5f) * BakedCellSize, z);
            }
        }
    }

    /// <summary>World distance down from <paramref name="from"/> to the first surface of a primitive mesh, or infinity.</summary>
    internal static float CastDown(Matrix4x4 toLocal, Vector3 from, PrimitiveMesh mesh)
    {
        var p = Vector3.Transform(from, toLocal);
        // The direction is deliberately not normalised: its local length carries the object's
        // scale, so t stays in world units. For a box scaled to height 2 at y 0, the ray starts at
        // y 2, becomes local 1 with step -0.5, and hits at t = 1, giving world height 1.
        var d = Vector3.TransformNormal(-MathX.Up, toLocal);
        return mesh switch
        {
            PrimitiveMesh.Plane => HitPlane(p, d),
            PrimitiveMesh.Box => HitBox(p, d, new Vector3(0.5f)),
            PrimitiveMesh.Sphere => HitSphere(p, d, Vector3.Zero, 0.5f),
            PrimitiveMesh.Cylinder => HitCylinder(p, d, 1f),
            PrimitiveMesh.Capsule => MathF.Min(HitCylinder(p, d, 0.5f, caps: false),
                MathF.Min(HitSphere(p, d, new Vector3(0f, 0.5f, 0f), 0.5f), HitSphere(p, d, new Vector3(0f, -0.5f, 0f), 0.5f))),
            _ => float.PositiveInfinity,
        };
    }

    private static float HitPlane(Vector3 p, Vector3 d)
    {
        // A plane standing on edge is parallel to the ray and gives no ground. The sign of d.Y is
        // not checked, so either face counts.
        if (MathF.Abs(d.Y) < 1e-9f)
        {
            return float.PositiveInfinity;
        }
        var t = -p.Y / d.Y;
        if (t < 0f)
        {
            return float.PositiveInfinity;
        }
        var hit = p + d * t;
        return MathF.Abs(hit.X) <= 5f && MathF.Abs(hit.Z) <= 5f ? t : float.PositiveInfinity;
    }

    /// <summary>
    /// Intersects the ray's spans between the three pairs of faces. With p.Y 1.5 and d.Y -1 the y
    /// faces give 2 and 1, swapped to the span 1 to 2, so the top is hit at 1.
    /// </summary>
    private static float HitBox(Vector3 p, Vector3 d, Vector3 half)
    {
        // Starting at 0 rules out boxes behind the ray, and a start inside the box returns 0.
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
            var v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            // A ray parallel to this pair of faces is either outside them for good or not limited
            // by them; skipping also avoids dividing by nearly 0.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -h || o > h)
                {
                    return float.PositiveInfinity;
                }
                continue;
            }
            var t1 = (-h - o) / v;
            var t2 = (h - o) / v;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return float.PositiveInfinity;
            }
        }
        return tMin;
    }

    /// <summary>
    /// Solves a*t*t + 2*b*t + c = 0 for the nearer root; a stays in because d need not have length
    /// 1. From 1.5 above the centre with step -1 and radius 0.5, a = 1, b = -1.5, c = 2, so t = 1.5
    /// - 0.5 = 1.
    /// </summary>
    private static float HitSphere(Vector3 p, Vector3 d, Vector3 centre, float radius)
    {
        var m = p - centre;
        var a = Vector3.Dot(d, d);
        var b = Vector3.Dot(m, d);
        var c = Vector3.Dot(m, m) - radius * radius;
        var disc = b * b - a * c;
        if (a < 1e-12f || disc < 0f)
        {
            return float.PositiveInfinity;
        }
        var t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0f ? t : float.PositiveInfinity;
    }

    /// <summary>A cylinder of radius 0.5 along y from -<paramref name="halfHeight"/> to +<paramref name="halfHeight"/>.</summary>
    private static float HitCylinder(Vector3 p, Vector3 d, float halfHeight, bool caps = true)
    {
        var best = float.PositiveInfinity;
        // Side.
        var a = d.X * d.X + d.Z * d.Z;
        // An upright cylinder has a = 0, as the ray runs along its side, and only the caps can be
        // hit. An upright capsule likewise gets its top from the spheres.
        if (a > 1e-12f)
        {
            var b = p.X * d.X + p.Z * d.Z;
            var c = p.X * p.X + p.Z * p.Z - 0.25f;
            var disc = b * b - a * c;
            if (disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                var y = p.Y + d.Y * t;
                // An entry point beyond the ends lies on the endless cylinder only; the ray can
                // then still enter through a cap.
                if (t >= 0f && MathF.Abs(y) <= halfHeight)
                {
                    best = t;
                }
            }
        }
        if (caps && MathF.Abs(d.Y) > 1e-9f)
        {
            // Both ends are tried and the nearer hit kept, so an upside-down cylinder works too.
            for (var side = -1; side <= 1; side += 2)
            {
                var t = (side * halfHeight - p.Y) / d.Y;
                var hit = p + d * t;
                if (t >= 0f && hit.X * hit.X + hit.Z * hit.Z <= 0.25f)
                {
                    best = MathF.Min(best, t);
                }
            }
        }
        return best;
    }
}
