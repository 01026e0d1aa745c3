namespace Platform.Navigation;

public sealed partial class NavigationSystem
{
    private readonly SpatialHash _hash;

    /// <summary>
    /// Pushes overlapping agents apart: each pass rebuilds the hash and moves both agents of every overlapping pair
    /// half the overlap away from each other, within the areas their masks allow.
    /// </summary>
    private void Separate(float maxRadius)
    {
        if (_count < 2)
        {
            return;
        }
        var cellSize = MathF.Max(2f * maxRadius, 0.05f);
        for (var pass = 0; pass < SeparationPasses; pass++)
        {
            _hash.Build(_x, _z, _count, cellSize);
            var moved = false;
            for (var i = 0; i < _count; i++)
            {
                var ri = _agents[i].Radius;
                var cx = _hash.CellOf(_x[i]);
                var cz = _hash.CellOf(_z[i]);
                for (var oz = -1; oz <= 1; oz++)
                {
                    for (var ox = -1; ox <= 1; ox++)
                    {
                        for (var j = _hash.First(cx + ox, cz + oz); j >= 0; j = _hash.Next(j))
                        {
                            if (j <= i)
                            {
                                continue;
                            }
                            moved |= PushApart(i, j, ri + _agents[j].Radius);
                        }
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
        if (d2 >= reach * reach)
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
        Move(ref xi, ref zi, -nx * push, -nz * push, _agents[i].AreaMask);
        _x[i] = xi;
        _z[i] = zi;
        var xj = _x[j];
        var zj = _z[j];
        Move(ref xj, ref zj, nx * push, nz * push, _agents[j].AreaMask);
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
            }
        }

        public int CellOf(float coordinate) => (int)MathF.Floor(coordinate * _inverse);

        public void Build(float[] x, float[] z, int count, float cellSize)
        {
            _inverse = 1f / cellSize;
            Array.Fill(_head, -1);
            for (var i = 0; i < count; i++)
            {
                var bucket = Bucket(CellOf(x[i]), CellOf(z[i]));
                _next[i] = _head[bucket];
                _head[bucket] = i;
            }
        }

        /// <summary>The first agent in the chain of a cell's bucket, or -1.</summary>
        public int First(int cx, int cz) => _head[Bucket(cx, cz)];

        public int Next(int agent) => _next[agent];

        private int Bucket(int cx, int cz) => ((cx * 73856093) ^ (cz * 19349663)) & _mask;
    }
}
