/*
 * Plays "Lvl 1" with the autoplay bot in steps of 1/60 s and checks the timings, the gold and the
 * stored progress of the run. Two handlers gather the evidence as frames pass: the wall's enter
 * event fixes who pays and where they stand, and the frame-end handler notes state changes,
 * strikes, breaks and the arrival of the gold. The assertions after the run compare those notes
 * with the expected schedule. Both handlers have to be attached before RunUntil, because the very
 * first frame is one of those checked.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Game.Tests.Levels;

/// <summary>"Lvl 1" loaded on its own and played by the bot on the fixed clock, traced frame by frame.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed partial class LevelOneTraceTests
{
    private const float Step = 1f / 60f;
    /// <summary>
    /// Events are noticed at frame ends, so a due time can be off by up to half a step: 1/120 s,
    /// about 0.0083, plus 0.0001 for rounding.
    /// </summary>
    private const float HalfFrame = Step / 2f + 1e-4f;

    [GeneratedRegex(@"^Lvl 1: WIN in \d+\.\d s, \d+ members, \d+ gold$")]
    private static partial Regex WinLine();

    [Fact]
    public void TheBotWinsLevelOneOnTheSpecifiedTimings()
    {
        // Controllers and events are static, so whatever an earlier test left in them would leak
        // into this run without the reset.
        StaticStateReset.ResetAll();
        using var host = new HeadlessHost(new EngineOptions
        {
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"),
            InMemoryPreferences = true,
            Seed = 1,
        }, Step);
        var engine = host.Engine;
        // The sink is attached before types are registered and the scene is loaded, so warnings
        // from those steps also fail the last log check.
        using var log = new CapturingLogSink(engine.Log);
        GameTypes.Register(engine);
        GameAudio.Install(engine);
        Assert.NotNull(engine.Scenes.LoadScene("Lvl 1"));
        var lines = new List<string>();
        var exit = -1;
        AutoplayBot.Attach(engine, lines.Add, code => exit = code);

        var states = new List<(int Frame, double Time, EGameState State)>();
        var running = 0;
        GameController._OnGameRunning += () => running++;
        var storedAtWin = -1;
        var musicWhileRunning = false;
        var wall = engine.FindAll<Wall>().Single(w => w._pGroup == null);
        var squad = engine.FindFirst<SquadPlayer>()!;
        var entered = -1.0;
        Character[] spent = [];
        Vector3[] spentStart = [];
        var cost = wall._pRequiredHits;
        var strikes = new double[cost];
        var breaks = new double[cost];
        var goldAt = -1.0;
        var goldBefore = -1;
        // Runs at the moment of contact, when the paying members are already in BREAK_WALL but
        // still near the wall. Their order and positions must be captured here, since they move
        // off afterwards.
        wall._OnPlayerEnter += () =>
        {
            entered = engine.Time.TimeAsDouble;
            var at = wall.Transform.Position;
            // Nearest first, so that index i is also the order of striking that the timing checks
            // rely on.
            spent = engine.FindAll<Character>().Where(c => c._pCurrentState == Character.EState.BREAK_WALL)
                .OrderBy(c => Vector3.Distance(c.Transform.Position, at)).ToArray();
            spentStart = spent.Select(c => c.Transform.Position).ToArray();
            var farthestSpent = spent.Max(c => Vector3.Distance(c.Transform.Position, at));
            var nearestKept = squad._pCharacters.Min(c => Vector3.Distance(c.Transform.Position, at));
            Assert.True(farthestSpent <= nearestKept, $"spent up to {farthestSpent} from the wall, kept one at {nearestKept}");
            goldBefore = CurrencyController._pInstance!._pCollectedGold;
        };
        engine.FrameEnded += () =>
        {
            var game = GameController._pInstance;
            if (game == null)
            {
                return;
            }
            // Adds an entry when the state differs from the last one noted, so a whole run leaves
            // three: INTRO, RUNNING and WIN.
            if (states.Count == 0 || states[^1].State != game._pGameState)
            {
                states.Add((engine.Time.FrameCount, engine.Time.TimeAsDouble, game._pGameState));
                if (game._pGameState == EGameState.RUNNING)
                {
                    musicWhileRunning = SoundFacade._pExists && SoundFacade._pInstance!._pMusicState != SoundFacade.eMusicState.NONE;
                }
                if (game._pGameState == EGameState.WIN)
                {
                    // Read at the end of the winning frame itself; an index saved a frame later
                    // would leave -1 or an old value here.
                    storedAtWin = SaveDataFacade.GetInt(LevelController.SAVE_KEY, -1);
                }
            }
            // Until contact, goldBefore is -1 and a count of 0 would already pass for new gold, so
            // nothing below may run yet.
            if (entered < 0)
            {
                return;
            }
            for (var i = 0; i < spent.Length; i++)
            {
                // Zero means not yet seen, so the first frame end that shows the spent colour sets
                // the time and later ones leave it.
                if (strikes[i] == 0 && spent[i]._pRenderer!.Material.Color == Character.SPENT_COLOUR)
                {
                    strikes[i] = engine.Time.TimeAsDouble;
                }
            }
            for (var i = 0; i < wall._pDestructables.Count && EngineObject.Exists(wall); i++)
            {
                if (breaks[i] == 0 && wall._pDestructables[i]._pIsDestroyed)
                {
                    breaks[i] = engine.Time.TimeAsDouble;
                }
            }
            if (goldAt < 0 && CurrencyController._pInstance!._pCollectedGold > goldBefore)
            {
                goldAt = engine.Time.TimeAsDouble;
            }
        };

        Assert.True(host.RunUntil(() => exit >= 0, 60 * 90), "the bot never finished the level");

        // The intro in frame 1, running exactly 4 s later, raised once.
        Assert.Equal((1, EGameState.INTRO), (states[0].Frame, states[0].State));
        // Frame 1 plus 4 s at 60 frames a second gives frame 241.
        Assert.Equal((241, EGameState.RUNNING), (states[1].Frame, states[1].State));
        Assert.InRange(states[1].Time - states[0].Time - 4.0, -1e-4, 1e-4);
        Assert.Equal(1, running);
        Assert.Equal(EGameState.WIN, states[2].State);
        Assert.Equal(3, states.Count);

        // The wall: paid by its nearest members, one per piece, striking 0.25 s apart; its pieces break 0.75 + 0.25 i s in.
        Assert.True(entered > 0, "the squad never met the wall");
        Assert.Equal(cost, spent.Length);
        for (var i = 0; i < cost; i++)
        {
            // For i = 2 the strike is due 1.0 s after contact and the break at 1.25 s, each within
            // half a frame.
            Assert.InRange(strikes[i] - entered - (0.5 + 0.25 * i), -HalfFrame, HalfFrame);
            Assert.InRange(breaks[i] - entered - (0.75 + 0.25 * i), -HalfFrame, HalfFrame);
            Assert.NotEqual(spentStart[i], spent[i].Transform.Position);
        }
        Assert.InRange(goldAt - entered - (Wall.BREAK_START_DELAY + (Wall.PIECE_INTERVAL * cost) + Wall.BREAK_END_DELAY), -HalfFrame, HalfFrame);

        // The win stored the next level in its own frame; the gold is the walls' pieces: the lone wall's and the group's cheaper one's.
        Assert.Equal(1, storedAtWin);
        Assert.Equal(1, LevelController._pCurrentLevelIndex);
        // The bot is expected to take the cheaper wall of the group, so the gold is the lone
        // wall's cost plus the group's lowest.
        var cheaper = engine.FindAll<WallGroup>().Single()._pWalls.Min(w => w._pRequiredHits);
        Assert.Equal(cost + cheaper, CurrencyController._pInstance!._pCollectedGold);
        Assert.Single(lines);
        Assert.Matches(WinLine(), lines[0]);
        Assert.Equal(AutoplayBot.EXIT_WIN, exit);
        Assert.True(musicWhileRunning, "the level's own sound set-up plays the music");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        StaticStateReset.ResetAll();
    }
}
