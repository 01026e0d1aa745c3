/*
 * Builds a level's scene as a tree of JSON nodes that name templates, positions and parameters,
 * and returns it as text without creating an engine object. Build splits the beats into pits and
 * bridges, which cut the road, and the rest, which it collects into one list per kind; each helper
 * reads the level and hands back a node that Build adds to the scene's objects. Nothing is kept
 * between calls. Random numbers are drawn in Props alone, from the level's seed, so the track
 * comes out the same with or without scenery. LevelProof relies on that when it proves the bare
 * track and then builds the full scene.
 */
using System.Text.Json.Nodes;

/// <summary>
/// Turns a level in the level format into its scene JSON, as tools/levels/make_levels.py lays the shipped levels: the
/// road in 8 m cells (merged in pairs where nothing cuts them) with its rails, half cells beside pits, the squad, the
/// beats' objects, the level base in the theme's colours and the scenery from the level's seed. The scene is named
/// <c>sceneName</c> and gives the level's number.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>The length of a road cell, the road texture's period.</summary>
    public const float CELL = 8f;

    /// <summary>How far past the end point the road runs: over the chest and on, out of the finish camera's view.</summary>
    public const float ROAD_PAST_END = 32f;

    /// <summary>
    /// Half the road's width, in metres from its middle. Pits, half cells and wall positions are
    /// derived from it, but the rails' 4.15 and the road parts' 0.4 and 0.8 sizes are written out,
    /// so a change here needs those changed too.
    /// </summary>
    private const float ROAD_HALF = 4f;

    // Offsets of the members of a loose cluster, nearest first; x towards the middle of the road.
    private static readonly (float X, float Z)[] CLUSTER = [(0, 0), (0.8f, 0.3f), (-0.4f, 0.9f), (0.4f, 1.1f), (1.2f, 0.6f), (0.8f, 1.4f), (-0.3f, 1.7f), (0.3f, 2.0f)];

    /// <summary>
    /// Ties each beat kind to the name of the scene object that holds its beats. It also serves as
    /// the list of accepted kinds and sets the order in which the groups are written, so a new kind
    /// needs an entry here and a case in Build's switch.
    /// </summary>
    private static readonly (string Kind, string Group)[] GROUPS =
        [("runners", "Pickups"), ("cubes", "Cube Stacks"), ("enemy", "Enemies"), ("wall", "Walls"), ("group", "Wall Groups"), ("saw", "Saws"),
         ("saw pair", "Saw Pairs"), ("bend", "Bends")];

    /// <summary>
    /// The scene of <paramref name="level"/>, named <paramref name="sceneName"/>; without <paramref name="scenery"/>, the
    /// same track with no props beside the road (they only draw: nothing in them collides or runs); without
    /// <paramref name="levelProgress"/>, no level controller of its own (a generated level moves no campaign index).
    /// </summary>
    /// <exception cref="ArgumentException">The level names a theme there is none of, or a beat of no known kind.</exception>
    public static string Build(LevelFile level, string sceneName, bool scenery = true, bool levelProgress = true)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(sceneName);
        if (!LevelTheme.ALL.TryGetValue(level.Theme, out var theme))
        {
            throw new ArgumentException($"A level's theme is one of {string.Join(", ", LevelTheme.ALL.Keys)}, not [{level.Theme}].", nameof(level));
        }
        var counts = new Dictionary<string, int>();
        // Numbers names per kind from 1 within this one call: the first saw is "Saw 1", the next
        // "Saw 2", whatever other kinds lie between them.
        string Next(string kind)
        {
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
            return $"{kind} {counts[kind]}";
        }
        // Pits and bridges are taken out first because Road needs both lists before it lays a
        // cell. Sorting by distance makes the numbers in the names rise along the track.
        var pits = level.Beats.Where(b => b.Kind == "pit").OrderBy(b => b.At).ToList();
        var bridges = level.Beats.Where(b => b.Kind == "bridge").OrderBy(b => b.At).ToList();
        var beats = level.Beats.Where(b => b.Kind is not ("pit" or "bridge")).OrderBy(b => b.At).ToList();
        var mat = Materials(theme);

        var levelBase = new JsonObject { ["template"] = "Track/Level Base", ["name"] = "Level Base" };
        if (theme.Base != null)
        {
            var parameters = new JsonObject();
            foreach (var (key, value) in theme.Base)
            {
                // A single number is unboxed, so it must be stored as a float: a boxed int or
                // double would throw here. Arrays are rounded by Array, single numbers are written
                // as they are.
                parameters[key] = value is float[] v ? Array(v) : JsonValue.Create((float)value);
            }
            levelBase["params"] = parameters;
        }
        var objects = new JsonArray
        {
            new JsonObject { ["template"] = "Track/Level Sound", ["name"] = "Level Sound" },
            levelBase,
        };
        if (levelProgress)
        {
            objects.Add(new JsonObject { ["template"] = "Track/Level Progress", ["name"] = "Level Progress" });
        }
        objects.Add(Squad(level));
        objects.Add(Road(level, pits, bridges, theme, mat));
        if (scenery)
        {
            // Props also gets the beats, so that it can keep large props away from the enemies
            // beside the road.
            objects.Add(theme.Classic ? Blocks(level) : Props(level, beats, theme, mat));
        }
        if (pits.Count > 0)
        {
            var children = new JsonArray();
            for (var i = 0; i < pits.Count; i++)
            {
                var p = pits[i];
                // At is where the pit begins, while the template is placed by its centre. A pit on
                // side -1 at 40 with length 16 is centred on x -2, z 48 and is 4 m wide, filling
                // exactly the half that Road leaves out.
                children.Add(new JsonObject
                {
                    ["template"] = "Track/Pit",
                    ["name"] = $"Pit {i + 1}",
                    ["params"] = new JsonObject { ["material"] = mat("Pit") },
                    ["pos"] = Array(p.Side * ROAD_HALF / 2, 0, p.At + (p.PitLength / 2)),
                    ["scale"] = Array(ROAD_HALF, 1, p.PitLength),
                });
            }
            objects.Add(new JsonObject { ["name"] = "Pits", ["children"] = children });
        }
        if (bridges.Count > 0)
        {
            var children = new JsonArray();
            for (var i = 0; i < bridges.Count; i++)
            {
                // A bridge takes its length from PitLength, as a pit does, and is centred the same
                // way. It stands in the middle of the road because Road leaves out the full width
                // of its cells.
                var b = bridges[i];
                children.Add(new JsonObject
                {
                    ["template"] = "Track/Bridge",
                    ["name"] = $"Bridge {i + 1}",
                    ["pos"] = Array(0, 0, b.At + (b.PitLength / 2)),
                    ["params"] = new JsonObject { ["width"] = R(b.Width), ["length"] = R(b.PitLength), ["pit"] = mat("Pit") },
                });
            }
            objects.Add(new JsonObject { ["name"] = "Bridges", ["children"] = children });
        }
        // Each kind gets its list up front, even if it stays empty, so a failed lookup below can
        // only mean an unknown kind.
        var groups = GROUPS.ToDictionary(g => g.Kind, _ => new JsonArray());
        // Counts the loose runners over all the beats, so that their names carry on from the
        // squad's: with 3 members, the first runner on the road is "Character 4".
        var loose = 0;
        foreach (var beat in beats)
        {
            // This check comes before the switch, which therefore has no default case. A level
            // with an unknown kind throws and yields no scene at all.
            if (!groups.TryGetValue(beat.Kind, out var list))
            {
                throw new ArgumentException($"A level's beat is one of {string.Join(", ", GROUPS.Select(g => g.Kind))}, pit or bridge, not [{beat.Kind}].", nameof(level));
            }
            var z = beat.At;
            switch (beat.Kind)
            {
                case "runners":
                    // CLUSTER's x offsets are mirrored on the right half of the road. With X 2 the
                    // second runner stands at 2 - 0.8 = 1.2, with X -2 at -1.2; a cluster at 0
                    // spreads to the right.
                    var inward = beat.X > 0 ? -1 : 1;
                    // Count may be at most 8, the number of offsets in CLUSTER; a larger one would
                    // index past its end.
                    for (var j = 0; j < beat.Count; j++)
                    {
                        loose++;
                        // Spread towards the middle of the road, clear of the rails.
                        var runner = new JsonObject
                        {
                            ["template"] = beat.Walk != 0 ? "Track/Walking Runner" : "Track/Character",
                            ["name"] = $"Character {level.Members + loose}",
                            ["pos"] = Array(beat.X + (inward * CLUSTER[j].X), 0, z + CLUSTER[j].Z),
                            ["rot"] = Array(0, 180, 0),
                        };
                        if (beat.Walk != 0)
                        {
                            runner["params"] = new JsonObject { ["walk"] = R(beat.Walk), ["speed"] = R(beat.Speed) };
                        }
                        list.Add(runner);
                    }
                    break;
                case "enemy":
                    // At 6.3 m the enemy stands outside the rails, whose outer faces are at 4.3 m.
                    list.Add(new JsonObject { ["template"] = "Track/Enemy", ["name"] = Next("Enemy"), ["pos"] = Array(beat.Side * 6.3f, 0, z) });
                    break;
                case "cubes":
                    list.Add(new JsonObject { ["template"] = "Track/Cube Stack", ["name"] = Next("Cube Stack"), ["pos"] = Array(beat.X, 0, z) });
                    break;
                case "wall":
                    // A single wall spans the road and reads only the first cost, so Costs must
                    // hold at least one.
                    list.Add(new JsonObject
                    {
                        ["template"] = "Track/Walls/Wall",
                        ["name"] = Next("Wall"),
                        ["pos"] = Array(0, 0, z),
                        ["params"] = new JsonObject { ["cost"] = beat.Costs[0] },
                    });
                    break;
                case "group":
                    list.Add(Group(z, beat.Costs, Next("Wall Group")));
                    break;
                case "saw":
                    list.Add(new JsonObject
                    {
                        ["template"] = "Track/Saw",
                        ["name"] = Next("Saw"),
                        ["pos"] = Array(beat.X, 0, z),
                        ["params"] = new JsonObject { ["slide"] = R(beat.Slide), ["duration"] = R(beat.Duration) },
                    });
                    break;
                case "saw pair":
                    // Side goes in as it stands, to say which saw is first; the pair itself is
                    // placed at the middle of the road.
                    list.Add(new JsonObject
                    {
                        ["template"] = "Track/Saw Pair",
                        ["name"] = Next("Saw Pair"),
                        ["pos"] = Array(0, 0, z),
                        ["params"] = new JsonObject { ["first"] = beat.Side, ["gap"] = R(beat.Gap), ["duration"] = R(beat.Duration) },
                    });
                    break;
                case "bend":
                    list.Add(new JsonObject
                    {
                        ["template"] = "Track/Road Bend",
                        ["name"] = Next("Bend"),
                        ["pos"] = Array(0, 0, z),
                        ["params"] = new JsonObject { ["amount"] = R(beat.Amount), ["speed"] = R(beat.Speed) },
                    });
                    break;
            }
        }
        foreach (var (kind, name) in GROUPS)
        {
            // A kind the level doesn't use leaves no empty object in the scene.
            if (groups[kind].Count > 0)
            {
                objects.Add(new JsonObject { ["name"] = name, ["children"] = groups[kind] });
            }
        }
        objects.Add(new JsonObject { ["template"] = "Track/End Point", ["name"] = "End Point", ["pos"] = Array(0, 0, level.Length) });
        var scene = new JsonObject { ["scene"] = sceneName, ["level"] = level.Level, ["objects"] = objects };
        return scene.ToJsonString();
    }

    /// <summary>
    /// Returns a function that makes a new node at each call. That is needed because a JsonNode can
    /// have only one parent: adding one material node in two places would throw. A classic theme
    /// takes its road, rail and pit from the shared materials and any other name from its own
    /// folder, as the other themes do for all names.
    /// </summary>
    private static Func<string, JsonNode> Materials(LevelTheme theme) => name =>
    {
        var resource = theme.Classic && name is "Road" or "Rail" or "Pit"
            ? name switch { "Road" => "Materials/Track Road", "Rail" => "Materials/Rail", _ => "Materials/Pit" }
            : $"Materials/{theme.Name}/{name}";
        return new JsonObject { ["resource"] = resource };
    };

    /// <summary>
    /// Places the members two abreast behind the origin, in rows 0.9 m apart, with odd rows shifted
    /// 0.05 m to the right. The fourth member (i = 3) is in row 1, column 1, at x 0.55, z -1.3.
    /// </summary>
    private static JsonObject Squad(LevelFile level)
    {
        var children = new JsonArray();
        for (var i = 0; i < level.Members; i++)
        {
            var (row, col) = Math.DivRem(i, 2);
            var x = (col == 0 ? -0.5f : 0.5f) + (row % 2 == 1 ? 0.05f : 0f);
            children.Add(new JsonObject { ["template"] = "Track/Character", ["name"] = $"Character {i + 1}", ["pos"] = Array(x, 0, -0.4f - (0.9f * row)) });
        }
        return new JsonObject
        {
            ["template"] = "Track/Squad",
            ["name"] = "Squad",
            ["params"] = new JsonObject { ["radius"] = R(level.Radius) },
            ["children"] = children,
        };
    }

    /// <summary>Walls side by side across the road, left to right; the group's dividers stand between them.</summary>
    private static JsonObject Group(float z, int[] costs, string name)
    {
        // Expects two or three costs, since there are names for three walls at most. Positions are
        // relative to the group, which itself stands at z.
        var n = costs.Length;
        var width = 2 * ROAD_HALF / n;
        string[] names = n == 2 ? ["Left Wall", "Right Wall"] : ["Left Wall", "Middle Wall", "Right Wall"];
        var children = new JsonArray();
        for (var i = 0; i < n; i++)
        {
            // The middle of the i-th equal share of the road: two walls stand at -2 and 2, three
            // at about -2.667, 0 and 2.667.
            var x = -ROAD_HALF + (width * (i + 0.5f));
            // A half wall needs no width, while the general wall is told its share of the road,
            // 2.667 m for three.
            children.Add(n == 2
                ? new JsonObject
                {
                    ["template"] = "Track/Walls/Half Wall",
                    ["name"] = names[i],
                    ["pos"] = Array(x, 0, 0),
                    ["params"] = new JsonObject { ["cost"] = costs[i] },
                }
                : new JsonObject
                {
                    ["template"] = "Track/Walls/Wall",
                    ["name"] = names[i],
                    ["pos"] = Array(x, 0, 0),
                    ["params"] = new JsonObject { ["cost"] = costs[i], ["width"] = R(width) },
                });
        }
        var group = new JsonObject { ["template"] = "Track/Wall Group", ["name"] = name, ["pos"] = Array(0, 0, z) };
        if (n != 2)
        {
            // The template's one divider stands in the middle; three walls have two, a third of the road apart.
            group["set"] = new JsonObject { ["Divider#MeshRenderer.enabled"] = false };
            // The dividers stand on the borders between the shares, at about -1.333 and 1.333.
            for (var i = 1; i <= 2; i++)
            {
                children.Add(new JsonObject
                {
                    ["name"] = $"Divider {i}",
                    ["pos"] = Array(-ROAD_HALF + (width * i), 1.6f, 0),
                    ["scale"] = Array(0.3f, 3.2f, 0.7f),
                    ["components"] = new JsonArray(new JsonObject
                    {
                        ["type"] = "MeshRenderer",
                        ["Mesh"] = "Box",
                        ["SharedMaterial"] = new JsonObject { ["resource"] = "Materials/Rail" },
                    }),
                });
            }
        }
        group["children"] = children;
        return group;
    }

    /// <summary>
    /// Lays the road from one cell behind the origin to past the end point, leaving out what pits
    /// and bridges cut, and puts rails along all of it. Pieces and rails made in the same step
    /// share a number.
    /// </summary>
    private static JsonObject Road(LevelFile level, List<LevelBeat> pits, List<LevelBeat> bridges, LevelTheme theme, Func<string, JsonNode> mat)
    {
        // The index of the last cell. For a length of 200 it is floor(232 / 8) = 29, so the road
        // ends at 240; Props works out the same end for its ground.
        var last = (int)MathF.Floor((level.Length + ROAD_PAST_END) / CELL);
        // Maps a cut cell to the side that is missing: -1 left, 1 right, 0 the full width. Cells
        // not in the map are whole road.
        var cut = new Dictionary<int, int>();
        // Side 0: a bridge's cell, its deck and chasm the bridge's own.
        foreach (var pit in pits.Concat(bridges.Select(b => b with { Side = 0 })))
        {
            var first = (int)MathF.Floor(pit.At / CELL);
            // A pit at 40 with length 16 cuts cells 5 and 6. Both divisions drop the remainder, so
            // positions and lengths should be multiples of CELL for the gap to match the pit.
            // Bridges come last and win a cell that both claim.
            for (var c = first; c < first + (int)(pit.PitLength / CELL); c++)
            {
                cut[c] = pit.Side;
            }
        }
        var pieces = new JsonArray();
        var n = 0;
        // The loop has no step of its own: each pass moves on by the cells it laid. With last 29
        // and a pit in cells 5 and 6, it lays the pairs -1/0, 1/2 and 3/4, two half cells, eleven
        // pairs from 7/8 to 27/28, and the single cell 29.
        for (var cell = -1; cell <= last;)
        {
            var z0 = cell * CELL;
            n++;
            int length;
            if (cut.TryGetValue(cell, out var side) && side == 0)
            {
                // Only the rails go on.
                length = 1;
            }
            else if (cut.ContainsKey(cell))
            {
                // The half beside the pit stays road.
                pieces.Add(new JsonObject
                {
                    ["template"] = "Track/Road Part",
                    ["name"] = $"Road {n}",
                    ["pos"] = Array(-side * ROAD_HALF / 2, 0, z0 + (CELL / 2)),
                    ["params"] = new JsonObject { ["size"] = Array(0.4f, 1, 0.8f), ["surface"] = mat(side < 0 ? "Road Half Right" : "Road Half") },
                });
                length = 1;
            }
            else if (cell + 1 <= last && !cut.ContainsKey(cell + 1))
            {
                // Two whole cells are laid as one piece, centred on the border between them at z0
                // + CELL.
                if (theme.Classic)
                {
                    // The track's own 16 m piece, rails and all.
                    pieces.Add(new JsonObject { ["template"] = "Track/Road", ["name"] = $"Road {n}", ["pos"] = Array(0, 0, z0 + CELL) });
                    cell += 2;
                    // Skips the rails below, which would otherwise double those in the template.
                    continue;
                }
                pieces.Add(new JsonObject
                {
                    ["template"] = "Track/Road Part",
                    ["name"] = $"Road {n}",
                    ["pos"] = Array(0, 0, z0 + CELL),
                    ["params"] = new JsonObject { ["size"] = Array(0.8f, 1, 1.6f), ["surface"] = mat("Road") },
                });
                length = 2;
            }
            else
            {
                // A whole cell with no partner, because the next one is cut or lies past the end,
                // gets the short surface.
                pieces.Add(new JsonObject
                {
                    ["template"] = "Track/Road Part",
                    ["name"] = $"Road {n}",
                    ["pos"] = Array(0, 0, z0 + (CELL / 2)),
                    ["params"] = new JsonObject { ["size"] = Array(0.8f, 1, 0.8f), ["surface"] = mat("Road Short") },
                });
                length = 1;
            }
            // Rails are laid beside cut cells too, so the edge has no gap at a pit or bridge. Each
            // is as long as the piece and centred on it.
            foreach (var (railSide, label) in new[] { (-1, "Left"), (1, "Right") })
            {
                var rail = new JsonObject
                {
                    ["template"] = "Track/Rail",
                    ["name"] = $"Rail {label} {n}",
                    ["pos"] = Array(railSide * 4.15f, 0.25f, z0 + (length * CELL / 2)),
                    ["scale"] = Array(0.3f, 0.5f, length * CELL),
                };
                if (!theme.Classic)
                {
                    rail["params"] = new JsonObject { ["material"] = mat("Rail") };
                }
                pieces.Add(rail);
            }
            cell += length;
        }
        return new JsonObject { ["name"] = "Road", ["children"] = pieces };
    }

    /// <summary>Lvl 1's scenery: blocks of "Track/Scenery" every 100 m, from behind the start to past the chest.</summary>
    private static JsonObject Blocks(LevelFile level)
    {
        var children = new JsonArray();
        // For a length of 200, k runs from -1 to 2, giving "Scenery 1" to "Scenery 4" at z -100,
        // 0, 100 and 200.
        for (var k = -1; k * 100 < level.Length + 60; k++)
        {
            children.Add(new JsonObject { ["template"] = "Track/Scenery", ["name"] = $"Scenery {k + 2}", ["pos"] = Array(0, 0, k * 100) });
        }
        return new JsonObject { ["name"] = "Scenery", ["children"] = children };
    }

    /// <summary>
    /// Lays the ground round the road and scatters props on both sides of it. The same seed, level
    /// and theme give the same props, which holds only while the order and number of random draws
    /// stay as they are: one draw more shifts each prop after it.
    /// </summary>
    private static JsonObject Props(LevelFile level, List<LevelBeat> beats, LevelTheme theme, Func<string, JsonNode> mat)
    {
        float start = -60f, stop = level.Length + 110f, length = stop - start;
        // Makes one flat piece of ground, just under the road's height so that the two don't
        // flicker. The scale is in tens of metres: 3 is 30 m, so the side pieces centred on 19.3
        // begin at 4.3, at the rail's outer face.
        JsonObject Ground(string name, float x, float z, float sx, float sz) => new()
        {
            ["name"] = name,
            ["pos"] = Array(x, -0.02f, z),
            ["scale"] = Array(sx, 1, sz),
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "MeshRenderer",
                ["Mesh"] = "Plane",
                ["SharedMaterial"] = mat("Grass"),
                ["CastShadows"] = false,
            }),
        };
        // Must match the end that Road reaches, or the ground ahead would overlap the road or
        // leave a gap: for a length of 200 both give 240.
        var roadEnd = (MathF.Floor((level.Length + ROAD_PAST_END) / CELL) + 1) * CELL;
        var kept = new JsonArray
        {
            Ground("Ground Left", -19.3f, start + (length / 2), 3, length / 10),
            Ground("Ground Right", 19.3f, start + (length / 2), 3, length / 10),
            Ground("Ground Behind", 0, (start - CELL) / 2, 0.9f, (-CELL - start) / 10),
            Ground("Ground Ahead", 0, (roadEnd + stop) / 2, 0.9f, (stop - roadEnd) / 10),
        };
        // Holds the props dropped on low fidelity. The test at the loop's end goes by n: 1 is
        // kept, 2 and 3 go here, 4 and 5 are kept, 6 goes here.
        var extra = new JsonArray();
        // Repeats each kind as often as its weight, so that an even draw favours the heavier ones:
        // with weights 3 and 1, the first kind fills three of four places.
        var kinds = theme.Props.SelectMany(p => Enumerable.Repeat(p.Kind, p.Weight)).ToArray();
        var enemies = beats.Where(b => b.Kind == "enemy").Select(b => b.At).ToArray();
        var rng = new SeededRandom((ulong)level.Seed);
        var n = 0;
        for (var z = start + 4; z < stop - 4; z += rng.Range(3.5f, 6f))
        {
            foreach (var side in new[] { -1, 1 })
            {
                var x = side * rng.Range(7.4f, 15f);
                var zz = z + rng.Range(-1.5f, 1.5f);
                // Keeps props from standing on or right in front of an enemy: within 3 m of one
                // along the road, on either side, a prop nearer than 9 m is drawn again farther
                // out.
                if (MathF.Abs(x) < 9 && enemies.Any(e => MathF.Abs(zz - e) < 3))
                {
                    x = side * rng.Range(10f, 15f);
                }
                if (level.Length - 4 < zz && zz < level.Length + 22 && MathF.Abs(x) < 11)
                {
                    // Room for the finish camera's path round the chest.
                    x = side * rng.Range(12f, 16f);
                }
                var kind = kinds[rng.Below(kinds.Length)];
                n++;
                var s = rng.Range(0.85f, 1.3f);
                var prop = new JsonObject
                {
                    ["template"] = "Track/" + kind,
                    ["name"] = $"{kind} {n}",
                    ["pos"] = Array(x, 0, zz),
                    ["rot"] = Array(0, 15 * rng.Below(24), 0),
                    ["scale"] = Array(s, s, s),
                };
                // Leaf and flower are both drawn for each prop, even if its kind uses neither, so
                // the number of draws doesn't depend on the kind.
                var leaf = $"Leaf {1 + rng.Below(theme.Leaves)}";
                var flower = $"Flower {1 + rng.Below(theme.Flowers)}";
                // A tree's two leafy parts share one colour, and a pine gets a cap of its own only
                // if the theme has one. Any kind not listed is treated as a flower, with the bush
                // material for its leaf.
                prop["params"] = kind switch
                {
                    "Tree" => new JsonObject { ["leaf"] = mat(leaf), ["top"] = mat(leaf), ["trunk"] = mat("Trunk") },
                    "Pine" => new JsonObject { ["leaf"] = mat(leaf), ["cap"] = mat(theme.HasCap ? "Cap" : leaf), ["trunk"] = mat("Trunk") },
                    "Rock" or "Bush" => new JsonObject { ["material"] = mat(kind) },
                    "Cactus" => new JsonObject { ["material"] = mat(leaf), ["flower"] = mat(flower) },
                    _ => new JsonObject { ["material"] = mat(flower), ["leaf"] = mat("Bush") },
                };
                // Every other prop is left out on low fidelity, alternating sides from row to row.
                (((((n - 1) / 2) + n - 1) % 2 == 1) ? extra : kept).Add(prop);
            }
        }
        // Hangs the extra props under a single object, so that one component can switch them all
        // off together.
        kept.Add(new JsonObject
        {
            ["name"] = "Extra Props",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "DeactivateOnLowFidelity" }),
            ["children"] = extra,
        });
        return new JsonObject
        {
            ["name"] = "Scenery",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "LowFidelityMaterialSwap", ["_affectChildren"] = true }),
            ["children"] = kept,
        };
    }

    /// <summary>
    /// Rounds to a thousandth, a millimetre for positions, which keeps float noise out of the text:
    /// -2.6666667 is written as -2.667.
    /// </summary>
    private static JsonValue R(float v) => JsonValue.Create(MathF.Round(v, 3));

    /// <summary>
    /// Makes a new array node at each call, with each value rounded by R. Integers passed in are
    /// widened to float, and a float[] is taken as the whole list.
    /// </summary>
    private static JsonArray Array(params float[] values)
    {
        var array = new JsonArray();
        foreach (var v in values)
        {
            array.Add(R(v));
        }
        return array;
    }
}
