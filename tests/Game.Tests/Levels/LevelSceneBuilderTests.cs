namespace Game.Tests.Levels;

/// <summary>The game's level builder lays a level file as the level tool lays the shipped levels, and its scenery only draws.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelSceneBuilderTests
{
    public static TheoryData<int> ShippedLevels() => new(LevelFiles.Numbers());

    /// <summary>
    /// Every shipped level file built in the game gives the committed scene, object for object, but for the props
    /// beside the road, which each builder scatters from the level's seed with its own random numbers.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void AShippedLevelFileBuildsTheCommittedScene(int number)
    {
        var built = LevelSceneBuilder.Build(LevelFiles.Read(number), $"Lvl {number}");
        var committed = File.ReadAllText(Path.Combine(LevelFiles.Assets, "Scenes", $"Lvl {number}.json"));

        Assert.Equal(LevelFiles.Canonical(committed, "Scenery"), LevelFiles.Canonical(built, "Scenery"));
    }

    /// <summary>
    /// The proof plays a level without its scenery; that is sound only while nothing in the scenery collides, moves or
    /// runs: every component under "Scenery" draws, or swaps what it draws on low fidelity.
    /// </summary>
    [Theory]
    [InlineData("Autumn")]
    [InlineData("Desert")]
    [InlineData("Winter")]
    [InlineData("Blossom")]
    [InlineData("Meadow")]
    [InlineData("Lagoon")]
    [InlineData("Canyon")]
    [InlineData("Moor")]
    [InlineData("Volcano")]
    [InlineData("Aurora")]
    public void SceneryOnlyDraws(string theme)
    {
        var level = LevelGenerator.Generate(5, 4) with { Theme = theme };
        using var game = new GameEngine();
        game.Engine.Scenes.AddSceneText("Endless 4", LevelSceneBuilder.Build(level, "Endless 4"), "Endless 4.json");
        var scene = game.Engine.Scenes.LoadScene("Endless 4")!;

        var scenery = scene.RootObjects.Single(o => o.Name == "Scenery");
        var kinds = scenery.GetComponentsInChildren<Component>(includeInactive: true).Select(c => c.GetType().Name).Distinct().Order().ToList();
        Assert.NotEmpty(kinds);
        Assert.All(kinds, k => Assert.Contains(k, new[] { "MeshRenderer", "DeactivateOnLowFidelity", "LowFidelityMaterialSwap" }));
    }

    [Fact]
    public void AThemeOrBeatTheBuilderDoesNotKnowIsRefusedNamingIt()
    {
        var level = LevelGenerator.Generate(1, 1);

        var theme = Assert.Throws<ArgumentException>(() => LevelSceneBuilder.Build(level with { Theme = "Lava" }, "Endless 1"));
        var beat = Assert.Throws<ArgumentException>(() => LevelSceneBuilder.Build(level with { Beats = [new LevelBeat("tunnel", 20)] }, "Endless 1"));

        Assert.Contains("[Lava]", theme.Message, StringComparison.Ordinal);
        Assert.Contains("[tunnel]", beat.Message, StringComparison.Ordinal);
    }
}
