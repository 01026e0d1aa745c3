/*
 * Checks how the program reads its command line, starts, plays levels and reports failure. Many
 * tests call Program.Main inside the test process and look at its exit code, its captured console
 * text, or the files and pictures it leaves. Others skip Main: they create a HeadlessHost, call
 * Boot.InstallGame, then Boot.LoadStartScene, and step frames before they look at the engine's
 * objects. Console.Out, Console.Error and the engine's statics are shared by the whole process, so
 * a test that redirects the console restores it in its finally block. Temporary folders keep saved
 * data and edited assets apart from the build.
 */
using SquadRush;

namespace Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here, because two tests
/// at once would write into each other's redirected console and share the engine's static state.
/// </summary>
[Collection(WindowCollection.Name)]
public class ProgramTests
{
    /// <summary>
    /// Pairs of arguments and the exact message they must give. The brackets show the raw argument,
    /// so the stray space in [ 3] stays visible. A word with two dashes is not taken as a value, so
    /// "--scene --headless" lacks one, while "-1" and "-540x960" are taken as values and then
    /// refused for their range or form. Repeats count per option, not per spelling or value: --help
    /// with -h is a repeat, and so is the same --data-dir given twice.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { new[] { "--bogus" }, "Unknown option [--bogus]." },
        { new[] { "--frames" }, "Option --frames needs a value." },
        { new[] { "--frames", "0" }, "Option --frames needs a whole number of at least 1, not [0]." },
        { new[] { "--frames", "ten" }, "Option --frames needs a whole number of at least 1, not [ten]." },
        { new[] { "--scene", "--headless" }, "Option --scene needs a value." },
        { new[] { "--headless", "--frames", "2", "--screenshot", "a.png" }, "Screenshots need a window; drop --headless." },
        { new[] { "--msaa", "2" }, "Option --msaa takes 0 (off) or 4, not [2]." },
        { new[] { "--msaa", "-1" }, "Option --msaa needs a whole number of at least 0, not [-1]." },
        { new[] { "--headless", "--stats" }, "--stats measures the window's frames; drop --headless." },
        { new[] { "--window", "100x900" }, "Option --window needs a size such as 1080x1920, each side 120 to 8192 pixels, not [100x900]." },
        { new[] { "--window", "wide" }, "Option --window needs a size such as 1080x1920, each side 120 to 8192 pixels, not [wide]." },
        { new[] { "--window", "-540x960" }, "Option --window needs a size such as 1080x1920, each side 120 to 8192 pixels, not [-540x960]." },
        { new[] { "--headless", "--window", "540x960" }, "--window sizes the window; drop --headless." },
        { new[] { "--headless", "--step", "0" }, "Option --step needs seconds from 0.001 to 0.25, such as 0.1, not [0]." },
        { new[] { "--headless", "--step", "0.5" }, "Option --step needs seconds from 0.001 to 0.25, such as 0.1, not [0.5]." },
        { new[] { "--headless", "--step", "NaN" }, "Option --step needs seconds from 0.001 to 0.25, such as 0.1, not [NaN]." },
        { new[] { "--step", "0.1" }, "--step sets the fixed-step clock: add --headless, or --fixed-step for the window." },
        { new[] { "--validate-levels", "a.json", "--headless" }, "--validate-levels takes only the level files to check (and --assets): drop --headless." },
        { new[] { "--scene", "Lvl 1", "--validate-levels" }, "--validate-levels takes only the level files to check (and --assets): drop --scene." },
        { new[] { "--assets" }, "Option --assets needs a value." },
        { new[] { "--frames", " 3" }, "Option --frames needs a whole number of at least 1, not [ 3]." },
        { new[] { "--seed", "7 " }, "Option --seed needs a whole number of at least -2147483648, not [7 ]." },
        { new[] { "--levels", "1,000", "--autoplay" }, "Option --levels needs a whole number of at least 1, not [1,000]." },
        { new[] { "--headless", "--headless" }, "Option --headless is given twice; give it once." },
        { new[] { "--scene", "Lvl 1", "--scene", "Lvl 2" }, "Option --scene is given twice; give it once." },
        { new[] { "--help", "-h" }, "Option -h is given twice; give it once." },
        { new[] { "--data-dir", "/tmp/a", "--frames", "2", "--data-dir", "/tmp/a" }, "Option --data-dir is given twice; give it once." },
        { new[] { "--replay", "a.rec", "--seed", "3" }, "--replay plays the run as it was recorded: drop --seed." },
        { new[] { "--replay", "a.rec", "--headless", "--autoplay" }, "--replay plays the run as it was recorded: drop --autoplay." },
        { new[] { "--record-input", "a.rec", "--replay", "b.rec" }, "--replay plays the run as it was recorded: drop --record-input." },
        { new[] { "--replay" }, "Option --replay needs a value." },
        { new[] { "--record-input", "a.rec", "--time-server", "http://example.com" }, "--record-input cannot record a time server's answers: drop --time-server." },
        { new[] { "--record-input", "a.rec", "--record-input", "b.rec" }, "Option --record-input is given twice; give it once." },
        { new[] { "--record-input", "a.rec", "--seed-level", "3" }, "--record-input records a run of the build's own levels: drop --seed-level." },
        { new[] { "--record-input", "a.rec", "--assets", "/tmp" }, "--record-input records a run of the build's own levels: drop --assets." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void BadCommandLinesAreRefusedWithAReason(string[] args, string message)
    {
        // Assert.Throws accepts this exact exception type only, and the whole message is compared,
        // so a change of wording in the parser has to be made in the table as well.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void EveryOptionParses()
    {
        // The -5 after --seed shows that a negative number is read as a value and not as an
        // option. The empty command lines parsed below pin the defaults: no autoplay, no verbose
        // output, no stats and an msaa of 4.
        var o = CommandLine.Parse(new[]
        {
            "--scene", "Lvl 1", "--frames", "120", "--fixed-step", "--screenshot", "s.png", "--screenshot-every", "30",
            "--data-dir", "/tmp/x", "--seed", "-5", "--record-audio", "a.wav", "--stats", "--msaa", "0", "--window", "1080x1920",
            "--autoplay", "--verbose",
        });
        Assert.True(o.Autoplay);
        Assert.True(o.Verbose);
        Assert.False(CommandLine.Parse([]).Verbose);
        Assert.False(CommandLine.Parse([]).Autoplay);
        Assert.Equal((1080, 1920), o.Window);
        Assert.Equal(("Lvl 1", 120, true, "s.png", 30), (o.Scene, o.Frames, o.FixedStep, o.Screenshot, o.ScreenshotEvery));
        Assert.Equal(("/tmp/x", -5, "a.wav", false, false), (o.DataDir, o.Seed, o.RecordAudio, o.Headless, o.Help));
        Assert.Equal((true, 0), (o.Stats, o.Msaa));
        Assert.Equal((false, 4), (CommandLine.Parse([]).Stats, CommandLine.Parse([]).Msaa));
    }

    /// <summary>
    /// A headless run uses the fixed step without being asked, while a window takes it only along
    /// with --fixed-step. Without --step both use a sixtieth of a second. Floats are compared
    /// exactly, so the parsed text has to give the same value as the literal.
    /// </summary>
    [Fact]
    public void TheStepSetsTheFixedClockHeadlessAndInTheWindow()
    {
        using var host = new HeadlessHost();
        Assert.Equal(0.1f, Boot.HeadlessHostFor(host.Engine, CommandLine.Parse(["--headless", "--step", "0.1"])).Step);
        Assert.Equal(1f / 60f, Boot.HeadlessHostFor(host.Engine, CommandLine.Parse(["--headless"])).Step);
        var window = Boot.WindowOptionsFor(CommandLine.Parse(["--fixed-step", "--step", "0.04"]));
        Assert.Equal((Platform.Desktop.DesktopClock.Fixed, 0.04f), (window.Clock, window.FixedStep));
        Assert.Equal(1f / 60f, Boot.WindowOptionsFor(CommandLine.Parse(["--fixed-step"])).FixedStep);
    }

    [Fact]
    public void ValidateLevelsTakesTheFilesThatFollowIt()
    {
        // The option may stand alone; LevelFiles is then an empty list and not null.
        Assert.Equal((true, 0), (CommandLine.Parse(["--validate-levels"]).ValidateLevels, CommandLine.Parse(["--validate-levels"]).LevelFiles.Count));
        Assert.Equal(["a/Lvl 9.json", "Lvl 10.json"], CommandLine.Parse(["--validate-levels", "a/Lvl 9.json", "Lvl 10.json"]).LevelFiles);
    }

    /// <summary>
    /// One run is given a broken level and a path that does not exist. It must report both, in the
    /// order of the arguments, and return the one exit code for invalid levels.
    /// </summary>
    [Fact]
    public void ValidatingABrokenLevelPrintsItsFaultAndExitsWithSeven()
    {
        var folder = Directory.CreateTempSubdirectory("squadrush-levels-");
        var console = Console.Out;
        var output = new StringWriter();
        try
        {
            // Lvl 1 with its end point taken out.
            var level = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Scenes", "Lvl 1.json"));
            // The pattern takes the comma before the end point along with the object, so what
            // remains is still valid JSON and fails only for the missing object. It stops at the
            // first closing brace, so it relies on that object having no nested one, and on
            // another object standing before it.
            var cut = System.Text.RegularExpressions.Regex.Replace(level, @",\s*\{""template"": ""Track/End Point""[^}]*\}", "");
            // Guards the set-up: if the scene's spacing changed and the pattern matched nothing,
            // the test stops here instead of validating a whole level.
            Assert.NotEqual(level, cut);
            var file = Path.Combine(folder.FullName, "Lvl 1.json");
            File.WriteAllText(file, cut);
            Console.SetOut(output);
            var code = Program.Main(["--validate-levels", file, Path.Combine(folder.FullName, "Lvl 7.json")]);
            // The console is put back before the assertions, and again in the finally block for
            // the case where Main throws.
            Console.SetOut(console);
            Assert.Equal(SquadRush.ExitCodes.LevelsInvalid, code);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The split is on the line feed alone, so a carriage return left by Windows line ends
            // is trimmed before comparing.
            Assert.Equal($"{file}: FAIL: $: a level has no end point: place one \"Track/End Point\" where the level is won", lines[0].TrimEnd('\r'));
            Assert.Equal(Path.Combine(folder.FullName, "Lvl 7.json") + ": FAIL: no such file", lines[1].TrimEnd('\r'));
        }
        finally
        {
            Console.SetOut(console);
            folder.Delete(true);
            VelmoEngine.StaticStateReset.ResetAll();
        }
    }

    /// <summary>
    /// The scene file lies outside the assets folder, yet its template names are looked up in the
    /// build's assets. It is named by its path, while the loaded scene takes its name from the
    /// "scene" field inside.
    /// </summary>
    [Fact]
    public void ASceneFileOfOnesOwnStartsWithTheBuildsTemplates()
    {
        var folder = Directory.CreateTempSubdirectory("squadrush-scene-");
        try
        {
            var file = Path.Combine(folder.FullName, "My Yard.json");
            File.WriteAllText(file, """{ "scene": "My Yard", "objects": [ { "template": "Track/Level Base" }, { "template": "Track/Saw" } ] }""");
            using var host = new HeadlessHost(new EngineOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"), InMemoryPreferences = true });
            Boot.InstallGame(host.Engine);
            // The error text is passed as the assertion's message, so a failed load shows its
            // reason in the test result.
            Assert.True(Boot.LoadStartScene(host.Engine, file, out var error), error);
            Assert.Equal("My Yard", host.Engine.Scenes.GetSceneAt(0).Name);
            Assert.Single(host.Engine.FindAll<Saw>());
            // The same file is rewritten with a template name that does not exist and loaded again
            // into the same engine. The error must lead to the spot: the file, then the JSON path
            // of the first object's template.
            File.WriteAllText(file, """{ "scene": "My Yard", "objects": [ { "template": "Track/Sawz" } ] }""");
            Assert.False(Boot.LoadStartScene(host.Engine, file, out error));
            Assert.Equal($"{file}: $.objects[0].template: no template [Track/Sawz] in the resource folder", error);
        }
        finally
        {
            folder.Delete(true);
            VelmoEngine.StaticStateReset.ResetAll();
        }
    }

    /// <summary>
    /// A level file is the source from which a scene is made, and --scene accepts it directly. The
    /// first run makes the scene, plays it and removes it; the second has an unknown theme and must
    /// be refused with the bad input code.
    /// </summary>
    [Fact]
    public void ALevelFileIsMadeIntoItsSceneAndPlayedAndABrokenOneIsRefusedWithTheGeneratorsLine()
    {
        var folder = Directory.CreateTempSubdirectory("squadrush-level-file-");
        var (console, errors) = (Console.Out, Console.Error);
        var output = new StringWriter();
        try
        {
            var levelFile = Path.Combine(folder.FullName, "Lvl 2.json");
            var repository = new DirectoryInfo(AppContext.BaseDirectory);
            // Climbs from the test's output folder to the first parent that holds the level
            // sources, so the test has to run from inside the repository's tree.
            while (!Directory.Exists(Path.Combine(repository.FullName, "src", "SquadRush", "Levels")))
            {
                repository = repository.Parent!;
            }
            File.Copy(Path.Combine(repository.FullName, "src", "SquadRush", "Levels", "Lvl 2.json"), levelFile);
            // Both files are called "Lvl 2.json", so the name cannot tell them apart: the level
            // source must be recognised and the built scene of the same level must not.
            Assert.True(LevelMaker.IsLevelFile(levelFile));
            Assert.False(LevelMaker.IsLevelFile(Path.Combine(AppContext.BaseDirectory, "Assets", "Scenes", "Lvl 2.json")));
            Console.SetOut(output);
            // Both streams go to one writer, so the checks below hold whichever of them a line was
            // printed to.
            Console.SetError(output);
            var code = Program.Main(["--scene", levelFile, "--autoplay", "--headless", "--data-dir", Path.Combine(folder.FullName, "data")]);
            Assert.Equal(0, code);
            // Played inside the start scene, as any level of the build named with --scene.
            Assert.Matches(@"(?m)^Lvl 2: WIN in \d+\.\d s, \d+ members, \d+ gold, loaded in \d+ ms\r?$", output.ToString());
            Assert.False(Directory.Exists(Boot.MadeLevelsFolder), "the scene made is removed at the end of the run");

            // Relies on this level using the Autumn theme with exactly this spacing. If the text
            // were not found, the level would stay valid and the exit code check below would fail.
            File.WriteAllText(levelFile, File.ReadAllText(levelFile).Replace("\"theme\": \"Autumn\"", "\"theme\": \"Dusk\"", StringComparison.Ordinal));
            // Empties the writer, so that the check after the second run cannot be met by text
            // from the first.
            output.GetStringBuilder().Clear();
            code = Program.Main(["--scene", levelFile, "--headless", "--frames", "2", "--data-dir", Path.Combine(folder.FullName, "data")]);
            Assert.Equal(SquadRush.ExitCodes.BadInput, code);
            // The argument was a full path, but the message names the file relative to the current
            // directory.
            Assert.Contains(Path.GetRelativePath(Environment.CurrentDirectory, levelFile) + ": $.theme: expected one of Meadow, Autumn", output.ToString());
        }
        finally
        {
            Console.SetOut(console);
            Console.SetError(errors);
            folder.Delete(true);
            VelmoEngine.StaticStateReset.ResetAll();
        }
    }

    [Fact]
    public void AnotherAssetsFolderIsReadInsteadOfTheProgramsOwnAndOneWithoutABuildListIsRefused()
    {
        var folder = Directory.CreateTempSubdirectory("squadrush-assets-");
        var errors = Console.Error;
        var output = new StringWriter();
        try
        {
            // The folder given is turned into a full path; without the option the program's own
            // assets folder is used.
            Assert.Equal(Path.GetFullPath(folder.FullName), Boot.EngineOptionsFor(CommandLine.Parse(["--assets", folder.FullName])).AssetsFolder);
            Assert.Equal(Boot.AssetsFolder, Boot.EngineOptionsFor(CommandLine.Parse([])).AssetsFolder);
            Console.SetError(output);
            // The folder must still be empty at this point, since the missing build.json is what
            // gets it refused. The assets are copied into it only afterwards.
            Assert.Equal(SquadRush.ExitCodes.BadInput, Program.Main(["--assets", folder.FullName, "--headless", "--frames", "1"]));
            Assert.StartsWith($"Option --assets: [{folder.FullName}] holds no build.json", output.ToString());
            Console.SetError(errors);

            // A copy of the program's assets with one template changed: the level is built from the copy.
            Copy(Path.Combine(AppContext.BaseDirectory, "Assets"), folder.FullName);
            var enemy = Path.Combine(folder.FullName, "Resources", "Track", "Enemy.json");
            // Widens the enemy's pedestal from 1.4 to 2 in the copy alone. An X scale of 2 on the
            // loaded enemies then proves that the template came from this folder, as the program's
            // own assets would give 1.4.
            File.WriteAllText(enemy, File.ReadAllText(enemy).Replace("[1.4, 0.6, 1.4]", "[2, 0.6, 2]", StringComparison.Ordinal));
            var options = Boot.EngineOptionsFor(CommandLine.Parse(["--assets", folder.FullName]));
            options.InMemoryPreferences = true;
            using var host = new HeadlessHost(options);
            Boot.InstallGame(host.Engine);
            Assert.True(Boot.LoadStartScene(host.Engine, "Lvl 1", out var error), error);
            Assert.All(host.Engine.FindAll<Enemy>(), e => Assert.Equal(2f, e.Transform.Find("Pedestal")!.LocalScale.X));
        }
        finally
        {
            Console.SetError(errors);
            folder.Delete(true);
            VelmoEngine.StaticStateReset.ResetAll();
        }
    }

    /// <summary>
    /// Copies a folder tree by its files, making folders as they are needed, so an empty folder is
    /// not carried over. A file at from/Resources/Track/Enemy.json lands at
    /// to/Resources/Track/Enemy.json. File.Copy throws when the target exists, so the target folder
    /// must not hold the same files already.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// The codes are written as plain numbers, which pins the values that a calling script sees: 2
    /// for a bad option as well as for an unknown scene, 0 for help and for a finished run. Inside
    /// this class the name ExitCodes means this method, which is why the other tests write
    /// SquadRush.ExitCodes for the type.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "--headless", "--scene", "Nowhere", "--frames", "1" }, 2)]
    [InlineData(new[] { "--headless", "--scene", "Gallery", "--frames", "600" }, 0)]
    public void ExitCodes(string[] args, int code)
    {
        var data = Directory.CreateTempSubdirectory("squadrush-data-");
        try
        {
            // A data folder is added to all the rows, so "--bogus" is parsed as "--bogus
            // --data-dir folder" and the bad option must still be the outcome.
            Assert.Equal(code, Program.Main(args.Concat(new[] { "--data-dir", data.FullName }).ToArray()));
        }
        finally
        {
            data.Delete(true);
        }
    }

    [Fact]
    public void TheBotPlaysLevelOneHeadlessPrintsItsWinAndExitsZero()
    {
        var data = Directory.CreateTempSubdirectory("squadrush-data-");
        var console = Console.Out;
        var output = new StringWriter();
        try
        {
            Console.SetOut(output);
            // With a frame limit the headless loop runs unpaced; the bot quits once its level is played.
            var code = Program.Main(["--scene", "Lvl 1", "--autoplay", "--headless", "--frames", "100000", "--data-dir", data.FullName]);
            Console.SetOut(console);
            Assert.Equal(0, code);
            // The colon in the prefix keeps a line such as "Lvl 10: ..." out, and the other log
            // lines are dropped too. Assert.Single then requires that the result was printed
            // exactly once.
            var lines = output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("Lvl 1:", StringComparison.Ordinal)).ToArray();
            Assert.Single(lines);
            // A level started on its own plays inside the start scene, behind its loading screen.
            Assert.Matches(@"^Lvl 1: WIN in \d+\.\d s, \d+ members, \d+ gold, loaded in \d+ ms$", lines[0]);
            // The win stored the next level in the data folder.
            Assert.Contains("LCCLI", File.ReadAllText(Path.Combine(data.FullName, "preferences.json")));
        }
        finally
        {
            Console.SetOut(console);
            data.Delete(true);
            // The level's haptics and sound left their engine in the framework's statics: later tests start clean.
            VelmoEngine.StaticStateReset.ResetAll();
        }
    }

    /// <summary>
    /// No scene is named, so the run begins at the build's own start scene and the bot has to get
    /// from there into the levels. Both must be won within the frame limit.
    /// </summary>
    [Fact]
    public void FromTheStartSceneTheBotTapsThroughTwoLevelsWithNoErrorLogged()
    {
        var data = Directory.CreateTempSubdirectory("squadrush-data-");
        var (console, errors) = (Console.Out, Console.Error);
        var output = new StringWriter();
        try
        {
            Console.SetOut(output);
            // Standard error is captured in the same text, so the search for "error: " covers both
            // streams.
            Console.SetError(output);
            // Unpaced, as above.
            var code = Program.Main(["--autoplay", "--levels", "2", "--headless", "--frames", "100000", "--data-dir", data.FullName]);
            Console.SetOut(console);
            Console.SetError(errors);
            var text = output.ToString();
            Assert.Equal(0, code);
            Assert.DoesNotContain("error: ", text);
            // This prefix has no number, so a result from a third level would be counted too and
            // break the check for two lines.
            var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("Lvl ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(2, lines.Length);
            Assert.Matches(@"^Lvl 1: WIN in \d+\.\d s, \d+ members, \d+ gold, loaded in \d+ ms$", lines[0]);
            Assert.StartsWith("Lvl 2: WIN", lines[1], StringComparison.Ordinal);
            // The session service ran beside the start scene's own start-up.
            Assert.Contains("[SessionFacade] BeginSession", text);
        }
        finally
        {
            Console.SetOut(console);
            Console.SetError(errors);
            data.Delete(true);
            VelmoEngine.StaticStateReset.ResetAll();
        }
    }

    /// <summary>
    /// The assets folder is built by hand with one scene, in which a camera's FieldOfView is text
    /// instead of a number. Passing null as the scene leaves the choice to build.json, whose only
    /// entry is the broken one.
    /// </summary>
    [Fact]
    public void AMalformedStartSceneIsRefusedNamingTheFileAndPath()
    {
        var assets = Directory.CreateTempSubdirectory("squadrush-assets-");
        try
        {
            Directory.CreateDirectory(Path.Combine(assets.FullName, "Scenes"));
            File.WriteAllText(Path.Combine(assets.FullName, "build.json"), """{ "scenes": ["Broken"] }""");
            File.WriteAllText(Path.Combine(assets.FullName, "Scenes", "Broken.json"),
                """{ "scene": "Broken", "objects": [ { "name": "A", "components": [ { "type": "Camera", "FieldOfView": "wide" } ] } ] }""");
            using var host = new HeadlessHost(new EngineOptions { AssetsFolder = assets.FullName, InMemoryPreferences = true });
            Boot.InstallGame(host.Engine);
            Assert.False(Boot.LoadStartScene(host.Engine, null, out var error));
            Assert.Contains("Scenes/Broken.json", error);
            Assert.Contains("$.objects[0].components[0].FieldOfView", error);
            // The refused scene must leave nothing half made behind: its camera does not exist in
            // the engine after the failed load.
            Assert.Empty(host.Engine.FindAll<Camera>());
        }
        finally
        {
            assets.Delete(true);
        }
    }

    [Fact]
    public void TheGalleryHoldsEveryPrimitiveACameraAndALight()
    {
        using var host = new HeadlessHost(new EngineOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"), InMemoryPreferences = true });
        Boot.InstallGame(host.Engine);
        Assert.True(Boot.LoadStartScene(host.Engine, "Gallery", out var error), error);
        host.StepFrame();
        var meshes = host.Engine.FindAll<MeshRenderer>().Select(r => r.Mesh).Distinct();
        // Both sides are sorted, so only the set of meshes counts and not their order in the
        // scene. The expected side comes from the enum itself, so a primitive added there fails
        // this test until the gallery shows it.
        Assert.Equal(Enum.GetValues<PrimitiveMesh>().OrderBy(m => m), meshes.OrderBy(m => m));
        Assert.NotNull(host.Engine.MainCamera);
        Assert.Single(host.Engine.FindAll<DirectionalLight>());
        // A mesh renderer is either drawn or culled, so the two counts must add up: with 10
        // renderers and 7 items in the list, 3 must be counted as culled. It also means that the
        // list holds no other kind of item in this scene.
        Assert.Equal(host.Engine.FindAll<MeshRenderer>().Count, host.Engine.RenderList.Items.Length + host.Engine.RenderList.CulledCount);
    }

    [Fact]
    public void InAWindowSoundsAreMadeOnWorkersFromTheEndOfTheFirstFrame()
    {
        using var host = new HeadlessHost();
        var made = 0;
        for (var i = 0; i < 3; i++)
        {
            host.Engine.RegisterClip(new AudioClip("tone " + i, 1, AudioSystem.SampleRate, () =>
            {
                // The counter is raised atomically because the clips may be made on several worker
                // threads at once.
                Interlocked.Increment(ref made);
                return new float[4800];
            }));
        }
        // Has to be called before the first step, since it is the end of the first frame that
        // starts the work.
        Boot.PrepareSoundsAfterFirstFrame(host.Engine);
        // Minus one means that no frame has been drawn yet. The handler stores the count at the
        // first Rendering event and keeps it from then on, so a 0 afterwards shows that no clip
        // had been made by the time the first frame was drawn.
        var madeWhileDrawing = -1;
        host.Engine.Rendering += () => madeWhileDrawing = madeWhileDrawing < 0 ? Volatile.Read(ref made) : madeWhileDrawing;

        host.StepFrame();
        Assert.False(host.Engine.Audio.WaitForClips);
        Assert.Equal(0, madeWhileDrawing);
        // The workers finish in their own time, so this waits until the clips are ready, for 30
        // seconds at the longest. The count of 3 after it shows that no clip was made twice.
        Assert.True(SpinWait.SpinUntil(() => host.Engine.Audio.Clips.All(c => c.IsReady), TimeSpan.FromSeconds(30)));
        Assert.Equal(3, made);
    }

    [Fact]
    public void TheCharacterGalleryShowsEachPoseAndAnOpenChest()
    {
        using var host = new HeadlessHost(new EngineOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"), InMemoryPreferences = true });
        Boot.InstallGame(host.Engine);
        // Attached before the scene loads, so the empty log demanded at the end covers the loading
        // as well as the 120 frames.
        using var log = new CapturingLogSink(host.Engine.Log);
        Assert.True(Boot.LoadStartScene(host.Engine, "Gallery Characters", out var error), error);
        host.StepFrames(120);

        // Poses are keyed by the name of the animator's parent object. ToDictionary throws on a
        // repeated key, so two characters under the same name fail the test. Idle and Run are both
        // expected in the Locomotion state.
        var states = host.Engine.FindAll<Animator>().ToDictionary(a => a.Transform.Parent!.SceneObject.Name, a => a.GetCurrentStateInfo().Name);
        Assert.Equal(new Dictionary<string, string>
        {
            ["Idle"] = "Locomotion",
            ["Waiting"] = "Waiting",
            ["Run"] = "Locomotion",
            ["Attack"] = "Attack",
            ["Kick"] = "Kick",
            ["Cheer"] = "Cheer",
            ["Defeat"] = "Defeat",
            ["Limp"] = "Limp",
        }, states);
        // Single demands exactly one clip player in the scene. For a lid turning about its X axis,
        // the height checked below is the sine of its angle: 0 when shut, 1 at 90 degrees, so the
        // limit of 0.9 asks for about 64 degrees or more.
        var lid = host.Engine.FindAll<ClipPlayer>().Single().Transform.Find("Lid")!;
        // The lid's front edge, which faces forward when shut, points up once it is open.
        Assert.True(System.Numerics.Vector3.Transform(-System.Numerics.Vector3.UnitZ, lid.LocalRotation).Y > 0.9f, "the chest is open");
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The three scenes must hold the same kinds of content and differ here only in the expected
    /// bend, which is 0 for the flat one and 5 for the others.
    /// </summary>
    [Theory]
    [InlineData("Gallery Render", 5f)]
    [InlineData("Gallery Render Flat", 0f)]
    [InlineData("Gallery Render Side", 5f)]
    public void TheRenderGalleriesHoldCoinsConfettiLabelsABendAndTextures(string scene, float bend)
    {
        using var host = new HeadlessHost(new EngineOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"), InMemoryPreferences = true });
        Boot.InstallGame(host.Engine);
        Assert.True(Boot.LoadStartScene(host.Engine, scene, out var error), error);
        host.StepFrames(30);

        var systems = host.Engine.FindAll<ParticleSystem>();
        // The count is read after 30 frames, so a system that is present but has no live particles
        // at that moment does not pass.
        Assert.Contains(systems, s => s.Sprite == ParticleSprite.Coin && s.ParticleCount > 0);
        Assert.Contains(systems, s => s.Sprite == ParticleSprite.Square && s.RenderMode == ParticleRenderMode.Spinning && s.ParticleCount > 0);
        Assert.Contains(host.Engine.FindAll<TextLabel>(), l => l.Text == "12");
        // Assert.Single returns the element it finds, so this line checks both that there is one
        // controller and what its bend is.
        Assert.Equal(bend, Assert.Single(host.Engine.FindAll<CurvedWorldController>()).HorizontalBendSize);
        Assert.Contains(host.Engine.FindAll<MeshRenderer>(), r => r.SharedMaterial?.MainTexture?.Name == "Road");
        var list = host.Engine.RenderList;
        Assert.True(list.Shadow.Enabled && list.Sky.Enabled && list.Fog.Enabled);
        Assert.Contains(list.Items.ToArray(), i => i.Kind == RenderItemKind.Label);
    }

    [DisplayFact]
    public void TheGalleryScreenshotShowsLitShadedPrimitives()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"gallery-{Guid.NewGuid():N}.png");
        var data = Directory.CreateTempSubdirectory("squadrush-data-");
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--scene", "Gallery", "--frames", "10", "--fixed-step", "--screenshot", shot, "--data-dir", data.FullName }));
            using var png = new Png(shot);
            // No --window is given, so this also pins the default size of the picture.
            Assert.Equal((540, 960), (png.Width, png.Height));
            // A lit, shaded scene has many shades; a flat or empty one has a handful.
            var colours = new HashSet<(int, int, int)>();
            // Reading one pixel in eight both ways gives 68 by 120, or 8160 samples, enough to
            // find more than 100 shades without reading the whole picture.
            for (var y = 0; y < png.Height; y += 8)
            {
                for (var x = 0; x < png.Width; x += 8)
                {
                    colours.Add(png.At(x, y));
                }
            }
            Assert.True(colours.Count > 100, $"only {colours.Count} colours: the picture is flat");
        }
        finally
        {
            File.Delete(shot);
            data.Delete(true);
        }
    }

    /// <summary>
    /// One numbered shot is taken per frame and a last one at the end. The second cannot be
    /// written, yet the run goes on: frames 1 and 3 and the last shot must exist, and the failure
    /// shows only in the exit code.
    /// </summary>
    [DisplayFact]
    public void AScreenshotThatCannotBeWrittenMakesTheRunExitWithFour()
    {
        var folder = Directory.CreateTempSubdirectory("squadrush-shots-");
        try
        {
            // A folder where the second numbered shot goes: the check before the start cannot know the frames' names.
            Directory.CreateDirectory(Path.Combine(folder.FullName, "frame-000002.png"));
            var args = new[] { "--scene", "Gallery", "--frames", "3", "--fixed-step", "--msaa", "0", "--screenshot-every", "1",
                "--screenshot", Path.Combine(folder.FullName, "last.png"), "--data-dir", Path.Combine(folder.FullName, "data") };

            Assert.Equal(SquadRush.ExitCodes.OutputFailed, Program.Main(args));

            Assert.True(File.Exists(Path.Combine(folder.FullName, "frame-000001.png")));
            Assert.True(File.Exists(Path.Combine(folder.FullName, "frame-000003.png")));
            Assert.True(File.Exists(Path.Combine(folder.FullName, "last.png")));
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [DisplayFact]
    public void ASetAsideSaveFileShowsItsNoticeInTheWindow()
    {
        var folder = Directory.CreateTempSubdirectory("squadrush-notice-");
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(folder.FullName, "data"));
            // The version key is given twice, which is what gets this file set aside. The run
            // itself must still end with 0, as an unreadable save is reported by a notice and does
            // not stop the program.
            File.WriteAllText(Path.Combine(data.FullName, "preferences.json"), "{\"version\":1,\"version\":1,\"entries\":[]}");
            var shot = Path.Combine(folder.FullName, "notice.png");

            Assert.Equal(0, Program.Main(["--scene", "Gallery", "--frames", "5", "--fixed-step", "--msaa", "0", "--screenshot", shot, "--data-dir", data.FullName]));

            using var png = new Png(shot);
            // The notice's box is near black at the top middle, over a bright sky; its edge is amber.
            var inside = png.At(png.Width / 2, 40);
            Assert.True(Png.Brightness(inside) < 120, $"the notice's box is not dark: {inside}");
            // Counts amber pixels down the middle column in the top 200 rows. A pixel such as
            // (240, 180, 60) counts; white does not, because its green and blue are too high.
            var amber = 0;
            for (var y = 0; y < 200; y++)
            {
                var (r, g, b) = png.At(png.Width / 2, y);
                if (r > 200 && g is > 140 and < 220 && b < 120)
                {
                    amber++;
                }
            }
            Assert.True(amber > 0, "no amber edge above or below the notice");
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [DisplayFact]
    public void LevelOneInAWindowShowsGrassRoadAndTheSquadInItsColour()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"lvl1-{Guid.NewGuid():N}.png");
        var data = Directory.CreateTempSubdirectory("squadrush-data-");
        try
        {
            // The intro's end: the follow camera behind the squad, the track ahead.
            Assert.Equal(0, Program.Main(["--scene", "Lvl 1", "--frames", "250", "--fixed-step", "--msaa", "0", "--autoplay",
                "--screenshot", shot, "--data-dir", data.FullName]));
            VelmoEngine.StaticStateReset.ResetAll();
            using var png = new Png(shot);
            // Counts the samples in a rectangle that pass the test, reading one pixel in four both
            // ways. The right and bottom edges are left out.
            int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
            {
                var n = 0;
                for (var y = y0; y < y1; y += 4)
                {
                    for (var x = x0; x < x1; x += 4)
                    {
                        n += test(png.At(x, y)) ? 1 : 0;
                    }
                }
                return n;
            }
            // Samples in a strip as wide as the picture and 120 pixels high: 135 times 30, or
            // 4050. A tenth of that, 405, is the least the squad must exceed.
            var cells = (540 / 4) * (120 / 4);
            // Grass at the sides, a light road in the middle and a blue squad in the lower half.
            Assert.True(Count(0, 300, 80, 700, c => c.G > c.R + 40 && c.G > c.B + 20) > 500, "no grass at the side");
            // The road is told by being nearly grey and light: (200, 195, 185) passes, while grass
            // fails for its low red. The rectangle gives 35 by 60, or 2100 samples, of which more
            // than 300 must match.
            Assert.True(Count(200, 700, 340, 940, c => Math.Abs(c.R - c.B) < 60 && c.R > 150) > 300, "no road under the squad");
            // This area is 480 pixels high and gives 16200 samples, so the limit of 405 asks for
            // about one in forty to be strongly blue.
            Assert.True(Count(0, 420, 540, 900, c => c.B > 180 && c.R < 110) > cells / 10, "no squad in its colour");
        }
        finally
        {
            File.Delete(shot);
            data.Delete(true);
        }
    }
}
