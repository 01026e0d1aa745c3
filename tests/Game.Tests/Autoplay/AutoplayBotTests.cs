/*
 * Lets the autoplay bot play small arenas and checks where it leads the squad. Played builds the
 * arena, attaches the bot, starts the run and hands back the arena with two collectors that the
 * bot's callbacks fill: report lines and an exit code. Each test then steps the arena until
 * something happens and inspects the squad, the joystick or the collectors. The caller owns the
 * arena and disposes it.
 */
using System.Numerics;

namespace Game.Tests.Autoplay;

/// <summary>The bot: it plays through the joystick, picks walls and dodges hazards, and reports each result.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class AutoplayBotTests
{
    /// <summary>
    /// The build callback runs before the bot is attached and the arena started, so the course is
    /// complete when play begins. x is the squad's starting position across the road.
    /// </summary>
    private static (Arena Arena, List<string> Lines, int[] Exit) Played(int members, Action<Arena> build, float x = 0f)
    {
        var arena = new Arena(roadPieces: 6);
        arena.WithCameras();
        arena.Child("Joystick").AddComponent<Joystick>();
        arena.AddSquad(members, new Vector3(x, 0f, 0f));
        build(arena);
        var lines = new List<string>();
        // A one-element array lets the callback write a value that the test can still read after
        // this method has returned; -1 means the bot has not finished.
        var exit = new[] { -1 };
        AutoplayBot.Attach(arena.Engine, lines.Add, code => exit[0] = code);
        arena.Start().Run();
        return (arena, lines, exit);
    }

    /// <summary>
    /// With 6 members only the 5 is affordable, so right. With 9 both are, and 3 is cheaper, so
    /// left. With 4 neither is, and 5 is the cheaper, so right.
    /// </summary>
    [Theory]
    [InlineData(6, 8, 5, 2f)]
    [InlineData(9, 3, 5, -2f)]
    [InlineData(4, 6, 5, 2f)]
    public void InAGroupItPaysTheCheapestWallItCanAffordElseTheCheapest(int members, int left, int right, float chosenX)
    {
        var (arena, _, _) = Played(members, a =>
        {
            var group = a.Place("Track/Wall Group", new Vector3(0f, 0f, 30f));
            a.Place("Track/Walls/Half Wall " + left, new Vector3(-2f, 0f, 0f), group.Transform);
            a.Place("Track/Walls/Half Wall " + right, new Vector3(2f, 0f, 0f), group.Transform);
        });
        using (arena)
        {
            arena.Until(() => arena.Squad!._pWall != null, 8f, "a wall");
            // The two walls stand at x -2 and 2, so the position tells which one was met.
            Assert.Equal(chosenX, arena.Squad!._pWall!.Transform.Position.X, 3);
        }
    }

    [Fact]
    public void ItSteersOnlyThroughThePointerOnTheJoystick()
    {
        var (arena, _, _) = Played(3, a => a.AddLoose(new Vector3(-3f, 0f, 14f)));
        using (arena)
        {
            var joystick = Joystick.Find(GameController.JOYSTICK_NAME)!;
            var dragged = false;
            var steeredLeft = false;
            // Both flags are latched at the end of each frame, because the drag and the lean to
            // the left may last only part of the run.
            arena.Engine.FrameEnded += () =>
            {
                dragged |= joystick.IsDragging && arena.Engine.Input.GetMouseButton(0);
                steeredLeft |= joystick.Horizontal < -0.2f;
            };
            // Three members plus the loose one at x -3 make four, which the squad reaches only by
            // moving left.
            arena.Until(() => arena.Squad!._pCharacters.Count == 4, 4f, "the pick-up on the left");
            Assert.True(dragged);
            Assert.True(steeredLeft);

            // With the joystick off, its pointer does nothing and the squad runs straight.
            joystick.Enabled = false;
            // Measured after the joystick is off; from here the bot's pointer must have no effect
            // on x.
            var x = arena.Squad!.Transform.Position.X;
            arena.Seconds(0.5f);
            Assert.Equal(x, arena.Squad.Transform.Position.X, 2);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void ItPassesASlidingSawWithoutLosingAMember(float x)
    {
        var (arena, lines, _) = Played(4, a =>
        {
            var saw = a.Place("Track/Saw", new Vector3(-2.5f, 0f, 22f));
            saw.GetComponent<Saw>()!._duration = 1.4f;
        }, x);
        using (arena)
        {
            // Also stops when the game leaves RUNNING, so a lost run reaches the state check below
            // instead of waiting for a distance it will not cover.
            arena.Until(() => arena.Squad!.Transform.Position.Z > 30f || arena.Game!._pGameState != EGameState.RUNNING, 10f, "the squad past the saw");
            Assert.Equal(EGameState.RUNNING, arena.Game!._pGameState);
            Assert.Equal(4, arena.Squad!._pCharacters.Count);
            // A line is written only with a result, and this run has not ended yet.
            Assert.Empty(lines);
        }
    }

    [Fact]
    public void ItGoesAroundAHoleOnHalfTheRoad()
    {
        var (arena, _, _) = Played(4, a =>
        {
            var hole = a.Place("Track/Hole", new Vector3(-2f, 0f, 24f));
            // Half width, centred on x -2, leaves the right side of the road free.
            hole.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        });
        using (arena)
        {
            // The hole is a Death area over the road here (the arena's road runs on under it): the squad keeps out of it.
            var minX = float.PositiveInfinity;
            arena.Engine.FrameEnded += () =>
            {
                var p = arena.Squad!.Transform.Position;
                // Only the stretch around the hole at z 24 counts; before and after it the squad
                // may be anywhere.
                if (p.Z > 18f && p.Z < 30f)
                {
                    minX = MathF.Min(minX, p.X);
                }
            };
            arena.Until(() => arena.Squad!.Transform.Position.Z > 32f, 10f, "the squad past the hole");
            Assert.True(minX > 0.4f, $"the squad came within x {minX} of the hole's edge at 0");
        }
    }

    [Fact]
    public void ALostLevelReportsWhatEndedItAndExitsWithThree()
    {
        // Three against two members cannot be paid, and the single wall offers no cheaper choice.
        var (arena, lines, exit) = Played(2, a => a.Place("Track/Walls/Wall 3", new Vector3(0f, 0f, 20f)));
        using (arena)
        {
            arena.Until(() => exit[0] >= 0, 10f, "the bot to finish");
            Assert.Single(lines);
            // The level name and the time are left open; the counts and the cause must match
            // exactly.
            Assert.Matches(@"^.+: LOSE in \d+\.\d s, 2 members, 0 gold \(a wall of 3 met 2 members\)$", lines[0]);
            Assert.Equal(AutoplayBot.EXIT_LOSE, exit[0]);
        }
    }
}
