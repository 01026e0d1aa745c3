/// <summary>
/// Planning for the next saw: a squad whose sphere spans the road cannot steer clear of a blade, so before a saw the
/// bot keeps the squad no bigger than the widest sphere that passes beside the blade's whole sweep: it stops picking
/// up characters once it has enough for the walls before the saw, and in a wall group it pays the wall that thins
/// the squad down to that size.
/// </summary>
public sealed partial class TrackReader
{
    /// <summary>How far ahead a saw shapes the squad's size.</summary>
    public const float SAW_PLAN_AHEAD = 60f;

    /// <summary>How far ahead waiting characters count when the bot steers round them.</summary>
    public const float AVOID_LOOKAHEAD = 14f;

    /// <summary>How far ahead a wall group must be for the bot to steer round characters before it.</summary>
    public const float AVOID_BEFORE_WALL = 10f;

    /// <summary>The fewest members a wall paid to thin the squad for a saw leaves it.</summary>
    public const int THIN_TO_AT_LEAST = 3;

    /// <summary>Room to spare, beyond the hazard margin, when a wall is paid to thin the squad for a saw.</summary>
    public const float PASS_MARGIN = 0.3f;

    /// <summary>Room from the road's edge to the outermost lane the bot steers round characters in.</summary>
    public const float EDGE_ROOM = 0f;

    /// <summary>Sideways room the bot keeps between the squad and a waiting character it steers past.</summary>
    public const float AVOID_MARGIN = 0.4f;

    private bool _keepSmall;
    private bool _boughtStarters;
    private float _passRadius = float.PositiveInfinity;
    private float _sawZ = float.PositiveInfinity;
    private float _radiusStep = SquadBase.RADIUS_STEP;
    private float _radius;
    private int _members;
    private int _wallsBeforeSaw;

    /// <summary>Whether the bot is keeping the squad small for a saw ahead.</summary>
    public bool KeepingSmall => _keepSmall;

    /// <summary>Works out the widest sphere that passes the next saw and whether a pick-up now would make the squad too big.</summary>
    private void PlanForSaw(System.Numerics.Vector3 p, float radius, int members, SphereCollider? collider)
    {
        _radius = radius;
        _members = members;
        _wallsBeforeSaw = 0;
        _keepSmall = false;
        _passRadius = float.PositiveInfinity;
        _sawZ = float.PositiveInfinity;
        for (var i = 0; i < _saws.Length; i++)
        {
            var saw = _saws[i];
            var blade = saw._pBlade;
            if (!EngineObject.Exists(saw) || blade == null)
            {
                continue;
            }
            var z = blade.Position.Z;
            if (z < p.Z || z > p.Z + SAW_PLAN_AHEAD || z > _sawZ)
            {
                continue;
            }
            var (low, high) = Sweep(saw);
            var bladeRadius = _sawBlades[i]?.WorldRadius ?? 1.1f;
            _sawZ = z;
            // Timed steering gets a level's own squad past a blade on the near half of its sweep, so planning keeps
            // it small enough to pass beside the blade at the middle. Bought starters make a squad bigger than the
            // level was made for: then it is kept small enough to pass the blade wherever it is.
            var near = _boughtStarters ? low : (low + high) * 0.5f;
            var far = _boughtStarters ? high : near;
            _passRadius = MathF.Max(near + _halfWidth, _halfWidth - far) - bladeRadius - HAZARD_MARGIN;
        }
        if (float.IsPositiveInfinity(_sawZ))
        {
            return;
        }
        _radiusStep = collider != null && collider.Radius > 0f ? SquadBase.RADIUS_STEP * collider.WorldRadius / collider.Radius : SquadBase.RADIUS_STEP;
        _wallsBeforeSaw = WallCostBefore(p.Z, _sawZ, members);
        _keepSmall = !Fits(1);
    }

    /// <summary>
    /// Whether picking up <paramref name="count"/> more characters still lets the squad pass the next saw once the
    /// walls before it have thinned it. Enough members for those walls come first, whatever the saw.
    /// </summary>
    private bool Fits(int count) =>
        float.IsPositiveInfinity(_sawZ) || _members <= _wallsBeforeSaw ||
        _radius + (_radiusStep * (count - _wallsBeforeSaw)) <= _passRadius;

