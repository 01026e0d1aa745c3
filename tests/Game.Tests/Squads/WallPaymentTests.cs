/*
 * Runs squads into a wall inside a simulated arena and checks who pays, when each step happens and
 * how the game ends. A handler on the wall's entry event takes a snapshot at the moment of
 * contact, a second one samples at frame ends, and the assertions compare the recorded times with
 * the entry time. Times and counts start at -1, meaning "not seen yet". The engine, its events and
 * the game state are reached through statics, so the class belongs to a shared xUnit collection,
 * whose tests do not run in parallel with one another.
 */
using System.Numerics;

namespace Game.Tests.Squads;

/// <summary>A squad meeting a wall: the nearest members pay, one every 0.25 s, and too few lose at once.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class WallPaymentTests
{
    /// <summary>
    /// Half a step plus a little rounding slack: an event seen at frame ends must land on the frame
    /// nearest its due time.
    /// </summary>
    private const float HalfFrame = Arena.Step / 2f + 1e-4f;

    [Fact]
    public void SevenMeetingAWallOfFourSpendTheFourNearestOneEveryQuarterSecond()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(7, Vector3.Zero);
        var wall = arena.Place("Track/Walls/Wall 4", new Vector3(0f, 0f, 9f)).GetComponent<Wall>()!;
        arena.Start().Run();
        var radius = squad._pCollider!.Radius;
        // Copied before contact, because payers leave the squad's own list; the indices of
        // `distances` follow this array.
        var members = squad._pCharacters.ToArray();
        var entered = -1f;
        Character[] spent = [];
        float[] distances = [];
        Character[] byDistance = [];
        Vector3[] start = [];
        var setOff = new[] { -1f, -1f, -1f, -1f };
        var struck = new[] { -1f, -1f, -1f, -1f };
        var breaks = wall._pDestructables.Select(_ => -1f).ToArray();
        var gold = -1f;
        var squadZ = 0f;
        var movedWhilePaying = false;
        // Positions are read inside the event, before the payers walk off; measured later, the
        // order by distance would no longer be the order at entry.
        wall._OnPlayerEnter += () =>
        {
            entered = arena.Now;
            spent = members.Where(m => m._pCurrentState == Character.EState.BREAK_WALL).ToArray();
            distances = members.Select(m => Vector3.Distance(m.Transform.Position, wall.Transform.Position)).ToArray();
            byDistance = spent.OrderBy(m => distances[Array.IndexOf(members, m)]).ToArray();
            start = byDistance.Select(m => m.Transform.Position).ToArray();
            squadZ = squad.Transform.Position.Z;
        };
        // Sampled at the end of every frame, the entry frame included.
        arena.Engine.FrameEnded += () =>
        {
            // Until contact there is no start position or squad position to compare with.
            if (entered < 0f)
            {
                return;
            }
            // The wall must still exist for movement to count, since the squad is expected to run
            // on as soon as it is gone.
            movedWhilePaying |= EngineObject.Exists(wall) && squad.Transform.Position.Z != squadZ;
            for (var i = 0; i < byDistance.Length; i++)
            {
                if (setOff[i] < 0f && byDistance[i].Transform.Position != start[i])
                {
                    setOff[i] = arena.Now;
                }
                // A strike shows as the member's colour changing to the spent colour, so this
                // needs no event from the wall.
                if (struck[i] < 0f && byDistance[i]._pRenderer!.Material.Color == Character.SPENT_COLOUR)
                {
                    struck[i] = arena.Now;
                }
            }
            for (var i = 0; i < breaks.Length; i++)
            {
                if (breaks[i] < 0f && wall._pDestructables[i]._pIsDestroyed)
                {
                    breaks[i] = arena.Now;
                }
            }
            if (gold < 0f && arena.Currency!._pCollectedGold == 4)
            {
                gold = arena.Now;
            }
        };
        arena.Until(() => entered >= 0f, 5f, "the squad to reach the wall");

        Assert.Equal(4, spent.Length);
        Assert.Equal(3, squad._pCharacters.Count);
        // Four members spent take 0.8 off the radius, 0.2 for each.
        Assert.Equal(radius - 0.8f, squad._pCollider.Radius, 4);
        var farthestSpent = spent.Max(m => distances[Array.IndexOf(members, m)]);
        var nearestKept = squad._pCharacters.Min(m => distances[Array.IndexOf(members, m)]);
        // Equal distances are allowed: two members equally far from the wall may fall on either
        // side of the choice.
        Assert.True(farthestSpent <= nearestKept, $"spent up to {farthestSpent} from the wall, kept one at {nearestKept}");
        Assert.Equal("3", squad.GetComponentInChildren<TextLabel>()!.Text);

        arena.Until(() => !EngineObject.Exists(wall), 3f, "the wall to go");
        Assert.False(movedWhilePaying, "the squad moved while paying");
        // For i = 3 the walk starts at 0.75 s, the strike comes at 1.25 s and the piece breaks at
        // 1.5 s. A step that never happened is still -1 and falls below its range. Pieces are
        // expected to break in the order of the wall's own array.
        for (var i = 0; i < 4; i++)
        {
            // Walks set off 0.25 s apart, nearest first, and strike 0.5 s later; pieces break 0.25 s after the strikes.
            Assert.InRange(setOff[i] - entered - 0.25f * i, -HalfFrame, HalfFrame);
            Assert.InRange(struck[i] - entered - 0.5f - 0.25f * i, -HalfFrame, HalfFrame);
            Assert.InRange(breaks[i] - entered - 0.75f - 0.25f * i, -HalfFrame, HalfFrame);
        }
        // The gold arrives 0.1 s after the fourth piece breaks at 1.5 s.
        Assert.InRange(gold - entered - 1.6f, -HalfFrame, HalfFrame);
        arena.Frame(2);
        Assert.True(squad.Transform.Position.Z > squadZ, "the squad runs on once the wall is gone");
        Assert.Equal(EGameState.RUNNING, arena.Game!._pGameState);
        Assert.Empty(arena.Errors);
    }

    [Theory]
    [InlineData(3, 4, false)]
    [InlineData(4, 4, true)]
    public void TooFewLoseAtOnceAndJustEnoughPayThenLose(int members, int cost, bool pays)
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(members, Vector3.Zero);
        var wall = arena.Place("Track/Walls/Wall " + cost, new Vector3(0f, 0f, 9f)).GetComponent<Wall>()!;
        arena.Start().Run();
        var stateAtEntry = EGameState.NULL;
        // Starts at -1 because 0 is a real result: with too few members nobody walks.
        var walking = -1;
        wall._OnPlayerEnter += () =>
        {
            // Reading the state inside the event shows that a loss is already decided at entry,
            // not on a later frame.
            stateAtEntry = arena.Game!._pGameState;
            // Searches the whole engine, as payers are no longer in the squad's list.
            walking = Engine.Current!.FindAll<Character>().Count(c => c._pCurrentState == Character.EState.BREAK_WALL);
        };
        arena.Until(() => walking >= 0, 5f, "the squad to reach the wall");
        if (!pays)
        {
            Assert.Equal(EGameState.GAME_OVER, stateAtEntry);
            Assert.Equal(0, walking);
            Assert.Equal(members, squad._pCharacters.Count);
            Assert.False(wall._pIsDestroyed);
            return;
        }
        Assert.Equal(EGameState.RUNNING, stateAtEntry);
        Assert.Equal(cost, walking);
        // Paying the exact cost empties the squad while the game still runs; the loss follows
        // within the next frame.
        Assert.Empty(squad._pCharacters);
        arena.Frame();
        Assert.Equal(EGameState.GAME_OVER, arena.Game!._pGameState);
        // The wall still breaks and pays out though the game is over.
        arena.Seconds(2f);
        Assert.False(EngineObject.Exists(wall));
        Assert.Equal(cost, arena.Currency!._pCollectedGold);
    }

    [Fact]
    public void RemovingOneNotInTheSquadStillShrinksTheSphere()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(2, Vector3.Zero);
        var stranger = arena.AddLoose(new Vector3(3f, 0f, 20f));
        arena.Start();
        var radius = squad._pCollider!.Radius;
        squad.RemoveCharacter(stranger);
        // The radius follows the calls, not the membership: removing a stranger shrinks it by one
        // step while the count stays 2, and adding a member already present grows it back without
        // listing it twice.
        Assert.Equal(radius - SquadBase.RADIUS_STEP, squad._pCollider.Radius, 5);
        Assert.Equal(2, squad._pCharacters.Count);
        squad.AddCharacter(squad._pCharacters[0]);
        Assert.Equal(radius, squad._pCollider.Radius, 5);
        Assert.Equal(2, squad._pCharacters.Count);
    }
}
