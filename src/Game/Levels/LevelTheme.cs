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
    };
}
