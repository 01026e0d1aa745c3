/*
 * Runs the track elements in small arenas and compares what happens in play with what the track
 * readers report. Most tests place templates, set their fields, call Start and then Run, and step
 * time until a condition holds. Start brings the arena up without beginning the run, which is why
 * a pacer can be seen waiting between the two calls. TrackLayout turns placed objects into saws,
 * pits and road cover, and TrackReader plans the bot's lane from the engine's scene.
 */
using System.Numerics;

namespace Game.Tests.Track;

/// <summary>
/// The later levels' elements: a runner that paces across the road, the saw pair's two blades on opposite halves, a
/// narrow bridge over its chasm, a group of three walls paid by where the squad is steered, and the bot's lane over
/// a bridge.
/// </summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class TrackElementTests
{
    /// <summary>
    /// Walk and speed are set straight after placing, before the caller starts the arena, so the
    /// pacer begins with these values.
    /// </summary>
    private static Pacer Walker(Arena arena, Vector3 at, float walk, float speed)
    {
        var pacer = arena.Place("Track/Walking Runner", at).GetComponent<Pacer>()!;
        pacer._distance = walk;
        pacer._speed = speed;
        return pacer;
    }

    [Fact]
    public void ARunnerPacesToAndFroWhileTheRunLastsFacingItsWayAndStopsOnceTheSquadTakesIt()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(3, Vector3.Zero);
        var far = Walker(arena, new Vector3(-2f, 0f, 60f), 3f, 1.5f);
        var near = Walker(arena, new Vector3(-1f, 0f, 12f), 2f, 1f);
        arena.Start();
        arena.Seconds(1f);
        Assert.Equal(-2f, far.Transform.Position.X);
        Assert.False(far._pIsPacing, "still before the run");

        arena.Run();
        arena.Seconds(1f);
        Assert.True(far._pIsPacing);
        // One second at 1.5 m/s from x -2 gives x -0.5; the 0.05 either side allows for the frame
        // in which the pacing begins.
        Assert.InRange(far.Transform.Position.X, -0.55f, -0.45f);
        Assert.True(Vector3.Dot(far._pCharacter!.Transform.Forward, Vector3.UnitX) > 0.99f, "it faces its way");
        arena.Seconds(2f);
        // 4.5 m walked: out 3 m to x 1, and 1.5 m back.
        Assert.InRange(far.Transform.Position.X, -0.55f, -0.45f);
        Assert.True(Vector3.Dot(far._pCharacter!.Transform.Forward, -Vector3.UnitX) > 0.99f, "it has turned back");

        // The near runner stood at z 12 on the squad's path, so three seconds into the run it has
        // joined. Its pacer must let go of it, or it would go on being moved across the road.
        var taken = near._pCharacter!;
        Assert.Equal(Character.EState.SQUAD, taken._pCurrentState);
        Assert.Same(squad, taken._pSquad);
        var stopped = near.Transform.Position;
        arena.Seconds(0.5f);
        Assert.False(near._pIsPacing);
        Assert.Equal(stopped, near.Transform.Position);
    }

    [Fact]
    public void ASawPairsBladesSweepOppositeHalvesOneAfterTheOther()
    {
        using var game = new GameEngine();
        // The first pair uses the defaults, left blade first and 12 m between the two, which gives
        // z 20 and 32. The second sets "first" to 1, which swaps the halves, and a gap of 8, which
        // gives z 60 and 68.
        game.AddScene("Yard", """
            { "template": "Track/Saw Pair", "name": "Left First", "pos": [0, 0, 20], "params": { "duration": 1 } },
            { "template": "Track/Saw Pair", "name": "Right First", "pos": [0, 0, 60], "params": { "first": 1, "gap": 8, "duration": 1 } }
            """);
        var scene = game.Engine.Scenes.LoadScene("Yard")!;
        var saws = TrackLayout.Read(scene.RootObjects).Saws.Select(s => (s.Z, s.X0, s.X1)).ToArray();

        Assert.Equal([(20f, -3.6f, -0.6f), (32f, 0.6f, 3.6f), (60f, 0.6f, 3.6f), (68f, -3.6f, -0.6f)], saws.Select(s => (s.Z, MathF.Round(s.X0, 3), MathF.Round(s.X1, 3))));
        // One second is the whole sweep, so each blade has reached the inner end of its half: -0.6
        // on the left, 0.6 on the right.
        game.Host.StepSeconds(1f);
        var blades = game.Engine.FindAll<Saw>().Select(s => MathF.Round(s._pBlade!.Position.X, 1)).ToArray();
        Assert.Equal([-0.6f, 0.6f, 0.6f, -0.6f], blades);
    }

    [Fact]
    public void ANarrowBridgeCarriesTheSquadOverItsChasmAndDropsTheMembersBeyondItsDeck()
    {
        using var arena = new Arena(roadPieces: 1);
        // Road to z 8, the bridge (16 m, 3 m wide) to z 24, road on.
        var bridge = arena.Place("Track/Bridge", new Vector3(0f, 0f, 16f));
        arena.Place("Track/Road", new Vector3(0f, 0f, 32f));
        var squad = arena.AddSquad(20, Vector3.Zero);
        arena.Start().Run();
        var track = TrackLayout.Read([bridge]);
        // Leaving out pits gives only what can be stood on, the 3 m deck. By default the chasm on
        // both sides counts as cover as well, which fills the road from -4 to 4.
        Assert.Equal([(-1.5f, 1.5f)], track.CoverAt(16f, withPits: false));
        Assert.Equal([(-4f, 4f)], track.CoverAt(16f));
        Assert.Equal(2, track.Pits.Count);

        arena.Until(() => squad.Transform.Position.Z > 28f, 10f, "the squad across");
        Assert.Equal(EGameState.RUNNING, arena.Game!._pGameState);
        // Both ends matter: fewer than 20 shows that some members fell, and at least one shows
        // that the deck carried the rest. The survivors may stand up to half a metre outside the
        // deck's 1.5 m half width.
        Assert.InRange(squad._pCharacters.Count, 1, 19);
        Assert.All(squad._pCharacters, m => Assert.InRange(m.Transform.Position.X, -2f, 2f));
    }

    [Fact]
    public void AWideSquadReachingTwoWallsOfAGroupOfThreePaysTheOneItIsCentredOn()
    {
        using var arena = new Arena();
        var group = arena.Place("Track/Wall Group", new Vector3(0f, 0f, 12f));
        group.Transform.Find("Divider")!.SceneObject.SetActive(false);
        // The costs are 2, 3 and 4 from left to right, so the number of members lost tells which
        // wall was paid.
        var walls = new[] { -8f / 3f, 0f, 8f / 3f }.Select((x, i) =>
        {
            // As the level generator places them: a wall template of a third of the road's width, its trigger as wide.
            var wall = arena.PlaceWall(2 + i, new Vector3(x, 0f, 0f), parent: group.Transform);
            wall._width = 8f / 3f;
            var trigger = wall.GetComponent<BoxCollider>()!;
            trigger.Size = trigger.Size with { X = 8f / 3f };
            return wall;
        }).ToArray();
        var squad = arena.AddSquad(12, new Vector3(0.5f, 0f, 0f), radius: 4f);
        arena.Start();

        // Placed where its sphere reaches 0.3 m into the middle wall's trigger, and so the right one's too.
        var trigger = walls[1].GetComponent<BoxCollider>()!;
        var front = walls[1].Transform.TransformPoint(trigger.Center - (trigger.Size / 2f)).Z;
        // The squad's front point is 0.3 m past the walls' front. The right wall starts at x 1.33,
        // 0.83 m aside, where a sphere of radius 4 falls back about 0.09 m and still reaches in.
        // The left wall ends at x -1.33, 1.83 m aside, where it falls back about 0.44 m and stays
        // out.
        squad.Transform.Position = new Vector3(0.5f, 0f, front - 4f + 0.3f);
        var (centre, radius) = TrackTriggers.SphereOf(squad)!.Value;
        Assert.True(walls[1].Touches(centre, radius) && walls[2].Touches(centre, radius) && !walls[0].Touches(centre, radius));
        // The answer must not depend on which wall asks, as either trigger may be handled first.
        Assert.Same(walls[1], group.GetComponent<WallGroup>()!.Facing(squad, walls[2]));
        Assert.Same(walls[1], group.GetComponent<WallGroup>()!.Facing(squad, walls[1]));

        arena.Run();
        arena.Until(() => squad._pWall != null, 2f, "a wall");
        Assert.Same(walls[1], squad._pWall);
        Assert.Equal(12 - 3, squad._pCharacters.Count);
    }

    [Fact]
    public void TheBotsLaneOverABridgeKeepsWithinItsDeck()
    {
        using var arena = new Arena(roadPieces: 1);
        arena.Place("Track/Bridge", new Vector3(0f, 0f, 16f));
        arena.Place("Track/Road", new Vector3(0f, 0f, 32f));
        // The squad starts at x 2.5, beyond the deck's edge at 1.5, so going straight on would
        // miss the bridge and the bot has to steer.
        var squad = arena.AddSquad(9, new Vector3(2.5f, 0f, 0f));
        arena.Start().Run();
        var reader = new TrackReader();
        reader.Read(arena.Engine);

        reader.Steer(squad);

        Assert.Equal(1, reader.PlannedGates);
        var (z0, z1, from, to, lane) = reader.PlannedGate(0);
        // The gate begins before the bridge at z 8 and ends after it at z 24, so the squad is in
        // its lane before the deck starts and keeps it until the deck is over.
        Assert.True(z0 < 8f && z1 > 24f, $"the gate spans the bridge: z {z0} to {z1}");
        Assert.True(from > -1.5f && to < 1.5f && from <= to, $"within the deck: x {from} to {to}");
        Assert.InRange(lane, from, to);
        Assert.True(reader.LastTarget < 2.5f, "it makes for the bridge");
    }
}
