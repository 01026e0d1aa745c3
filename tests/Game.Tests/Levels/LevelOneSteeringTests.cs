namespace Game.Tests.Levels;

/// <summary>"Lvl 1" asks for some steering: its loose groups stand off the centre line, and its first wall costs more than a squad left alone can pay.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelOneSteeringTests
{
    [Fact]
    public void ASquadLeftAloneGathersNobodyAndLosesAtTheFirstWall()
    {
        using var game = new GameEngine();
        Assert.NotNull(game.Engine.Scenes.LoadScene("Lvl 1"));
        game.Host.StepFrame();
        var controller = GameController._pInstance!;
        var squad = controller._pPlayerSquad!;
        var start = squad._pCharacters.Count;
        var wall = game.Engine.Find("Wall 1")!.GetComponent<Wall>()!;
        Assert.True(wall._pRequiredHits > start, $"the first wall costs {wall._pRequiredHits} of the {start} starting members");

        Assert.True(game.Host.RunUntil(() => controller._pGameState is EGameState.GAME_OVER or EGameState.WIN, 60 * 60), "the run never ended");

        Assert.Equal(EGameState.GAME_OVER, controller._pGameState);
        Assert.Same(wall, squad._pWall);
        // The groups off the centre line before the wall are still waiting where they stood.
        var before = game.Engine.Find("Pickups")!.GetComponentsInChildren<Character>()
            .Where(c => c.Transform.Position.Z < wall.Transform.Position.Z && MathF.Abs(c.Transform.Position.X) > 2.5f).ToList();
        Assert.NotEmpty(before);
        Assert.All(before, c => Assert.NotEqual(Character.EState.SQUAD, c._pCurrentState));
    }
}
