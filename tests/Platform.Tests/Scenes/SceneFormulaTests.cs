/*
 * Checks that a number in a scene or template may be written as an object with a formula in "expr"
 * and an optional "x". TableEvaluator answers from a fixed table and records its calls. Load
 * writes a scene with a single Mover, starts a host, installs the evaluator and only then loads
 * the scene; the order counts, because formulas are worked out during the load. xUnit makes a new
 * instance of the class for each test, so the scratch assets are not shared between tests and are
 * disposed after each one.
 */
using System.Numerics;

namespace Platform.Tests.Scenes;

/// <summary>Numbers given in files as formulas of x, through the evaluator the program installs.</summary>
public sealed class SceneFormulaTests : IDisposable
{
    /// <summary>
    /// The parameter level defaults to 2, so a Saw placed without params gets a move speed of 2 *
    /// 10 = 20, and one placed with level 5 gets 50.
    /// </summary>
    private readonly ScratchAssets _assets = new ScratchAssets("Level7", "Plain")
        .Resource("Saw.json", """
            { "template": "Saw", "params": { "level": 2 },
              "root": { "components": [ { "type": "Mover", "_moveSpeed": { "expr": "x*10", "x": { "param": "level" } } } ] } }
            """);

    public void Dispose() => _assets.Dispose();

    /// <summary>Knows a few formulas; "Level" + n scenes have x = n.</summary>
    private sealed class TableEvaluator : INumericExpressionEvaluator
    {
        /// <summary>
        /// Formulas are looked up by their exact text, so "x * 10" with spaces would be unknown.
        /// "1/0" gives an infinity and "1e40" a finite double beyond the range of float (about
        /// 3.4e38), which the loader has to report with different messages.
        /// </summary>
        private static readonly Dictionary<string, Func<double, double>> Known = new()
        {
            ["x*10"] = x => x * 10,
            ["x/2"] = x => x / 2,
            ["x+0.5"] = x => x + 0.5,
            ["1/0"] = _ => double.PositiveInfinity,
            ["1e40"] = _ => 1e40,
            ["x"] = x => x,
        };

        public List<(string, double)> Calls { get; } = new();

        public double Evaluate(string expression, double x)
        {
            // Recorded before the lookup, so calls that end in an exception are in the list too.
            Calls.Add((expression, x));
            return Known.TryGetValue(expression, out var f) ? f(x) : throw new FormatException("Failed to parse expression: " + expression);
        }

