/*
 * Loads animator controllers and clips from JSON files in a temporary resource folder and checks
 * that valid ones play and broken ones are refused with one precise log entry. The constructor
 * registers the data types and writes a working clip and controller; tests add further files
 * through Write and load them by resource name. Refusals are read from the host's log sink,
 * because Load returns null for a broken file. The last test generates random controllers, valid
 * and invalid, and requires one of these two outcomes for each.
 */
using FsCheck;
using FsCheck.Fluent;
using static Platform.Tests.Animation.AnimationKit;

namespace Platform.Tests.Animation;

/// <summary>Controllers and clips as data files in a resource folder.</summary>
public sealed class AnimationAssetTests : IDisposable
{
    /// <summary>
    /// Fades the hand's panel from 0 to 1 in one second. The event sits exactly at the clip's end,
    /// which is still inside the clip.
    /// </summary>
    private const string Fade = """
        { "type": "AnimationClip", "Name": "Fade", "Length": 1,
          "Curves": [ { "Path": "Arm/Hand", "Component": "Panel", "Member": "Alpha", "Interpolation": "Linear", "Keys": [[0, 0], [1, 1]] } ],
          "Events": [ { "Time": 1, "Function": "Ping" } ] }
        """;

    /// <summary>
    /// SHOW switches between the two states with cuts of zero duration. Shown takes its clip by
    /// resource name and its behaviour by type name, so it loads only if that file exists and
    /// StateJournal is registered.
    /// </summary>
    private const string Screen = """
        { "type": "AnimatorController", "Name": "Screen",
          "Parameters": [ { "Name": "SHOW", "Type": "Bool" } ],
          "States": [
            { "Name": "Hidden", "Transitions": [ { "To": "Shown", "Duration": 0, "Conditions": [ { "Parameter": "SHOW", "Mode": "True" } ] } ] },
            { "Name": "Shown", "Clip": { "resource": "Clips/Fade" },
              "Behaviours": [ { "type": "StateJournal" } ],
              "Transitions": [ { "To": "Hidden", "Duration": 0, "Conditions": [ { "Parameter": "SHOW", "Mode": "False" } ] } ] } ] }
        """;

    private readonly TestHost _host = new();
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case works in a folder of its own.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("animation-assets-");
    private readonly ResourceFolder _resources;

