using System.Globalization;
using System.Text;
using System.Text.Json;
using static TrackLayout;

/// <summary>
/// Checks levels the way a designer needs before anyone plays them: each loads (and so passes the
/// <see cref="LevelCheck"/>); the most members a perfect run can bring to each wall, so a wall no run can pay is
/// flagged; and the bot wins it, while steering held hard to either side loses it, at 60 and at 10 frames a second.
/// Each level gives one line, "Lvl 2: PASS | ..." or "Lvl 2: FAIL: what failed | ...".
/// </summary>
public sealed class LevelValidator
{
    /// <summary>The frame steps every level is played at: 60 and 10 frames a second.</summary>
    public static readonly float[] STEPS = [1f / 60f, 0.1f];

    /// <summary>Seconds of play after which a run counts as stuck.</summary>
    public const float LIMIT = 200f;

    private readonly string _assets;
    private readonly float[] _steps;
    private readonly bool _untilResult;

    /// <summary>
    /// A validator of the levels of the assets at <paramref name="assetsFolder"/>, playing each at the frame
    /// <paramref name="steps"/> (<see cref="STEPS"/> by default). With <paramref name="untilResult"/> (a proof, where
    /// only the outcomes count) a won run stops at the result instead of playing the ending after it, and the runs with
    /// the steering held replay the level in the bot's engine, as Replay does in the game, instead of a new one each.
    /// </summary>
    public LevelValidator(string assetsFolder, IReadOnlyList<float>? steps = null, bool untilResult = false)
    {
        ArgumentNullException.ThrowIfNull(assetsFolder);
        _assets = assetsFolder;
        _steps = (steps ?? STEPS).ToArray();
        if (_steps.Length == 0 || _steps.Any(s => !(s > 0f) || !float.IsFinite(s)))
        {
            throw new ArgumentException("A validator plays each level at one or more frame steps, each a positive number of seconds.", nameof(steps));
        }
        _untilResult = untilResult;
    }

    /// <summary>The levels of the build ("Lvl N" scenes of build.json), in build order.</summary>
    public IReadOnlyList<string> BuildLevels()
    {
        var path = Path.Combine(_assets, "build.json");
        using var build = JsonDocument.Parse(File.ReadAllText(path));
        return build.RootElement.GetProperty("scenes").EnumerateArray().Select(s => s.GetString() ?? "")
            .Where(s => LevelCheck.LevelNumberOf(s) != null).ToList();
    }

    /// <summary>Checks every level of the build, or the scene files given; one line each through <paramref name="report"/>; true if all passed.</summary>
    public bool Run(IReadOnlyList<string> files, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(report);
        var all = true;
        if (files.Count == 0)
        {
            foreach (var level in BuildLevels())
            {
                all &= Report(Validate(level), report);
            }
            return all;
        }
        foreach (var file in files)
        {
            all &= Report(ValidateFile(file), report);
        }
        return all;
    }

    private static bool Report(LevelReport result, Action<string> report)
    {
        report(result.Line);
        return result.Passed;
    }

    /// <summary>Validates a level of the build.</summary>
    public LevelReport Validate(string level) => Validate(level, null, null);

