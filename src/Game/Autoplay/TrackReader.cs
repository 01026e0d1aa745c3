using System.Numerics;

/// <summary>
/// What the bot sees of a level's track: the loose characters, walls, saws and holes, taken once when the level
/// starts; and where it steers the squad next (towards characters and the cheapest wall of a group it can pay, away
/// from saws and holes). Steering allocates nothing.
/// </summary>
public sealed partial class TrackReader
{
    /// <summary>How far ahead the bot looks for characters and walls.</summary>
    public const float LOOKAHEAD = 24f;

    /// <summary>How far ahead saws and holes count.</summary>
    public const float HAZARD_LOOKAHEAD = 14f;

    /// <summary>Room kept between the squad's sphere and a hazard.</summary>
    public const float HAZARD_MARGIN = 0.6f;

    /// <summary>Steering per unit of sideways distance to the aim.</summary>
    public const float STEER_GAIN = 0.9f;

    private Character[] _characters = [];
    private Wall[] _walls = [];
    private Saw[] _saws = [];
    private float[] _sawLastX = [];
    private float[] _sawDirection = [];
    private NavAreaVolume[] _holes = [];
    private readonly Vector2[] _forbidden = new Vector2[16];
    private int _forbiddenCount;
    private float _halfWidth = 3.4f;

    /// <summary>Takes in the track of the loaded level.</summary>
    public void Read(Engine engine)
    {
        _characters = engine.FindAll<Character>().ToArray();
        _walls = engine.FindAll<Wall>().ToArray();
        _saws = engine.FindAll<Saw>().ToArray();
        _sawLastX = new float[_saws.Length];
        _sawDirection = new float[_saws.Length];
        for (var i = 0; i < _saws.Length; i++)
        {
            _sawLastX[i] = _saws[i]._pBlade?.Position.X ?? 0f;
            _sawDirection[i] = MathF.Sign(_saws[i]._pPosX - _saws[i]._pStartX);
        }
        _holes = engine.FindAll<NavAreaVolume>().Where(v => v.Area == "Death").ToArray();
        var roads = engine.FindAll<Road>();
        var half = 0f;
        foreach (var road in roads)
        {
            var renderer = road.GetComponent<MeshRenderer>();
            if (renderer != null)
            {
                half = MathF.Max(half, renderer.Transform.LossyScale.X * 5f);
            }
        }
        // The squad's mover keeps half a unit from the rails, and a little more keeps it off them.
        _halfWidth = half > 1.5f ? half - 0.6f : 3.4f;
        _forbiddenCount = 0;
    }

    /// <summary>Follows the saws' blades, so their next positions can be foreseen.</summary>
    public void Observe()
    {
        for (var i = 0; i < _saws.Length; i++)
        {
            var blade = _saws[i]._pBlade;
            if (blade == null || !EngineObject.Exists(blade.SceneObject))
            {
                continue;
            }
            var x = blade.Position.X;
            var moved = x - _sawLastX[i];
            if (MathF.Abs(moved) > 1e-5f)
            {
                _sawDirection[i] = MathF.Sign(moved);
            }
            _sawLastX[i] = x;
        }
    }

    /// <summary>The steering (-1 to 1) that takes <paramref name="squad"/> towards its next aim.</summary>
    public float Steer(SquadBase squad, float forwardSpeed)
    {
        var p = squad.Transform.Position;
        var radius = squad._pCollider?.WorldRadius ?? 1f;
        var members = squad._pCharacters.Count;
        PlanForSaw(p, radius, members, squad._pCollider);
        var aim = WallAim(p, members, out var wallZ);
        if (aim != null && _keepSmall && wallZ - p.Z > AVOID_BEFORE_WALL)
        {
            // The wall is far enough to reach after steering round the characters before it, in the lane nearest it.
            aim = AvoidAim(p, radius, aim.Value);
        }
        if (aim == null)
        {
            var pickup = PickupAim(p, radius, out var count);
            aim = pickup != null && !Fits(count) ? AvoidAim(p, radius, p.X) : pickup;
        }
        CollectHazards(p, radius, forwardSpeed);
        var target = Clear(Math.Clamp(aim ?? 0f, -_halfWidth, _halfWidth));
        var h = (target - p.X) * STEER_GAIN;
        return MathF.Abs(h) < 0.03f ? 0f : Math.Clamp(h, -1f, 1f);
    }

    /// <summary>When a wall group comes next, the x of its cheapest wall the squad can pay (else of its cheapest).</summary>
    private float? WallAim(Vector3 p, int members, out float wallZ)
    {
        wallZ = float.PositiveInfinity;
        Wall? next = null;
        var nextZ = float.PositiveInfinity;
        foreach (var wall in _walls)
        {
            if (!EngineObject.Exists(wall) || wall._pIsDestroyed || wall._pGroup is { _pIsComplete: true })
            {
                continue;
            }
            var z = wall.Transform.Position.Z;
            if (z > p.Z - 0.5f && z < p.Z + LOOKAHEAD && z < nextZ)
            {
                next = wall;
                nextZ = z;
            }
        }
        var group = next?._pGroup;
        if (group == null)
        {
            return null;
        }
        wallZ = nextZ;
        return (ThinningWall(group, members) ?? CheapestWall(group, members))?.Transform.Position.X;
    }

