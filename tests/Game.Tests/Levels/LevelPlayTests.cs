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
    private const float Step = 1f / 60f;

    /// <summary>Seconds of play after which a run counts as stuck.</summary>
    private const float Limit = 150f;

    /// <summary>
    /// The levels of the build: the fewest members the bot must finish with, and the steerings held from the start
    /// (-1 hard left, 0 straight on, 1 hard right) that must lose.
    /// </summary>
    public static TheoryData<string, int, float[]> Levels => new()
    {
        { "Lvl 1", 10, [1f] },
        { "Lvl 2", 6, [-1f, 0f, 1f] },
        { "Lvl 3", 6, [-1f, 0f, 1f] },
        { "Lvl 4", 5, [-1f, 0f, 1f] },
        { "Lvl 5", 5, [-1f, 0f, 1f] },
    };

    /// <summary>
    /// The steerings that must lose with every upgrade at its top, where they differ: the first level, made to be
    /// won, is won by ten extra members whichever way they are held.
    /// </summary>
    private static readonly Dictionary<string, float[]> LosingAtTop = new(StringComparer.Ordinal) { ["Lvl 1"] = [] };

    private static IEnumerable<string> LevelNames() => Levels.Select(row => (string)row[0]);

    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Every level with no upgrades bought and with every upgrade at its top.</summary>
    public static TheoryData<string, int, float[], bool> LevelsAndUpgrades() => WithUpgrades(false);

    /// <summary>The rows of <see cref="LevelsAndUpgrades"/> with steerings that must lose.</summary>
    public static TheoryData<string, int, float[], bool> LosingLevelsAndUpgrades() => WithUpgrades(true);

    private static TheoryData<string, int, float[], bool> WithUpgrades(bool losing)
    {
        var rows = new TheoryData<string, int, float[], bool>();
        foreach (var row in Levels)
        {
            var level = (string)row[0];
            foreach (var top in new[] { false, true })
            {
                var steerings = top && LosingAtTop.TryGetValue(level, out var atTop) ? atTop : (float[])row[2];
                if (!losing || steerings.Length > 0)
                {
                    rows.Add(level, (int)row[1], steerings, top);
                }
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(LevelsAndUpgrades))]
    public void TheBotWinsWithMembersToSpare(string level, int spare, float[] losing, bool topUpgrades)
    {
        _ = losing;
        BotWins(level, spare, Step, topUpgrades);
    }

    /// <summary>A slow machine's window: frames of a tenth of a second.</summary>
    [Theory]
    [MemberData(nameof(LevelsAndUpgrades))]
    public void TheBotWinsAtTenFramesASecond(string level, int spare, float[] losing, bool topUpgrades)
    {
        _ = losing;
        BotWins(level, Math.Max(1, spare / 2), 0.1f, topUpgrades);
    }

    private void BotWins(string level, int spare, float step, bool topUpgrades)
    {
        using var play = new Play(level, step, topUpgrades);
        var lines = new List<string>();
        var exit = -1;
        AutoplayBot.Attach(play.Engine, lines.Add, code => exit = code);
        Assert.True(play.Host.RunUntil(() => exit >= 0, (int)(Limit / step)), $"{level}: the bot never finished");
        output.WriteLine(lines.Count > 0 ? lines[0] : "(no result)");
        output.WriteLine(play.Trace());

        Assert.Equal(AutoplayBot.EXIT_WIN, exit);
        Assert.Single(lines);
        Assert.StartsWith(level + ": WIN", lines[0], StringComparison.Ordinal);
        var members = play.Squad._pCharacters.Count;
        Assert.True(members >= spare, $"{level}: won with {members} members, fewer than {spare}");
        Assert.DoesNotContain(play.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(LosingLevelsAndUpgrades))]
    public void SteeringHeldOneWayLoses(string level, int spare, float[] losing, bool topUpgrades)
    {
        _ = spare;
        foreach (var steering in losing)
        {
            using var play = new Play(level, Step, topUpgrades);
            var input = new AutoplayInput(play.Engine.Input.Source) { Screen = play.Engine.Screen };
            play.Engine.Input.Source = input;
            play.Engine.FrameEnded += () =>
            {
                input.Joystick ??= Joystick.Find(GameController.JOYSTICK_NAME);
                input.Steering = play.Game._pGameState == EGameState.RUNNING ? steering : null;
            };
            play.Host.RunUntil(() => play.Game._pGameState is EGameState.GAME_OVER or EGameState.WIN, (int)(Limit / Step));
            output.WriteLine($"steering {steering.ToString(CultureInfo.InvariantCulture)}: {play.Game._pGameState} at z {play.Squad.Transform.Position.Z:F1}");
            output.WriteLine(play.Trace());
            Assert.Equal(EGameState.GAME_OVER, play.Game._pGameState);
        }
    }

    [Fact]
    public void TheTableHoldsEveryLevelOfTheBuildInOrder()
    {
        using var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "build.json")));
        var inBuild = build.RootElement.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()!)
            .Where(s => s.StartsWith("Lvl ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(inBuild, LevelNames().ToArray());
    }

    [Fact]
    public void TheLevelsTogetherUseEveryKindOfTrackElement()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in LevelNames())
        {
            using var play = new Play(level);
            var engine = play.Engine;
            Note(seen, "wall", engine.FindAll<Wall>().Any(w => w._pGroup == null));
            Note(seen, "wall group", engine.FindAll<WallGroup>().Any(g => g._pWalls.Count >= 2));
            Note(seen, "saw", engine.FindAll<Saw>().Count > 0);
            Note(seen, "hole", engine.FindAll<NavAreaVolume>().Any(v => v.Area == "Death"));
            Note(seen, "fall zone", engine.FindAll<DeathZone>().Any(z => z.Transform.Position.Y > -6f));
            Note(seen, "cube", engine.FindAll<Cube>().Count > 0);
            Note(seen, "enemy", engine.FindAll<Enemy>().Count > 0);
            Note(seen, "bend", engine.FindAll<RoadBend>().Select(b => b._bendAmount).Distinct().Count() >= 2);
            Note(seen, "road", engine.FindAll<Road>().Count > 0);
            Note(seen, "loose character", engine.FindAll<Character>().Any(c => c.SceneObject.Transform.Parent?.SceneObject.GetComponent<SquadBase>() == null));
            Note(seen, "end point", engine.FindAll<EndPoint>().Count == 1);
        }
        Assert.Equal(
            ["bend", "cube", "end point", "enemy", "fall zone", "hole", "loose character", "road", "saw", "wall", "wall group"],
            seen.Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void EachLevelHasItsOwnColoursAndCastsShadows()
    {
        var looks = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var level in LevelNames())
        {
            using var play = new Play(level);
            var engine = play.Engine;
            var camera = engine.FindFirst<Camera>()!;
            var road = engine.FindFirst<Road>()!.GetComponent<MeshRenderer>()!.SharedMaterial!;
            var grass = engine.Find("Scenery")!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
            var look = string.Join(" ", camera.ClearColor, camera.SkyColor, road.Color, grass.Color);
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
        var previous = (Length: 0f, Hazards: 0, Start: int.MaxValue);
        foreach (var level in LevelNames())
        {
            using var play = new Play(level);
            var engine = play.Engine;
            var length = engine.FindFirst<EndPoint>()!.Transform.Position.Z;
            var hazards = engine.FindAll<Saw>().Count + engine.FindAll<NavAreaVolume>().Count(v => v.Area == "Death") +
                engine.FindAll<Wall>().Count(w => w._pGroup == null) + engine.FindAll<WallGroup>().Count;
            var start = play.Squad._pCharacters.Count;
            Assert.True(length > previous.Length, $"{level} is {length} long, no longer than the level before ({previous.Length})");
            Assert.True(hazards > previous.Hazards, $"{level} has {hazards} hazards, no more than the level before ({previous.Hazards})");
            Assert.True(start <= previous.Start, $"{level} starts with {start} members, more than the level before ({previous.Start})");
            previous = (length, hazards, start);
        }
    }

    private static void Note(HashSet<string> seen, string kind, bool present)
    {
        if (present)
        {
            seen.Add(kind);
        }
    }

    /// <summary>One level loaded on its own in a headless engine, with a trace of the squad's count along the track.</summary>
    private sealed class Play : IDisposable
    {
        private readonly GameEngine _game;
        private readonly List<string> _changes = [];
        private int _lastCount = -1;

        public Play(string level, float step = Step, bool topUpgrades = false)
        {
            _game = new GameEngine(seed: 1, step);
            if (topUpgrades)
            {
                Upgrades.SetTop();
            }
            // As the program does on this machine: scored before the level wakes, high fidelity.
            GameFidelity.Prepare(FidelityChoice.High);
            Assert.NotNull(Engine.Scenes.LoadScene(level));
            Host.StepFrame();
            Squad = Engine.FindFirst<SquadPlayer>() ?? throw new InvalidOperationException($"{level} has no player squad.");
            Game = GameController._pInstance ?? throw new InvalidOperationException($"{level} has no game controller.");
            Engine.FrameEnded += () =>
            {
                var count = Squad._pCharacters.Count;
                if (count != _lastCount && _changes.Count < 200)
                {
                    var p = Squad.Transform.Position;
                    _changes.Add(string.Format(CultureInfo.InvariantCulture, "{0}@({1:F1},{2:F0})", count, p.X, p.Z));
                    _lastCount = count;
                }
            };
        }

        public HeadlessHost Host => _game.Host;

        public Engine Engine => Host.Engine;

        public CapturingLogSink Log => _game.Log;

        public SquadPlayer Squad { get; }

        public GameController Game { get; }

        public string Trace() => string.Join(" ", _changes);

        public void Dispose() => _game.Dispose();
    }
}
