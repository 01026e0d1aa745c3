using System.Numerics;

/// <summary>
/// What the bot sees of a level's track: the loose characters, walls, saws and holes, taken once when the level
/// starts; and where it steers the squad next. It plans a lane over the hazards ahead in order: for each, the span of
/// the road the squad's centre must keep out of while its sphere could touch it (for a saw, where the blade will be
/// when the squad arrives, as its slide goes on; for a hole, the half it takes, widened for the members around the
/// centre), then the lanes that stay reachable from one hazard to the next at the squad's sideways pace. Within that
/// plan it steers towards characters and the wall of a group to pay, and keeps the squad small enough for the next saw
/// (TrackReader.Saws.cs). Steering allocates nothing.
/// </summary>
public sealed partial class TrackReader
{
    /// <summary>How far ahead the bot looks for characters and walls.</summary>
    public const float LOOKAHEAD = 24f;

    /// <summary>How far ahead saws and holes are planned for.</summary>
    public const float HAZARD_LOOKAHEAD = 32f;

    /// <summary>Room kept between the squad's sphere and a hazard.</summary>
    public const float HAZARD_MARGIN = 0.45f;

    /// <summary>Steering per unit of sideways distance to the aim.</summary>
    public const float STEER_GAIN = 0.9f;

    /// <summary>Sideways metres the plan counts on per metre run forward (full steering gives about 1.4).</summary>
    public const float LATERAL_RATE = 0.8f;

    /// <summary>The share of the time to a saw by which its arrival may be early or late.</summary>
    public const float TIMING_SLACK = 0.12f;

    /// <summary>How far before a wall's centre its trigger begins (the wall templates' trigger box).</summary>
    public const float WALL_FRONT = 1.2f;

    /// <summary>How far inside a lane's edges the plan keeps the squad's centre, where the lane is wide enough.</summary>
    public const float LANE_INSET = 0.4f;

    private const int MaxGates = 16;
    private const int MaxSpans = 8;
    private const int SawSamples = 12;

    private Character[] _characters = [];
    private Wall[] _walls = [];
    private Saw[] _saws = [];
    private float[] _sawLastX = [];
    private float[] _sawDirection = [];
    private SphereCollider?[] _sawBlades = [];
    private NavAreaVolume[] _holes = [];
    private float _halfWidth = 3.4f;

    // The plan: gates in order along the track, the spans of each the squad's centre may take, and those it can reach.
    private readonly Gate[] _gates = new Gate[MaxGates];
    private int _gateCount;
    private readonly Vector2[] _allowed = new Vector2[MaxGates * MaxSpans];
    private readonly int[] _allowedCount = new int[MaxGates];
    private readonly Vector2[] _reach = new Vector2[MaxGates * MaxSpans];
    private readonly int[] _reachCount = new int[MaxGates];
    private readonly Vector2[] _scratch = new Vector2[MaxSpans * 2];
    private readonly float[] _lane = new float[MaxGates];
    private readonly Vector2[] _free = new Vector2[MaxSpans * 2];

    /// <summary>
    /// A stretch of the track (squad-centre z from Z0 to Z1) where the centre must keep out of one span of x, or, with
    /// <see cref="Keep"/>, keep within it.
    /// </summary>
    private struct Gate
    {
        public float Z0;
        public float Z1;
        public float From;
        public float To;
        public bool Keep;
        public bool IsPit;
        public float CoreFrom;
        public float CoreTo;
    }

    /// <summary>How many gates ahead the last steering planned a lane through.</summary>
    public int PlannedGates => _gateCount;

    /// <summary>The x the last steering made for.</summary>
    public float LastTarget { get; private set; }

    /// <summary>A gate of the last plan: where along the track, the span kept out of, and the lane planned there.</summary>
    public (float Z0, float Z1, float From, float To, float Lane) PlannedGate(int index) =>
        (_gates[index].Z0, _gates[index].Z1, _gates[index].From, _gates[index].To, _lane[index]);

