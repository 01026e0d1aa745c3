/*
 * Plays squads into walls and follows the payment through squad, wall, group and currency. A wall
 * that is entered becomes the squad's current wall, takes its cost in members at once, then breaks
 * its pieces one by one, adds the gold and is destroyed. A group closes as soon as one of its
 * walls is being paid for. The second class covers walls built from a cost parameter: the layout
 * of their pieces, their price and the error for a cost out of range.
 */
using System.Numerics;

namespace Game.Tests.Track;

/// <summary>Walls and wall groups: which wall is paid for, how long breaking takes and what it pays.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class WallTests
{
    /// <summary>
    /// Events are only seen at frame ends, so a time may be off by half a step; the small extra
    /// absorbs float rounding.
    /// </summary>
    private const float HalfFrame = Arena.Step / 2f + 1e-4f;

    /// <summary>
    /// The two times fit 0.6 s plus 0.25 s a piece: 0.6 + 5 × 0.25 = 1.85 and 0.6 + 3 × 0.25 =
    /// 1.35.
    /// </summary>
    [Theory]
    [InlineData(5, 1.85f)]
    [InlineData(3, 1.35f)]
    public void AWallBreaksPieceByPieceAndAddsItsPiecesToTheGold(int pieces, float seconds)
    {
        using var arena = new Arena().WithSound();
        // Two members more than the wall costs, so the squad outlives the payment and can start
        // running again.
        var squad = arena.AddSquad(pieces + 2, Vector3.Zero);
        var wall = arena.Place("Track/Walls/Wall " + pieces, new Vector3(0f, 0f, 9f)).GetComponent<Wall>()!;
        var collected = new List<int>();
        CurrencyController._OnCollectedGold += collected.Add;
        arena.Start().Run();
        Assert.Equal(pieces.ToString(System.Globalization.CultureInfo.InvariantCulture), wall.GetComponentInChildren<TextLabel>()!.Text);
        var entered = -1f;
        wall._OnPlayerEnter += () => entered = arena.Now;
        arena.Until(() => entered >= 0f, 5f, "the wall");
        Assert.False(Arena.Plays(GlobalDefines.AUDIOGROUP_RUN, looping: true), "the run loop stops while paying");
        var heavy = 0;
        var breaks = 0;
        // Both counts are taken afresh at each frame's end and kept in locals, because the wall is
        // gone by the time they are asserted. They are assigned, not added to, since each pass
        // counts from the beginning.
        arena.Engine.FrameEnded += () =>
        {
            var calls = arena.Engine.Vibrator.Calls;
            heavy = calls.Count(c => c.Milliseconds == 80 && c.Amplitudes.SequenceEqual([255]));
            breaks = wall._pDestructables.Count(d => d._pIsDestroyed);
        };
        arena.Until(() => !EngineObject.Exists(wall), 3f, "the wall to go");
        Assert.InRange(arena.Now - entered - seconds, -HalfFrame, HalfFrame);
        Assert.Equal(pieces, breaks);
        Assert.Equal(pieces, heavy);
        // The gold arrives as one event for the whole wall, not one for each piece.
        Assert.Equal([pieces], collected);
        Assert.Equal(pieces, arena.Currency!._pCollectedGold);
        // Gold collected in the run is kept apart from the balance, which has not changed yet.
        Assert.Equal(0, arena.Currency._pGold);
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_RUN, looping: true), "the run loop starts again");
        Assert.Null(squad._pWall);
    }

    [Fact]
    public void InAGroupOfThreeAndEightTheSquadPaysThreeAndTheEightNoLongerReacts()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(10, new Vector3(-2f, 0f, 0f));
        var group = arena.Place("Track/Wall Group", new Vector3(0f, 0f, 9f));
        // Positions under a parent are local: x -2 in a group at z 9 puts this wall on the left
        // half of the road, in line with the squad.
        var cheap = arena.Place("Track/Walls/Half Wall 3", new Vector3(-2f, 0f, 0f), group.Transform).GetComponent<Wall>()!;
        var dear = arena.Place("Track/Walls/Half Wall 8", new Vector3(2f, 0f, 0f), group.Transform).GetComponent<Wall>()!;
        arena.Start().Run();
        Assert.Same(group.GetComponent<WallGroup>(), cheap._pGroup);
        Assert.Equal([cheap, dear], group.GetComponent<WallGroup>()!._pWalls);
        arena.Until(() => squad._pWall != null, 5f, "the cheap wall");
        Assert.Same(cheap, squad._pWall);
        // The group is complete when payment begins, not when the wall has gone, so the other wall
        // is already shut while this one breaks.
        Assert.True(group.GetComponent<WallGroup>()!._pIsComplete);
        arena.Until(() => !EngineObject.Exists(cheap), 3f, "the cheap wall to go");
        Assert.Equal(7, squad._pCharacters.Count);

        // Put the squad's sphere right into the dear wall's trigger: it no longer reacts.
        squad.Transform.Position = new Vector3(2f, 0f, 8.2f);
        arena.Frame(3);
        Assert.Null(squad._pWall);
        Assert.False(dear._pIsDestroyed);
        Assert.Equal(7, squad._pCharacters.Count);
        Assert.Equal(EGameState.RUNNING, arena.Game!._pGameState);
    }

    [Fact]
    public void AWallEnteredWhileTheSquadPaysForAnotherIsIgnoredAndItsGroupStaysOpen()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(8, new Vector3(-2f, 0f, 0f));
        var first = arena.Place("Track/Walls/Half Wall 2", new Vector3(-2f, 0f, 9f)).GetComponent<Wall>()!;
        // The group stands on its own half, and the first wall is outside it, so only the squad
        // being busy can keep the other wall from reacting.
        var group = arena.Place("Track/Wall Group", new Vector3(2f, 0f, 9f)).GetComponent<WallGroup>()!;
        var other = arena.Place("Track/Walls/Half Wall 3", Vector3.Zero, group.Transform).GetComponent<Wall>()!;
        var otherEntered = false;
        other._OnPlayerEnter += () => otherEntered = true;
        arena.Start().Run();
        arena.Until(() => squad._pWall != null, 5f, "the first wall");
        Assert.Same(first, squad._pWall);
        // Moved sideways with z kept, the squad reaches into the other wall, whose half of the
        // road begins at x 0, while still paying the first.
        squad.Transform.Position = new Vector3(1f, 0f, squad.Transform.Position.Z);
        arena.Frame(3);
        Assert.False(otherEntered);
        // An ignored entry must not use up the group, or its walls could no longer be paid for
        // later.
        Assert.False(group._pIsComplete);
        Assert.Same(first, squad._pWall);
        // Only the first wall's cost of 2 has been taken from the 8.
        Assert.Equal(6, squad._pCharacters.Count);
    }

    [Fact]
    public void AWallForTheOtherKindOfSquadDoesNotReact()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(3, Vector3.Zero);
        var wall = arena.Place("Track/Walls/Wall 3", new Vector3(0f, 0f, 9f)).GetComponent<Wall>()!;
        wall._playerType = GlobalDefines.EPlayerType.AI;
        arena.Start().Run();
        arena.Seconds(2.5f);
        // Being well past the wall at z 9 shows that the squad met it and was not stopped, so the
        // checks below are not passing merely because it never got there.
        Assert.True(squad.Transform.Position.Z > 12f, "the squad ran through");
        Assert.Null(squad._pWall);
        Assert.Equal(3, squad._pCharacters.Count);

        // And the other way round: the player's wall ignores a squad of the other kind.
        using var second = new Arena();
        var ai = second.AddSquad(3, Vector3.Zero);
        ai._playerType = GlobalDefines.EPlayerType.AI;
        second.Place("Track/Walls/Wall 3", new Vector3(0f, 0f, 9f));
        second.Start().Run();
        second.Seconds(2.5f);
        Assert.Null(ai._pWall);
        Assert.Equal(3, ai._pCharacters.Count);
    }

    /// <summary>
    /// No squad is needed here, as Destroy is called directly. The second call's callback is
    /// dropped, not queued, so a caller must not wait on it.
    /// </summary>
    [Fact]
    public void DestroyRunsOnceAndALaterCallNeverCompletes()
    {
        using var arena = new Arena();
        var wall = arena.Place("Track/Walls/Wall 3", new Vector3(0f, 0f, 30f)).GetComponent<Wall>()!;
        arena.Start();
        var first = 0;
        var second = 0;
        wall.Destroy(() => first++);
        wall.Destroy(() => second++);
        // Longer than the 1.35 s a wall of three takes to break and go.
        arena.Seconds(1.5f);
        Assert.Equal(1, first);
        Assert.Equal(0, second);
        Assert.False(EngineObject.Exists(wall));
        // Three and not six: the second call pays nothing either.
        Assert.Equal(3, arena.Currency!._pCollectedGold);
    }
}

