/*
 * Feeds the loader files that could crash, hang or exhaust it, and checks that each is refused
 * with an error naming the file and the reason. Scene and template faults surface as a
 * SceneLoadException from LoadScene, while data assets and texts give null and log an error. The
 * nesting tests generate chains of files sized against SceneLoadLimits, so each one must pass the
 * limit it is about before any other. The FIFO tests run inside WithinPatience, because reading a
 * pipe that has no writer would block.
 */
using System.Text;

namespace Platform.Tests.Scenes;

/// <summary>Files made to break the loader: bad encodings, deep and explosive template nesting.</summary>
public class HostileSceneTests
{
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Each row holds a label, the file's bytes, the expected JSON path and part of the reason.
    /// Columns count from 1: in the first row 43 characters precede 0xC3, so the fault is at column
    /// 44. 0xC3 opens a two-byte sequence that 0x28 cannot continue. A bad byte outside a value is
    /// reported at the last path reached, as with "$.scene" for the comment. The surrogate rows are
    /// valid UTF-8 bytes whose escapes do not form valid text, so they get another reason.
    /// </summary>
    public static TheoryData<string, byte[], string, string> BadText => new()
    {
        { "invalid byte in a value", [.. Utf8("""{ "scene": "Bad", "objects": [ { "name": "A"""), 0xC3, 0x28, .. Utf8("\" } ] }")],
            "$.objects[0].name", "invalid UTF-8 at line 1, column 44" },
        { "invalid byte on a later line", [.. Utf8("{ \"scene\": \"Bad\",\n  \"objects\": [ { \"tag\": \"x\" }, { \"name\": \""), 0xFF, .. Utf8("\" } ] }")],
            "$.objects[1].name", "invalid UTF-8 at line 2, column 43" },
        { "invalid byte in a comment", [.. Utf8("{ \"scene\": \"Bad\", // caf"), 0xE9, .. Utf8("\n \"objects\": [] }")],
            "$.scene", "invalid UTF-8 at line 1, column 25" },
        { "truncated sequence at the end", [.. Utf8("""{ "scene": "Bad", "objects": [] }"""), 0xE2, 0x82],
            "$", "invalid UTF-8 at line 1, column 34" },
        { "lone surrogate escape in a value", Utf8("""{ "scene": "Bad", "objects": [ { "name": "\uD800" } ] }"""),
            "$.objects[0].name", "a string that is not valid text" },
        { "lone surrogate escape in a key", Utf8("""{ "scene": "Bad", "objects": [ { "\uDC00": 1 } ] }"""),
            "$.objects[0]", "a key that is not valid text" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void BadEncodingIsALoadErrorWithFileAndPosition(string what, byte[] content, string path, string reason)
    {
        using var assets = new ScratchAssets("Bad");
        File.WriteAllBytes(Path.Combine(assets.Folder, "Scenes", "Bad.json"), content);
        using var host = SceneKit.Host(assets.Folder);

        var e = Assert.Throws<SceneLoadException>(() => host.Engine.Scenes.LoadScene("Bad"));

        // Compared inside Assert.True so that a failure shows the row's label and the full
        // message.
        Assert.True((e.File, e.JsonPath) == ("Assets/Scenes/Bad.json", path), what + ": " + e.Message);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void BadEncodingInATemplateOrTextNamesThatFile()
    {
        // The scene file itself is well formed; the bad byte sits in the template it places, so
        // the error must name T.json and a path inside it.
        using var assets = new ScratchAssets("Bad").Scene("Bad", """{ "scene": "Bad", "objects": [ { "template": "T" } ] }""");
        File.WriteAllBytes(Path.Combine(assets.Folder, "Resources", "T.json"), [.. Utf8("""{ "template": "T", "root": { "name": "x"""), 0x80, .. Utf8("\" } }")]);
        File.WriteAllBytes(Path.Combine(assets.Folder, "Resources", "Note.txt"), [.. Utf8("line one\nline "), 0xC0, 0xAF]);
        using var host = SceneKit.Host(assets.Folder);

        var e = Assert.Throws<SceneLoadException>(() => host.Engine.Scenes.LoadScene("Bad"));
        Assert.Equal(("Assets/Resources/T.json", "$.root.name"), (e.File, e.JsonPath));
        Assert.Contains("invalid UTF-8 at line 1, column 40", e.Reason, StringComparison.Ordinal);

        using var log = new CapturingLogSink(host.Engine.Log);
        Assert.Null(host.Engine.Resources.LoadText("Note"));
        // A text has no JSON structure, so its path stays "$". "line " is five characters, which
        // puts 0xC0 at column 6 of the second line.
        Assert.True(log.Contains("Assets/Resources/Note.txt: $: invalid UTF-8 at line 2, column 6", LogLevel.Error), string.Join("\n", log.At(LogLevel.Error)));
    }

    [Fact]
    public void ATemplateChainDeeperThanTheLimitIsRefusedNamingTheLimit()
    {
        // Thousands of templates each placing the next once overflowed the stack.
        const int chain = 3000;
        using var assets = new ScratchAssets("Deep").Scene("Deep", """{ "scene": "Deep", "objects": [ { "template": "T0" } ] }""");
        for (var i = 0; i < chain; i++)
        {
            // In a $$ raw string single braces are plain JSON and only double braces insert a
            // value. The last template gets no children, so the chain ends there.
            var inner = i + 1 < chain ? $$""", "children": [ { "template": "T{{i + 1}}" } ]""" : "";
            assets.Resource($"T{i}.json", $$"""{ "template": "T{{i}}", "root": { "name": "n"{{inner}} } }""");
        }
        using var host = SceneKit.Host(assets.Folder);
        var scenesBefore = host.Engine.LoadedScenes.ToList();

        var e = Assert.Throws<SceneLoadException>(() => host.Engine.Scenes.LoadScene("Deep"));

        // T0 is the first level, so T(limit - 1) is the last one allowed. The fault lies in that
        // file, at the child that asks for one level more.
        Assert.Equal($"Assets/Resources/T{SceneLoadLimits.MaxTemplateDepth - 1}.json", e.File);
        Assert.Equal("$.root.children[0].template", e.JsonPath);
        Assert.Contains($"templates nest more than {SceneLoadLimits.MaxTemplateDepth} deep", e.Reason, StringComparison.Ordinal);
        // A refused load must leave the set of loaded scenes as it was, with no half-built scene
        // added.
        Assert.Equal(scenesBefore, host.Engine.LoadedScenes);
    }

    [Fact]
    public void TemplatesThatMultiplyPastTheObjectLimitAreRefusedNamingTheLimit()
    {
        // 30 small files each placing the next twice would build 2^30 objects.
        using var assets = new ScratchAssets("Wide").Scene("Wide", """{ "scene": "Wide", "objects": [ { "template": "W0" } ] }""");
        for (var i = 0; i < 30; i++)
        {
            // Each level doubles the placements: W1 is placed twice, W2 four times, W3 eight
            // times. The chain is only 30 templates deep, so it is the number of objects that is
            // refused and not the depth.
            var inner = i + 1 < 30 ? $$""", "children": [ { "template": "W{{i + 1}}" }, { "template": "W{{i + 1}}" } ]""" : "";
            assets.Resource($"W{i}.json", $$"""{ "template": "W{{i}}", "root": { "name": "n"{{inner}} } }""");
        }
        using var host = SceneKit.Host(assets.Folder);
        var scenesBefore = host.Engine.LoadedScenes.ToList();

        var e = Assert.Throws<SceneLoadException>(() => host.Engine.Scenes.LoadScene("Wide"));

        // Only the prefix is checked, as the file being built when the count runs out depends on
        // the limit and the build order.
        Assert.StartsWith("Assets/Resources/W", e.File, StringComparison.Ordinal);
        Assert.Contains($"more than {SceneLoadLimits.MaxObjectsPerLoad} objects", e.Reason, StringComparison.Ordinal);
        Assert.Equal(scenesBefore, host.Engine.LoadedScenes);
    }

    [Fact]
    public void ObjectsNestedPastTheDepthLimitAcrossTemplatesAreRefused()
    {
        // Each file nests 40 objects (well inside the JSON depth limit), and a short chain of files adds up past the object limit.
        const int perFile = 40;
        // The division rounds down and the added one takes the total past the limit, also for
        // exact multiples. Were the limit 100, this would give 3 files and 120 nested objects;
        // were it 80, also 3.
        var files = SceneLoadLimits.MaxObjectDepth / perFile + 1;
        // Guards the test itself: with more files than this the template limit would be hit first,
        // and the object limit would go untested.
        Assert.True(files < SceneLoadLimits.MaxTemplateDepth);
        using var assets = new ScratchAssets("Tall").Scene("Tall", """{ "scene": "Tall", "objects": [ { "template": "Tall0" } ] }""");
        for (var f = 0; f < files; f++)
        {
            var body = new StringBuilder();
            // This overload repeats the text perFile times, opening 40 nested objects. The
            // innermost child places the next file or a leaf, and the same count of closing
            // brackets is then put at the end.
            body.Insert(0, """{ "name": "n", "children": [ """, perFile);
            body.Append(f + 1 < files ? $$"""{ "template": "Tall{{f + 1}}" }""" : """{ "name": "leaf" }""");
            body.Insert(body.Length, " ] }", perFile);
            assets.Resource($"Tall{f}.json", $$"""{ "template": "Tall{{f}}", "root": {{body}} }""");
        }
        using var host = SceneKit.Host(assets.Folder);

        var e = Assert.Throws<SceneLoadException>(() => host.Engine.Scenes.LoadScene("Tall"));

        Assert.Contains($"objects nest more than {SceneLoadLimits.MaxObjectDepth} deep", e.Reason, StringComparison.Ordinal);
        Assert.StartsWith("Assets/Resources/Tall", e.File, StringComparison.Ordinal);
    }

    [Fact]
    public void ResourcesLoadingResourcesPastTheLimitAreRefused()
    {
        // A chain of data assets each naming the next as a resource recursed without a bound.
        const int chain = 2000;
        using var assets = new ScratchAssets();
        for (var i = 0; i < chain; i++)
        {
            var next = i + 1 < chain ? $$""", "next": { "resource": "D{{i + 1}}" }""" : "";
            // The speed is the asset's own index, so the end of a loaded chain can be recognised
            // by its value.
            assets.Resource($"D{i}.json", $$"""{ "type": "Tuning", "speed": {{i}}{{next}} }""");
        }
        using var host = SceneKit.Host(assets.Folder);
        using var log = new CapturingLogSink(host.Engine.Log);

        Assert.Null(host.Engine.Resources.Load<Tuning>("D0"));

        // The whole chain gives one error, not one for each level that fails on the way back.
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains($"resources load resources more than {SceneLoadLimits.MaxResourceDepth} deep", error, StringComparison.Ordinal);
        // From here to the last asset there are MaxResourceDepth - 1 assets, which fits. Were the
        // limit 10, the start would be D1991 and the chain D1991 to D1999.
        var shortChain = host.Engine.Resources.Load<Tuning>($"D{chain - SceneLoadLimits.MaxResourceDepth + 1}");
        Assert.Equal(chain - 1, Walk(shortChain!).speed);
    }

    /// <summary>
    /// Follows next to the last asset. The recursion is bounded because only a chain the loader
    /// accepted is passed in.
    /// </summary>
    private static Tuning Walk(Tuning t) => t.next == null ? t : Walk(t.next);

    public static TheoryData<string, string, string> NotRegular => new()
    {
        // What the scene loads, the file put there as a FIFO, how the fault names it.
        { "scene", "Scenes/Bad.json", "Assets/Scenes/Bad.json" },
        { "template", "Resources/Piece.json", "Assets/Resources/Piece.json" },
    };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void AFifoInPlaceOfASceneOrTemplateIsALoadErrorNotAHang(string what, string fifo, string named)
    {
        using var assets = new ScratchAssets("Bad");
        // In the scene case the FIFO itself takes the place of Scenes/Bad.json, so no scene is
        // written. The template case needs a real scene that leads the loader to the FIFO.
        if (what != "scene")
        {
            assets.Scene("Bad", """{ "scene": "Bad", "objects": [ { "template": "Piece" } ] }""");
        }
        Storage.HostileFileTests.MakeFifo(Path.Combine(assets.Folder, fifo));
        using var host = SceneKit.Host(assets.Folder);

        // Record.Exception turns the fault into a return value, so it can be checked after
        // WithinPatience has returned.
        var e = Storage.HostileFileTests.WithinPatience(() => Record.Exception(() => host.Engine.Scenes.LoadScene("Bad")), "loading " + what);

        var fault = Assert.IsType<SceneLoadException>(e);
        Assert.Equal(named, fault.File);
        Assert.Contains("is not a regular file but a FIFO", fault.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void AFifoInPlaceOfATextResourceIsRefusedNotWaitedOn()
    {
        using var assets = new ScratchAssets("Bad");
        Storage.HostileFileTests.MakeFifo(Path.Combine(assets.Folder, "Resources", "Notes.txt"));
        using var host = SceneKit.Host(assets.Folder);
        using var log = new CapturingLogSink(host.Engine.Log);

        Assert.Null(Storage.HostileFileTests.WithinPatience(() => host.Engine.Resources.LoadText("Notes"), "reading the text"));
        Assert.True(log.Contains("is not a regular file but a FIFO", LogLevel.Error));
    }

    [Fact]
    public void TheBuildListNamesEverySceneWithoutARegularFile()
    {
        // Of the four scenes named, only Good gets a regular file: Gone has nothing, Piped is a
        // FIFO and Folder is a directory with a .json name. The result keeps the order of these
        // names.
        using var assets = new ScratchAssets("Good", "Gone", "Piped", "Folder");
        assets.Scene("Good", """{ "scene": "Good", "objects": [] }""");
        Storage.HostileFileTests.MakeFifo(Path.Combine(assets.Folder, "Scenes", "Piped.json"));
        Directory.CreateDirectory(Path.Combine(assets.Folder, "Scenes", "Folder.json"));
        using var host = SceneKit.Host(assets.Folder);

        var missing = Storage.HostileFileTests.WithinPatience(() => host.Engine.Scenes.MissingBuildScenes(), "checking the build");

        Assert.Equal([("Gone", "Assets/Scenes/Gone.json"), ("Piped", "Assets/Scenes/Piped.json"), ("Folder", "Assets/Scenes/Folder.json")], missing);
    }
}
