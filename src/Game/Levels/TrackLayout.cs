using System.Globalization;
using System.Numerics;

/// <summary>
/// A level's track as plain numbers, read from its objects (built and detached as a scene file is read, or live):
/// the road's surfaces, the pits, saws, walls and wall groups, the loose runners, the player squad and the end
/// point, each with its place on the ground (x across the track, z along it). Only active objects count.
/// </summary>
public sealed class TrackLayout
{
    /// <summary>How far the road must run on past the end point: over the chest (10 m past the line) and its stage.</summary>
    public const float ROAD_PAST_END = 20f;

    /// <summary>How far the road must start behind the squad, under the members standing behind its centre.</summary>
    public const float ROAD_BEHIND_SQUAD = 4f;

    /// <summary>Less than this in metres is taken as touching, not as a gap or an overlap.</summary>
    public const float TOLERANCE = 0.05f;

    /// <summary>A rectangle on the ground: x across the track, z along it.</summary>
    public readonly record struct Area(float X0, float X1, float Z0, float Z1)
    {
        public bool Contains(float x, float z, float margin = 0f) =>
            x > X0 - margin && x < X1 + margin && z > Z0 - margin && z < Z1 + margin;

        /// <summary>Whether the two overlap by more than <paramref name="by"/> both across and along.</summary>
        public bool Overlaps(Area other, float by) =>
            MathF.Min(X1, other.X1) - MathF.Max(X0, other.X0) > by && MathF.Min(Z1, other.Z1) - MathF.Max(Z0, other.Z0) > by;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "x {0} to {1}, z {2} to {3}", N(X0), N(X1), N(Z0), N(Z1));
    }

    /// <summary>A saw: its blade's path across the track at its z, and the blade's radius.</summary>
    public readonly record struct SawPath(Saw Saw, float Z, float X0, float X1, float Radius);

    /// <summary>A wall with its footprint (its trigger and its pieces), its cost and the group it stands in.</summary>
    public readonly record struct WallPlace(Wall Wall, Area Area, int Cost, WallGroup? Group);

    public List<(Road Road, Area Area)> Roads { get; } = new();

    public List<(NavAreaVolume Pit, Area Area)> Pits { get; } = new();

    public List<SawPath> Saws { get; } = new();

    public List<WallPlace> Walls { get; } = new();

    public List<(WallGroup Group, List<Wall> Walls)> Groups { get; } = new();

    public List<(Character Runner, Vector3 Position)> Runners { get; } = new();

    /// <summary>The runners that pace across the track: the stretch of x each walks at its z.</summary>
    public List<(Pacer Pacer, float Z, float X0, float X1)> Walks { get; } = new();

    public List<(SquadPlayer Squad, int Members)> Squads { get; } = new();

    public List<EndPoint> EndPoints { get; } = new();

    /// <summary>The road's width: from the leftmost to the rightmost edge of any of its surfaces.</summary>
    public (float X0, float X1) Width { get; private set; }

    /// <summary>Reads the track from the level's root objects.</summary>
    public static TrackLayout Read(IEnumerable<SceneObject> roots)
    {
        var layout = new TrackLayout();
        foreach (var root in roots)
        {
            if (root.ActiveInHierarchy)
            {
                layout.Add(root);
            }
        }
        if (layout.Roads.Count > 0)
        {
            layout.Width = (layout.Roads.Min(r => r.Area.X0), layout.Roads.Max(r => r.Area.X1));
        }
        layout.Runners.Sort((a, b) => a.Position.Z.CompareTo(b.Position.Z));
        return layout;
    }

    private void Add(SceneObject root)
    {
        foreach (var road in root.GetComponentsInChildren<Road>())
        {
            if (road.SceneObject.GetComponent<MeshRenderer>() is { } surface && Footprint(surface) is { } area)
            {
                Roads.Add((road, area));
            }
        }
        foreach (var volume in root.GetComponentsInChildren<NavAreaVolume>())
        {
            if (volume.Area == NavAreaTable.Death)
            {
                Pits.Add((volume, Box(volume.Transform, volume.Center, volume.Size)));
            }
        }
        foreach (var saw in root.GetComponentsInChildren<Saw>())
        {
            if (saw._pBlade is { } blade)
            {
                var parent = blade.Parent;
                // Once awake the blade slides: its start is where it stood when it woke.
                var start = saw.SceneObject.Engine != null ? saw._pStartX : blade.LocalPosition.X;
                var a = parent != null ? parent.TransformPoint(new Vector3(start, 0f, 0f)).X : start;
                var b = parent != null ? parent.TransformPoint(new Vector3(saw._pPosX, 0f, 0f)).X : saw._pPosX;
                var radius = blade.SceneObject.GetComponentInChildren<SphereCollider>()?.WorldRadius ?? 1f;
                Saws.Add(new SawPath(saw, blade.Position.Z, MathF.Min(a, b), MathF.Max(a, b), radius));
            }
        }
        foreach (var wall in root.GetComponentsInChildren<Wall>())
        {
            var z = wall.Transform.Position.Z;
            var x = wall.Transform.Position.X;
            var half = wall._pWidth / 2f;
            var area = new Area(x - half, x + half, z - (WallLayout.DEPTH / 2f), z + (WallLayout.DEPTH / 2f));
            if (wall.SceneObject.GetComponent<BoxCollider>() is { IsTrigger: true } trigger)
            {
                var box = Box(wall.Transform, trigger.Center, trigger.Size);
                area = new Area(MathF.Min(area.X0, box.X0), MathF.Max(area.X1, box.X1), MathF.Min(area.Z0, box.Z0), MathF.Max(area.Z1, box.Z1));
            }
            Walls.Add(new WallPlace(wall, area, wall._pPlannedCost, wall.SceneObject.GetComponentInParent<WallGroup>()));
        }
        foreach (var group in root.GetComponentsInChildren<WallGroup>())
        {
            Groups.Add((group, group.SceneObject.GetComponentsInChildren<Wall>()));
        }
        foreach (var character in root.GetComponentsInChildren<Character>())
        {
            if (character.SceneObject.GetComponentInParent<SquadBase>() == null)
            {
                Runners.Add((character, character.Transform.Position));
            }
        }
        foreach (var pacer in root.GetComponentsInChildren<Pacer>())
        {
            var t = pacer.Transform;
            // Once awake it walks: its way is read from where it started.
            var local = t.LocalPosition with { X = pacer.SceneObject.Engine != null ? pacer._pStartX : t.LocalPosition.X };
            var from = t.Parent != null ? t.Parent.TransformPoint(local) : local;
            var to = t.Parent != null ? t.Parent.TransformPoint(local + new Vector3(pacer._pDistance, 0f, 0f)) : local + new Vector3(pacer._pDistance, 0f, 0f);
            Walks.Add((pacer, from.Z, MathF.Min(from.X, to.X), MathF.Max(from.X, to.X)));
        }
        foreach (var squad in root.GetComponentsInChildren<SquadPlayer>())
        {
            Squads.Add((squad, squad.SceneObject.GetComponentsInChildren<Character>().Count));
        }
        EndPoints.AddRange(root.GetComponentsInChildren<EndPoint>());
    }

    /// <summary>The stretches across the track that road or pits cover at <paramref name="z"/>, merged, left to right.</summary>
    public List<(float X0, float X1)> CoverAt(float z, bool withPits = true)
    {
        var spans = new List<(float X0, float X1)>();
        foreach (var (_, area) in Roads)
        {
            if (z >= area.Z0 && z <= area.Z1)
            {
                spans.Add((area.X0, area.X1));
            }
        }
        if (withPits)
        {
            foreach (var (_, area) in Pits)
            {
                if (z >= area.Z0 && z <= area.Z1)
                {
                    spans.Add((area.X0, area.X1));
                }
            }
        }
        spans.Sort((a, b) => a.X0.CompareTo(b.X0));
        var merged = new List<(float X0, float X1)>();
        foreach (var s in spans)
        {
            if (merged.Count > 0 && s.X0 <= merged[^1].X1 + TOLERANCE)
            {
                merged[^1] = (merged[^1].X0, MathF.Max(merged[^1].X1, s.X1));
            }
            else
            {
                merged.Add(s);
            }
        }
        return merged;
    }

    /// <summary>Every z where a road surface or a pit begins or ends, in order.</summary>
    public List<float> Breaks()
    {
        var zs = new SortedSet<float>();
        foreach (var (_, a) in Roads)
        {
            zs.Add(a.Z0);
            zs.Add(a.Z1);
        }
        foreach (var (_, a) in Pits)
        {
            zs.Add(a.Z0);
            zs.Add(a.Z1);
        }
        return zs.ToList();
    }

    /// <summary>Whether x from <paramref name="x0"/> to <paramref name="x1"/> lies on the road or its pits at <paramref name="z"/>.</summary>
    public bool OnTrack(float x0, float x1, float z)
    {
        foreach (var (a, b) in CoverAt(z))
        {
            if (x0 >= a - TOLERANCE && x1 <= b + TOLERANCE)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The footprint of a flat surface: a plane (10 × 10) or a box (1 × 1) of its object's scale.</summary>
    private static Area? Footprint(MeshRenderer surface) => surface.Mesh switch
    {
        PrimitiveMesh.Plane => Box(surface.Transform, Vector3.Zero, new Vector3(10f, 0f, 10f)),
        PrimitiveMesh.Box => Box(surface.Transform, Vector3.Zero, Vector3.One),
        _ => null,
    };

    /// <summary>The ground rectangle covered by a box of its object's space.</summary>
    private static Area Box(Transform t, Vector3 center, Vector3 size)
    {
        var h = size / 2f;
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var corner = t.TransformPoint(center + new Vector3((i & 1) == 0 ? -h.X : h.X, 0f, (i & 2) == 0 ? -h.Z : h.Z));
            x0 = MathF.Min(x0, corner.X);
            x1 = MathF.Max(x1, corner.X);
            z0 = MathF.Min(z0, corner.Z);
            z1 = MathF.Max(z1, corner.Z);
        }
        return new Area(x0, x1, z0, z1);
    }

    /// <summary>A number as messages show it: up to two decimals.</summary>
    public static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
