/*
 * Tests what is checked about a scene beyond its JSON form, using a small project with a Crate
 * template and a second scene, "Other", to fall back on. Host builds an engine on that project,
 * registers Counted and can add a Recorder to SceneChecks, which the loader calls with the built
 * scene before its objects get an engine. Tests that expect a refusal read the file and JSON path
 * from the exception, or the text from the async operation. Two of them load "Other" first, to
 * show that a failed load leaves it in place.
 */
namespace Platform.Tests.Scenes;

/// <summary>
/// What a scene file means, checked as it loads: the checks the program adds see the built, detached scene and fail
/// the load naming the file and the JSON path; a scene's "level" number; scene files from outside the assets.
/// </summary>
public sealed class SceneCheckTests : IDisposable
{
    /// <summary>
    /// A test that needs "Yard" writes its own version before loading it. Crate passes its "count"
    /// parameter, 3 by default, to Counted.Count, and its child Lid exists only in the template
    /// file. xUnit makes a new instance of this class for each test, so the folder is not shared.
    /// </summary>
    private readonly ScratchAssets _assets = new ScratchAssets("Yard", "Other")
        .Resource("Crate.json", """
            { "template": "Crate", "params": { "count": 3 },
              "root": { "components": [ { "type": "Counted", "Count": { "param": "count" } } ],
                "children": [ { "name": "Lid", "components": [ { "type": "Probe", "Id": "lid" } ] } ] } }
            """)
        .Scene("Other", """{ "scene": "Other", "objects": [ { "name": "Old", "components": [ { "type": "Probe", "Id": "old" } ] } ] }""");

    public void Dispose() => _assets.Dispose();

    /// <summary>Holds a count from 1 to 9; any other is refused by its setter.</summary>
    private sealed class Counted : Component
    {
        private int _count = 1;

        public int Count
        {
            get => _count;
            // The loader sets this from the file; the message thrown here becomes the tail of the
            // load error.
            set => _count = value is >= 1 and <= 9 ? value : throw new ArgumentException($"a count is from 1 to 9, not {value}");
        }
    }

    /// <summary>Records what it saw; faults at the first object named "Bad".</summary>
    private sealed class Recorder : ISceneCheck
    {
        public List<string> Seen { get; } = new();

        public int? Level { get; private set; }

        public bool AnyAwake { get; private set; }

        public void Check(SceneFileContents scene)
        {
            Level = scene.Level;
            foreach (var root in scene.Roots)
            {
                // Objects are noted before the name is tested, so Seen includes the "Bad" one and
                // nothing after it.
                foreach (var t in Walk(root.Transform))
                {
                    // An object without an engine has not entered the running program yet. Once
                    // true, the flag stays true for the rest of the walk.
                    AnyAwake |= t.SceneObject.Engine != null;
                    Seen.Add(t.SceneObject.Name + " " + scene.PathOf(t.SceneObject));
                    if (t.SceneObject.Name == "Bad")
                    {
                        throw scene.Fault(t.SceneObject, "a bad object");
                    }
                }
            }
        }

        /// <summary>
        /// Yields a parent before its children and the children in order, which is the order the
        /// tests expect in Seen.
        /// </summary>
        private static IEnumerable<Transform> Walk(Transform t)
        {
            yield return t;
            for (var i = 0; i < t.ChildCount; i++)
            {
                foreach (var c in Walk(t.GetChild(i)))
                {
                    yield return c;
                }
            }
        }
    }

    /// <summary>
    /// Counted is private, so it is registered by hand. This and the check must be in place before
    /// a scene is loaded.
    /// </summary>
    private HeadlessHost Host(Recorder? recorder = null)
    {
        var host = SceneKit.Host(_assets.Folder);
        host.Engine.Components.Register<Counted>();
        if (recorder != null)
        {
            host.Engine.Components.SceneChecks.Add(recorder);
        }
        return host;
    }

    [Fact]
    public void ACheckSeesTheBuiltSceneBeforeAnythingWakesAndEachObjectsPathInTheFile()
    {
        _assets.Scene("Yard", """
            { "scene": "Yard", "level": 4, "objects": [
              { "name": "Ground" },
              { "name": "Row", "children": [ { "name": "Post" }, { "template": "Crate", "name": "Box", "children": [ { "name": "Tag" } ] } ] } ] }
            """);
        var recorder = new Recorder();
        using var host = Host(recorder);

        host.Engine.Scenes.LoadScene("Yard");

        Assert.False(recorder.AnyAwake);
        Assert.Equal(4, recorder.Level);
        // Lid is not written in the scene file, so it gets the path of the Crate placement that
        // brought it in, the same as Box. Tag is written there and has its own path; its index is
        // 0 in the file although it comes after Lid under Box.
        Assert.Equal(
            ["Ground $.objects[0]", "Row $.objects[1]", "Post $.objects[1].children[0]", "Box $.objects[1].children[1]",
             "Lid $.objects[1].children[1]", "Tag $.objects[1].children[1].children[0]"],
            recorder.Seen);
    }

    [Fact]
    public void AFaultFailsTheLoadNamingFileAndPathAndLeavesTheLoadedSceneAsItWas()
    {
        _assets.Scene("Yard", """{ "scene": "Yard", "objects": [ { "name": "Fine" }, { "template": "Crate", "children": [ { "name": "Bad" } ] } ] }""");
        using var host = Host(new Recorder());
        host.Engine.Scenes.LoadScene("Other");
        // Loading "Other" leaves its own entries in the trail; clearing them means the final check
        // sees only what the refused load caused.
        host.Trail().Clear();

        var e = Assert.Throws<SceneLoadException>(() => host.Engine.Scenes.LoadScene("Yard"));

        Assert.Equal(("Assets/Scenes/Yard.json", "$.objects[1].children[0]"), (e.File, e.JsonPath));
        Assert.EndsWith(": a bad object", e.Message);
        Assert.Equal("Other", host.Engine.Scenes.GetSceneAt(0).Name);
        Assert.NotNull(host.Engine.Find("Old"));
        Assert.Empty(host.Trail());
    }

