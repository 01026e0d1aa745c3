using System.Text;
using FsCheck;
using FsCheck.Fluent;

namespace Platform.Tests.Scenes;

/// <summary>Any build list: read as a list of valid scene names, or refused whole with one error, never a failure of the engine.</summary>
public sealed class BuildListPropertyTests
{
    private static readonly Gen<string> Parts = Gen.Elements(
        "{", "}", "[", "]", ",", ":", " ", "\"scenes\"", "\"Main\"", "\"Lvl 1\"", "\"Lvl 1\"", "\"\"", "\" x\"", "\"a/b\"", "\"..\"",
        "\"C:\"", "\"\\u0000\"", "\"\\uD800\"", "1", "null", "true", "\"extra\"", "// c\n", "/* c */", "\"\u00e9\"", "\uFEFF");

    private static readonly Gen<byte[]> Lists = Gen.OneOf(
        Parts.ArrayOf().Select(p => Encoding.UTF8.GetBytes(string.Concat(p))),
        Parts.ArrayOf().Select(p => Encoding.UTF8.GetBytes("{\"scenes\": [" + string.Concat(p) + "]}")),
        ArbMap.Default.GeneratorFor<byte[]>());

    [Fact]
    public void AnyBuildListIsReadWholeOrRefusedWithOneError()
    {
        using var assets = new ScratchAssets();
        var file = Path.Combine(assets.Folder, "build.json");
        PropertyRuns.Check(Prop.ForAll(Lists.ToArbitrary(), bytes =>
        {
            File.WriteAllBytes(file, bytes);
            using var host = SceneKit.Host(assets.Folder);
            using var log = new CapturingLogSink(host.Engine.Log);
            var scenes = host.Engine.Scenes.BuildScenes;
            var errors = log.At(LogLevel.Error).ToList();
            var valid = scenes.All(SceneManager.IsValidSceneName) && scenes.Distinct().Count() == scenes.Count;
            // A refused list is empty and says why once; an accepted one says nothing.
            return (valid && (scenes.Count > 0 ? errors.Count == 0 : errors.Count <= 1)
                    && host.Engine.Scenes.MissingBuildScenes().Count == scenes.Count)
                .Label(string.Join(" | ", scenes) + " / " + string.Join(" | ", errors));
        }));
    }
}