        /// <summary>
        /// Cuts off the five letters of "Level" and parses the rest, so Level7 gives 7. Other names
        /// give null, meaning that the scene has no x; a name such as LevelTwo would throw.
        /// </summary>
        public double? SceneX(string sceneName) =>
            sceneName.StartsWith("Level", StringComparison.Ordinal) ? double.Parse(sceneName[5..], System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// The components text is pasted in after the type key and a comma, so it must hold at least
    /// one key and value and no leading comma. The caller owns the returned host and has to dispose
    /// it.
    /// </summary>
    private (HeadlessHost Host, TableEvaluator Evaluator) Load(string scene, string components, bool withEvaluator = true)
    {
        _assets.Scene(scene, $$"""{ "scene": "{{scene}}", "objects": [ { "name": "M", "components": [ { "type": "Mover", {{components}} } ] } ] }""");
        var host = SceneKit.Host(_assets.Folder);
        var evaluator = new TableEvaluator();
        if (withEvaluator)
        {
            host.Engine.Components.NumericExpressions = evaluator;
        }
        host.Engine.Scenes.LoadScene(scene);
        return (host, evaluator);
    }

    [Fact]
    public void AFormulaGivesAnyNumberFieldWithTheXItNames()
    {
        // The order of keys in a formula is free, as _ratio shows, and an x may itself be a
        // formula: for _score the inner one gives 2 * 10 = 20 and the outer one 20 * 10 = 200.
        var (host, evaluator) = Load("Plain", """
            "_moveSpeed": { "expr": "x/2", "x": 3 }, "_lives": { "expr": "x*10", "x": 4 }, "_ratio": { "x": 1, "expr": "x+0.5" },
            "_score": { "expr": "x*10", "x": { "expr": "x*10", "x": 2 } }, "_offset": [ { "expr": "x", "x": -1.25 }, 0, 2 ]
            """);
        using (host)
        {
            var mover = host.Engine.FindFirst<Mover>()!;
            Assert.Equal((1.5f, 40, 1.5, 200L), (mover.MoveSpeed, mover.Lives, mover.Ratio, mover.Score));
            Assert.Equal(new Vector3(-1.25f, 0, 2), mover.Offset);
            // Only the outer formula of _score is called with x = 20, so this shows that the inner
            // result was handed on.
            Assert.Contains(("x*10", 20.0), evaluator.Calls);
        }
    }

    [Fact]
    public void WithoutAnXAFormulaTakesTheScenesX()
    {
        // The x is 7, taken from the scene name, which gives 7 + 0.5 = 7.5 and 7 * 10 = 70.
        var (host, _) = Load("Level7", """ "_moveSpeed": { "expr": "x+0.5" }, "_lives": { "expr": "x*10" } """);
        using (host)
        {
            var mover = host.Engine.FindFirst<Mover>()!;
            Assert.Equal((7.5f, 70), (mover.MoveSpeed, mover.Lives));
        }
    }

    [Fact]
    public void ATemplateMayTakeItsXFromAParameter()
    {
        // The scene has an x of its own, 7, yet no speed of 70 is expected: the x named in the
        // formula wins over it.
        _assets.Scene("Level7", """{ "scene": "Level7", "objects": [ { "template": "Saw" }, { "template": "Saw", "params": { "level": 5 } } ] }""");
        using var host = SceneKit.Host(_assets.Folder);
        host.Engine.Components.NumericExpressions = new TableEvaluator();
        host.Engine.Scenes.LoadScene("Level7");
        // Sorted first, so the test does not depend on the order in which FindAll returns the
        // objects.
        Assert.Equal([20f, 50f], host.Engine.FindAll<Mover>().Select(m => m.MoveSpeed).Order());
    }

    /// <summary>
    /// A row holds the scene, the fields of the Mover, a piece of the expected reason and whether
    /// an evaluator is installed. Integer fields refuse fractions as well as overflow: 7 / 2 = 3.5
    /// is not whole, and 1e12 * 10 is beyond int. The _label row shows that a formula is no way to
    /// fill a string field.
    /// </summary>
    public static TheoryData<string, string, string, bool> Faults => new()
    {
        { "Plain", """ "_moveSpeed": { "expr": "x/2", "x": 1 } """, "the program has installed no evaluator", false },
        { "Plain", """ "_moveSpeed": { "expr": "x/2" } """, "the formula gives no \"x\", and the scene [Plain] has no x of its own", true },
        { "Plain", """ "_moveSpeed": { "expr": "2 +* x", "x": 1 } """, "the formula \"2 +* x\" cannot be evaluated for x = 1: Failed to parse expression: 2 +* x", true },
        { "Plain", """ "_moveSpeed": { "expr": "1/0", "x": 1 } """, "the formula \"1/0\" gives Infinity for x = 1, not a finite number", true },
        { "Plain", """ "_moveSpeed": { "expr": "1e40", "x": 1 } """, "out of range for [Single]", true },
        { "Level7", """ "_lives": { "expr": "x/2" } """, "the formula \"x/2\" gives 3.5 for x = 7, not an integer from -2147483648 to 2147483647 for [Int32]", true },
        { "Plain", """ "_lives": { "expr": "x*10", "x": 1e12 } """, "not an integer from -2147483648 to 2147483647", true },
        { "Plain", """ "_moveSpeed": { "expr": 5, "x": 1 } """, "expected the formula as a string", true },
        { "Plain", """ "_moveSpeed": { "expr": "x", "y": 1 } """, "unknown key \"y\"; a formula holds \"expr\" and optionally \"x\"", true },
        { "Plain", """ "_moveSpeed": { "expr": "x", "x": "one" } """, "expected a number, got \"one\"", true },
        { "Plain", """ "_label": { "expr": "x", "x": 1 } """, "expected a string", true },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFormulaThatCannotBeUsedFailsTheLoadNamingFileAndPath(string scene, string components, string reason, bool withEvaluator)
    {
        var e = Assert.Throws<SceneLoadException>(() => Load(scene, components, withEvaluator).Host.Dispose());
        Assert.Equal($"Assets/Scenes/{scene}.json", e.File);
        // Pins the path down to some field of the one component and no further, since the rows put
        // their faults in different fields and keys.
        Assert.StartsWith("$.objects[0].components[0]._", e.JsonPath);
        Assert.Contains(reason, e.Message);
    }
}
