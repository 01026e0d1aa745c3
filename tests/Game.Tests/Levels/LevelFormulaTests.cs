/*
 * Checks that a formula in a template or scene gets its x from the level number, and how loading
 * fails when there is no x or the formula is bad. Each test has its own host over the real assets
 * folder; AddScene puts a scene made from text into it, and loading that scene evaluates the
 * formulas. The shipped encryption key is checked on the same host, since it is read through the
 * engine's resources.
 */
using System.Text;
using VelmoEngine;

namespace Game.Tests.Levels;

/// <summary>Formulas of x in the game's files: in a level x is the level number its file gives.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelFormulaTests : IDisposable
{
    private readonly HeadlessHost _host;

    public LevelFormulaTests()
    {
        StaticStateReset.ResetAll();
        _host = new HeadlessHost(new EngineOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"), InMemoryPreferences = true, Seed = 2 });
        // The game's components must be registered before a scene is added, because AddScene reads
        // its bundle against the engine's component list.
        GameTypes.Register(_host.Engine);
    }

    public void Dispose()
    {
        _host.Dispose();
        StaticStateReset.ResetAll();
    }

    /// <summary>
    /// Writes the scene into a bundle in memory and reads it back. A null level leaves the "level"
    /// property out altogether.
    /// </summary>
    private void AddScene(string name, string objects, int? level = null)
    {
        var json = "{ \"scene\": \"" + name + "\", " + (level is { } n ? "\"level\": " + n + ", " : "") + "\"objects\": [ " + objects + " ] }";
        var bytes = new SceneBundleWriter().AddScene(name, Encoding.UTF8.GetBytes(json)).ToBytes();
        _host.Engine.Scenes.AddBundle(SceneBundle.Read(bytes, name, components: _host.Engine.Components));
    }

    /// <summary>
    /// The prefix must match in case, and the rest must be a whole number from 1 without leading
    /// zeros; anything else gives null.
    /// </summary>
    [Theory]
    [InlineData("Lvl 1", 1)]
    [InlineData("Lvl 5", 5)]
    [InlineData("Lvl 12", 12)]
    [InlineData("Lvl 0", null)]
    [InlineData("Lvl 07", null)]
    [InlineData("Lvl 3b", null)]
    [InlineData("Lvl ", null)]
    [InlineData("FrontEnd", null)]
    [InlineData("lvl 3", null)]
    public void ALevelScenesNumberIsTheNOfItsName(string scene, int? n) => Assert.Equal(n, LevelCheck.LevelNumberOf(scene));

    /// <summary>
    /// The durations fall by 0.1 s per level and stop at 0.9: level 4 gives 1.8 - 3 * 0.1 = 1.5,
    /// and level 30 is no faster than level 10.
    /// </summary>
    [Theory]
    [InlineData(1, 1.8f)]
    [InlineData(4, 1.5f)]
    [InlineData(10, 0.9f)]
    [InlineData(30, 0.9f)]
    public void ASawByLevelRunsFasterInLaterLevels(int level, float duration)
    {
        var scene = LevelController.LEVEL_PREFIX + level;
        // The second saw brings its own formula and its own x, so it takes 2 * 0.75 = 1.5 at each
        // level.
        AddScene(scene, GameEngine.TinyLevel("""
            { "template": "Track/Saw By Level", "pos": [-3, 0, 20] },
            { "template": "Track/Saw By Level", "pos": [-2, 0, 25], "params": { "duration": { "expr": "2x", "x": 0.75 } } }
            """), level);
        _host.Engine.Scenes.LoadScene(scene);

        var durations = _host.Engine.FindAll<Saw>().Select(s => s._pDuration).Order().ToArray();
        // Both sides are sorted, so the test does not depend on the order in which the saws are
        // found.
        var expected = new[] { duration, 1.5f }.Order().ToArray();
        Assert.Equal(2, durations.Length);
        Assert.Equal(expected[0], durations[0], 4);
        Assert.Equal(expected[1], durations[1], 4);
    }

    [Fact]
    public void OutsideALevelAFormulaMustNameItsX()
    {
        AddScene("Saw Yard", """{ "template": "Track/Saw By Level" }""");
        var e = Assert.Throws<SceneLoadException>(() => _host.Engine.Scenes.LoadScene("Saw Yard"));
        Assert.Contains("the scene [Saw Yard] has no x of its own", e.Message);
        // The error names the template's file, where the formula stands, and not the scene that
        // placed it.
        Assert.EndsWith("Track/Saw By Level.json", e.File);
    }

    [Fact]
    public void ABadFormulaInALevelNamesFilePathAndTheEvaluatorsMessage()
    {
        // The scene is level 2, so x is known and only the y can be refused.
        AddScene("Lvl 2", """{ "template": "Track/Saw", "params": { "duration": { "expr": "1.5 - y" } } }""", 2);
        var e = Assert.Throws<SceneLoadException>(() => _host.Engine.Scenes.LoadScene("Lvl 2"));
        Assert.Equal("$.objects[0].params.duration", e.JsonPath);
        Assert.Contains("the formula \"1.5 - y\" cannot be evaluated for x = 2: Unexpected variable: y", e.Message);
    }

    [Fact]
    public void TheShippedScramblerKeyIsAValidKeyAndScramblesInTheGame()
    {
        var key = _host.Engine.Resources.LoadText(BasicEncryption.SETTINGS_RESOURCE);
        // Trim takes off white space around the key, such as a final line break, before it is
        // judged.
        Assert.True(BasicEncryption.IsEncryptionKeyValid(key?.Trim()));
        var scrambled = BasicEncryption.EncryptImmediateFast("score=1200");
        Assert.Equal("score=1200", BasicEncryption.DecryptImmediateFast(scrambled));
    }
}
