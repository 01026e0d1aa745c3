/*
 * Plays and inspects the levels listed in one table, which feeds the theories directly or through
 * WithUpgrades and gives the other tests their level order through LevelNames. Each test builds
 * its own LevelRun through Play and disposes of it before the next level. Some runs are played
 * out, by the bot or with steering held, and judged by their result; other tests read the loaded
 * scene or its track without playing it. A further test compares the table with build.json, so a
 * level added to the build without a row here fails.
 */
using System.Globalization;
using System.Text.Json;
using Game.Tests.Shop;
using VelmoEngine;
using Xunit.Abstractions;

namespace Game.Tests.Levels;

/// <summary>
/// Every level of the build played headless on the fixed clock: the bot wins each with members to spare, steering
/// held hard to one side or straight ahead loses each, and the levels together use every kind of track element.
/// </summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelPlayTests(ITestOutputHelper output)
{
    /// <summary>
    /// The step of the normal runs; the slow-machine theory passes 0.1 to BotWins instead.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>Seconds of play after which a run counts as stuck.</summary>
    private const float Limit = 150f;

    /// <summary>
    /// The levels of the build: the fewest members the bot must finish with, and the steerings held from the start
    /// (-1 hard left, 0 straight on, 1 hard right) that must lose.
    /// </summary>
    public static TheoryData<string, int, float[]> Levels => new()
    {
        { "Lvl 1", 8, [-1f, 0f, 1f] },
        { "Lvl 2", 6, [-1f, 0f, 1f] },
        { "Lvl 3", 6, [-1f, 0f, 1f] },
        { "Lvl 4", 5, [-1f, 0f, 1f] },
        { "Lvl 5", 5, [-1f, 0f, 1f] },
        { "Lvl 6", 4, [-1f, 0f, 1f] },
        { "Lvl 7", 4, [-1f, 0f, 1f] },
        { "Lvl 8", 4, [-1f, 0f, 1f] },
        { "Lvl 9", 4, [-1f, 0f, 1f] },
        { "Lvl 10", 4, [-1f, 0f, 1f] },
    };

    /// <summary>
    /// The steerings that must lose with every upgrade at its top, where they differ: the first level, made to be
    /// won, is won by ten extra members whichever way they are held.
    /// </summary>
    private static readonly Dictionary<string, float[]> LosingAtTop = new(StringComparer.Ordinal) { ["Lvl 1"] = [] };

    /// <summary>
    /// Takes the first column of each row, keeping the table's order, which the build check and the
    /// comparison of neighbouring levels depend on.
    /// </summary>
    private static IEnumerable<string> LevelNames() => Levels.Select(row => (string)row[0]);

    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Every level with no upgrades bought and with every upgrade at its top.</summary>
    public static TheoryData<string, int, float[], bool> LevelsAndUpgrades() => WithUpgrades(false);

    /// <summary>The rows of <see cref="LevelsAndUpgrades"/> with steerings that must lose.</summary>
    public static TheoryData<string, int, float[], bool> LosingLevelsAndUpgrades() => WithUpgrades(true);

    /// <summary>
    /// Crosses each level with upgrades off and on. The ten levels give 20 rows; with losing set,
    /// "Lvl 1" at top upgrades has no steering left to try and is dropped, which leaves 19.
    /// </summary>
    private static TheoryData<string, int, float[], bool> WithUpgrades(bool losing)
    {
        var rows = new TheoryData<string, int, float[], bool>();
        foreach (var row in Levels)
        {
            var level = (string)row[0];
            foreach (var top in new[] { false, true })
            {
                // The table's steerings apply unless upgrades are at their top and the level has
                // an entry in LosingAtTop; an empty entry there means that no held steering has to
                // lose.
                var steerings = top && LosingAtTop.TryGetValue(level, out var atTop) ? atTop : (float[])row[2];
                if (!losing || steerings.Length > 0)
                {
                    rows.Add(level, (int)row[1], steerings, top);
                }
            }
        }
        return rows;
    }

    /// <summary>
    /// Rows with an empty list of losing steerings stay in this data, because the bot must win
    /// those levels too.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelsAndUpgrades))]
    public void TheBotWinsWithMembersToSpare(string level, int spare, float[] losing, bool topUpgrades)
    {
        // The theory's parameters have to match the four columns of a row, so the column this test
        // has no use for is discarded.
        _ = losing;
        BotWins(level, spare, Step, topUpgrades);
    }

    /// <summary>A slow machine's window: frames of a tenth of a second.</summary>
    [Theory]
    [MemberData(nameof(LevelsAndUpgrades))]
    public void TheBotWinsAtTenFramesASecond(string level, int spare, float[] losing, bool topUpgrades)
    {
        _ = losing;
        // Coarse frames cost the bot some precision, so half the members are enough, rounded down
        // but at least 1: a row of 5 asks for 2, a row of 8 for 4.
        BotWins(level, Math.Max(1, spare / 2), 0.1f, topUpgrades);
    }

    /// <summary>
    /// Shared by both bot theories. The bot's line and the trace are written out before the first
    /// assertion, so a failed run still shows how it went.
    /// </summary>
    private void BotWins(string level, int spare, float step, bool topUpgrades)
    {
        using var play = Play(level, step, topUpgrades);
        var result = play.PlayBot(Limit);
        output.WriteLine(result.BotLine ?? "(no result)");
        output.WriteLine(play.Trace());

        Assert.True(result.Won, $"{level}: the bot lost ({result.Cause} at z {result.Z:F0})");
        // The colon makes the whole name count: a line for "Lvl 10" does not pass for "Lvl 1".
        Assert.StartsWith(level + ": WIN", result.BotLine, StringComparison.Ordinal);
        Assert.True(result.Members >= spare, $"{level}: won with {result.Members} members, fewer than {spare}");
        Assert.DoesNotContain(play.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(LosingLevelsAndUpgrades))]
    public void SteeringHeldOneWayLoses(string level, int spare, float[] losing, bool topUpgrades)
    {
        _ = spare;
        // Each steering gets a fresh run, since a finished one cannot be steered again from the
        // start. A failure stops the loop, so later steerings go untried.
        foreach (var steering in losing)
        {
            using var play = Play(level, Step, topUpgrades);
            var result = play.Hold(steering, Limit);
            output.WriteLine($"steering {steering.ToString(CultureInfo.InvariantCulture)}: {(result.Won ? "WIN" : result.Cause)} at z {result.Z:F1}");
            output.WriteLine(play.Trace());
            Assert.False(result.Won, $"{level}: steering held at {steering} wins");
            // Not winning is not enough: a run still in play when the limit ran out would pass the
            // check above but fails here, because its state is not GAME_OVER.
            Assert.Equal(EGameState.GAME_OVER, play.Game._pGameState);
        }
    }

    /// <summary>
    /// Works on the track as loaded, with no frames played by the bot: LevelValidator weighs what a
    /// run can gather against the walls, and each fault it returns fails the level.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void APerfectRunCanPayEveryWallItMustPay(string level, int spare, float[] losing)
    {
        _ = (spare, losing);
        using var play = Play(level, Step);
        var (budget, faults) = LevelValidator.Budget(play.Track);
        output.WriteLine(budget);
        Assert.Empty(faults);
    }

    [Fact]
    public void TheTableHoldsEveryLevelOfTheBuildInOrder()
    {
        using var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "build.json")));
        // Scenes without the "Lvl " prefix are left out. The arrays are compared element by
        // element, so a level out of order fails as surely as a missing one.
        var inBuild = build.RootElement.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()!)
            .Where(s => s.StartsWith("Lvl ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(inBuild, LevelNames().ToArray());
    }

    /// <summary>
    /// Gathers kinds across all levels into one set, so a kind needs to appear in just one of them.
    /// </summary>
    [Fact]
    public void TheLevelsTogetherUseEveryKindOfTrackElement()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in LevelNames())
        {
            using var play = Play(level, Step);
            var engine = play.Engine;
            Note(seen, "wall", engine.FindAll<Wall>().Any(w => w._pGroup == null));
            // Walls that belong to a group are excluded from "wall" above and are counted here
            // through their group, which needs two or more of them.
            Note(seen, "wall group", engine.FindAll<WallGroup>().Any(g => g._pWalls.Count >= 2));
            Note(seen, "saw", engine.FindAll<Saw>().Count > 0);
            Note(seen, "hole", engine.FindAll<NavAreaVolume>().Any(v => v.Area == "Death"));
            Note(seen, "fall zone", engine.FindAll<DeathZone>().Any(z => z.Transform.Position.Y > -6f));
            Note(seen, "cube", engine.FindAll<Cube>().Count > 0);
            Note(seen, "enemy", engine.FindAll<Enemy>().Count > 0);
            // Two bends of the same amount are not enough; one level must hold at least two
            // different amounts.
            Note(seen, "bend", engine.FindAll<RoadBend>().Select(b => b._bendAmount).Distinct().Count() >= 2);
            Note(seen, "road", engine.FindAll<Road>().Count > 0);
            // Loose means that the direct parent carries no SquadBase. A character without a
            // parent counts as well, since the null-conditional chain then yields null.
            Note(seen, "loose character", engine.FindAll<Character>().Any(c => c.SceneObject.Transform.Parent?.SceneObject.GetComponent<SquadBase>() == null));
            Note(seen, "end point", engine.FindAll<EndPoint>().Count == 1);
            Note(seen, "group of three", engine.FindAll<WallGroup>().Any(g => g._pWalls.Count == 3));
            // Comparing with true turns the null of a saw without a parent into false, so such a
            // saw is not counted.
            Note(seen, "saw pair", engine.FindAll<Saw>().Count(s => s.Transform.Parent?.SceneObject.Name.StartsWith("Saw Pair", StringComparison.Ordinal) == true) >= 2);
            Note(seen, "walking runner", engine.FindAll<Pacer>().Count > 0);
            Note(seen, "long pit", engine.FindAll<NavAreaVolume>().Any(v => v.Area == "Death" && v.Transform.LossyScale.Z >= 16f));
            // Road that reaches neither edge between pits: a bridge over a chasm.
            Note(seen, "bridge", play.Track.Pits.Any(p => play.Track.CoverAt((p.Area.Z0 + p.Area.Z1) / 2f, withPits: false) is [var deck] && deck.X0 > -3.9f && deck.X1 < 3.9f));
        }
        // The set is sorted ordinally to match the list, which is written in that order. A new
        // kind noted above must be added here at its sorted place, or the test fails.
        Assert.Equal(
            ["bend", "bridge", "cube", "end point", "enemy", "fall zone", "group of three", "hole", "long pit", "loose character", "road", "saw", "saw pair", "walking runner", "wall", "wall group"],
            seen.Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void EachLevelHasItsOwnColoursAndCastsShadows()
    {
        var looks = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var level in LevelNames())
        {
            using var play = Play(level, Step);
            var engine = play.Engine;
            var camera = engine.FindFirst<Camera>()!;
            var road = engine.FindFirst<Road>()!.GetComponent<MeshRenderer>()!.SharedMaterial!;
            var grass = engine.Find("Scenery")!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
            // Four colours joined into one text, so two levels may share some of them but not all
            // four.
            var look = string.Join(" ", camera.ClearColor, camera.SkyColor, road.Color, grass.Color);
            // With no match, FirstOrDefault returns an empty pair whose Key is null, which is how
            // a new look is recognised.
            var same = looks.FirstOrDefault(l => l.Value == look).Key;
            Assert.True(same == null, $"{level} has the colours of {same}: {look}");
            looks[level] = look;
            Assert.All(engine.FindAll<DirectionalLight>(), light => Assert.NotEqual(LightShadows.None, light.Shadows));
            var scenery = new List<MeshRenderer>();
            engine.Find("Scenery")!.GetComponentsInChildren(scenery);
            Assert.True(scenery.Count >= 60, $"{level} has {scenery.Count} shapes of scenery");
        }
    }

    [Fact]
    public void EachLevelIsLongerAndHarderThanTheOneBefore()
    {
        // Starting values that the first level can beat: any length above 0, at least one hazard
        // and any number of members.
        var previous = (Length: 0f, Hazards: 0, Start: int.MaxValue);
        foreach (var level in LevelNames())
        {
            using var play = Play(level, Step);
            var engine = play.Engine;
            var length = engine.FindFirst<EndPoint>()!.Transform.Position.Z;
            // A group counts as one hazard however many walls it has, because a squad meets it as
            // one choice. Two saws, a pit, a lone wall and a group of three make 5.
            var hazards = engine.FindAll<Saw>().Count + engine.FindAll<NavAreaVolume>().Count(v => v.Area == "Death") +
                engine.FindAll<Wall>().Count(w => w._pGroup == null) + engine.FindAll<WallGroup>().Count;
            var start = play.Squad._pCharacters.Count;
            Assert.True(length > previous.Length, $"{level} is {length} long, no longer than the level before ({previous.Length})");
            Assert.True(hazards > previous.Hazards, $"{level} has {hazards} hazards, no more than the level before ({previous.Hazards})");
            // Length and hazards must rise strictly, while the starting squad may stay the same
            // size from one level to the next.
            Assert.True(start <= previous.Start, $"{level} starts with {start} members, more than the level before ({previous.Start})");
            previous = (length, hazards, start);
        }
    }

    /// <summary>
    /// Adds and never removes, so a level that lacks a kind does not undo what an earlier one
    /// showed.
    /// </summary>
    private static void Note(HashSet<string> seen, string kind, bool present)
    {
        if (present)
        {
            seen.Add(kind);
        }
    }

    /// <summary>One level loaded on its own, with every upgrade at its top when asked, as a player who bought them all has it.</summary>
    private static LevelRun Play(string level, float step, bool topUpgrades = false) =>
        new(Assets, level, step, prepare: topUpgrades ? Upgrades.SetTop : null);
}