    [Fact]
    public void AnAsyncLoadFailsOnAChecksFaultToo()
    {
        _assets.Scene("Yard", """{ "scene": "Yard", "objects": [ { "name": "Bad" } ] }""");
        using var host = Host(new Recorder());
        host.Engine.Scenes.LoadScene("Other");

        var load = host.Engine.Scenes.LoadSceneAsync("Yard");
        // The load runs over frames, and IsDone below confirms that these four were enough.
        host.StepFrames(4);

        Assert.True(load.IsDone);
        Assert.False(load.Succeeded);
        Assert.Contains("$.objects[0]: a bad object", load.Error);
        Assert.NotNull(host.Engine.Find("Old"));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("2.5")]
    [InlineData("\"3\"")]
    [InlineData("null")]
    public void ALevelNumberIsAWholeNumberFromOne(string level)
    {
        // The cases cover a number below the range, a fraction, a number written as text, and
        // null, which is refused and not taken as a missing level.
        _assets.Scene("Yard", $$"""{ "scene": "Yard", "objects": [], "level": {{level}} }""");
        using var host = Host();

        var e = Assert.Throws<SceneLoadException>(() => host.Engine.Scenes.LoadScene("Yard"));

        Assert.Equal("$.level", e.JsonPath);
        Assert.Contains("expected the level's number, a whole number from 1", e.Message);
    }

    [Fact]
    public void FormulasAnywhereInTheFileTakeTheLevelNumberAsTheirX()
    {
        // "level" after "objects" still counts for the formulas before it, in the scene and in its templates.
        _assets.Scene("Yard", """
            { "scene": "Yard", "objects": [ { "template": "Crate", "params": { "count": { "expr": "x" } } },
              { "name": "M", "components": [ { "type": "Mover", "_lives": { "expr": "x" } } ] } ], "level": 6 }
            """);
        using var host = Host();
        // SceneX of this evaluator gives null for every scene, so the 6 found below can only come
        // from the file's "level".
        host.Engine.Components.NumericExpressions = new XEvaluator();

        host.Engine.Scenes.LoadScene("Yard");

        Assert.Equal(6, host.Engine.FindFirst<Counted>()!.Count);
        Assert.Equal(6, host.Engine.FindFirst<Mover>()!.Lives);
    }

    /// <summary>Evaluates "x" only; no scene has an x by its name.</summary>
    private sealed class XEvaluator : INumericExpressionEvaluator
    {
        /// <summary>
        /// Any formula but "x" throws, so a test cannot pass on an expression that was silently
        /// ignored.
        /// </summary>
        public double Evaluate(string expression, double x) => expression == "x" ? x : throw new FormatException(expression);

        public double? SceneX(string sceneName) => null;
    }

    [Fact]
    public void AValueASetterRefusesIsReportedWhereTheParameterIsWritten()
    {
        _assets.Scene("Yard", """{ "scene": "Yard", "objects": [ { "name": "A" }, { "template": "Crate", "params": { "count": 12 } } ] }""");
        using var host = Host();

        var e = Assert.Throws<SceneLoadException>(() => host.Engine.Scenes.LoadScene("Yard"));

        // The 12 reaches the setter through the "param" reference in Crate.json, but the error
        // points to the scene file, where the value is written and can be corrected.
        Assert.Equal(("Assets/Scenes/Yard.json", "$.objects[1].params.count"), (e.File, e.JsonPath));
        Assert.EndsWith("[Counted].Count refuses the value 12: a count is from 1 to 9, not 12", e.Message);
    }

    [Fact]
    public void ASceneFileFromOutsideTheAssetsLoadsByItsNameAndErrorsNameItAsGiven()
    {
        // A sibling of the assets folder, so its files have no "Assets/..." name.
        var outside = Path.Combine(Path.GetDirectoryName(_assets.Folder)!, "work");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "Yard.json"), """{ "scene": "Yard", "objects": [ { "template": "Crate", "name": "Made" } ] }""");
        File.WriteAllText(Path.Combine(outside, "Broken.json"), """{ "scene": "Broken", "objects": [ { "name": 5 } ] }""");
        // The assets hold a scene of the same name; finding "Made" and not "Shipped" after the
        // load shows that the added file takes precedence.
        _assets.Scene("Yard", """{ "scene": "Yard", "objects": [ { "name": "Shipped" } ] }""");
        using var host = Host();
        var scenes = host.Engine.Scenes;

        Assert.Equal("Yard", scenes.AddSceneFile(Path.Combine(outside, "Yard.json")));
        var shown = Path.Combine(outside, "Broken.json");
        // Adding the file does not report its wrong "name" value; that comes out only when the
        // scene is loaded.
        Assert.Equal("Broken", scenes.AddSceneFile(shown));

        scenes.LoadScene("Yard");
        Assert.NotNull(host.Engine.Find("Made"));
        Assert.Null(host.Engine.Find("Shipped"));
        var e = Assert.Throws<SceneLoadException>(() => scenes.LoadScene("Broken"));
        Assert.Equal((shown, "$.objects[0].name"), (e.File, e.JsonPath));
        Assert.Throws<ArgumentException>(() => scenes.AddSceneFile(Path.Combine(outside, "notes.txt")));
    }
}