    /// <summary>Takes in the track of the loaded level.</summary>
    public void Read(Engine engine)
    {
        _characters = engine.FindAll<Character>().ToArray();
        _walls = engine.FindAll<Wall>().ToArray();
        _saws = engine.FindAll<Saw>().ToArray();
        _sawLastX = new float[_saws.Length];
        _sawDirection = new float[_saws.Length];
        _sawBlades = _saws.Select(saw => saw.GetComponentInChildren<SphereCollider>()).ToArray();
        // Read once: the stored upgrades do not change while a level runs, and reading them allocates.
        _boughtStarters = Shop._pStarters > 0;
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
        _gateCount = 0;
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

    /// <summary>The steering (-1 to 1) that takes <paramref name="squad"/> towards its next aim, along a lane clear of the hazards ahead.</summary>
    public float Steer(SquadBase squad)
    {
        var p = squad.Transform.Position;
        var radius = squad._pCollider?.WorldRadius ?? 1f;
        var members = squad._pCharacters.Count;
        PlanForSaw(p, radius, members, squad._pCollider);
        var wall = WallToPay(p, members, out var wallZ);
        var wallAim = wall?.Transform.Position.X;
        if (wallAim != null && _keepSmall && wallZ - p.Z > AVOID_BEFORE_WALL)
        {
            // The wall is far enough to reach after steering round the characters before it, in the lane nearest it.
            wallAim = AvoidAim(p, radius, wallAim.Value);
        }
        var pickupAim = (float?)null;
        if (wallAim == null)
        {
            var pickup = PickupAim(p, radius, out var count);
            pickupAim = pickup != null && !Fits(count) ? AvoidAim(p, radius, p.X) : pickup;
        }
        var aim = Math.Clamp(wallAim ?? pickupAim ?? p.X, -_halfWidth, _halfWidth);
        // Forward speed as the squad heads now; never planned below half its running speed.
        var speed = MathF.Max(squad.Transform.Forward.Z * squad._moveSpeed, squad._moveSpeed * 0.5f);
        // The members crowd round the centre over about this radius.
        var crowd = 0.4f * MathF.Sqrt(MathF.Max(members, 1));
        CollectGates(p, radius, crowd, MathF.Max(speed, 1f));
        if (wall != null)
        {
            // The squad's sphere must meet the chosen wall of its group before any other: its centre keeps to the
            // middle half of that wall as it comes up to it.
            var front = wall.Transform.Position.Z - WALL_FRONT;
            var quarter = wall._pWidth / 4f;
            AddGate(front - radius - 2f, front, wall.Transform.Position.X - quarter, wall.Transform.Position.X + quarter, keep: true);
            SortGates();
        }
        var target = Plan(p, aim, crowd);
        LastTarget = target;
        var h = (target - p.X) * STEER_GAIN;
        return MathF.Abs(h) < 0.03f ? 0f : Math.Clamp(h, -1f, 1f);
    }

    /// <summary>
    /// When a wall group comes next (its z in <paramref name="wallZ"/>), the wall of it to pay: the one that thins the
    /// squad for a saw after it, else its cheapest the squad can pay, else its cheapest.
    /// </summary>
    private Wall? WallToPay(Vector3 p, int members, out float wallZ)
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
        return ThinningWall(group, members) ?? CheapestWall(group, members);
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

    /// <summary>
    /// Notes a gate for each saw and hole ahead: where along the track the squad's centre meets it, and the span of
    /// x the centre must keep out of there. A saw's span follows its blade through the time the squad's sphere could
    /// touch it (a little early or late, as the speed varies); a hole's is the hole widened by half the sphere, for
    /// the members that crowd round the centre.
    /// </summary>
    private void CollectGates(Vector3 p, float radius, float crowd, float speed)
    {
        _gateCount = 0;
        for (var i = 0; i < _saws.Length; i++)
        {
            var saw = _saws[i];
            var blade = saw._pBlade;
            if (!EngineObject.Exists(saw) || blade == null)
            {
                continue;
            }
            var bladePos = blade.Position;
            var bladeRadius = _sawBlades[i]?.WorldRadius ?? 1.1f;
            var reach = radius + bladeRadius + HAZARD_MARGIN;
            var z0 = bladePos.Z - reach;
            var z1 = bladePos.Z + reach;
            if (z1 < p.Z || z0 > p.Z + HAZARD_LOOKAHEAD)
            {
                continue;
            }
            // Through the passing, the blade's x and how close across it may come as the squad's centre goes by.
            var from = float.PositiveInfinity;
            var to = float.NegativeInfinity;
            var t0 = MathF.Max(z0 - p.Z, 0f) / speed;
            var t1 = (z1 - p.Z) / speed;
            var slack = TIMING_SLACK * t0;
            for (var k = 0; k <= SawSamples; k++)
            {
                var f = (float)k / SawSamples;
                var z = MathX.Lerp(MathF.Max(z0, p.Z), z1, f);
                var dz = z - bladePos.Z;
                var across = MathF.Sqrt(MathF.Max((reach * reach) - (dz * dz), 0f));
                var t = MathX.Lerp(t0, t1, f);
                for (var d = -1; d <= 1; d++)
                {
                    var x = Foresee(saw, i, bladePos.X, MathF.Max(t + (d * slack), 0f));
                    from = MathF.Min(from, x - across);
                    to = MathF.Max(to, x + across);
                }
            }
            AddGate(z0, z1, from, to);
        }
        foreach (var hole in _holes)
        {
            if (!EngineObject.Exists(hole))
            {
                continue;
            }
            var centre = hole.Transform.TransformPoint(hole.Center);
            var size = hole.Size * hole.Transform.LossyScale;
            var wide = 0.5f + HAZARD_MARGIN + crowd;
            // The members follow a unit behind the centre, crowding round it: the lane holds until they are past.
            var z0 = centre.Z - (size.Z / 2f) - wide;
            var z1 = centre.Z + (size.Z / 2f) + 1f + radius;
            if (z1 < p.Z || z0 > p.Z + HAZARD_LOOKAHEAD)
            {
                continue;
            }
            var x0 = centre.X - (size.X / 2f);
            var x1 = centre.X + (size.X / 2f);
            AddGate(z0, z1, x0 - wide, x1 + wide, pit: true, coreFrom: x0, coreTo: x1);
        }
        JoinBridges();
        SortGates();
    }

    /// <summary>
    /// Holes side by side along the same stretch with road between them, as under a narrow bridge, become one gate to
    /// keep within that road: kept apart, each hole widened for the crowd would leave no lane at all, and the squad
    /// would make for the side of one hole, into the other. On a bridge narrower than the crowd the outer members fall.
    /// </summary>
    private void JoinBridges()
    {
        for (var i = 0; i < _gateCount; i++)
        {
            for (var j = i + 1; j < _gateCount; j++)
            {
                ref var a = ref _gates[i];
                ref var b = ref _gates[j];
                if (!a.IsPit || !b.IsPit || a.Keep || b.Keep || a.Z1 < b.Z0 || b.Z1 < a.Z0)
                {
                    continue;
                }
                var (left, right) = a.CoreTo <= b.CoreFrom ? (a, b) : (b, a);
                if (left.CoreTo > right.CoreFrom)
                {
                    continue;
                }
                var inset = MathF.Min(0.5f + HAZARD_MARGIN, (right.CoreFrom - left.CoreTo) / 2f - 0.05f);
                a = new Gate
                {
                    Z0 = MathF.Min(a.Z0, b.Z0),
                    Z1 = MathF.Max(a.Z1, b.Z1),
                    From = left.CoreTo + MathF.Max(inset, 0f),
                    To = right.CoreFrom - MathF.Max(inset, 0f),
                    Keep = true,
                };
                _gates[j] = _gates[--_gateCount];
                j = i;
            }
        }
    }

    private void AddGate(float z0, float z1, float from, float to, bool keep = false, bool pit = false, float coreFrom = 0f, float coreTo = 0f)
    {
        if (_gateCount < MaxGates)
        {
            _gates[_gateCount++] = new Gate { Z0 = z0, Z1 = z1, From = from, To = to, Keep = keep, IsPit = pit, CoreFrom = coreFrom, CoreTo = coreTo };
        }
    }

    /// <summary>
    /// The middle of the widest stretch of road that the holes met along the gate's stretch leave free: beside one
    /// hole, between it and the road's edge; between two, as over a narrow bridge, the middle of what lies between.
    /// </summary>
    private float BesideHoles(int index)
    {
        var gate = _gates[index];
        var edge = _halfWidth + 0.6f;
        _free[0] = new Vector2(-edge, edge);
        var count = 1;
        for (var g = 0; g < _gateCount; g++)
        {
            var other = _gates[g];
            if (!other.IsPit || other.Z1 < gate.Z0 || other.Z0 > gate.Z1)
            {
                continue;
            }
            // Each free stretch less the hole, in place: at most one more stretch per hole.
            var n = count;
            for (var i = 0; i < n && count < _free.Length; i++)
            {
                var f = _free[i];
                if (other.CoreTo <= f.X || other.CoreFrom >= f.Y)
                {
                    continue;
                }
                _free[i] = new Vector2(f.X, MathF.Max(f.X, other.CoreFrom));
                _free[count++] = new Vector2(MathF.Min(f.Y, other.CoreTo), f.Y);
            }
        }
        var best = _free[0];
        for (var i = 1; i < count; i++)
        {
            if (_free[i].Y - _free[i].X > best.Y - best.X)
            {
                best = _free[i];
            }
        }
        return (best.X + best.Y) / 2f;
    }

    private void SortGates()
    {
        for (var i = 1; i < _gateCount; i++)
        {
            var g = _gates[i];
            var j = i - 1;
            while (j >= 0 && _gates[j].Z0 > g.Z0)
            {
                _gates[j + 1] = _gates[j];
                j--;
            }
            _gates[j + 1] = g;
        }
    }

    /// <summary>
    /// The x to steer for now. Forward over the gates: the lanes each allows that can be reached from those reachable
    /// at the one before (a gate the squad cannot clear from there is left out, and planned again as it comes
    /// closer). Backward: at the last gate the reachable x nearest the aim, and at each before it the one nearest the
    /// aim from which the next is still reached. The squad may go for the aim until it must make for the first lane.
    /// </summary>
    private float Plan(Vector3 p, float aim, float crowd)
    {
        // Lanes keep the crowd of members on the road where they can; only a hazard pushes them to its edge.
        var soft = MathF.Max(MathF.Min(_halfWidth, _halfWidth + 0.6f - crowd - 0.2f), 0.5f);
        var lastZ = p.Z;
        for (var g = 0; g < _gateCount; g++)
        {
            var gate = _gates[g];
            var at = g * MaxSpans;
            var run = MathF.Max(gate.Z0 - lastZ, 0f) * LATERAL_RATE;
            var from = g == 0 ? 1 : Expand(_reach, (g - 1) * MaxSpans, _reachCount[g - 1], run, _scratch);
            if (g == 0)
            {
                _scratch[0] = new Vector2(p.X - run, p.X + run);
            }
            var count = 0;
            for (var pass = 0; pass < 2 && count == 0; pass++)
            {
                var bound = pass == 0 ? soft : _halfWidth;
                _allowedCount[g] = gate.Keep
                    ? Within(-bound, bound, gate.From, gate.To, _allowed, at)
                    : Subtract(-bound, bound, gate.From, gate.To, _allowed, at);
                count = Intersect(_scratch, from, _allowed, at, _allowedCount[g], _reach, at);
            }
            if (count == 0)
            {
                // No lane of this gate can be reached in time: make for the free x nearest what can be; with none free,
                // for a hole the middle of the road beside it, for a saw the edge farther from its blade.
                var x = _allowedCount[g] > 0 ? NearestTo(_allowed, at, _allowedCount[g], from)
                    : gate.Keep ? Math.Clamp((gate.From + gate.To) / 2f, -_halfWidth, _halfWidth)
                    : gate.IsPit ? BesideHoles(g)
                    : (gate.From + gate.To) / 2f > 0f ? -_halfWidth : _halfWidth;
                _reach[at] = new Vector2(x, x);
                _reachCount[g] = 1;
            }
            else
            {
                // Inside the gate the squad may still move along the lanes it holds.
                var within = (gate.Z1 - MathF.Max(gate.Z0, p.Z)) * LATERAL_RATE;
                var n = Expand(_reach, at, count, within, _scratch);
                _reachCount[g] = Intersect(_scratch, n, _allowed, at, _allowedCount[g], _reach, at);
            }
            lastZ = MathF.Max(gate.Z1, lastZ);
        }
        var planned = _gateCount;
        if (planned == 0)
        {
            return aim;
        }
        _lane[planned - 1] = Nearest(_reach, (planned - 1) * MaxSpans, _reachCount[planned - 1], aim, float.NegativeInfinity, float.PositiveInfinity);
        for (var g = planned - 2; g >= 0; g--)
        {
            var run = (MathF.Max(_gates[g + 1].Z0 - _gates[g].Z1, 0f) + (_gates[g + 1].Z1 - _gates[g + 1].Z0)) * LATERAL_RATE;
            _lane[g] = Nearest(_reach, g * MaxSpans, _reachCount[g], aim, _lane[g + 1] - run, _lane[g + 1] + run);
        }
        var first = _gates[0];
        if (p.Z >= first.Z0)
        {
            return _lane[0];
        }
        // Before the first gate the aim may be followed as long as the lane stays within half the reach left.
        var slack = (first.Z0 - p.Z) * LATERAL_RATE * 0.5f;
        return Math.Clamp(aim, _lane[0] - slack, _lane[0] + slack);
    }

    /// <summary>The point of the allowed spans nearest any of the first <paramref name="count"/> spans of the scratch list.</summary>
    private float NearestTo(Vector2[] allowed, int at, int allowedCount, int count)
    {
        var best = 0f;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < allowedCount; i++)
        {
            var a = allowed[at + i];
            for (var j = 0; j < count; j++)
            {
                var r = _scratch[j];
                var x = r.Y < a.X ? a.X : r.X > a.Y ? a.Y : Math.Clamp((r.X + r.Y) / 2f, a.X, a.Y);
                var distance = r.Y < a.X ? a.X - r.Y : r.X > a.Y ? r.X - a.Y : 0f;
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = x;
                }
            }
        }
        return best;
    }

    /// <summary>[low, high] less [from, to], as up to two spans written at <paramref name="at"/>; their count.</summary>
    private static int Subtract(float low, float high, float from, float to, Vector2[] into, int at)
    {
        var n = 0;
        if (from > low)
        {
            into[at + n++] = new Vector2(low, MathF.Min(from, high));
        }
        if (to < high)
        {
            into[at + n++] = new Vector2(MathF.Max(to, low), high);
        }
        if (n == 2 && into[at].Y >= into[at + 1].X)
        {
            // The span to keep out of lies outside the road: all of it is free.
            into[at] = new Vector2(low, high);
            n = 1;
        }
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            if (into[at + i].Y > into[at + i].X)
            {
                into[at + kept++] = into[at + i];
            }
        }
        return kept;
    }

    /// <summary>[low, high] within [from, to], as at most one span written at <paramref name="at"/>; their count.</summary>
    private static int Within(float low, float high, float from, float to, Vector2[] into, int at)
    {
        var a = MathF.Max(low, from);
        var b = MathF.Min(high, to);
        if (b < a)
        {
            return 0;
        }
        into[at] = new Vector2(a, b);
        return 1;
    }

    /// <summary>The spans widened by <paramref name="by"/> on each side and merged, into <paramref name="into"/>; their count.</summary>
    private static int Expand(Vector2[] spans, int at, int count, float by, Vector2[] into)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var s = new Vector2(spans[at + i].X - by, spans[at + i].Y + by);
            if (n > 0 && s.X <= into[n - 1].Y)
            {
                into[n - 1] = new Vector2(into[n - 1].X, MathF.Max(into[n - 1].Y, s.Y));
            }
            else if (n < into.Length)
            {
                into[n++] = s;
            }
        }
        return n;
    }

    /// <summary>Where the spans <paramref name="a"/> and the allowed spans overlap, written at <paramref name="at"/>; their count.</summary>
    private static int Intersect(Vector2[] a, int countA, Vector2[] allowed, int allowedAt, int countB, Vector2[] into, int at)
    {
        var n = 0;
        for (var i = 0; i < countA; i++)
        {
            for (var j = 0; j < countB; j++)
            {
                var b = allowed[allowedAt + j];
                var low = MathF.Max(a[i].X, b.X);
                var high = MathF.Min(a[i].Y, b.Y);
                if (high >= low && n < MaxSpans)
                {
                    into[at + n++] = new Vector2(low, high);
                }
            }
        }
        return n;
    }

    /// <summary>The point of the spans nearest <paramref name="aim"/> within [low, high]; failing that, the spans' point nearest that range.</summary>
    private static float Nearest(Vector2[] spans, int at, int count, float aim, float low, float high)
    {
        var best = aim;
        var bestCost = float.PositiveInfinity;
        for (var pass = 0; pass < 2 && float.IsPositiveInfinity(bestCost); pass++)
        {
            for (var i = 0; i < count; i++)
            {
                var s = spans[at + i];
                var from = pass == 0 ? MathF.Max(s.X, low) : s.X;
                var to = pass == 0 ? MathF.Min(s.Y, high) : s.Y;
                if (to < from)
                {
                    continue;
                }
                // Off a span's edges where there is room: the squad never quite settles on its aim.
                var x = to - from <= 2f * LANE_INSET ? (from + to) / 2f : Math.Clamp(aim, from + LANE_INSET, to - LANE_INSET);
                // Off the reachable range (second pass), distance to it counts first.
                var cost = MathF.Abs(x - aim) + (pass == 0 ? 0f : 100f * (MathF.Max(low - x, 0f) + MathF.Max(x - high, 0f)));
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = x;
                }
            }
        }
        return best;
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
}
