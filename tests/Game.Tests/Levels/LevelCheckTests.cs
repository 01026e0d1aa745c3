/*
 * Loads small scenes built from JSON fragments and checks that a faulty level is refused with the
 * right JSON path and reason, while sound levels and scenes that are no level load. The fragments
 * are joined with commas into the scene's object list, so their order decides the index in each
 * expected path. Load is the one way in: it runs a scene in a fresh engine and turns the outcome
 * into null or the exception, which the tests then inspect.
 */
namespace Game.Tests.Levels;

/// <summary>The check every level passes as it loads: one broken layout per fault, each a load error at its place.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelCheckTests
{
    /// <summary>
    /// The fragment has no trailing comma, so whoever joins it to others adds ", ". The squad has
    /// no position of its own and its one member stands at z -0.4.
    /// </summary>
    private const string Squad = """
        { "template": "Track/Squad", "name": "Squad", "children": [ { "template": "Track/Character", "pos": [0, 0, -0.4] } ] }
        """;

    /// <summary>
    /// Each z is the centre of a piece that reaches 8 m to either side and spans x -4 to 4. Road(0,
    /// 16) therefore covers z -8 to 24, and Road(0, 32, 48) leaves z 8 to 24 open. In the raw
    /// string with two dollar signs, single braces are JSON and double braces hold the value.
    /// </summary>
    private static string Road(params float[] zs) =>
        """{ "name": "Road", "children": [ """ + string.Join(", ", zs.Select(z => $$"""{ "template": "Track/Road", "pos": [0, 0, {{z}}] }""")) + " ] }";

    /// <summary>
    /// These are two objects of the list, the end point and then the level base. With the end point
    /// at z 30 the road has to reach z 50, which a last piece at z 48 does, as it ends at z 56.
    /// </summary>
    private const string End = """{ "template": "Track/End Point", "name": "End Point", "pos": [0, 0, 30] }, { "template": "Track/Level Base" }""";

    /// <summary>A pit on the left half of z 8 to 16, the right half road, as the guide builds one.</summary>
    private const string CutRoad = """
        { "name": "Road", "children": [
          { "template": "Track/Road", "pos": [0, 0, 0] },
          { "template": "Track/Road Part", "pos": [2, 0, 12], "params": { "size": [0.4, 1, 0.8] } },
          { "template": "Track/Road Part", "pos": [0, 0, 20], "params": { "size": [0.8, 1, 0.8] } },
          { "template": "Track/Road", "pos": [0, 0, 32] }, { "template": "Track/Road", "pos": [0, 0, 48] } ] },
        { "template": "Track/Pit", "name": "Pit", "pos": [-2, 0, 12], "scale": [4, 1, 8] }
        """;

    /// <summary>Road to z 8, a bridge 3 m wide over a chasm from z 8 to 24, road on from there.</summary>
    private const string BridgeRoad = """
        { "name": "Road", "children": [
          { "template": "Track/Road", "pos": [0, 0, 0] },
          { "template": "Track/Road", "pos": [0, 0, 32] }, { "template": "Track/Road", "pos": [0, 0, 48] } ] },
        { "template": "Track/Bridge", "name": "Bridge", "pos": [0, 0, 16], "params": { "width": 3, "length": 16 } }
        """;

    /// <summary>
    /// Returns null when the scene loaded and the load error when it was refused; an exception of
    /// another type fails the test. The defaults give a scene name and a level number that agree,
    /// so only the objects can be at fault.
    /// </summary>
    private static SceneLoadException? Load(string objects, string scene = "Lvl 3", int? level = 3)
    {
        using var game = new GameEngine();
        game.AddScene(scene, objects, level);
        try
        {
            game.Engine.Scenes.LoadScene(scene);
            return null;
        }
        catch (SceneLoadException e)
        {
            // Checked on each refusal, so the tests need to compare only the path and the reason.
            Assert.EndsWith($"scenes/{scene}.json", e.File);
            return e;
        }
    }

    /// <summary>
    /// Each row holds the fault's name, the objects, the expected JSON path and part of the
    /// message. Something missing from the whole level is reported at "$", a fault of one object at
    /// that object. What is handed to TinyLevel comes after its own four objects, so the first
    /// extra one is $.objects[4] and the second $.objects[5]. Sizes are worked out from the centre:
    /// a pit at x -2, z 20 with scale 4 by 8 covers x -4 to 0 and z 16 to 24, and a Road Part's
    /// size of 0.4 is 4 m.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "no end point", Squad + ", " + Road(0, 16, 32, 48) + """, { "template": "Track/Level Base" }""", "$", "a level has no end point" },
        { "no level base", Squad + ", " + Road(0, 16, 32, 48) + """, { "template": "Track/End Point", "pos": [0, 0, 30] }""", "$", "a level has no game controller: place \"Track/Level Base\"" },
        { "two end points", GameEngine.TinyLevel("""{ "template": "Track/End Point", "pos": [0, 0, 40] }"""), "$.objects[4]", "a second end point (the first is at z 30)" },
        { "no squad", Road(0, 16, 32, 48) + ", " + End, "$", "a level has no player squad" },
        { "a gap in the road", Squad + ", " + Road(0, 32, 48) + ", " + End, "$.objects[1].children[0]", "a gap in the road from z 8 to z 24: no road and no pit covers it" },
        {
            "half the road missing",
            Squad + """, { "name": "Road", "children": [ { "template": "Track/Road", "pos": [0, 0, 0] }, { "template": "Track/Road Part", "pos": [2, 0, 16], "params": { "size": [0.4, 1, 1.6] } }, { "template": "Track/Road", "pos": [0, 0, 32] }, { "template": "Track/Road", "pos": [0, 0, 48] } ] }, """ + End,
            "$.objects[1].children[1]", "a gap in the road at x -4 to 0, z 8 to 24: lay road there, or place a pit to make it a hole"
        },
        { "the road ends before the chest", Squad + ", " + Road(0, 16) + ", " + End, "$.objects[2]", "the road ends at z 24, before the chest: it must run on to z 50 (20 m past the end point at z 30)" },
        { "the road starts under the squad", Squad + ", " + Road(16, 32, 48) + ", " + End, "$.objects[0]", "the road starts at z 8, under the squad: it must start at z -4 or before" },
        { "a pit without its road cut", GameEngine.TinyLevel("""{ "template": "Track/Pit", "pos": [-2, 0, 20], "scale": [4, 1, 8] }"""), "$.objects[4]", "the road runs on under this pit (x -4 to 0, z 16 to 24): [Track/Road] covers x -4 to 4, z 8 to 24" },
        { "a saw off the road", GameEngine.TinyLevel("""{ "template": "Track/Saw", "pos": [-9, 0, 20], "params": { "slide": 2 } }"""), "$.objects[4]", "a saw off the road: its blade runs from x -9 to -7 at z 20, where the road spans x -4 to 4" },
        { "a pit off the road", GameEngine.TinyLevel("""{ "template": "Track/Pit", "pos": [-6, 0, 20], "scale": [4, 1, 8] }"""), "$.objects[4]", "a pit off the road (x -8 to -4, z 16 to 24): the road spans x -4 to 4" },
        { "a wall off the road", GameEngine.TinyLevel("""{ "template": "Track/Walls/Half Wall", "pos": [-7, 0, 20] }"""), "$.objects[4]", "a wall off the road: it stands at x -7, z 20, where the road spans x -4 to 4" },
        {
            "a runner inside a wall",
            GameEngine.TinyLevel("""{ "template": "Track/Walls/Wall", "name": "Wall", "pos": [0, 0, 20], "params": { "cost": 3 } }, { "template": "Track/Character", "pos": [1, 0, 19.6] }"""),
            "$.objects[5]", "a runner at x 1, z 19.6 stands inside the wall [Wall] (x -4 to 4, z 18.8 to 20.35), out of the squad's reach"
        },
        {
            "a runner that walks off the road",
            GameEngine.TinyLevel("""{ "template": "Track/Walking Runner", "pos": [2, 0, 20], "params": { "walk": 2.5 } }"""),
            "$.objects[4]", "a runner walks from x 2 to 4.5 at z 20, off the road's surface (it spans x -4 to 4)"
        },
        {
            "a runner that walks into a wall",
            GameEngine.TinyLevel("""{ "template": "Track/Walls/Wall", "name": "Narrow", "pos": [2, 0, 20], "params": { "cost": 3, "width": 3 } }, { "template": "Track/Walking Runner", "pos": [-2, 0, 20], "params": { "walk": 3 } }"""),
            "$.objects[5]", "a runner walks from x -2 to 1 at z 20, into the wall [Narrow]"
        },
        {
            "a runner that walks over a bridge's chasm",
            Squad + ", " + BridgeRoad + ", " + End + """, { "template": "Track/Walking Runner", "pos": [0, 0, 16], "params": { "walk": 2 } }""",
            "$.objects[5]", "a runner walks from x 0 to 2 at z 16, off the road's surface (it spans x -1.5 to 1.5)"
        },
        {
            "a wall group of one wall",
            GameEngine.TinyLevel("""{ "template": "Track/Wall Group", "pos": [0, 0, 20], "children": [ { "template": "Track/Walls/Half Wall", "pos": [-2, 0, 0] } ] }"""),
            "$.objects[4]", "a wall group of 1 wall: a group offers a choice of two or more walls side by side"
        },
    };

    /// <summary>
    /// The fault's name serves only to tell in the failure message which layout was accepted by
    /// mistake.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenLayoutIsALoadErrorAtItsPlace(string fault, string objects, string path, string reason)
    {
        var e = Load(objects);
        Assert.True(e != null, $"{fault}: the level loaded");
        Assert.Equal(path, e!.JsonPath);
        // The message may hold more than the reason, so it is searched, and shown whole when the
        // reason is not in it.
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), e.Message);
    }

    /// <summary>
    /// Without a number there is no property to point at, so the error sits at "$"; a wrong number
    /// is reported at "$.level".
    /// </summary>
    [Theory]
    [InlineData("Lvl 3", null, "$", "the level [Lvl 3] gives no number: add \"level\": 3")]
    [InlineData("Lvl 3", 4, "$.level", "the file gives level 4, but the scene is [Lvl 3]: \"level\" must be 3")]
    public void ALevelsNumberMustBeTheNOfItsName(string scene, int? level, string path, string reason)
    {
        // The layout is sound here, so the number is the only thing that can be refused.
        var e = Load(GameEngine.TinyLevel(), scene, level);
        Assert.NotNull(e);
        Assert.Equal(path, e!.JsonPath);
        Assert.EndsWith(reason, e.Message);
    }

    [Fact]
    public void ASoundLevelLoadsAsDoesAPitWithItsRoadCut()
    {
        Assert.Null(Load(GameEngine.TinyLevel()));
        // The pit fills x -4 to 0 between z 8 and 16 and the Road Part beside it x 0 to 4, so the
        // full width is accounted for with no road under the pit.
        Assert.Null(Load(Squad + ", " + CutRoad + ", " + End));
        // The bridge is 16 m long around z 16, so it closes z 8 to 24 exactly between the two
        // stretches of road.
        Assert.Null(Load(Squad + ", " + BridgeRoad + ", " + End));
        // The runner walks from x -2 to 2, which stays within the road's -4 to 4.
        Assert.Null(Load(GameEngine.TinyLevel("""{ "template": "Track/Walking Runner", "pos": [-2, 0, 20], "params": { "walk": 4 } }""")));
        // A level outside the campaign may carry any number, or none.
        Assert.Null(Load(GameEngine.TinyLevel(), "My Level", 9));
        Assert.Null(Load(GameEngine.TinyLevel(), "My Level", null));
    }

    [Fact]
    public void AScenesThatIsNoLevelIsNotChecked()
    {
        // In a level the saw with no road under it, the group without walls and the missing squad
        // and end point would each be refused, so loading without an error shows that the check
        // did not run.
        Assert.Null(Load("""{ "template": "Track/Saw", "pos": [-30, 0, 0] }, { "template": "Track/Wall Group" }""", "Saw Yard", null));
    }
}
