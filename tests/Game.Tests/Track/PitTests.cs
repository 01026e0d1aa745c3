using System.Numerics;

namespace Game.Tests.Track;

/// <summary>
/// "Track/Pit" on one half of the road, with "Track/Road Part" pieces around it: a squad over it falls into its fall
/// zone; one running on the other half passes it, however big its sphere.
/// </summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class PitTests
{
    private static Arena PitArena(float x, float radius)
    {
        var arena = new Arena(roadPieces: 0);
        Part(arena, new Vector3(0f, 0f, 0f), [0.8f, 1f, 1.6f]);
        Part(arena, new Vector3(0f, 0f, 12f), [0.8f, 1f, 0.8f]);
        Part(arena, new Vector3(2f, 0f, 20f), [0.4f, 1f, 0.8f]);
        Part(arena, new Vector3(0f, 0f, 32f), [0.8f, 1f, 1.6f]);
        arena.Place("Track/Pit", new Vector3(-2f, 0f, 20f)).Transform.LocalScale = new Vector3(4f, 1f, 8f);
        arena.AddSquad(6, new Vector3(x, 0f, 0f), radius);
        return arena;
    }

    private static void Part(Arena arena, Vector3 at, float[] size)
    {
        var part = arena.Place("Track/Road Part", at);
        part.Transform.Find("Surface")!.LocalScale = new Vector3(size[0], size[1], size[2]);
    }

    [Theory]
    [InlineData(-2f, 1.5f, true)]
    [InlineData(2.2f, 1.5f, false)]
    // A sphere this big beside a shallower fall zone would reach down into it from the road.
    [InlineData(2.2f, 4f, false)]
    public void ASquadOverThePitFallsAndOneBesideItRunsOn(float x, float radius, bool falls)
    {
        using var arena = PitArena(x, radius);
        arena.Start().Run();
        var squad = arena.Squad!;
        arena.Until(() => squad.Transform.Position.Z > 30f || arena.Game!._pGameState != EGameState.RUNNING, 8f, "the squad past the pit");
        if (falls)
        {
            Assert.Equal(EGameState.GAME_OVER, arena.Game!._pGameState);
            Assert.True(squad.Transform.Position.Y < -1f, $"the squad stands at y {squad.Transform.Position.Y}");
        }
        else
        {
            Assert.Equal(EGameState.RUNNING, arena.Game!._pGameState);
            Assert.InRange(squad.Transform.Position.Y, -0.1f, 0.1f);
            Assert.NotEmpty(squad._pCharacters);
        }
        Assert.Empty(arena.Errors);
    }

    [Fact]
    public void ThePitMarksItsFootprintDeathForTheCrowdAndTheBot()
    {
        using var arena = PitArena(2.2f, 1.5f);
        arena.Start();
        var volume = arena.Engine.FindFirst<NavAreaVolume>()!;
        Assert.Equal("Death", volume.Area);
        var centre = volume.Transform.TransformPoint(volume.Center);
        var size = volume.Size * volume.Transform.LossyScale;
        Assert.Equal(new Vector3(-2f, -0.25f, 20f), centre);
        Assert.Equal(new Vector3(4f, 0.5f, 8f), size);
    }
}
