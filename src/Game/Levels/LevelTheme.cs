/// <summary>
/// A level's colour theme as its scene uses it: the level base's light and sky, which scenery props stand beside the
/// road and how often, and how many leaf and flower colours its materials (Materials/&lt;Theme&gt;/) hold. "Meadow" is
/// Lvl 1's look: the track templates' own materials and colours, scenery in blocks.
/// </summary>
public sealed record LevelTheme(string Name, IReadOnlyDictionary<string, object>? Base, IReadOnlyList<(string Kind, int Weight)> Props,
    int Leaves, int Flowers, bool HasCap)
{
    /// <summary>Whether the theme is Lvl 1's classic look.</summary>
    public bool Classic => Base == null;

    private static LevelTheme Colours(string name, float[] horizon, float[] sky, float[] sun, float sunIntensity, float[] sunAngle,
        float[] ambient, float ambientIntensity, (string, int)[] props, int leaves, int flowers, bool cap) =>
        new(name, new Dictionary<string, object>
        {
            ["horizon"] = horizon,
            ["sky"] = sky,
            ["sun"] = sun,
            ["sunIntensity"] = sunIntensity,
            ["sunAngle"] = sunAngle,
            ["ambient"] = ambient,
            ["ambientIntensity"] = ambientIntensity,
        }, props, leaves, flowers, cap);

    /// <summary>The themes by name, as tools/levels/make_levels.py writes their materials.</summary>
    public static readonly IReadOnlyDictionary<string, LevelTheme> ALL = new Dictionary<string, LevelTheme>
    {
        ["Meadow"] = new("Meadow", null, [], 0, 0, false),
        ["Autumn"] = Colours("Autumn", [1, 0.9f, 0.76f, 1], [0.42f, 0.62f, 0.96f, 1], [1, 0.9f, 0.74f, 1], 1.08f, [48, -35, 0],
            [0.85f, 0.74f, 0.66f, 1], 0.64f, [("Tree", 5), ("Pine", 2), ("Bush", 3), ("Rock", 2), ("Flowers", 2)], 3, 2, false),
        ["Desert"] = Colours("Desert", [1, 0.94f, 0.82f, 1], [0.22f, 0.66f, 0.95f, 1], [1, 0.95f, 0.84f, 1], 1.12f, [58, -22, 0],
            [0.9f, 0.8f, 0.68f, 1], 0.62f, [("Cactus", 6), ("Rock", 4), ("Bush", 2)], 2, 2, false),
        ["Winter"] = Colours("Winter", [0.9f, 0.95f, 1, 1], [0.38f, 0.64f, 0.96f, 1], [1, 0.98f, 0.94f, 1], 1.0f, [40, -30, 0],
            [0.7f, 0.78f, 0.95f, 1], 0.72f, [("Pine", 8), ("Rock", 3), ("Bush", 1)], 2, 2, true),
        ["Blossom"] = Colours("Blossom", [1, 0.78f, 0.66f, 1], [0.5f, 0.42f, 0.9f, 1], [1, 0.86f, 0.74f, 1], 1.06f, [36, -42, 0],
            [0.86f, 0.72f, 0.86f, 1], 0.66f, [("Tree", 6), ("Bush", 3), ("Flowers", 3), ("Rock", 1)], 3, 3, false),
        ["Lagoon"] = Colours("Lagoon", [0.86f, 0.98f, 0.96f, 1], [0.2f, 0.7f, 0.9f, 1], [1, 0.97f, 0.86f, 1], 1.1f, [55, -30, 0],
            [0.74f, 0.86f, 0.86f, 1], 0.66f, [("Tree", 5), ("Bush", 3), ("Rock", 2), ("Flowers", 2)], 2, 2, false),
        ["Canyon"] = Colours("Canyon", [1, 0.86f, 0.7f, 1], [0.36f, 0.58f, 0.92f, 1], [1, 0.92f, 0.8f, 1], 1.15f, [62, -18, 0],
            [0.92f, 0.74f, 0.62f, 1], 0.6f, [("Cactus", 4), ("Rock", 6), ("Bush", 2)], 2, 2, false),
        ["Moor"] = Colours("Moor", [0.86f, 0.88f, 0.9f, 1], [0.5f, 0.6f, 0.78f, 1], [1, 0.95f, 0.9f, 1], 0.95f, [38, -40, 0],
            [0.74f, 0.76f, 0.82f, 1], 0.74f, [("Pine", 4), ("Rock", 4), ("Bush", 3), ("Flowers", 2)], 2, 2, false),
        ["Volcano"] = Colours("Volcano", [0.98f, 0.72f, 0.56f, 1], [0.34f, 0.26f, 0.4f, 1], [1, 0.78f, 0.6f, 1], 1.05f, [30, -35, 0],
            [0.8f, 0.6f, 0.56f, 1], 0.7f, [("Rock", 6), ("Pine", 2), ("Bush", 2)], 2, 2, false),
        ["Aurora"] = Colours("Aurora", [0.7f, 0.9f, 0.92f, 1], [0.12f, 0.22f, 0.48f, 1], [0.86f, 0.92f, 1, 1], 0.95f, [34, -25, 0],
            [0.6f, 0.7f, 0.9f, 1], 0.78f, [("Pine", 7), ("Rock", 3), ("Bush", 1)], 2, 2, true),
    };
}