    /// <summary>Members the walls between <paramref name="fromZ"/> and <paramref name="toZ"/> take, a group at its cheapest payable wall.</summary>
    private int WallCostBefore(float fromZ, float toZ, int members)
    {
        var cost = 0;
        foreach (var wall in _walls)
        {
            if (!EngineObject.Exists(wall) || wall._pIsDestroyed || wall._pGroup is { _pIsComplete: true })
            {
                continue;
            }
            var z = wall.Transform.Position.Z;
            if (z < fromZ - 0.5f || z > toZ)
            {
                continue;
            }
            if (wall._pGroup is { } group)
            {
                if (!ReferenceEquals(CheapestWall(group, members), wall))
                {
                    continue;
                }
            }
            cost += wall._pRequiredHits;
        }
        return cost;
    }

    /// <summary>
    /// With a saw after <paramref name="group"/>, the cheapest payable wall of the group whose price thins the squad
    /// to a size that passes the saw, else the dearest payable one; null when no saw needs it.
    /// </summary>
    private Wall? ThinningWall(WallGroup group, int members)
    {
        if (float.IsPositiveInfinity(_sawZ) || _radius <= _passRadius)
        {
            return null;
        }
        var cheapest = CheapestWall(group, members);
        var others = WallCostBefore(float.NegativeInfinity, _sawZ, members) - (cheapest?._pRequiredHits ?? 0);
        // A wall is paid just before the saw, with little time to steer after it: it thins the squad with room to spare.
        var needed = (int)MathF.Ceiling(((_radius - _passRadius + PASS_MARGIN) / _radiusStep) - 1e-3f) - others;
        Wall? best = null;
        Wall? dearest = null;
        var walls = group._pWalls;
        for (var i = 0; i < walls.Count; i++)
        {
            var wall = walls[i];
            // A member or two may still be lost before the wall: thinning never leaves fewer than THIN_TO_AT_LEAST.
            if (!EngineObject.Exists(wall) || wall._pRequiredHits > members - THIN_TO_AT_LEAST)
            {
                continue;
            }
            var hits = wall._pRequiredHits;
            if (hits >= needed && (best == null || hits < best._pRequiredHits))
            {
                best = wall;
            }
            if (dearest == null || hits > dearest._pRequiredHits)
            {
                dearest = wall;
            }
        }
        return best ?? dearest;
    }

    /// <summary>The x, of nine lanes across the road, that passes the fewest waiting characters ahead (among equals the one nearest <paramref name="preferX"/>).</summary>
    private float AvoidAim(System.Numerics.Vector3 p, float radius, float preferX)
    {
        var bestX = preferX;
        var bestCount = int.MaxValue;
        var bestDistance = float.PositiveInfinity;
        for (var lane = 0; lane < 9; lane++)
        {
            // Lanes keep a crowd's width from the edges, so members do not spill off the road.
            var half = MathF.Max(_halfWidth - EDGE_ROOM, 0f);
            var x = -half + (half * lane / 4f);
            var count = 0;
            foreach (var c in _characters)
            {
                if (!EngineObject.Exists(c) || c._pCurrentState != Character.EState.WAITING)
                {
                    continue;
                }
                var q = c.Transform.Position;
                var dz = q.Z - p.Z;
                if (dz < -0.5f || dz > AVOID_LOOKAHEAD || dz > _sawZ - p.Z)
                {
                    continue;
                }
                if (MathF.Abs(q.X - x) < radius + 0.5f + AVOID_MARGIN)
                {
                    count++;
                }
            }
            var distance = MathF.Abs(x - preferX);
            if (count < bestCount || (count == bestCount && distance < bestDistance))
            {
                bestCount = count;
                bestDistance = distance;
                bestX = x;
            }
        }
        return bestX;
    }

    /// <summary>The world x of the two ends of a saw's blade sweep, low first.</summary>
    private static (float Low, float High) Sweep(Saw saw)
    {
        var parent = saw._pBlade!.Parent;
        var a = parent != null ? parent.TransformPoint(new System.Numerics.Vector3(saw._pStartX, 0f, 0f)).X : saw._pStartX;
        var b = parent != null ? parent.TransformPoint(new System.Numerics.Vector3(saw._pPosX, 0f, 0f)).X : saw._pPosX;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }
}
