/*
 * Damages one asset file at a time and checks that the engine either loads the scene that reads it
 * or fails in a controlled way. Damaged picks a target and mutates the bytes of its intact copy;
 * the property copies the test assets to a scratch folder, overwrites that one file, starts a host
 * and loads the paired scene. A second test loads the same scenes undamaged, without which the
 * property could pass on scenes that never load at all.
 */
using FsCheck;
using FsCheck.Fluent;

namespace Platform.Tests.Scenes;

/// <summary>Damaged scene, template, data, text and build files load or fail with a load error naming the file and the path.</summary>
public sealed class SceneFilePropertyTests
{
    // Each file that can be damaged, and the scene whose load reads it.
    private static readonly (string File, string Scene)[] Targets =
    [
        ("Scenes/Level.json", "Level"),
        ("Scenes/Templated.json", "Templated"),
        ("Resources/Squad.json", "Templated"),
        ("Resources/Tuning.json", "Level"),
        ("Resources/Greeting.txt", "Level"),
        ("Resources/Enemies/Saw.json", "Level"),
        ("build.json", "Level"),
    ];

    private static byte[] Seed(string file) => File.ReadAllBytes(Path.Combine(SceneKit.TestAssets, file));

    /// <summary>
    /// SelectMany ties the mutation to the chosen target, so the seed bytes, the file overwritten
    /// and the scene loaded belong together.
    /// </summary>
    private static Gen<(string File, string Scene, byte[] Bytes)> Damaged =>
        Gen.Elements(Targets).SelectMany(t => Mutations.Of(Seed(t.File)).Select(bytes => (t.File, t.Scene, bytes)));

    [Fact]
    public void AnyDamagedFileLoadsOrFailsNamingTheFileAndPathAndLeavesTheScenesAsTheyWere()
    {
        PropertyRuns.Check(Prop.ForAll(Damaged.ToArbitrary(), damage =>
        {
            using var assets = new ScratchAssets();
            CopyTestAssets(assets.Folder);
            // Has to come after the copy, which overwrites existing files and would put the intact
            // bytes back.
            File.WriteAllBytes(Path.Combine(assets.Folder, damage.File), damage.Bytes);
            using var host = SceneKit.Host(assets.Folder);
            using var log = new CapturingLogSink(host.Engine.Log);
            var before = host.Engine.LoadedScenes.ToList();

            // A damaged build list is logged and empty, or a list without the scene; it never throws.
            if (!host.Engine.Scenes.IsInBuild(damage.Scene))
            {
                Assert.Equal("build.json", damage.File);
                // A scene may be missing because the list still holds other names, because an
                // error was logged, or because the damaged text is valid and lists nothing.
                // ListsNoScenes comes last since it parses the bytes and would throw on broken
                // JSON, which the logged error has to account for first.
                Assert.True(host.Engine.Scenes.SceneCountInBuild > 0
                    || log.At(LogLevel.Error).Any(e => e.Contains("Assets/build.json: $", StringComparison.Ordinal))
                    || ListsNoScenes(damage.Bytes));
                return;
            }
            try
            {
                Assert.NotNull(host.Engine.Scenes.LoadScene(damage.Scene));
                Assert.True(host.Engine.Scenes.SceneCount >= 1);
            }
            catch (SceneLoadException e)
            {
                Assert.StartsWith("Assets/", e.File, StringComparison.Ordinal);
                // The reported file begins with Assets/, so it is resolved against the parent of
                // the assets folder.
                Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(assets.Folder)!, e.File)), e.File);
                Assert.StartsWith("$", e.JsonPath, StringComparison.Ordinal);
                Assert.False(string.IsNullOrWhiteSpace(e.Reason));
                Assert.Equal(before, host.Engine.LoadedScenes);
            }
            // The resource is loaded on its own too: a value, or null with one logged error.
            if (damage.File.StartsWith("Resources/", StringComparison.Ordinal))
            {
                var name = Path.ChangeExtension(damage.File, null)["Resources/".Length..];
                // Drops the errors of the scene load, so that only one logged by the call below
                // can excuse a null.
                log.Clear();
                var loaded = host.Engine.Resources.Load<object>(name);
                Assert.True(loaded != null || log.At(LogLevel.Error).Any(l => l.Contains("Assets/" + damage.File, StringComparison.Ordinal)));
            }
        }));
    }

    [Fact]
    public void TheUndamagedFilesLoad()
    {
        using var assets = new ScratchAssets();
        CopyTestAssets(assets.Folder);
        using var host = SceneKit.Host(assets.Folder);
        foreach (var scene in Targets.Select(t => t.Scene).Distinct())
        {
            Assert.NotNull(host.Engine.Scenes.LoadScene(scene));
        }
    }

    /// <summary>
    /// True for an empty scenes array or, without that key, for an object with no keys at all. An
    /// object such as {"scene": []} gives false, so an error must have been logged for it. Comments
    /// are skipped because the parser throws on them by default.
    /// </summary>
    private static bool ListsNoScenes(byte[] build)
    {
        using var document = System.Text.Json.JsonDocument.Parse(build, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        return document.RootElement.TryGetProperty("scenes", out var scenes) ? scenes.GetArrayLength() == 0 : document.RootElement.GetPropertyCount() == 0;
    }

    private static void CopyTestAssets(string to)
    {
        foreach (var file in Directory.EnumerateFiles(SceneKit.TestAssets, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(SceneKit.TestAssets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
