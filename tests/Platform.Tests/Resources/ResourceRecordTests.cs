/*
 * Builds a small scratch project whose scene reaches its data asset only through nested templates,
 * then edits files on disk between loads. The tests compare the Files of scenes and load
 * operations with the expected paths, and tell cached objects from rebuilt ones by reference and
 * by the speed values that arrive at the innermost Mover. Each test has its own folder and host,
 * so an edit or a cache entry does not reach the next test.
 */
using Platform.Tests.Scenes;

namespace Platform.Tests.Resources;

/// <summary>
/// Which files resources and scenes are made from, and reading again what changed on disk: a scene lists its file and
/// every template, data asset and nested template it used (also those reused from the cache); a load reads again what
/// changed since, and what was made from it, and keeps the rest.
/// </summary>
public sealed class ResourceRecordTests
{
    /// <summary>
    /// The scene places Box, Box nests Part as "Inner", and Part's Mover uses Fast. Other is
    /// reached only through a component's "_spawn" value, yet counts as used. Nothing names Unused,
    /// so it must be absent from every expected list.
    /// </summary>
    private static ScratchAssets Yard() => new ScratchAssets("Yard")
        .Resource("Fast.json", """{ "type": "Tuning", "speed": 2 }""")
        .Resource("Part.json", """
            { "template": "Part", "params": { "speed": 1 },
              "root": { "components": [ { "type": "Mover", "_moveSpeed": { "param": "speed" }, "_tuning": { "resource": "Fast" } } ] } }
            """)
        .Resource("Box.json", """{ "template": "Box", "root": { "children": [ { "template": "Part", "name": "Inner" } ] } }""")
        .Resource("Other.json", """{ "template": "Other", "root": { "components": [ { "type": "Probe", "Id": "other" } ] } }""")
        .Resource("Unused.json", """{ "template": "Unused", "root": { } }""")
        .Scene("Yard", """
            { "scene": "Yard", "objects": [
              { "template": "Box", "name": "Box" },
              { "name": "Spawner", "components": [ { "type": "Mover", "_spawn": { "template": "Other" } } ] } ] }
            """);

    /// <summary>
    /// Sorted by ordinal, so the comparison does not depend on the order in which the loader read
    /// the files.
    /// </summary>
    private static string[] Names(IEnumerable<FileStamp> files, string assets) =>
        files.Select(f => Path.GetRelativePath(assets, f.Path)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Relies on Box being the first object in the scene file and on its child being named "Inner";
    /// a change to either in Yard breaks the callers.
    /// </summary>
    private static Mover Inner(Scene scene) => scene.RootObjects[0].Transform.Find("Inner")!.SceneObject.GetComponent<Mover>()!;

    [Fact]
    public void ASceneListsEveryFileItWasMadeFromAlsoWhenItsResourcesComeFromTheCache()
    {
        using var assets = Yard();
        using var host = SceneKit.Host(assets.Folder);
        string[] expected = ["Resources/Box.json", "Resources/Fast.json", "Resources/Other.json", "Resources/Part.json", "Scenes/Yard.json"];

        var first = host.Engine.Scenes.LoadScene("Yard")!;
        Assert.Equal(expected, Names(first.Files, assets.Folder));
        Assert.All(first.Files, f => Assert.True(f.IsCurrent));

        // The templates are cached by now, so this list is complete only if cached resources still
        // report the files behind them.
        var second = host.Engine.Scenes.LoadScene("Yard")!;
        Assert.Equal(expected, Names(second.Files, assets.Folder));
        var template = host.Engine.Resources.LoadTemplate("Box")!;
        Assert.Same(template, host.Engine.Resources.LoadTemplate("Box"));
    }

    [Fact]
    public void AChangedFileIsReadAgainWithEverythingMadeFromItAndTheRestIsKept()
    {
        using var assets = Yard();
        using var host = SceneKit.Host(assets.Folder);
        var resources = host.Engine.Resources;
        Assert.Equal(2f, Inner(host.Engine.Scenes.LoadScene("Yard")!).Tuning!.speed);
        var box = resources.LoadTemplate("Box")!;
        var other = resources.LoadTemplate("Other")!;
        // Nothing has been edited yet, so nothing may be dropped; this is the baseline for the
        // count after the edit.
        Assert.Equal(0, resources.ForgetChanged());

        FileEdits.Save(Path.Combine(assets.Folder, "Resources", "Fast.json"), """{ "type": "Tuning", "speed": 5 }""");

        // The data asset, and the template whose nested part uses it; the parsed files of the templates stay.
        Assert.Equal(2, resources.ForgetChanged());
        // Other does not lead to Fast.json, so the very same instance must come back, while Box
        // must be a new one although Box.json itself was not touched.
        Assert.Same(other, resources.LoadTemplate("Other"));
        Assert.NotSame(box, resources.LoadTemplate("Box"));
        Assert.Equal(5f, resources.LoadTemplate("Box")!.Root.Transform.Find("Inner")!.SceneObject.GetComponent<Mover>()!.Tuning!.speed);
        Assert.Equal(5f, Inner(host.Engine.Scenes.LoadScene("Yard")!).Tuning!.speed);
    }

    [Fact]
    public void EveryLoadReadsAgainWhatChangedSinceTheLastOneOverFramesToo()
    {
        using var assets = Yard();
        using var host = SceneKit.Host(assets.Folder);
        // No placement passes "speed", so the Mover gets the default from Part.json: 1 here, and 3
        // after the edit below.
        Assert.Equal(1f, Inner(host.Engine.Scenes.LoadScene("Yard")!).MoveSpeed);

        FileEdits.Save(Path.Combine(assets.Folder, "Resources", "Part.json"), """
            { "template": "Part", "params": { "speed": 3 },
              "root": { "components": [ { "type": "Mover", "_moveSpeed": { "param": "speed" }, "_tuning": { "resource": "Fast" } } ] } }
            """);
        var load = host.Engine.Scenes.LoadSceneAsync("Yard");
        // The load advances with the host's frames, so they have to run before its result can be
        // read.
        host.RunUntil(() => load.IsDone, 10);

        Assert.True(load.Succeeded, load.Error);
        Assert.Equal(3f, Inner(load.Scene!).MoveSpeed);
        Assert.Equal(Names(load.Scene!.Files, assets.Folder), Names(load.Files, assets.Folder));
        Assert.Contains(load.Scene!.Files, f => f.Path.EndsWith("Part.json", StringComparison.Ordinal) && f.IsCurrent);
    }

    [Fact]
    public void AFailedLoadStillTellsWhatItReadAndLeavesTheSceneBefore()
    {
        using var assets = Yard();
        using var host = SceneKit.Host(assets.Folder);
        var before = host.Engine.Scenes.LoadScene("Yard")!;
        // "_moveSpeed" is now a text where a number is needed, so the load fails inside the
        // template, after Part.json has been read.
        FileEdits.Save(Path.Combine(assets.Folder, "Resources", "Part.json"), """
            { "template": "Part", "root": { "components": [ { "type": "Mover", "_moveSpeed": "fast" } ] } }
            """);

        var load = host.Engine.Scenes.LoadSceneAsync("Yard");
        host.RunUntil(() => load.IsDone, 10);

        Assert.False(load.Succeeded);
        Assert.Contains("Part.json", load.Error, StringComparison.Ordinal);
        // A failed load has no scene to ask, so the list is taken from the operation itself.
        Assert.Contains(Names(load.Files, assets.Folder), n => n == "Resources/Part.json");
        Assert.True(before.IsLoaded);
        Assert.Same(before, host.Engine.Scenes.GetSceneAt(0));
    }
}
