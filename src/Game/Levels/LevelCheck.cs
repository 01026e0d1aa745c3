using System.Globalization;
using static TrackLayout;

/// <summary>
/// The check every level passes as it loads, in every run: a level that reads but makes no sense fails its load, with
/// the file and the JSON path of the fault, instead of being found by playing it. A scene is a level when it is named
/// "Lvl N", gives a "level" number or holds a player squad.
/// </summary>
/// <remarks>
/// Faults: a "Lvl N" scene whose "level" is missing or not N; no player squad; no game controller (the level base); no
/// end point, or more than one; a wall
/// group of fewer than two walls; a wall costing less than 1 or more than 50; a gap in the road (a stretch with
/// neither road nor pit), or a road that ends before the chest or starts under the squad; a pit with road still
/// under it; a saw, pit or wall off the road; a loose runner inside a wall.
/// </remarks>
public sealed class LevelCheck : ISceneCheck
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[LevelCheck] ";

    /// <summary>How far a runner must stand from a wall's footprint.</summary>
    public const float RUNNER_CLEARANCE = 0.3f;

    /// <summary>Adds the check to the scene files of <paramref name="engine"/>, once.</summary>
    public static void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!engine.Components.SceneChecks.Any(c => c is LevelCheck))
        {
            engine.Components.SceneChecks.Add(new LevelCheck());
        }
    }

    /// <summary>Whether the scene is a level the check applies to.</summary>
    public static bool IsLevel(SceneFileContents scene) =>
        scene.Level != null || LevelNumberOf(scene.Name) != null ||
        scene.Roots.Any(r => r.GetComponentInChildren<SquadPlayer>() != null);

    /// <summary>The number N of a campaign level's name "Lvl N" (no leading zero), or null for any other name.</summary>
    public static int? LevelNumberOf(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        if (!sceneName.StartsWith(LevelController.LEVEL_PREFIX, StringComparison.Ordinal))
        {
            return null;
        }
        var digits = sceneName.AsSpan(LevelController.LEVEL_PREFIX.Length);
        if (digits.Length == 0 || digits[0] is < '1' or > '9')
        {
            return null;
        }
        foreach (var ch in digits)
        {
            if (ch is < '0' or > '9')
            {
                return null;
            }
        }
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : null;
    }

    public void Check(SceneFileContents scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!IsLevel(scene))
        {
            return;
        }
        CheckNumber(scene);
        var track = Read(scene.Roots);
        CheckSquadAndEnd(scene, track);
        CheckWalls(scene, track);
        CheckRoad(scene, track);
        CheckPits(scene, track);
        CheckHazards(scene, track);
        CheckRunners(scene, track);
    }

    private static void CheckNumber(SceneFileContents scene)
    {
        if (LevelNumberOf(scene.Name) is not { } n)
        {
            return;
        }
        if (scene.Level == null)
        {
            throw scene.FaultAt("$", $"the level [{scene.Name}] gives no number: add \"level\": {n}");
        }
        if (scene.Level != n)
        {
            throw scene.FaultAt("$.level", $"the file gives level {scene.Level}, but the scene is [{scene.Name}]: \"level\" must be {n}");
        }
    }

    private static void CheckSquadAndEnd(SceneFileContents scene, TrackLayout track)
    {
        if (track.Squads.Count == 0)
        {
            throw scene.Fault(null, "a level has no player squad: place \"Track/Squad\" with its members where the run starts");
        }
        if (track.Squads.Count > 1)
        {
            throw scene.Fault(track.Squads[1].Squad.SceneObject, "a second player squad: a level has one");
        }
        if (!scene.Roots.Any(r => r.ActiveInHierarchy && r.GetComponentInChildren<GameController>() != null))
        {
            throw scene.Fault(null, "a level has no game controller: place \"Track/Level Base\" (its cameras, controller, light and joystick) first in the level");
        }
        if (track.EndPoints.Count == 0)
        {
            throw scene.Fault(null, "a level has no end point: place one \"Track/End Point\" where the level is won");
        }
        if (track.EndPoints.Count > 1)
        {
            throw scene.Fault(track.EndPoints[1].SceneObject,
                $"a second end point (the first is at z {N(track.EndPoints[0].Transform.Position.Z)}): a level has one");
        }
    }

    private static void CheckWalls(SceneFileContents scene, TrackLayout track)
    {
        foreach (var (group, walls) in track.Groups)
        {
            if (walls.Count < 2)
            {
                throw scene.Fault(group.SceneObject,
                    $"a wall group of {walls.Count} wall{(walls.Count == 1 ? "" : "s")}: a group offers a choice of two or more walls side by side; place a lone wall without a group");
            }
        }
        foreach (var wall in track.Walls)
        {
            if (wall.Cost is < Wall.MIN_COST or > Wall.MAX_COST)
            {
                throw scene.Fault(wall.Wall.SceneObject, $"a wall of {wall.Cost} pieces: a wall costs from {Wall.MIN_COST} to {Wall.MAX_COST} members");
            }
        }
    }

    private static void CheckRoad(SceneFileContents scene, TrackLayout track)
    {
        var start = track.Squads[0].Squad.Transform.Position.Z - ROAD_BEHIND_SQUAD;
        var endPoint = track.EndPoints[0];
        var end = endPoint.Transform.Position.Z + ROAD_PAST_END;
        if (track.Roads.Count == 0)
        {
            throw scene.Fault(null, "a level has no road: lay \"Track/Road\" or \"Track/Road Part\" pieces from behind the squad to past the chest");
        }
        var first = track.Roads.Min(r => r.Area.Z0);
        if (first > start + TOLERANCE)
        {
            throw scene.Fault(track.Squads[0].Squad.SceneObject,
                $"the road starts at z {N(first)}, under the squad: it must start at z {N(start)} or before ({N(ROAD_BEHIND_SQUAD)} m behind the squad)");
        }
        var (x0, x1) = track.Width;
        var breaks = track.Breaks();
        for (var i = 0; i + 1 < breaks.Count; i++)
        {
            var (a, b) = (MathF.Max(breaks[i], start), MathF.Min(breaks[i + 1], end));
            if (b - a <= TOLERANCE)
            {
                continue;
            }
            var cover = track.CoverAt((a + b) / 2f);
            if (cover.Count == 0)
            {
                throw scene.Fault(LastRoadBefore(track, a), $"a gap in the road from z {N(a)} to z {N(b)}: no road and no pit covers it");
            }
            // Across the road's width, every stretch is road or pit.
            var x = x0;
            foreach (var (c0, c1) in cover)
            {
                if (c0 > x + TOLERANCE)
                {
                    break;
                }
                x = MathF.Max(x, c1);
            }
            if (x < x1 - TOLERANCE)
            {
                var hole = cover.FirstOrDefault(c => c.X0 > x + TOLERANCE);
                var to = hole == default ? x1 : hole.X0;
                throw scene.Fault(LastRoadBefore(track, b),
                    $"a gap in the road at x {N(x)} to {N(to)}, z {N(a)} to {N(b)}: lay road there, or place a pit to make it a hole");
            }
        }
        var last = track.Roads.Max(r => r.Area.Z1);
        var lastCovered = Math.Max(last, track.Pits.Count > 0 ? track.Pits.Max(p => p.Area.Z1) : last);
        if (lastCovered < end - TOLERANCE)
        {
            throw scene.Fault(endPoint.SceneObject,
                $"the road ends at z {N(lastCovered)}, before the chest: it must run on to z {N(end)} ({N(ROAD_PAST_END)} m past the end point at z {N(endPoint.Transform.Position.Z)})");
        }
    }

    /// <summary>The road piece that ends last at or before <paramref name="z"/>: where a gap after it is reported.</summary>
    private static SceneObject? LastRoadBefore(TrackLayout track, float z)
    {
        SceneObject? found = null;
        var at = float.MinValue;
        foreach (var (road, area) in track.Roads)
        {
            if (area.Z1 <= z + TOLERANCE && area.Z1 > at)
            {
                at = area.Z1;
                found = road.SceneObject;
            }
        }
        return found;
    }

    private static void CheckPits(SceneFileContents scene, TrackLayout track)
    {
        foreach (var (pit, area) in track.Pits)
        {
            foreach (var (road, under) in track.Roads)
            {
                if (area.Overlaps(under, TOLERANCE))
                {
                    throw scene.Fault(pit.SceneObject,
                        $"the road runs on under this pit ({area}): [{RoadName(road)}] covers {under}; leave that stretch of road out, and beside a pit on one half lay a half-width road part");
                }
            }
        }
    }

    private static void CheckHazards(SceneFileContents scene, TrackLayout track)
    {
        var (x0, x1) = track.Width;
        foreach (var saw in track.Saws)
        {
            if (!track.OnTrack(saw.X0, saw.X1, saw.Z))
            {
                throw scene.Fault(saw.Saw.SceneObject,
                    $"a saw off the road: its blade runs from x {N(saw.X0)} to {N(saw.X1)} at z {N(saw.Z)}, where the road {Spans(track, saw.Z)}");
            }
        }
        foreach (var (pit, area) in track.Pits)
        {
            if (area.X0 < x0 - TOLERANCE || area.X1 > x1 + TOLERANCE)
            {
                throw scene.Fault(pit.SceneObject, $"a pit off the road ({area}): the road spans x {N(x0)} to {N(x1)}");
            }
        }
        foreach (var wall in track.Walls)
        {
            var x = wall.Wall.Transform.Position.X;
            var z = wall.Wall.Transform.Position.Z;
            if (!track.OnTrack(x, x, z))
            {
                throw scene.Fault(wall.Wall.SceneObject, $"a wall off the road: it stands at x {N(x)}, z {N(z)}, where the road {Spans(track, z)}");
            }
        }
    }

    private static void CheckRunners(SceneFileContents scene, TrackLayout track)
    {
        foreach (var (pacer, z, x0, x1) in track.Walks)
        {
            if (!OnRoad(track, x0, x1, z))
            {
                throw scene.Fault(pacer.SceneObject,
                    $"a runner walks from x {N(x0)} to {N(x1)} at z {N(z)}, off the road's surface (it {RoadSpans(track, z)}): shorten its walk or move it");
            }
            foreach (var wall in track.Walls)
            {
                if (wall.Area.Overlaps(new Area(x0, x1, z, z), -RUNNER_CLEARANCE))
                {
                    throw scene.Fault(pacer.SceneObject,
                        $"a runner walks from x {N(x0)} to {N(x1)} at z {N(z)}, into the wall [{wall.Wall.SceneObject.Name}] ({wall.Area}): move it clear of the wall");
                }
            }
        }
        foreach (var (runner, p) in track.Runners)
        {
            foreach (var wall in track.Walls)
            {
                if (wall.Area.Contains(p.X, p.Z, RUNNER_CLEARANCE))
                {
                    throw scene.Fault(runner.SceneObject,
                        $"a runner at x {N(p.X)}, z {N(p.Z)} stands inside the wall [{wall.Wall.SceneObject.Name}] ({wall.Area}), out of the squad's reach: move it clear of the wall");
                }
            }
        }
    }

    /// <summary>Whether x from <paramref name="x0"/> to <paramref name="x1"/> lies on road surface (not over a pit) at <paramref name="z"/>.</summary>
    private static bool OnRoad(TrackLayout track, float x0, float x1, float z)
    {
        foreach (var (a, b) in track.CoverAt(z, withPits: false))
        {
            if (x0 >= a - TOLERANCE && x1 <= b + TOLERANCE)
            {
                return true;
            }
        }
        return false;
    }

    private static string RoadSpans(TrackLayout track, float z)
    {
        var cover = track.CoverAt(z, withPits: false);
        return cover.Count == 0 ? "has no road there" : "spans " + string.Join(" and ", cover.Select(c => $"x {N(c.X0)} to {N(c.X1)}"));
    }

    private static string RoadName(Road road) =>
        road.SceneObject.Transform.Parent is { } parent && road.SceneObject.Name == "Surface" ? parent.SceneObject.Name : road.SceneObject.Name;

    private static string Spans(TrackLayout track, float z)
    {
        var cover = track.CoverAt(z);
        return cover.Count == 0 ? "is missing" : "spans " + string.Join(" and ", cover.Select(c => $"x {N(c.X0)} to {N(c.X1)}"));
    }
}
