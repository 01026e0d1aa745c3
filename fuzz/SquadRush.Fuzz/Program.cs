/*
 * Runs one parser, chosen by the first argument, on raw bytes from the fuzzer's stream or from the
 * files of a folder. Main finds the delegate in Targets.All and hands it a byte array; the
 * delegate decodes the bytes or writes them to disk, as its parser needs, and catches at most that
 * parser's own exception type. Bundle, BuildInfo and Scene share one lazily built host, so engine
 * state can carry over between inputs in a process. BuildList makes a host for each input, and
 * SaveFile a folder.
 */
using System.Text;
using SharpFuzz;
using VelmoEngine;

namespace SquadRush.Fuzz;

/// <summary>
/// Feeds one input to one parser of outside data. Under AFL++ (with the assemblies instrumented by SharpFuzz) each
/// input comes on standard input; "--replay" runs every file of a folder once, for a quick check of a corpus or of
/// the crashes AFL++ found. A parser that refuses its input with its own error is fine; any other exception is a
/// finding and ends the process as a crash.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Targets.All.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine("usage: SquadRush.Fuzz TARGET [--replay FOLDER]; targets: " + string.Join(", ", Targets.All.Keys));
            return 2;
        }
        if (args.Length == 3 && args[1] == "--replay")
        {
            var files = Directory.GetFiles(args[2]);
            foreach (var file in files)
            {
                // Nothing is caught here, so the first finding ends the replay and the summary
                // below prints only when every file passed.
                target(File.ReadAllBytes(file));
            }
            Console.WriteLine($"{args[0]}: {files.Length} inputs, no finding");
            return 0;
        }
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            target(buffer.ToArray());
        });
        return 0;
    }
}

/// <summary>The fuzzing targets by name: each reads one input and lets only unexpected exceptions through.</summary>
public static class Targets
{
    /// <summary>
    /// Built on first use, so targets that need no engine don't pay for one. The build list names
    /// the scene "Fuzz", the file that Scene writes before each load.
    /// </summary>
    private static readonly Lazy<HeadlessHost> Host = new(() =>
    {
        var assets = Scratch("assets");
        Directory.CreateDirectory(Path.Combine(assets, "Scenes"));
        File.WriteAllText(Path.Combine(assets, "build.json"), "{ \"scenes\": [\"Fuzz\"] }");
        return new HeadlessHost(new EngineOptions { InMemoryPreferences = true, Seed = 1, AssetsFolder = assets });
    });

    public static readonly IReadOnlyDictionary<string, Action<byte[]>> All = new Dictionary<string, Action<byte[]>>
    {
        ["bundle"] = Bundle,
        ["headers"] = input => HeaderInfoText.Read(Encoding.UTF8.GetString(input)),
        ["http-date"] = input => HttpDate.TryParse(Encoding.Latin1.GetString(input), out _),
        ["expression"] = Expression,
        ["scrambled"] = input => BasicEncryption.DecryptImmediateFast(Encoding.UTF8.GetString(input), "abcdefghijklmnop"),
        ["build-info"] = BuildInfo,
        ["build-list"] = BuildList,
        ["save-file"] = SaveFile,
        ["scene"] = Scene,
    };

    /// <summary>
    /// The process id keeps fuzzers running side by side out of each other's files. The same name
    /// gives the same folder again within a process.
    /// </summary>
    private static string Scratch(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), "squadrush-fuzz-" + Environment.ProcessId, name);
        Directory.CreateDirectory(path);
        return path;
    }

    private static void Bundle(byte[] input)
    {
        try
        {
            SceneBundle.Read(input, "fuzz.assetbundle", null, Host.Value.Engine.Components);
        }
        catch (BundleException)
        {
        }
    }

    private static void Expression(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        try
        {
            // Parsing and evaluation both sit inside the try, so a refusal from either is
            // accepted.
            new SimpleMathExpression(text, SimpleMathParser.EParseOptions.ALGEBRA).EvaluateForX(1.5f);
        }
        catch (MathExpressionException)
        {
        }
    }

    private static void BuildInfo(byte[] input)
    {
        // Clears registered static state first, so that values kept from the previous input don't
        // stand in for this one.
        StaticStateReset.ResetAll();
        Host.Value.Engine.MakeCurrent();
        Host.Value.Engine.Resources.Register(BraskBuildInfo.RESOURCE_NAME, Encoding.UTF8.GetString(input));
        // Reading the values is the test: the tuple is discarded, but each getter still runs.
        _ = (BraskBuildInfo._pVersion, BraskBuildInfo._pWidth, BraskBuildInfo._pHeight, BraskBuildInfo.GetDefine("DEBUG", ""));
    }

    private static void BuildList(byte[] input)
    {
        var assets = Scratch("build-list");
        File.WriteAllBytes(Path.Combine(assets, "build.json"), input);
        using var host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, Seed = 1, AssetsFolder = assets });
        _ = host.Engine.Scenes.MissingBuildScenes();
    }

    private static void SaveFile(byte[] input)
    {
        // A fresh folder per input keeps one input's saved file from reaching the next; the
        // finally block removes it even on a finding.
        var folder = Scratch("save-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(Path.Combine(folder, FilePreferenceStore.FileName), input);
            var store = new FilePreferenceStore(folder, new EngineLog());
            // Setting a key and saving takes the store through its write path on top of whatever
            // it loaded.
            store.SetInt("LCCLI", 1);
            store.Save();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static void Scene(byte[] input)
    {
        var engine = Host.Value.Engine;
        File.WriteAllBytes(Path.Combine(engine.Scenes.AssetsFolder, "Scenes", "Fuzz.json"), input);
        try
        {
            engine.Scenes.LoadScene("Fuzz");
        }
        catch (SceneLoadException)
        {
        }
    }
}
