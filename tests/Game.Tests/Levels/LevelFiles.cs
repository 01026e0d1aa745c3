/*
 * Reads level files into LevelFile values and brings scene JSON into a normal form, so that two
 * scenes can be compared as text. Read maps each beat by its kind to the matching LevelBeat
 * factory and fills in the defaults for what a file leaves out. Canonical parses a scene and hands
 * it to Canon, which rebuilds the tree with sorted keys, rounded numbers and without the objects
 * to be ignored.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests.Levels;

/// <summary>The shipped level files read into <see cref="LevelFile"/>s, and scene JSON in a form two scenes can be compared in.</summary>
internal static class LevelFiles
{
    /// <summary>
    /// The level files are looked for beside the test binaries, not in the source tree.
    /// </summary>
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Levels");

    public static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The level file "Lvl N.json" of the program, as the level format gives it.</summary>
    public static LevelFile Read(int number)
    {
        // The document is disposed on return, so plain values are taken out of it and no
        // JsonElement may be kept in the result.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, $"Lvl {number}.json")));
        var root = doc.RootElement;
        var squad = root.GetProperty("squad");
        var beats = new List<LevelBeat>();
        foreach (var b in root.GetProperty("beats").EnumerateArray())
        {
            // Reads an optional number of the current beat. A missing key gives the fallback,
            // while a value that is no number throws.
            float F(string key, float fallback = 0) => b.TryGetProperty(key, out var v) ? v.GetSingle() : fallback;
            var at = F("at");
            // Only "left" gives -1; "right", another word or no side at all gives 1.
            var side = b.TryGetProperty("side", out var s) && s.GetString() == "left" ? -1 : 1;
            // The arms are tried in order, so runners with a "walk" must come before plain
            // runners, which would otherwise take them and lose the walk. An unknown kind throws,
            // so a new kind of beat cannot be skipped unnoticed.
            beats.Add(b.GetProperty("kind").GetString() switch
            {
                "runners" when b.TryGetProperty("walk", out var walk) =>
                    LevelBeat.Walkers(at, F("x"), b.GetProperty("count").GetInt32(), walk.GetSingle(), F("speed", LevelBeat.DEFAULT_WALK_SPEED)),
                "runners" => LevelBeat.Runners(at, F("x"), b.GetProperty("count").GetInt32()),
                "saw pair" => LevelBeat.SawPair(at, b.GetProperty("first").GetString() == "left" ? -1 : 1, F("duration"), F("gap", LevelBeat.DEFAULT_GAP)),
                "bridge" => LevelBeat.Bridge(at, F("length", LevelBeat.DEFAULT_BRIDGE_LENGTH), F("width", LevelBeat.DEFAULT_BRIDGE_WIDTH)),
                "wall" => LevelBeat.Wall(at, b.GetProperty("cost").GetInt32()),
                "group" => LevelBeat.Group(at, b.GetProperty("costs").EnumerateArray().Select(c => c.GetInt32()).ToArray()),
                "saw" => LevelBeat.Saw(at, F("x"), F("slide"), F("duration")),
                "pit" => LevelBeat.Pit(at, side, F("length", 8)),
                "cubes" => LevelBeat.Cubes(at, F("x")),
                "bend" => LevelBeat.Bend(at, F("amount"), F("speed")),
                "enemy" => LevelBeat.Enemy(at, side),
                var kind => throw new InvalidOperationException($"Lvl {number}: a beat of kind {kind} the test does not read"),
            });
        }
        // Without a seed the number from the file's name is used, so Lvl 7 gets seed 7.
        var seed = root.TryGetProperty("seed", out var seedValue) ? seedValue.GetInt32() : number;
        return new LevelFile(root.GetProperty("level").GetInt32(), root.GetProperty("theme").GetString()!, root.GetProperty("length").GetSingle(),
            squad.GetProperty("members").GetInt32(), squad.TryGetProperty("radius", out var r) ? r.GetSingle() : 1.5f, seed, beats);
    }

    /// <summary>The shipped level numbers.</summary>
    public static IEnumerable<int> Numbers() =>
        Directory.GetFiles(Folder, "Lvl *.json").Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)[4..], CultureInfo.InvariantCulture)).Order();

    /// <summary>A scene's JSON with its numbers written alike (2 and 2.0 are one number) and the objects named in <paramref name="leaveOut"/> left out.</summary>
    public static string Canonical(string json, params string[] leaveOut) => Canon(JsonNode.Parse(json), leaveOut)?.ToJsonString() ?? "null";

    /// <summary>
    /// Builds new nodes all the way down, because a JsonNode can have only one parent and cannot be
    /// moved from one tree into another.
    /// </summary>
    private static JsonNode? Canon(JsonNode? node, string[] leaveOut)
    {
        switch (node)
        {
            case JsonObject o:
                var copy = new JsonObject();
                // Sorting by ordinal order makes two objects equal as text whatever order their
                // keys were written in.
                foreach (var (key, value) in o.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    copy[key] = Canon(value, leaveOut);
                }
                return copy;
            case JsonArray a:
                var array = new JsonArray();
                foreach (var item in a)
                {
                    // Only objects that are items of an array can be left out, at any depth; one
                    // that is the value of a property stays.
                    if (item is JsonObject named && named["name"]?.GetValue<string>() is { } name && leaveOut.Contains(name))
                    {
                        continue;
                    }
                    array.Add(Canon(item, leaveOut));
                }
                return array;
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                // Rounds to three decimals and writes the number as text, so 2 and 2.0 both become
                // "2" and 0.12345 becomes "0.123".
                return JsonValue.Create(Math.Round(v.GetValue<double>(), 3).ToString("R", CultureInfo.InvariantCulture));
            default:
                // Strings, booleans and the like are cloned to free them from their old parent; a
                // JSON null stays null.
                return node?.DeepClone();
        }
    }
}
