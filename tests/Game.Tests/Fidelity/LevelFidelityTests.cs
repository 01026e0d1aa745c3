/*
 * Loads level scenes in a headless engine at a chosen fidelity and compares the mesh renderers
 * found there. Load and Survey keep one order: GameFidelity.Prepare settles the choice, the scene
 * loads, two frames run, then the renderers are counted into a record. Load gives the first two
 * tests exact numbers for Lvl 1, while Survey runs twice for each level listed in build.json, so
 * that high and low are judged against each other. The last test asks the material look-up table
 * directly, with no scene loaded.
 */
using VelmoEngine;

namespace Game.Tests.Fidelity;

/// <summary>The levels after the fidelity is settled: low fidelity shows cheaper materials and fewer decorative objects.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelFidelityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so none shares an engine. The
    /// GameEngine constructor resets static state, so it has to run before GameFidelity.Prepare, as
    /// it does here as a field.
    /// </summary>
    private readonly GameEngine _game = new();

    public void Dispose() => _game.Dispose();

    private sealed record Look(int Renderers, int Trees, int TreeTops, int Textured, HashSet<string> Materials, string Quality, bool Shadows);

    private Look Load(FidelityChoice choice)
    {
        var facade = GameFidelity.Prepare(choice);
        Assert.Equal(choice == FidelityChoice.Low, facade._pIsLowFidelity);
        Assert.NotNull(_game.Host.Engine.Scenes.LoadScene("Lvl 1"));
        _game.Host.StepFrames(2);
        // Inactive objects are left out of this search, unlike the one in Survey, so a
        // switched-off tree lowers the count: 36 trunks on high, 18 on low.
        var renderers = _game.Host.Engine.FindAll<MeshRenderer>();
        var scenery = renderers.Where(r => r.SceneObject.Transform.Root.SceneObject.Name == "Scenery").ToList();
        return new Look(
            renderers.Count,
            scenery.Count(r => r.SceneObject.Name == "Trunk"),
            scenery.Count(r => r.SceneObject.Name == "Top"),
            renderers.Count(r => r.SharedMaterial?.MainTexture != null && r.SceneObject.Transform.Root.SceneObject.Name is "Scenery" or "Road"),
            renderers.Select(r => r.SharedMaterial?.Name ?? "").ToHashSet(),
            _game.Host.Engine.RenderSettings.CurrentQuality.Name,
            _game.Host.Engine.RenderSettings.Shadows);
    }

    [Fact]
    public void HighFidelityKeepsTheFullLevel()
    {
        var look = Load(FidelityChoice.High);

        Assert.Equal(("High", true), (look.Quality, look.Shadows));
        Assert.Equal(36, look.Trees);
        Assert.Equal(36, look.TreeTops);
        Assert.Contains("Track Road", look.Materials);
        Assert.Contains("Track Grass", look.Materials);
        Assert.DoesNotContain(look.Materials, m => m.EndsWith("LoFi", StringComparison.Ordinal));
        Assert.True(look.Textured > 0);
        Assert.Empty(_game.Log.At(LogLevel.Error));
    }

    [Fact]
    public void ForcedLowFidelityDrawsCheaperMaterialsAndFewerTrees()
    {
        var look = Load(FidelityChoice.Low);

        Assert.Equal(("Low", false), (look.Quality, look.Shadows));
        Assert.Equal(18, look.Trees);
        Assert.Equal(0, look.TreeTops);
        Assert.Equal(0, look.Textured);
        Assert.Superset(new HashSet<string> { "Track Road LoFi", "Track Grass LoFi", "Leaf LoFi" }, look.Materials);
        Assert.DoesNotContain("Track Road", look.Materials);
        Assert.DoesNotContain("Leaf", look.Materials);
        Assert.Empty(_game.Log.At(LogLevel.Error));
        Assert.Equal(Screen.NeverSleep, _game.Host.Engine.Screen.SleepTimeout);
    }

    /// <summary>The level scenes of the build.</summary>
    public static TheoryData<string> Levels()
    {
        using var build = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "build.json")));
        var levels = new TheoryData<string>();
        foreach (var scene in build.RootElement.GetProperty("scenes").EnumerateArray())
        {
            // A null entry or a scene without the prefix, such as "Main", is passed over; a new
            // level joins the theory by being listed in build.json.
            if (scene.GetString() is { } name && name.StartsWith("Lvl ", StringComparison.Ordinal))
            {
                levels.Add(name);
            }
        }
        return levels;
    }

    private sealed record Surfaces(int Road, int TexturedRoad, int Ground, int TexturedGround, int Scenery, int ActiveScenery, int ActiveOther, int LoFi);

    private Surfaces Survey(string level, FidelityChoice choice)
    {
        Assert.Equal(choice == FidelityChoice.Low, GameFidelity.Prepare(choice)._pIsLowFidelity);
        Assert.NotNull(_game.Host.Engine.Scenes.LoadScene(level));
        _game.Host.StepFrames(2);
        var all = _game.Host.Engine.FindAll<MeshRenderer>(includeInactive: true);
        // Road pieces are known by layer 9 here, not by a root name as in Load. Ground is the part
        // of the scenery whose mesh is the plane primitive, so it is counted in Scenery as well.
        var road = all.Where(r => r.SceneObject.Layer == 9).ToList();
        var scenery = all.Where(r => r.SceneObject.Transform.Root.SceneObject.Name == "Scenery").ToList();
        var ground = scenery.Where(r => r.Mesh == PrimitiveMesh.Plane).ToList();
        static bool Textured(MeshRenderer r) => r.SharedMaterial?.MainTexture != null;
        return new Surfaces(
            road.Count, road.Count(Textured), ground.Count, ground.Count(Textured),
            scenery.Count, scenery.Count(r => r.SceneObject.ActiveInHierarchy),
            all.Except(scenery).Count(r => r.SceneObject.ActiveInHierarchy),
            all.Count(r => r.SharedMaterial?.Name.EndsWith("LoFi", StringComparison.Ordinal) == true));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelLooksCheaperOnLowFidelityAndKeepsItsGameplay(string level)
    {
        var high = Survey(level, FidelityChoice.High);
        var low = Survey(level, FidelityChoice.Low);

        Assert.True(high.Road > 0 && high.Ground > 0, $"{level} has no road or ground: {high}");
        Assert.Equal((high.Road, high.Ground), (high.TexturedRoad, high.TexturedGround));
        Assert.Equal(high.Scenery, high.ActiveScenery);
        Assert.Equal(0, high.LoFi);

        // These totals include inactive renderers, so equality means that low fidelity switches
        // scenery off instead of removing it.
        Assert.Equal((high.Road, high.Ground, high.Scenery), (low.Road, low.Ground, low.Scenery));
        Assert.Equal((0, 0), (low.TexturedRoad, low.TexturedGround));
        Assert.True(low.LoFi >= low.Road + low.Ground, $"{level} low fidelity: {low}");
        // At most three quarters of the scenery may stay active: with 100 on high, 75 passes (300
        // <= 300) and 76 fails (304). Multiplying keeps the comparison in whole numbers.
        Assert.True(low.ActiveScenery * 4 <= high.ActiveScenery * 3, $"{level} keeps {low.ActiveScenery} of {high.ActiveScenery} scenery renderers on low fidelity");
        // Renderers outside the scenery must stay active in the same number; this is how the test
        // sees that gameplay objects are left alone.
        Assert.Equal(high.ActiveOther, low.ActiveOther);
        Assert.Empty(_game.Log.At(LogLevel.Error));
    }

    [Fact]
    public void TheGamesLookUpTableReadsFromItsDataAsset()
    {
        var table = LowFidelityMaterialLookUp._pInstance;
        var road = _game.Host.Engine.Resources.Load<Material>("Materials/Track Road");

        Assert.Equal("Track Road LoFi", table.GetLowFidelityMaterial(road)!.Name);
        // The replacement comes from the table's row, not from a suffix on the asset's name: "Road
        // Half Right" gives "Winter Road LoFi".
        Assert.Equal("Winter Road LoFi", table.GetLowFidelityMaterial(_game.Host.Engine.Resources.Load<Material>("Materials/Winter/Road Half Right"))!.Name);
        Assert.All(table._rows, row => Assert.Null(row._loFiMaterial!.MainTexture));
        // A material without a row gives null, and the next check shows that such a miss logs no
        // warning.
        Assert.Null(table.GetLowFidelityMaterial(_game.Host.Engine.Resources.Load<Material>("Materials/Wood")));
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
