namespace Platform.Navigation;

public sealed partial class NavigationSystem
{
    private readonly SpatialHash _hash;

    // The cell itself and the four neighbours ahead of it: each neighbouring pair of cells is visited once.
    private static readonly int[] ForwardX = [0, 1, -1, 0, 1];
    private static readonly int[] ForwardZ = [0, 0, 1, 1, 1];

    /// <summary>
    /// Pushes overlapping agents apart: each pass moves both agents of every overlapping pair half the overlap away
    /// from each other, within the areas their masks allow. The hash is built once per step; agents move by less than
    /// a cell in a step, so their neighbours stay in the cells around the one they were hashed in.
    /// </summary>
    private void Separate(float maxRadius)
    {
        if (_count < 2)
        {
            return;
        }
        var cellSize = MathF.Max(2f * maxRadius, 0.05f);
        _hash.Build(_x, _z, _count, cellSize);
        for (var pass = 0; pass < SeparationPasses; pass++)
        {
            var moved = false;
            for (var i = 0; i < _count; i++)
            {
                var ri = _radius[i];
                var cx = _hash.CellX(i);
                var cz = _hash.CellZ(i);
                for (var k = 0; k < ForwardX.Length; k++)
                {
                    var nx = cx + ForwardX[k];
                    var nz = cz + ForwardZ[k];
                    for (var j = _hash.First(nx, nz); j >= 0; j = _hash.Next(j))
                    {
                        // A bucket may also hold agents of other cells; and within one cell each pair once.
                        if (_hash.CellX(j) != nx || _hash.CellZ(j) != nz || (k == 0 && j <= i))
                        {
                            continue;
                        }
                        moved |= PushApart(i, j, ri + _radius[j]);
                    }
                }
            }
            if (!moved)
            {
                break;
            }
        }
    }

    private bool PushApart(int i, int j, float reach)
    {
        var dx = _x[j] - _x[i];
        var dz = _z[j] - _z[i];
        var d2 = dx * dx + dz * dz;
        if (d2 >= reach * reach * 0.9999f)
        {
            return false;
        }
        float nx, nz, d;
        if (d2 < 1e-10f)
        {
            // Same spot: part them along a direction fixed by the pair, so that runs repeat.
            var angle = (i * 0.618034f + j * 0.381966f) * MathF.Tau;
            nx = MathF.Cos(angle);
            nz = MathF.Sin(angle);
            d = 0f;
        }
        else
        {
            d = MathF.Sqrt(d2);
            nx = dx / d;
            nz = dz / d;
        }
        var push = (reach - d) * 0.5f;
        var xi = _x[i];
        var zi = _z[i];
        Move(ref xi, ref zi, -nx * push, -nz * push, _mask[i]);
        _x[i] = xi;
        _z[i] = zi;
        var xj = _x[j];
        var zj = _z[j];
        Move(ref xj, ref zj, nx * push, nz * push, _mask[j]);
        _x[j] = xj;
        _z[j] = zj;
        return true;
    }

    /// <summary>Agents bucketed by the ground-plane cell they stand in, hashed into a fixed table of chains.</summary>
    private sealed class SpatialHash
    {
        private readonly int[] _head;
        private readonly int _mask;
        private int[] _next = new int[64];
        private int[] _cellX = new int[64];
        private int[] _cellZ = new int[64];
        private float _inverse = 1f;

        public SpatialHash(int buckets)
        {
            _head = new int[buckets];
            _mask = buckets - 1;
        }

        public void EnsureCapacity(int agents)
        {
            if (_next.Length < agents)
            {
                Array.Resize(ref _next, agents);
                Array.Resize(ref _cellX, agents);
                Array.Resize(ref _cellZ, agents);
            }
        }

        public int CellOf(float coordinate) => (int)MathF.Floor(coordinate * _inverse);

        public void Build(float[] x, float[] z, int count, float cellSize)
        {
            _inverse = 1f / cellSize;
            Array.Fill(_head, -1);
            for (var i = 0; i < count; i++)
            {
                var cx = CellOf(x[i]);
                var cz = CellOf(z[i]);
                _cellX[i] = cx;
                _cellZ[i] = cz;
                var bucket = Bucket(cx, cz);
                _next[i] = _head[bucket];
                _head[bucket] = i;
            }
        }

        /// <summary>The cell an agent was hashed in.</summary>
        public int CellX(int agent) => _cellX[agent];

        public int CellZ(int agent) => _cellZ[agent];

        /// <summary>The first agent in the chain of a cell's bucket, or -1.</summary>
        public int First(int cx, int cz) => _head[Bucket(cx, cz)];

        public int Next(int agent) => _next[agent];

        private int Bucket(int cx, int cz) => ((cx * 73856093) ^ (cz * 19349663)) & _mask;
    }
}
