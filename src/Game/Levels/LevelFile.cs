using System.Globalization;
using System.Text;

/// <summary>
/// A level in the level format (docs/LEVELS.md): its number, colour theme, length (the z of the end point), the squad
/// it starts with, the seed of its scenery and the beats along the track. <see cref="LevelSceneBuilder"/> turns it into
/// its scene; <see cref="ToJson"/> writes the level file.
/// </summary>
public sealed record LevelFile(int Level, string Theme, float Length, int Members, float Radius, int Seed, IReadOnlyList<LevelBeat> Beats)
{
    /// <summary>The colour themes a level can take.</summary>
    public static readonly string[] THEMES = ["Meadow", "Autumn", "Desert", "Winter", "Blossom", "Lagoon", "Canyon", "Moor", "Volcano", "Aurora"];

    /// <summary>The level file's text, one beat a line.</summary>
    public string ToJson()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{{\n  \"level\": {Level},\n  \"theme\": \"{Theme}\",\n  \"length\": {N(Length)},\n");
        text.Append(CultureInfo.InvariantCulture, $"  \"squad\": {{\"members\": {Members}, \"radius\": {N(Radius)}}},\n  \"seed\": {Seed},\n  \"beats\": [");
        for (var i = 0; i < Beats.Count; i++)
        {
            text.Append(i == 0 ? "\n    " : ",\n    ").Append(Beats[i].ToJson());
        }
        return text.Append(" ] }\n").ToString();
    }

    internal static string N(float v) => MathF.Round(v, 3).ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>One beat of a level: what stands at z <see cref="At"/>, by <see cref="Kind"/>, with the fields that kind takes.</summary>
public sealed record LevelBeat(string Kind, float At)
{
    /// <summary>Runners, saw, cubes: the x across the road.</summary>
    public float X { get; init; }

    /// <summary>Runners: how many (1 to 8).</summary>
    public int Count { get; init; }

    /// <summary>Wall: its cost; group: the costs of its walls, left to right.</summary>
    public int[] Costs { get; init; } = [];

    /// <summary>Saw: how far it slides along x from <see cref="X"/>, and the seconds of one slide.</summary>
    public float Slide { get; init; }

    /// <summary>Saw: seconds of one slide, one way.</summary>
    public float Duration { get; init; }

    /// <summary>Pit, enemy: -1 the left half or side, 1 the right; saw pair: the half of its first blade.</summary>
    public int Side { get; init; }

    /// <summary>Pit, bridge: its length, a multiple of 8 (a bridge's default is 16).</summary>
    public float PitLength { get; init; } = 8f;

    /// <summary>Bend: how far the horizon bends, and how fast.</summary>
    public float Amount { get; init; }

    /// <summary>Bend: how fast the bend comes in, per second; walking runners: metres a second they walk.</summary>
    public float Speed { get; init; }

    /// <summary>Runners: how far they pace along x and back (negative to the left); 0 stand still.</summary>
    public float Walk { get; init; }

    /// <summary>Saw pair: metres from the first blade to the second.</summary>
    public float Gap { get; init; } = DEFAULT_GAP;

    /// <summary>Bridge: the deck's width.</summary>
    public float Width { get; init; } = DEFAULT_BRIDGE_WIDTH;

    /// <summary>A walking runner's speed unless the level gives one, in metres a second.</summary>
    public const float DEFAULT_WALK_SPEED = 1.2f;

    /// <summary>A saw pair's gap unless the level gives one, in metres.</summary>
    public const float DEFAULT_GAP = 12f;

    /// <summary>A bridge's deck width unless the level gives one, in metres.</summary>
    public const float DEFAULT_BRIDGE_WIDTH = 3f;

    /// <summary>A bridge's length unless the level gives one, in metres.</summary>
    public const float DEFAULT_BRIDGE_LENGTH = 16f;

    public static LevelBeat Runners(float at, float x, int count) => new("runners", at) { X = x, Count = count };

    public static LevelBeat Wall(float at, int cost) => new("wall", at) { Costs = [cost] };

    public static LevelBeat Group(float at, params int[] costs) => new("group", at) { Costs = costs };

    public static LevelBeat Saw(float at, float x, float slide, float duration) => new("saw", at) { X = x, Slide = slide, Duration = duration };

    public static LevelBeat Pit(float at, int side, float length = 8f) => new("pit", at) { Side = side, PitLength = length };

    public static LevelBeat Cubes(float at, float x) => new("cubes", at) { X = x };

    public static LevelBeat Bend(float at, float amount, float speed) => new("bend", at) { Amount = amount, Speed = speed };

    public static LevelBeat Enemy(float at, int side) => new("enemy", at) { Side = side };

    /// <summary>Runners that pace <paramref name="walk"/> metres along x and back at <paramref name="speed"/>.</summary>
    public static LevelBeat Walkers(float at, float x, int count, float walk, float speed = DEFAULT_WALK_SPEED) =>
        new("runners", at) { X = x, Count = count, Walk = walk, Speed = speed };

    public static LevelBeat SawPair(float at, int first, float duration, float gap = DEFAULT_GAP) =>
        new("saw pair", at) { Side = first, Duration = duration, Gap = gap };

    public static LevelBeat Bridge(float at, float length = DEFAULT_BRIDGE_LENGTH, float width = DEFAULT_BRIDGE_WIDTH) =>
        new("bridge", at) { PitLength = length, Width = width };

    /// <summary>The beat as one JSON object of the level file.</summary>
    public string ToJson()
    {
        var head = $"{{\"at\": {LevelFile.N(At)}, \"kind\": \"{Kind}\"";
        var side = Side < 0 ? "left" : "right";
        return head + Kind switch
        {
            "runners" when Walk != 0 => $", \"x\": {LevelFile.N(X)}, \"count\": {Count}, \"walk\": {LevelFile.N(Walk)}, \"speed\": {LevelFile.N(Speed)}}}",
            "runners" => $", \"x\": {LevelFile.N(X)}, \"count\": {Count}}}",
            "wall" => $", \"cost\": {Costs[0]}}}",
            "group" => $", \"costs\": [{string.Join(", ", Costs)}]}}",
            "saw" => $", \"x\": {LevelFile.N(X)}, \"slide\": {LevelFile.N(Slide)}, \"duration\": {LevelFile.N(Duration)}}}",
            "pit" => $", \"side\": \"{side}\", \"length\": {LevelFile.N(PitLength)}}}",
            "saw pair" => $", \"first\": \"{side}\", \"gap\": {LevelFile.N(Gap)}, \"duration\": {LevelFile.N(Duration)}}}",
            "bridge" => $", \"length\": {LevelFile.N(PitLength)}, \"width\": {LevelFile.N(Width)}}}",
            "cubes" => $", \"x\": {LevelFile.N(X)}}}",
            "bend" => $", \"amount\": {LevelFile.N(Amount)}, \"speed\": {LevelFile.N(Speed)}}}",
            "enemy" => $", \"side\": \"{side}\"}}",
            _ => throw new InvalidOperationException($"A beat of kind [{Kind}] has no form in the level format."),
        };
    }
}