    /// <summary>The group's cheapest wall the squad can pay, else its cheapest.</summary>
    private static Wall? CheapestWall(WallGroup group, int members)
    {
        Wall? best = null;
        var bestPayable = false;
        var walls = group._pWalls;
        for (var i = 0; i < walls.Count; i++)
        {
            var wall = walls[i];
            if (!EngineObject.Exists(wall))
            {
                continue;
            }
            var payable = wall._pRequiredHits < members;
            if (best == null || (payable && !bestPayable) || (payable == bestPayable && wall._pRequiredHits < best._pRequiredHits))
            {
                best = wall;
                bestPayable = payable;
            }
        }
        return best;
    }

    /// <summary>The x of the best group of waiting characters the squad can still reach.</summary>
    private float? PickupAim(Vector3 p, float radius, out int count)
    {
        count = 0;
        float? aim = null;
        var bestScore = 0f;
        foreach (var c in _characters)
        {
            if (!EngineObject.Exists(c) || c._pCurrentState != Character.EState.WAITING)
            {
                continue;
            }
            var q = c.Transform.Position;
            var dz = q.Z - p.Z;
            if (dz < -0.5f || dz > LOOKAHEAD)
            {
                continue;
            }
            // Sideways the squad covers about as much as it runs forward, and its sphere reaches out by its radius.
            var reach = MathF.Max(dz, 0f) + radius;
            if (MathF.Abs(q.X - p.X) > reach)
            {
                continue;
            }
            var neighbours = 0;
            foreach (var other in _characters)
            {
                if (EngineObject.Exists(other) && other._pCurrentState == Character.EState.WAITING &&
                    Vector3.DistanceSquared(other.Transform.Position, q) < 2.5f)
                {
                    neighbours++;
                }
            }
            var score = neighbours / (1f + dz * 0.08f);
            if (score > bestScore)
            {
                bestScore = score;
                aim = q.X;
                count = neighbours;
            }
        }
        return aim;
    }

    /// <summary>Notes the sideways spans the squad's centre must keep out of: saws where their blades will be, and holes.</summary>
    private void CollectHazards(Vector3 p, float radius, float forwardSpeed)
    {
        _forbiddenCount = 0;
        var speed = MathF.Max(forwardSpeed, 1f);
        for (var i = 0; i < _saws.Length; i++)
        {
            var saw = _saws[i];
            var blade = saw._pBlade;
            if (!EngineObject.Exists(saw) || blade == null)
            {
                continue;
            }
            var bladePos = blade.Position;
            var dz = bladePos.Z - p.Z;
            if (dz < -radius - 1.5f || dz > HAZARD_LOOKAHEAD)
            {
                continue;
            }
            var bladeRadius = saw.GetComponentInChildren<SphereCollider>()?.WorldRadius ?? 1.1f;
            // Where the blade will be while the squad passes it.
            var t = MathF.Max(dz - radius, 0f) / speed;
            var x = Foresee(saw, i, bladePos.X, t);
            var wide = bladeRadius + radius + HAZARD_MARGIN;
            var now = bladePos.X;
            AddForbidden(MathF.Min(x, now) - wide, MathF.Max(x, now) + wide);
        }
        foreach (var hole in _holes)
        {
            if (!EngineObject.Exists(hole))
            {
                continue;
            }
            var centre = hole.Transform.TransformPoint(hole.Center);
            var size = hole.Size * hole.Transform.LossyScale;
            var near = centre.Z - size.Z / 2f;
            var far = centre.Z + size.Z / 2f;
            if (far < p.Z - radius || near > p.Z + HAZARD_LOOKAHEAD)
            {
                continue;
            }
            var wide = 0.5f + HAZARD_MARGIN + radius * 0.5f;
            AddForbidden(centre.X - size.X / 2f - wide, centre.X + size.X / 2f + wide);
        }
    }

    /// <summary>The blade's world x in <paramref name="seconds"/>, sliding back and forth between its ends.</summary>
    private float Foresee(Saw saw, int index, float x, float seconds)
    {
        var (low, high) = Sweep(saw);
        var span = high - low;
        if (span < 1e-4f || saw._pDuration <= 0f)
        {
            return x;
        }
        var travel = span / saw._pDuration * seconds;
        var direction = _sawDirection[index] == 0f ? 1f : _sawDirection[index];
        // Unfold the bounces: distance from the low end along a path of length 2 span.
        var along = direction > 0f ? x - low : 2f * span - (x - low);
        along = (along + travel) % (2f * span);
        return along <= span ? low + along : high - (along - span);
    }

    private void AddForbidden(float from, float to)
    {
        if (_forbiddenCount < _forbidden.Length)
        {
            _forbidden[_forbiddenCount++] = new Vector2(from, to);
        }
    }

    /// <summary>The point nearest <paramref name="aim"/> within the road and outside every forbidden span.</summary>
    private float Clear(float aim)
    {
        if (Free(aim))
        {
            return aim;
        }
        var best = aim;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < _forbiddenCount; i++)
        {
            for (var side = 0; side < 2; side++)
            {
                var candidate = side == 0 ? _forbidden[i].X - 0.01f : _forbidden[i].Y + 0.01f;
                if (candidate < -_halfWidth || candidate > _halfWidth || !Free(candidate))
                {
                    continue;
                }
                var distance = MathF.Abs(candidate - aim);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = candidate;
                }
            }
        }
        if (float.IsPositiveInfinity(bestDistance))
        {
            // Nowhere is clear: take the edge of the road farthest into free room.
            best = Free(-_halfWidth) ? -_halfWidth : Free(_halfWidth) ? _halfWidth : aim;
        }
        return best;
    }

    private bool Free(float x)
    {
        for (var i = 0; i < _forbiddenCount; i++)
        {
            if (x > _forbidden[i].X && x < _forbidden[i].Y)
            {
                return false;
            }
        }
        return true;
    }
}
