/*
 * Runs squads through an arena to the end of a level and checks what state each character is left
 * in, where it stands and which animation it plays. Most tests place a squad with a wall, an end
 * point or nothing ahead, start the run, wait for the event and then let time pass before reading
 * positions. Several lists are copied at the moment of the event, because the states and members
 * they are drawn from change afterwards. The arena's collected errors are checked at the end where
 * a missing part could cause faults.
 */
using System.Numerics;

namespace Game.Tests.Squads;

/// <summary>How the squad and its characters end a level, and the corners with no joystick, no chest or no agent.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class SquadEndingTests
{
    [Fact]
    public void AtGameOverEveryoneNotAtAWallShowsDefeatWaitingAndDeadOnesToo()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(5, Vector3.Zero);
        // Far ahead of the wall at 9, so the squad cannot have picked it up and it is still
        // waiting when the game ends.
        var loose = arena.AddLoose(new Vector3(3f, 0f, 40f));
        arena.Place("Track/Walls/Wall 3", new Vector3(0f, 0f, 9f));
        arena.Start().Run();
        arena.Until(() => squad._pWall != null, 5f, "the wall");
        // Copied at once: the query looks at the current state, so run after the game is over it
        // would no longer show who was at the wall before.
        var breaking = arena.Engine.FindAll<Character>().Where(c => c._pCurrentState == Character.EState.BREAK_WALL).ToArray();
        var dead = squad._pCharacters[0];
        dead.Kill(Vector3.Zero);
        Assert.Equal(Character.EState.DEAD, dead._pCurrentState);
        arena.Game!.SwitchState(EGameState.GAME_OVER);
        arena.Frame();

        // The wall takes three of the five. The one killed is not among them, so the loop expects
        // defeat of it as of the others.
        Assert.Equal(3, breaking.Length);
        foreach (var c in arena.Engine.FindAll<Character>())
        {
            var expected = breaking.Contains(c) ? Character.EState.BREAK_WALL : Character.EState.DEFEAT;
            Assert.Equal(expected, c._pCurrentState);
        }
        Assert.Equal(Character.EState.DEFEAT, loose._pCurrentState);
        Assert.Equal(Character.EState.DEFEAT, dead._pCurrentState);
        // The markers and the count go at the end.
        Assert.False(squad.GetComponentInChildren<TextLabel>()!.Enabled);
        Assert.False(squad.Transform.Find("Count/Badge")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AWinSendsEveryMemberToTheChestWhereTheyKick()
    {
        using var arena = new Arena(roadPieces: 3);
        var squad = arena.AddSquad(4, Vector3.Zero);
        var end = arena.Place("Track/End Point", new Vector3(0f, 0f, 12f)).GetComponent<EndPoint>()!;
        arena.Start().Run();
        arena.Until(() => arena.Game!._pGameState == EGameState.WIN, 5f, "the win");
        // Copied so that the checks below follow the same four, whatever the squad does with its
        // own list later.
        var members = squad._pCharacters.ToArray();
        Assert.Equal(4, members.Length);
        Assert.All(members, m => Assert.Equal(Character.EState.WIN, m._pCurrentState));
        // Time for the members to walk to the chest before their places are read.
        arena.Seconds(1.2f);
        var chest = end._pChestTrans!.Position;
        foreach (var m in members)
        {
            // The near bound allows for one row behind the line, which lies 1.1 member widths
            // further back, and half a unit of play is left on either side.
            var p = m.Transform.Position;
            // The first row stands three units before the chest; a member that found it full stands a row behind.
            Assert.InRange(p.Z, chest.Z - 3.5f - Character.MEMBER_WIDTH * 1.1f, chest.Z - 2.5f);
            Assert.InRange(p.X, chest.X - 2.6f, chest.X + 2.6f);
            // A member leaves the squad's hierarchy to walk to its own spot, so the squad can no
            // longer carry it along.
            Assert.Null(m.Transform.Parent);
        }
        arena.Seconds(1f);
        var animator = members[0].GetComponentInChildren<Animator>()!;
        // Either is accepted, as the moment at which a member is between the two is not fixed by
        // the test.
        Assert.True(animator.GetCurrentStateInfo().IsName("Kick") || animator.GetCurrentStateInfo().IsName("Cheer"));
        Assert.Empty(arena.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AtTheChestMembersKeepClearOfEachOtherInRowsBehindTheLine(int seed)
    {
        // The places are drawn at random, so the test runs with three seeds, each giving its own
        // arrangement.
        using var arena = new Arena(roadPieces: 3, seed: seed);
        var squad = arena.AddSquad(24, Vector3.Zero);
        var end = arena.Place("Track/End Point", new Vector3(0f, 0f, 12f)).GetComponent<EndPoint>()!;
        arena.Start().Run();
        arena.Until(() => arena.Game!._pGameState == EGameState.WIN, 8f, "the win");
        var members = squad._pCharacters.ToArray();
        Assert.Equal(24, members.Length);
        // The walk has a fixed length, and the extra 0.2 s makes sure that everyone has arrived
        // before distances are measured.
        arena.Seconds(Character.WIN_WALK_TIME + 0.2f);
        var chest = end._pChestTrans!.Position;
        var positions = members.Select(m => m.Transform.Position).ToArray();
        for (var i = 0; i < positions.Length; i++)
        {
            for (var j = i + 1; j < positions.Length; j++)
            {
                // Measured on the ground, without height, and each pair is compared once. The
                // small slack only takes up rounding.
                var d = Vector2.Distance(new Vector2(positions[i].X, positions[i].Z), new Vector2(positions[j].X, positions[j].Z));
                Assert.True(d >= Character.MEMBER_WIDTH - 1e-3f, $"members {i} and {j} stand {d:0.00} apart");
            }
            Assert.True(positions[i].Z < chest.Z - 2.5f, $"member {i} stands at z {positions[i].Z:0.00}, past the line");
            Assert.InRange(positions[i].X, chest.X - 2.6f, chest.X + 2.6f);
        }
        // 24 do not fit on one line of four units: the rest stand in rows behind it, each member on its own spot (three
        // to five to a row, as the random draws fall).
        var rows = positions.Select(p => MathF.Round((chest.Z - Character.ENDING_STAND_OFF - p.Z) / (Character.MEMBER_WIDTH * 1.1f))).Distinct().Count();
        // A row number is the distance behind the line divided by 1.1 member widths. At five to a
        // row 24 members need five rows and at three to a row eight, so the range leaves one to
        // spare at each end.
        Assert.InRange(rows, 4, 9);
        Assert.Equal(24, squad._pEndingSpots.Count);
        arena.Seconds(1f);
        Assert.All(members, m =>
        {
            var state = m.GetComponentInChildren<Animator>()!.GetCurrentStateInfo();
            Assert.True(state.IsName("Kick") || state.IsName("Cheer"));
        });
        Assert.Empty(arena.Errors);
    }

    [Fact]
    public void ADestroyedSquadNoLongerHearsTheGameEvents()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(2, Vector3.Zero);
        arena.Start().Run();
        EngineObject.Destroy(squad.SceneObject);
        // The frame lets the destruction take effect before the events are raised; a handler still
        // attached would then work on a destroyed squad and show up among the errors.
        arena.Frame();
        arena.Game!.SwitchState(EGameState.WIN);
        arena.Game.SwitchState(EGameState.GAME_OVER);
        arena.Game.SwitchState(EGameState.RUNNING);
        arena.Frame();
        Assert.Empty(arena.Errors);
    }

    [Fact]
    public void WithoutAChestMembersKickWhereTheyStand()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(3, Vector3.Zero);
        arena.Start().Run();
        arena.Frame(5);
        var before = squad._pCharacters.Select(m => m.Transform.Position).ToArray();
        // Called directly, since no end point is there to bring the win about, and the state of
        // the game follows only afterwards.
        squad.Win();
        Assert.All(squad._pCharacters, m => Assert.Equal(Character.EState.WIN, m._pCurrentState));
        // With their agents off, nothing moves the members, which is why their places can be
        // compared exactly below.
        Assert.All(squad._pCharacters, m => Assert.False(m._pAgent!.Enabled));
        arena.Game!.SwitchState(EGameState.WIN);
        arena.Seconds(1.3f);
        for (var i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i], squad._pCharacters[i].Transform.Position);
            var state = squad._pCharacters[i].GetComponentInChildren<Animator>()!.GetCurrentStateInfo();
            Assert.True(state.IsName("Kick"), $"member {i} plays {state.Name}");
        }
        Assert.Empty(arena.Errors);
    }

    [Fact]
    public void WithoutAJoystickThePlayerSquadRunsStraight()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(2, Vector3.Zero);
        arena.Start().Run();
        arena.Seconds(1f);
        Assert.Null(Joystick.Find(GameController.JOYSTICK_NAME));
        // With no joystick in the scene the direction is straight ahead along z, without any
        // sideways part.
        Assert.Equal(new Vector3(0f, 0f, 1f), squad._pInputDirection);
        Assert.InRange(squad.Transform.Position.X, -0.01f, 0.01f);
        // About seven units in one second of running, with one unit of play either way.
        Assert.InRange(squad.Transform.Position.Z, 6f, 8f);
        Assert.Empty(arena.Errors);
    }

    [Fact]
    public void TheJoystickSteersRelativeToTheCameraWithoutSpinning()
    {
        using var arena = new Arena();
        // The joystick and camera are in the scene before the arena starts, so both are there when
        // the squad begins to run.
        arena.Child("Joystick").AddComponent<Joystick>();
        var camera = arena.Child("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        // The camera is only tilted downwards and not turned, so its right is the world's right
        // and the key must steer towards positive x.
        camera.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(40f, 0f, 0f));
        var squad = arena.AddSquad(2, Vector3.Zero);
        arena.Start().Run();
        arena.Engine.Input.PressKey(Key.D);
        arena.Seconds(0.5f);
        var x = squad.Transform.Position.X;
        Assert.True(x > 1f, $"steered right to {x}");
        arena.Seconds(2f);
        // Held right, the squad turns at most to the diagonal of the input and keeps running forward.
        var forward = squad.Transform.Forward;
        // Right and forward together point along the diagonal, about 0.71 on each axis. If the
        // direction were taken from the squad's own heading, holding the key would go on turning
        // it and the forward part would fall below the bound.
        Assert.True(forward.Z > 0.6f && forward.X > 0.3f, $"facing {forward}");
        arena.Engine.Input.ReleaseKey(Key.D);
        arena.Seconds(1.5f);
        // Once the key is up the input is straight ahead again, and the squad has to turn back and
        // not keep its last heading.
        Assert.True(squad.Transform.Forward.Z > 0.99f, $"facing {squad.Transform.Forward} after letting go");
    }

    [Fact]
    public void ACharacterWithoutAnAgentPaysWinsAndFollowsWithoutFaults()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(4, Vector3.Zero);
        foreach (var c in squad.SceneObject.GetComponentsInChildren<Character>(includeInactive: true))
        {
            // Removed at once and not at the end of the frame, so the characters have no agent
            // from the moment the arena starts. Inactive ones are included, so none keeps its
            // agent.
            EngineObject.DestroyImmediate(c.GetComponent<NavAgent>());
        }
        arena.Place("Track/Walls/Wall 3", new Vector3(0f, 0f, 9f));
        arena.Start().Run();
        arena.Until(() => squad._pWall != null, 5f, "the wall");
        // Leaves time for members to pay at the wall and for the rest to go on following before
        // the win is called; the only demand is that no step on the way logs an error.
        arena.Seconds(2f);
        squad.Win();
        arena.Seconds(1.2f);
        Assert.Empty(arena.Errors);
    }
}