    /// <summary>Validates the scene JSON <paramref name="text"/>, made in memory, as the level <paramref name="name"/>; its templates come from the assets.</summary>
    public LevelReport ValidateText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        return Validate(name, null, text);
    }

    /// <summary>Validates the scene file at <paramref name="file"/>, outside the assets; its templates come from the assets.</summary>
    public LevelReport ValidateFile(string file)
    {
        var name = Path.GetFileName(file);
        name = name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? name[..^5] : name;
        if (!File.Exists(file))
        {
            return new LevelReport(name, false, $"{file}: FAIL: no such file", []);
        }
        try
        {
            return Validate(name, file, null);
        }
        catch (ArgumentException e)
        {
            return new LevelReport(name, false, $"{file}: FAIL: {e.Message}", []);
        }
    }

    private LevelReport Validate(string level, string? file, string? text)
    {
        // A file's line is named by its path, a build level's by its name.
        var label = file ?? level;
        var faults = new List<string>();
        var parts = new List<string>();
        var details = new List<string>();
        // The run that loads the level for its check is the first the bot plays.
        LevelRun? loaded;
        try
        {
            loaded = new LevelRun(_assets, level, _steps[0], file, sceneText: text, outcomeOnly: true);
        }
        catch (SceneLoadException e)
        {
            var at = e.File == label ? $"{e.JsonPath}: {e.Reason}" : e.Message;
            return new LevelReport(level, false, $"{label}: FAIL: {at}", []);
        }
        var (budget, budgetFaults) = Budget(loaded.Track);
        faults.AddRange(budgetFaults);
        parts.Add(budget);

        var bot = new List<string>();
        LevelRun? replayed = null;
        foreach (var step in _steps)
        {
            if (_untilResult && step == _steps[^1])
            {
                replayed = loaded ?? new LevelRun(_assets, level, step, file, sceneText: text, outcomeOnly: true);
                loaded = null;
            }
            var result = Play(replayed ?? loaded, level, file, text, step, null, details, replayed != null, 0);
            loaded = null;
            var fps = Fps(step);
            if (result.Won)
            {
                bot.Add(string.Format(CultureInfo.InvariantCulture, "{0} fps WIN {1} members {2:F1} s", fps, result.Members, result.Seconds));
            }
            else
            {
                bot.Add($"{fps} fps LOSE ({result.Cause})");
                faults.Add(string.Format(CultureInfo.InvariantCulture, "the bot loses at {0} fps ({1} at z {2:F0})", fps, result.Cause, result.Z));
            }
        }
        parts.Add("bot " + string.Join(", ", bot));
        foreach (var (steering, side) in new[] { (-1f, "left"), (1f, "right") })
        {
            var held = new List<string>();
            foreach (var step in _steps)
            {
                var again = replayed != null && step == _steps[^1];
                var from = 0;
                if (again)
                {
                    from = replayed!.Log.Entries.Count;
                    replayed.Replay();
                }
                var result = Play(again ? replayed : null, level, file, text, step, steering, details, again, from);
                held.Add(result.Won ? $"{Fps(step)} fps WIN" : $"{result.Cause}");
                if (result.Won || result.Cause == "did not end")
                {
                    faults.Add($"steering hard {side} {(result.Won ? "wins" : "never ends")} at {Fps(step)} fps");
                }
            }
            parts.Add($"hard {side} " + (held.All(h => !h.Contains("WIN", StringComparison.Ordinal)) ? "LOSE " : "") + "(" + string.Join(", ", held) + ")");
        }
        replayed?.Dispose();
        var head = faults.Count == 0 ? $"{label}: PASS" : $"{label}: FAIL: " + string.Join("; ", faults);
        return new LevelReport(level, faults.Count == 0, head + " | " + string.Join(" | ", parts), details);
    }

    /// <summary>
    /// Plays one run: on <paramref name="loaded"/> (a new run when null), kept open after it when <paramref name="keep"/>;
    /// errors logged from entry <paramref name="errorsFrom"/> on fail it.
    /// </summary>
    private LevelResult Play(LevelRun? loaded, string level, string? file, string? text, float step, float? steering, List<string> details,
        bool keep, int errorsFrom)
    {
        var run = loaded ?? new LevelRun(_assets, level, step, file, sceneText: text, outcomeOnly: true);
        using var owned = keep ? null : run;
        var result = steering is { } s ? run.Hold(s, LIMIT) : run.PlayBot(LIMIT, _untilResult);
        var errors = run.Log.Entries.Skip(errorsFrom).Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        details.Add($"{Fps(step)} fps {(steering == null ? "bot" : "steering " + steering.Value.ToString(CultureInfo.InvariantCulture))}: " +
            $"{(result.Won ? "WIN" : "LOSE (" + result.Cause + ")")} {run.Trace()}");
        if (errors.Count > 0)
        {
            // An error in play (a hook that throws) is a fault of the level or the game, whatever the result.
            return result with { Won = false, Cause = "an error: " + errors[0] };
        }
        return result;
    }

    private static string Fps(float step) => MathF.Round(1f / step).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The most members a perfect run can have at each wall: the squad it starts with, every runner before the wall,
    /// less what the walls before cost (the cheapest of each group). A wall is paid only with a member to spare (a squad
    /// left empty loses), so a lone wall, or the cheapest of a group, costing that many or more fails the level.
    /// </summary>
    public static (string Text, List<string> Faults) Budget(TrackLayout track)
    {
        var faults = new List<string>();
        var members = track.Squads.Count > 0 ? track.Squads[0].Members : 0;
        var runners = track.Runners.Select(r => r.Position.Z).ToList();
        var next = 0;
        var events = new List<(float Z, List<WallPlace> Walls)>();
        foreach (var wall in track.Walls.Where(w => w.Group == null))
        {
            events.Add((wall.Area.Z0, [wall]));
        }
        foreach (var group in track.Walls.Where(w => w.Group != null).GroupBy(w => w.Group))
        {
            events.Add((group.Min(w => w.Area.Z0), group.OrderBy(w => w.Wall.Transform.Position.X).ToList()));
        }
        events.Sort((a, b) => a.Z.CompareTo(b.Z));
        var text = new StringBuilder("walls");
        foreach (var (z, walls) in events)
        {
            while (next < runners.Count && runners[next] < z)
            {
                members++;
                next++;
            }
            var costs = walls.Select(w => w.Cost).ToList();
            var cheapest = costs.Min();
            var at = N(walls[0].Wall.Transform.Position.Z);
            var unpayable = costs.Where(c => c >= members).ToList();
            text.Append(CultureInfo.InvariantCulture, $" {string.Join("|", costs)}@z{at} (most {members}");
            if (cheapest >= members)
            {
                faults.Add($"no run can pay the {(walls.Count > 1 ? "group" : "wall")} of {string.Join("|", costs)} at z {at}: a run brings at most {members} members");
                text.Append(", NO RUN CAN PAY IT");
            }
            else if (unpayable.Count > 0)
            {
                text.Append(CultureInfo.InvariantCulture, $", no run can pay {string.Join(" or ", unpayable)}");
            }
            text.Append(')');
            members = Math.Max(0, members - cheapest);
        }
        if (events.Count == 0)
        {
            text.Append(" none");
        }
        var end = track.EndPoints.Count > 0 ? track.EndPoints[0].Transform.Position.Z : float.PositiveInfinity;
        members += runners.Skip(next).Count(z => z < end);
        text.Append(CultureInfo.InvariantCulture, $" | chest: most {members}");
        return (text.ToString(), faults);
    }
}

/// <summary>A level's validation: whether it passed, its one line, and a line per run with the squad's count along the track.</summary>
public sealed record LevelReport(string Level, bool Passed, string Line, IReadOnlyList<string> Runs);
