using System.Numerics;

namespace Game.Tests.Track;

/// <summary>Saws and fall zones kill the whole squad; the saw's slide ends with it.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class HazardTests
{
    [Fact]
    public void ASawKillsAllTwentyAtOnceThrownBackAndTheGameIsOverOnTheNextUpdate()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(20, Vector3.Zero);
        // A blade that stands still in the middle of the road.
        var saw = arena.Place("Track/Saw", new Vector3(0f, 0f, 10f));
        saw.GetComponent<Saw>()!._posX = 0f;
        arena.Start().Run();
        var members = squad._pCharacters.ToArray();
        var countBefore = -1;
        var countAfter = -1;
        arena.Engine.FrameEnded += () =>
        {
            if (countAfter < 0 && squad._pCharacters.Count < members.Length)
            {
                countAfter = squad._pCharacters.Count;
            }
            else if (countAfter < 0)
            {
                countBefore = squad._pCharacters.Count;
            }
        };
        arena.Until(() => countAfter >= 0, 4f, "the saw");
        // All twenty go in one frame, and the squad, found empty in that frame's update, ends the game.
        Assert.Equal(20, countBefore);
        Assert.Equal(0, countAfter);
        Assert.All(members, m => Assert.True(m.GetComponentInChildren<PhysicsPuppet>()!.IsActive));
        Assert.Equal(EGameState.GAME_OVER, arena.Game!._pGameState);
        // Thrown backwards: the ragdolls' bodies set off along -z.
        var body = members[0].GetComponentInChildren<PhysicsPuppet>()!.Bodies.First();
        Assert.True(body.Velocity.Z < 0f, $"part velocity {body.Velocity}");
    }

    [Fact]
    public void AFallZoneKillsTheWholeSquadPushedDown()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(6, Vector3.Zero);
        arena.Place("Track/Death Zone", new Vector3(0f, 0f, 9f));
        arena.Start().Run();
        var members = squad._pCharacters.ToArray();
        arena.Until(() => squad._pCharacters.Count == 0, 4f, "the fall zone");
        // Its centre went in: the zone begins at z 4.
        Assert.InRange(squad.Transform.Position.Z, 4f, 4.5f);
        arena.Frame();
        Assert.Equal(EGameState.GAME_OVER, arena.Game!._pGameState);
        // Dead, and then (like everyone at a game over) slumped in defeat: the ragdolls stay.
        Assert.All(members, m => Assert.True(m.GetComponentInChildren<PhysicsPuppet>()!.IsActive));
        Assert.All(members, m => Assert.Equal(Character.EState.DEFEAT, m._pCurrentState));
        var body = members[0].GetComponentInChildren<PhysicsPuppet>()!.Bodies.First();
        Assert.True(body.Velocity.Y < 0f, $"part velocity {body.Velocity}");
    }

    [Fact]
    public void ABigSquadWhoseSphereOnlyReachesIntoAFallZoneLivesUntilItsCentreGoesIn()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(25, Vector3.Zero, radius: 5f);
        // Beside the road and below it, as a hole's zone is beside a squad passing the hole: the sphere reaches in.
        var beside = arena.Place("Track/Death Zone", new Vector3(7f, -1f, 12f)).GetComponent<DeathZone>()!;
        arena.Place("Track/Death Zone", new Vector3(0f, 0f, 40f));
        arena.Start().Run();

        arena.Until(() => beside._pReaching == squad, 4f, "the sphere reaching into the zone beside");
        arena.Until(() => squad.Transform.Position.Z > 25f, 4f, "running on past it");
        Assert.Null(beside._pReaching);
        Assert.Equal(25, squad._pCharacters.Count);
        Assert.Equal(EGameState.RUNNING, arena.Game!._pGameState);

        arena.Until(() => squad._pCharacters.Count == 0, 4f, "the zone ahead");
        Assert.InRange(squad.Transform.Position.Z, 35f, 35.5f);
    }

    [Fact]
    public void TheBladeSpinsAndSlidesAndM2_3_2_ItsSlideEndsWithTheSaw()
    {
        using var arena = new Arena();
        var saw = arena.Place("Track/Saw", new Vector3(-2.5f, 0f, 10f)).GetComponent<Saw>()!;
        arena.Start();
        var blade = saw._pBlade!;
        var spinBefore = blade.LocalRotation;
        arena.Seconds(saw._pDuration);
        // Within a frame's slide (the slide begins with the first frame).
        const float frame = 5f / 1.6f / 60f + 1e-3f;
        Assert.InRange(blade.LocalPosition.X, saw._pPosX - frame, saw._pPosX);
        arena.Seconds(saw._pDuration);
        Assert.InRange(blade.LocalPosition.X, saw._pStartX, saw._pStartX + frame);
        Assert.NotEqual(spinBefore, blade.LocalRotation);
        Assert.True(arena.Engine.Tweens.IsTweening(blade));
        EngineObject.Destroy(saw.SceneObject);
        arena.Frame();
        Assert.False(arena.Engine.Tweens.IsTweening(blade));
        arena.Seconds(1f);
        Assert.Empty(arena.Errors);
    }
}