/// <summary>Walls that take their cost as a parameter: that many pieces, laid out within the wall, and a sign that shows it.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class WallCostTests
{
    /// <summary>
    /// The cases take in both ends of the allowed range, 1 and 50, and costs such as 7 and 13 that
    /// do not divide into equal rows.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(7, false)]
    [InlineData(13, true)]
    [InlineData(50, false)]
    [InlineData(50, true)]
    public void AWallBuildsAsManyPiecesAsItCostsWithinItsWidthAndHeight(int cost, bool half)
    {
        using var arena = new Arena();
        var wall = arena.PlaceWall(cost, new Vector3(0f, 0f, 30f), half);
        arena.Start();

        var width = half ? 4f : 8f;
        Assert.Equal(cost, wall._pRequiredHits);
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), wall.GetComponentInChildren<TextLabel>()!.Text);
        var boxes = wall._pDestructables.Select(d => (d.Transform.LocalPosition, d.Transform.LocalScale)).ToArray();
        // Piece positions are local to the wall, whose origin lies at the middle of its bottom
        // edge: x runs from minus to plus half the width, y from 0 up to the full height.
        foreach (var (p, s) in boxes)
        {
            Assert.InRange(p.X - (s.X / 2f), (-width / 2f) - 1e-4f, width / 2f);
            Assert.InRange(p.X + (s.X / 2f), -width / 2f, (width / 2f) + 1e-4f);
            Assert.InRange(p.Y - (s.Y / 2f), -1e-4f, WallLayout.HEIGHT);
            Assert.InRange(p.Y + (s.Y / 2f), 0f, WallLayout.HEIGHT + 1e-4f);
        }
        for (var i = 0; i < boxes.Length; i++)
        {
            for (var j = i + 1; j < boxes.Length; j++)
            {
                var (a, sa) = boxes[i];
                var (b, sb) = boxes[j];
                // Two boxes are clear of each other if their centres are at least half their
                // summed sizes apart on x or on y; one axis is enough. The tolerance lets
                // neighbours touch.
                var apart = MathF.Abs(a.X - b.X) >= ((sa.X + sb.X) / 2f) - 1e-4f || MathF.Abs(a.Y - b.Y) >= ((sa.Y + sb.Y) / 2f) - 1e-4f;
                Assert.True(apart, $"pieces {i + 1} and {j + 1} overlap");
            }
        }
        // The top row breaks first.
        Assert.Equal(boxes.Max(b => b.LocalPosition.Y), boxes[0].LocalPosition.Y);
        // The list is in breaking order, so the last piece lies in the bottom row. For a cost of 1
        // the first and last are the same piece.
        Assert.Equal(boxes.Min(b => b.LocalPosition.Y), boxes[^1].LocalPosition.Y);
    }

    [Fact]
    public void ASquadPaysAWallOfAnyCostAndItsCostInGold()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(9, Vector3.Zero);
        var wall = arena.PlaceWall(7, new Vector3(0f, 0f, 9f));
        arena.Start().Run();
        arena.Until(() => !EngineObject.Exists(wall), 8f, "the wall to go");
        // Nine members less the cost of 7 leaves 2.
        Assert.Equal(2, squad._pCharacters.Count);
        Assert.Equal(7, arena.Currency!._pCollectedGold);
    }

    [Fact]
    public void AFixedCostTemplateKeepsTheLayoutItAlwaysHad()
    {
        using var arena = new Arena();
        var wall = arena.Place("Track/Walls/Wall 3", new Vector3(0f, 0f, 30f)).GetComponent<Wall>()!;
        var half = arena.Place("Track/Walls/Half Wall 5", new Vector3(0f, 0f, 40f)).GetComponent<Wall>()!;
        arena.Start();

        Assert.Equal(3, wall._pRequiredHits);
        // Three pieces share the 8 m width, so the first is centred at -4 + 8/6 = -2.6667. Its
        // size is the 2.6667 by 2.4 cell less 0.06 each way, which leaves a gap between pieces.
        Assert.Equal(new Vector3(-2.6667f, 1.2f, 0f), wall._pDestructables[0].Transform.LocalPosition, new Near(1e-4f));
        Assert.Equal(new Vector3(2.6067f, 2.34f, 0.7f), wall._pDestructables[0].Transform.LocalScale, new Near(1e-4f));
        // Five across half the road: a top row of two, a bottom row of three.
        Assert.Equal(5, half._pRequiredHits);
        // Two rows share the 2.4 m height, centred at 1.8 and 0.6. Two pieces across 4 m are
        // centred at -1 and 1, so index 2 is the first of the bottom three, at -4/3.
        Assert.Equal(new Vector3(-1f, 1.8f, 0f), half._pDestructables[0].Transform.LocalPosition, new Near(1e-4f));
        Assert.Equal(new Vector3(-4f / 3f, 0.6f, 0f), half._pDestructables[2].Transform.LocalPosition, new Near(1e-4f));
    }

    /// <summary>
    /// Zero and 51 lie just outside the range, and -3 shows that a negative cost is refused in the
    /// same way, by both templates.
    /// </summary>
    [Theory]
    [InlineData("Track/Walls/Wall", 0)]
    [InlineData("Track/Walls/Wall", 51)]
    [InlineData("Track/Walls/Half Wall", -3)]
    public void ACostOutsideOneToFiftyIsALoadErrorWhereItIsWritten(string template, int cost)
    {
        using var game = new GameEngine();
        // With two dollar signs, single braces are plain JSON and only double ones insert a value.
        // The ground object comes first so that the wall has index 1, which proves that the error
        // path names the right object.
        game.AddScene("Wall Yard", $$"""{ "name": "Ground" }, { "template": "{{template}}", "params": { "cost": {{cost}} } }""");

        var e = Assert.Throws<SceneLoadException>(() => game.Engine.Scenes.LoadScene("Wall Yard"));

        Assert.Equal("$.objects[1].params.cost", e.JsonPath);
        Assert.EndsWith("scenes/Wall Yard.json", e.File);
        Assert.Contains($"a wall costs from 1 to 50 members, not {cost}", e.Message);
    }

    /// <summary>
    /// Compares by distance, so expected positions can be written to four decimals.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and a tolerance leaves no finer
        /// value that would hold for them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