    /// <summary>
    /// The data types are registered before any load, since a file's "type" is only resolved
    /// against registered ones; the Material row below shows the refusal otherwise.
    /// </summary>
    public AnimationAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(_root.FullName, "Resources", "Clips"));
        _resources = new ResourceFolder(Path.Combine(_root.FullName, "Resources"), new ComponentRegistry(), _host.Engine.Log);
        _resources.RegisterDataType<AnimationClip>();
        _resources.RegisterDataType<AnimatorController>();
        _resources.RegisterDataType<StateJournal>();
        Write("Clips/Fade", Fade);
        Write("Screen", Screen);
    }

    public void Dispose()
    {
        _host.Dispose();
        _root.Delete(true);
    }

    /// <summary>
    /// The path as log messages print it: starting at the temporary folder's own name and using
    /// forward slashes.
    /// </summary>
    private string Shown(string name) => _root.Name + "/Resources/" + name + ".json";

    /// <summary>
    /// The name may contain a subfolder that already exists, such as Clips/Fade. An existing file
    /// is overwritten.
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_root.FullName, "Resources", name + ".json"), json);

    /// <summary>
    /// The clip plays 0.5 s and is checked half way, then 0.6 s more. That passes its 1 s end, so
    /// Alpha must rest at 1 and the end event must have fired exactly once.
    /// </summary>
    [Fact]
    public void AControllerFileWithItsClipsAndBehavioursPlays()
    {
        var controller = _resources.Load<AnimatorController>("Screen")!;
        Assert.NotNull(controller);
        var rig = Rig(_host.Engine);
        var animator = Animate(rig, controller);
        var hand = rig.Transform.Find("Arm/Hand")!.SceneObject.GetComponent<Panel>()!;
        rig.GetComponent<Panel>()!.Alpha = 1;
        // Lets the animator settle in Hidden first, so that the SHOW transition is what starts the
        // clip.
        _host.Host.StepFrame();

        animator.SetBool("SHOW", true);
        _host.Host.StepSeconds(0.5f);
        Assert.InRange(hand.Alpha, 0.45f, 0.55f);
        _host.Host.StepSeconds(0.6f);

        Assert.Equal(1f, hand.Alpha);
        Assert.Equal(["Ping"], rig.GetComponent<Panel>()!.Calls);
        Assert.Equal(["enter Shown"], animator.GetBehaviour<StateJournal>("Shown")!.Entries);
        Assert.Empty(_host.LogSink.Entries);
    }

    /// <summary>
    /// Each row holds the file, the JSON path of the defect with indices from 0, and the reason. A
    /// row has a single defect, because the test accepts only one log entry; the first row sets
    /// HasExitTime so that only its target is wrong. The last reason ends after "are " because that
    /// controller declares no parameters to list.
    /// </summary>
    public static TheoryData<string, string, string> BrokenControllers => new()
    {
        {
            """{ "type": "AnimatorController", "States": [ { "Name": "A", "Transitions": [ { "To": "B", "HasExitTime": true } ] } ] }""",
            "$.States[0].Transitions[0].To", "no state named [B]; the states are A"
        },
        {
            """{ "type": "AnimatorController", "Parameters": [ { "Name": "Speed", "Type": "Float" } ], "States": [ { "Name": "A", "Transitions": [ { "To": "A", "Conditions": [ { "Parameter": "Speed", "Mode": "True" } ] } ] } ] }""",
            "$.States[0].Transitions[0].Conditions[0].Mode", "[Speed] is a float; test it with Greater or Less"
        },
        {
            """{ "type": "AnimatorController", "States": [ { "Name": "A" }, { "Name": "A" } ] }""",
            "$.States[1].Name", "a second state named [A]; state names are unique"
        },
        {
            """{ "type": "AnimatorController", "States": [ { "Name": "A", "Transitions": [ { "To": "A" } ] } ] }""",
            "$.States[0].Transitions[0]", "the transition has neither conditions nor an exit time, so it would be taken every frame"
        },
        {
            """{ "type": "AnimatorController", "States": [] }""",
            "$.States", "the controller has no states; it needs at least one"
        },
        {
            """{ "type": "AnimatorController", "States": [ { "Name": "A", "Behaviours": [ { "type": "Material" } ] } ] }""",
            "$.States[0].Behaviours[0].type", "unknown data type [Material]; only data types registered with the resource folder can be named here"
        },
        {
            """{ "type": "AnimatorController", "States": [ { "Name": "A", "BlendParameter": "Speed", "Motions": [ { "Clip": { "resource": "Clips/Fade" } } ] } ] }""",
            "$.States[0].BlendParameter", "no parameter named [Speed]; the parameters are "
        },
    };

    /// <summary>
    /// The whole message is compared, so changing the wording, path or file name of a refusal
    /// breaks these rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void ABrokenControllerFileIsReportedWithItsFileAndPath(string json, string path, string reason)
    {
        Write("Broken", json);

        Assert.Null(_resources.Load<AnimatorController>("Broken"));

        var error = Assert.Single(_host.LogSink.Entries);
        Assert.Equal($"Resource [Broken] cannot be loaded: {Shown("Broken")}: {path}: {reason}", error.Message);
    }

    /// <summary>
    /// Here the message's start is fixed but the reason is only searched for, so text may surround
    /// it. In the event row, time 2 is refused because the clip lasts 1 s.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "AnimationClip", "Curves": [ { "Member": "Alpha", "Keys": [[0, 0], [0, 1]] } ] }""", "$.Curves[0].Keys[1]", "the key at 0 s does not come after the one at 0 s; keys go in increasing time")]
    [InlineData("""{ "type": "AnimationClip", "Curves": [ { "Member": "", "Keys": [[0, 0]] } ] }""", "$.Curves[0].Member", "the curve names no member to animate")]
    [InlineData("""{ "type": "AnimationClip", "Curves": [ { "Member": "Alpha", "Keys": [] } ] }""", "$.Curves[0].Keys", "the curve has no keys")]
    [InlineData("""{ "type": "AnimationClip", "Length": 1, "Events": [ { "Time": 2, "Function": "Ping" } ] }""", "$.Events[0].Time", "the time 2 is not inside the clip")]
    [InlineData("""{ "type": "AnimationClip", "Curves": [ { "Member": "Alpha", "Keys": [[0, 0, 1]] } ] }""", "$.Curves[0].Keys[0]", "expected an array of 2 or 4 numbers, got [0, 0, 1]")]
    public void ABrokenClipFileIsReportedWithItsFileAndPath(string json, string path, string reason)
    {
        Write("Clips/Broken", json);

        Assert.Null(_resources.Load<AnimationClip>("Clips/Broken"));

        var error = Assert.Single(_host.LogSink.Entries);
        Assert.StartsWith($"Resource [Clips/Broken] cannot be loaded: {Shown("Clips/Broken")}: {path}: ", error.Message);
        // The full message doubles as the failure text, so a mismatch shows what was really
        // logged.
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), error.Message);
    }

    private static readonly string[] StateNames = ["A", "B", "C"];
    /// <summary>
    /// The generated controller declares f, b and t but not "missing", so some generated conditions
    /// name an unknown parameter.
    /// </summary>
    private static readonly string[] ParameterNames = ["f", "b", "t", "missing"];
    private static readonly string[] Modes = ["True", "False", "Greater", "Less"];

    /// <summary>
    /// Parameter and mode are drawn independently, so mistyped pairs such as "True" on the float f
    /// occur too. Thresholds run from -2 to 2, both included.
    /// </summary>
    private static Gen<string> Condition =>
        from p in Gen.Elements(ParameterNames)
        from m in Gen.Elements(Modes)
        from threshold in Gen.Choose(-2, 2)
        select $$"""{ "Parameter": "{{p}}", "Mode": "{{m}}", "Threshold": {{threshold}} }""";

    /// <summary>
    /// Mixes in invalid values on purpose: "Ghost" is never a state, and durations go from -0.1 to
    /// 0.3 s. Two conditions are always present, so a transition without an exit time still has
    /// something to test.
    /// </summary>
    private static Gen<string> Transition =>
        from to in Gen.Elements(["A", "B", "C", "Ghost"])
        from exit in Gen.Elements([true, false])
        from duration in Gen.Choose(-1, 3)
        from conditions in Condition.ListOf(2)
        select $$"""{ "To": "{{to}}", "HasExitTime": {{(exit ? "true" : "false")}}, "ExitTime": 0.5, "Duration": {{duration * 0.1}}, "Conditions": [{{string.Join(", ", conditions)}}] }""";

    /// <summary>
    /// The clip fragment brings its own leading comma, so the empty choice still leaves valid JSON.
    /// </summary>
    private static Gen<string> State(string name) =>
        from clip in Gen.Elements(["", """, "Clip": { "resource": "Clips/Fade" }"""])
        from count in Gen.Choose(0, 3)
        from transitions in Transition.ListOf(count)
        select $$"""{ "Name": "{{name}}"{{clip}}, "Transitions": [{{string.Join(", ", transitions)}}] }""";

    /// <summary>
    /// All three states are generated but only the first one to three are kept. A therefore always
    /// exists, while a transition to B or C dangles when its state was cut, which must lead to a
    /// refusal.
    /// </summary>
    private static Gen<string> Controller =>
        from states in Gen.CollectToList(StateNames, State)
        from count in Gen.Choose(1, 3)
        from any in Transition.ListOf(1)
        select $$"""
            { "type": "AnimatorController",
              "Parameters": [ { "Name": "f", "Type": "Float" }, { "Name": "b", "Type": "Bool" }, { "Name": "t", "Type": "Trigger" } ],
              "States": [{{string.Join(", ", states.Take(count))}}], "AnyStateTransitions": [{{string.Join(", ", any)}}] }
            """;

    [Fact]
    public void AnyControllerFileEitherPlaysOrIsRefusedWithItsFileAndPath()
    {
        // Numbers the files so that no generated case reads another's.
        var file = 0;
        PropertyRuns.Check(Prop.ForAll(Controller.ToArbitrary(), json =>
        {
            var name = "Generated" + file++;
            Write(name, json);
            // The log keeps growing over the generated cases, so each one looks only at entries
            // added after this count.
            var before = _host.LogSink.Entries.Count;
            var controller = _resources.Load<AnimatorController>(name);
            if (controller == null)
            {
                var error = Assert.Single(_host.LogSink.Entries.Skip(before));
                Assert.StartsWith($"Resource [{name}] cannot be loaded: {Shown(name)}: $.", error.Message);
                return;
            }
            var animator = Animate(Rig(_host.Engine), controller);
            // Three rounds, with b true only in the second. With f at 1.5, Greater holds for
            // thresholds up to 1 and Less only for 2, so transitions of both kinds get their
            // chance.
            foreach (var step in new[] { "f", "b", "t" })
            {
                animator.SetFloat("f", 1.5f);
                animator.SetBool("b", step == "b");
                animator.SetTrigger("t");
                _host.Host.StepFrames(20);
            }
            // Entries below error level are tolerated while a controller plays.
            Assert.DoesNotContain(_host.LogSink.Entries.Skip(before), e => e.Level == LogLevel.Error);
            Assert.True(animator.IsBound);
            // All cases share one engine, so the rig is removed before the next case adds its own.
            EngineObject.Destroy(animator.SceneObject);
        }));
    }
}
