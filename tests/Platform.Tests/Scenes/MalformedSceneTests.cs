
/*
 * Loads scene, template and build files that each hold a fault and checks what the loader reports
 * and what it leaves untouched. The rows of Faults pair a scene text with the file, JSON path and
 * reason expected, and one theory runs them through a synchronous load; separate tests cover a
 * load spread over frames, a file of broken UTF-8 and a faulty build list. Assets writes the scene
 * under the name Bad into a scratch folder, next to the templates Broken, Loop and Squad that some
 * rows place, and a host is then started on that folder.
 */
namespace Platform.Tests.Scenes;

public class MalformedSceneTests
{
    /// <summary>
    /// The _id field of Probe is a string, so the number 5 is a fault inside the template file and
    /// not in the scene that places it. The last row of Faults expects the error to name
    /// Broken.json, while its reason still tells which scene object placed the template.
    /// </summary>
    private const string BrokenTemplate = """{ "template": "Broken", "root": { "components": [ { "type": "Probe", "_id": 5 } ] } }""";

    /// <summary>
    /// A row holds the scene text, the file blamed, the JSON path of the fault and a piece of the
    /// reason. The path has to be exact, because the theory compares it for equality, while the
    /// reason need only occur in the message. Array positions count from zero: in the first row the
    /// unknown type sits in the second object, hence objects[1]. The file blamed is the scene
    /// itself, except in the Loop and Broken rows, where the fault lies in a template.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { """{ "scene": "Bad", "objects": [ { "name": "A" }, { "name": "B", "components": [ { "type": "Nope" } ] } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[1].components[0].type", "unknown component type [Nope]" },
        { """{ "scene": "Bad", "objects": [ { "components": [ { "type": "Probe", "_idd": "x" } ] } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].components[0]._idd", "unknown field \"_idd\" of [Probe]" },
        { """{ "scene": "Bad", "objects": [ { "components": [ { "type": "Mover", "_moveSpeed": "fast" } ] } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].components[0]._moveSpeed", "expected a number, got \"fast\"" },
        { """{ "scene": "Bad", "objects": [ { "components": [ { "type": "Mover", "_lives": 1.5 } ] } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].components[0]._lives", "expected an integer, got 1.5" },
        { """{ "scene": "Bad", "objects": [ { "components": [ { "type": "Mover", "_lives": 99999999999 } ] } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].components[0]._lives", "expected an integer from -2147483648 to 2147483647, got 99999999999" },
        { """{ "scene": "Bad", "objects": [ { "components": [ { "type": "Mover", "_kind": "Chainsaw" } ] } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].components[0]._kind", "[Hazard] has no value named \"Chainsaw\"" },
        { """{ "scene": "Bad", "objects": [ { "name": "A", "pos": [1, 2] } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].pos", "expected an array of 3 numbers, got [1, 2]" },
        { """{ "scene": "Bad", "objects": [ { "components": [ { "type": "RefChecker", "_target": { "ref": "Nowhere/Else" } } ] } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].components[0]._target", "no object at [Nowhere/Else] in the scene" },
        { """{ "scene": "Bad", "objects": [ { "name": "A", "components": [ { "type": "RefChecker", "_partner": { "ref": "A#Mover" } } ] } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].components[0]._partner", "the object [A] has no component [Mover]" },
        { """{ "scene": "Bad", "objects": [ { "components": [ { "type": "RefChecker", "_target": "A" } ] } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].components[0]._target", "expected {\"ref\": \"Path/To/Object\"}" },
        { """{ "scene": "Bad", "objects": [ { "name": "A" "tag": "B" } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].name", "invalid JSON at line 1" },
        { """{ "scene": "Bad", "objects": [ { "name": "A", "name": "B" } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].name", "duplicate key \"name\"" },
        { """{ "scene": "Bad", "objects": [ { "name": "A", "colour": 1 } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].colour", "unknown key \"colour\"" },
        { """{ "scene": "Other", "objects": [] }""",
            "Assets/Scenes/Bad.json", "$.scene", "the file names the scene [Other]" },
        { """{ "scene": "Bad", "objects": [ { "components": [ { "type": "Mover", "_lives": { "param": "lives" } } ] } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].components[0]._lives", "parameters can only be used inside templates" },
        { """{ "scene": "Bad", "objects": [ { "template": "Missing" } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].template", "no template [Missing]" },
        { """{ "scene": "Bad", "objects": [ { "template": "Squad", "params": { "color": [1, 1, 1, 1] } } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].params.color", "the template [Squad] has no parameter \"color\"" },
        { """{ "scene": "Bad", "objects": [ { "template": "Squad", "set": { "Leader#Probe._name": "x" } } ] }""",
            "Assets/Scenes/Bad.json", "$.objects[0].set['Leader#Probe._name']", "unknown field \"_name\" of [Probe]" },
        { """{ "scene": "Bad", "objects": [ { "template": "Loop" } ] }""",
            "Assets/Resources/Loop.json", "$.root.children[0].template", "the template [Loop] contains itself" },
        { """{ "scene": "Bad", "objects": [ { "template": "Broken" } ] }""",
            "Assets/Resources/Broken.json", "$.root.components[0]._id", "expected a string, got 5 (in the template [Broken] placed at Assets/Scenes/Bad.json: $.objects[0])" },
    };

    /// <summary>
    /// Starts with a live object in the engine, so that a load which gave up halfway would show:
    /// the old object could be gone, the scene list changed, or parts of the faulty scene left
    /// behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultFailsTheLoadNamingFileAndPathAndLeavesTheSceneAsItWas(string json, string file, string path, string reason)
    {
        // Locals declared with using are disposed in reverse order, so the host goes before the
        // scratch folder it was started on. Keep this order of declaration.
        using var assets = Assets(json);
        using var host = SceneKit.Host(assets.Folder);
        var old = host.Probed("old");
        // ToList takes a snapshot. Comparing the property with itself after the load would prove
        // nothing if it returned a live view.
        var scenesBefore = host.Engine.LoadedScenes.ToList();

        var e = Assert.Throws<SceneLoadException>(() => host.Engine.Scenes.LoadScene("Bad"));

        // The colon and space after the path pin down its end, so a longer path that merely begins
        // with the expected one does not pass.
        Assert.StartsWith($"{file}: {path}: ", e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Equal((file, path), (e.File, e.JsonPath));
        Assert.True(EngineObject.Exists(old));
        Assert.Equal(scenesBefore, host.Engine.LoadedScenes);
        Assert.Equal(["old"], host.Engine.Ids());
        // The OnDestroy hook of Probe writes these entries, so finding one would mean that the
        // failed load had destroyed an object on its way.
        Assert.DoesNotContain(host.Trail(), t => t.StartsWith("destroy:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Unlike LoadScene, the asynchronous load does not throw at its caller: the fault ends up in
    /// the operation, as Succeeded false, a null Scene and the message in Error, and in the log as
    /// well.
    /// </summary>
    [Fact]
    public void AFaultInALoadOverFramesFailsTheOperationAndIsLogged()
    {
        using var assets = Assets("""{ "scene": "Bad", "objects": [ { "components": [ { "type": "Nope" } ] } ] }""");
        using var host = SceneKit.Host(assets.Folder);
        using var log = new CapturingLogSink(host.Engine.Log);
        var old = host.Probed("old");

        var operation = host.Engine.Scenes.LoadSceneAsync("Bad");
        // The operation gets four frames to finish. IsDone is asserted right after, so a loader
        // that spread this small load over more frames would fail here.
        host.StepFrames(4);

        Assert.True(operation.IsDone);
        Assert.False(operation.Succeeded);
        Assert.Null(operation.Scene);
        Assert.Contains("Assets/Scenes/Bad.json: $.objects[0].components[0].type: unknown component type [Nope]", operation.Error);
        Assert.True(log.Contains("Scene [Bad] cannot be loaded", LogLevel.Error));
        Assert.True(EngineObject.Exists(old));
        // A failed operation has to clear the loading state too, or code that waits for IsLoading
        // to turn false would wait for ever.
        Assert.False(host.Engine.Scenes.IsLoading);
    }

    [Fact]
    public void AFileOfBadUtf8IsAFaultOfTheFile()
    {
        using var assets = new ScratchAssets("Bad");
        // Written as raw bytes, since text encoded as UTF-8 would not carry this fault. 0x82 is a
        // continuation byte, and here it follows the plain letter B with no lead byte before it,
        // which makes the sequence invalid. It stands inside the value of the scene key, hence the
        // path $.scene in the expected message.
        File.WriteAllBytes(Path.Combine(assets.Folder, "Scenes", "Bad.json"), [.. "{ \"scene\": \"B"u8, 0x82, .. "\", \"objects\": [] }"u8]);
        using var host = SceneKit.Host(assets.Folder);

        var e = Assert.Throws<SceneLoadException>(() => host.Engine.Scenes.LoadScene("Bad"));

        Assert.StartsWith("Assets/Scenes/Bad.json: $.scene: invalid UTF-8", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// One bad entry voids the whole list: the error is about scenes[1] alone, yet the expected
    /// count is 0 and not 1. The fault is logged rather than thrown, so a host can still start.
    /// </summary>
    [Fact]
    public void AFaultyBuildListIsLoggedAndEmpty()
    {
        using var assets = new ScratchAssets().Build("""{ "scenes": ["Boot", "../../etc/passwd"] }""");
        using var host = SceneKit.Host(assets.Folder);
        using var log = new CapturingLogSink(host.Engine.Log);

        Assert.Equal(0, host.Engine.Scenes.SceneCountInBuild);
        Assert.True(log.Contains("Assets/build.json: $.scenes[1]: [../../etc/passwd] is not a valid scene name", LogLevel.Error));
    }

    /// <summary>
    /// The three templates are written for each scene, needed or not, so that rows differ in their
    /// scene text alone. Loop places itself as its own child, for the row that expects the cycle to
    /// be found. Squad is copied from the shared test assets, so the rows that use it rely on it
    /// having a Leader with a Probe and no parameter named color.
    /// </summary>
    private static ScratchAssets Assets(string json) =>
        new ScratchAssets("Bad").Scene("Bad", json)
            .Resource("Broken.json", BrokenTemplate)
            .Resource("Loop.json", """{ "template": "Loop", "root": { "children": [ { "template": "Loop" } ] } }""")
            .Resource("Squad.json", File.ReadAllText(Path.Combine(SceneKit.TestAssets, "Resources", "Squad.json")));
}
