/*
 * Checks the asset logger's grouped report, its differences against saved snapshots, its memory
 * format and the debug page that writes the report to disk. Each test has its own EngineScope,
 * where Load registers made-up assets with the facts to be reported; LoadScene builds the fixed
 * set behind the Golden text and the difference test. Snapshots are saved and read through static
 * calls, so the class joins the static-state collection, whose tests xUnit runs one after another.
 */
using VelmoEngine;

namespace Framework.Tests.Diagnostics;

[Collection(StaticStateCollection.Name)]
public sealed class AssetLoggerTests : IDisposable
{
    private readonly EngineScope _scope = new();
    /// <summary>
    /// Keeps the assets reachable for the whole test, in load order, so that a test can unload one
    /// by its position.
    /// </summary>
    private readonly List<object> _held = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Each asset is a new bare object, so identical assets can be grouped only by their facts,
    /// never by reference.
    /// </summary>
    private object Load(AssetFacts facts)
    {
        var asset = new object();
        _held.Add(asset);
        _scope.Engine.Assets.Add(asset, _ => facts);
        return asset;
    }

    /// <summary>
    /// Four bytes a pixel: side 512 gives 1,048,576 bytes (1.0 MB), side 128 gives 65,536 (64.0
    /// KB).
    /// </summary>
    private static AssetFacts Texture(string name, int side) =>
        new(AssetKind.Texture, name, (long)side * side * 4) { TextureClass = "Texture2D", Width = side, Height = side, Format = "RGBA32" };

    private static AssetFacts BoxMesh => new(AssetKind.Mesh, "Box", 840) { VertexCount = 24, SubMeshCount = 1 };

    /// <summary>
    /// The order matters: the mesh is loaded seventh, so the difference test finds it at _held[6].
    /// The third Road differs from the others only in size, which must put it in a group of its
    /// own.
    /// </summary>
    private void LoadScene()
    {
        Load(Texture("Road", 512));
        Load(Texture("Road", 512));
        Load(Texture("Road", 128));
        Load(new AssetFacts(AssetKind.Shader, "scene", 4000));
        Load(new AssetFacts(AssetKind.AudioClip, "Pop", 48000) { Length = 0.25f, Channels = 1, LoadType = "DecompressOnLoad" });
        Load(new AssetFacts(AssetKind.AudioClip, "Music", 2_000_000) { Length = 10.333f, Channels = 2, LoadType = "DecompressOnLoad" });
        Load(BoxMesh);
        Load(new AssetFacts(AssetKind.Material, "", 96) { ShaderName = "Lit", PassCount = 1 });
        Load(new AssetFacts(AssetKind.Font, "Lato-Bold 24", 65536));
        var obj = new SceneObject("Root", _scope.Engine);
        new SceneObject("Leaf", _scope.Engine).Transform.SetParent(obj.Transform);
    }

    [Fact]
    public void TheReportGroupsIdenticalAssetsLargestFirst()
    {
        LoadScene();
        var snapshot = AssetLogger.CreateSnapshot();

        Assert.Equal(2, snapshot._textureInfos.Count);
        Assert.Equal((2, 1), (snapshot._textureInfos[0]._count, snapshot._textureInfos[1]._count));
        // Clips sort by length, not memory.
        Assert.Equal(["Music", "Pop"], snapshot._audioInfos.Select(a => a._name));
        // The expected text is written with \n, while the report uses the platform's line break.
        Assert.Equal(Golden.Replace("\n", Environment.NewLine, StringComparison.Ordinal), snapshot.ToString(false));
    }

    /// <summary>
    /// The Texture row sums all copies, 2 x 1,048,576 + 65,536 = 2,162,688 bytes or 2.1 MB, while a
    /// group line gives the size of one copy. The rows count 3 + 1 + 2 + 1 + 1 + 2 = 10; the font
    /// has no row but still counts, which makes All 11.
    /// </summary>
    private const string Golden = """
        Texture:         3 (   2.1 MB)
        Shader:          1 (   3.9 KB)
        AudioClip:       2 (   2.0 MB)
        Mesh:            1 ( 840.0 B )
        Material:        1 (  96.0 B )
        SceneObject:     2
        All:            11

        ---------------------------- Texture ----------------------------

          2 x    1.0 MB Texture2D       512*512  format: RGBA32         name: Road
          1 x   64.0 KB Texture2D       128*128  format: RGBA32         name: Road


        ---------------------------- Shader ----------------------------

          1 x    3.9 KB name: scene


        ---------------------------- AudioClip ----------------------------

          1 x    1.9 MB length: 10.33  channels: 2 loadType: DecompressOnLoad   name: Music
          1 x   46.9 KB length: 0.25   channels: 1 loadType: DecompressOnLoad   name: Pop


        ---------------------------- Mesh ----------------------------

          1 x  840.0 B  vertexCount: 24    subMeshCount: 1    name: Box


        ---------------------------- Material ----------------------------

          1 x   96.0 B  passCount: 1  name: [no name]                                    shader: Lit



        """;

    /// <summary>
    /// Both differences are taken from the one snapshot in slot 0: an extra box makes two against
    /// one, so +1; unloading both leaves none against one, so -1.
    /// </summary>
    [Fact]
    public void ADifferenceShowsLoadedAssetsInRedUnloadedInWhiteAndTheRestInGrey()
    {
        LoadScene();
        AssetLogger.SaveSnapshot(0);
        var extra = Load(BoxMesh);

        var diff = AssetLogger.GetDiffWithSavedSnapshot(0)!;
        Assert.Single(diff._meshInfos);
        Assert.Equal(1, diff._meshInfos[0]._count);
        var text = diff.ToString(true);
        Assert.Contains("\n  <color=#FF0000>+1</color> x  840.0 B  vertexCount: 24", text.Replace(Environment.NewLine, "\n", StringComparison.Ordinal));
        Assert.Contains("Mesh:            <color=#FF0000>+1</color> (<color=#FF0000>+840.0 B </color>)", text);
        Assert.Contains("Texture:         <color=#7F7F7F>±0</color> (  <color=#7F7F7F>±0.0 B </color>)", text);
        Assert.Contains("SceneObject:     <color=#7F7F7F>±0</color>", text);

        _scope.Engine.Assets.Remove(extra);
        _scope.Engine.Assets.Remove(_held[6]);
        var second = AssetLogger.GetDiffWithSavedSnapshot(0)!;
        Assert.Equal(-1, second._meshInfos[0]._count);
        Assert.Contains("  <color=#FFFFFF>-1</color> x  840.0 B  vertexCount", second.ToString(true));
        Assert.Contains("Mesh:            <color=#FFFFFF>-1</color> (<color=#FFFFFF>-840.0 B </color>)", second.ToString(true));
    }

    /// <summary>
    /// Needs slots 0 and 1 to be empty at the start. A negative index reads as null, like an empty
    /// slot, instead of throwing.
    /// </summary>
    [Fact]
    public void SlotsAreSavedIndependentlyAndAnEmptySlotGivesNothing()
    {
        AssetLogger.SaveSnapshot(2);

        Assert.Null(AssetLogger.GetSavedSnapshot(0));
        Assert.Null(AssetLogger.GetSavedSnapshot(1));
        Assert.NotNull(AssetLogger.GetSavedSnapshot(2));
        Assert.Null(AssetLogger.GetSavedSnapshot(-1));
        Assert.Null(AssetLogger.GetDiffWithSavedSnapshot(0));
    }

    /// <summary>
    /// The unit follows the absolute value, so -2,097,152 gives -2.0 MB. 1023 stays in bytes and
    /// 1024 moves up a unit; TB is the last one, so 3 x 1024^5 bytes print as 3072.0 TB. The
    /// trailing space after B matches the width of the two-letter units.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.0 B ")]
    [InlineData(1023L, "1023.0 B ")]
    [InlineData(1024L, "1.0 KB")]
    [InlineData(1536L, "1.5 KB")]
    [InlineData(2_097_152L, "2.0 MB")]
    [InlineData(-2_097_152L, "-2.0 MB")]
    [InlineData(-1024L, "-1.0 KB")]
    [InlineData(5L * 1024 * 1024 * 1024, "5.0 GB")]
    [InlineData(3L * 1024 * 1024 * 1024 * 1024 * 1024, "3072.0 TB")]
    public void MemoryIsScaledByItsMagnitude(long bytes, string text) => Assert.Equal(text, AssetLogger.FormatMemory(bytes));

    [Fact]
    public void TheAssetReportPageSavesTheReportToTheDataFolder()
    {
        var root = Directory.CreateTempSubdirectory("squadrush-report-");
        try
        {
            StaticStateReset.ResetAll();
            // A host of its own sends the report to the temporary folder. It is disposed as the
            // try block ends, before the finally block resets the static state and deletes that
            // folder.
            using var host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, DataFolder = root.FullName });
            var page = new VelmoDebugMenu_AssetReport();
            page._pButtons.First(b => b._pButtonText == "Save asset report to file").Press();

            var file = Assert.Single(Directory.GetFiles(root.FullName, "asset_report_*.txt"));
            Assert.Matches(@"asset_report_\d\d-\d\d-\d\d_\d\d\.\d\d\.\d\d\.txt$", file);
            Assert.Equal("File saved to \"" + file + "\"", page._pDebugText);
            Assert.StartsWith("Texture:", File.ReadAllText(file));
        }
        finally
        {
            StaticStateReset.ResetAll();
            root.Delete(true);
        }
    }

    /// <summary>
    /// The button changes its own label once its slot is filled. Slot 1 stays empty, so its button
    /// keeps the bare label and its difference leaves the page text empty.
    /// </summary>
    [Fact]
    public void SnapshotButtonsShowTheTimeOfAFilledSlot()
    {
        var page = new VelmoDebugMenu_AssetReport();
        var save2 = page._pButtons.First(b => b._pButtonText == "Save snapshot 2");
        save2.Press();

        Assert.StartsWith("Save snapshot 2\n", save2._pButtonText);
        Assert.Contains(page._pButtons, b => b._pButtonText == "Save snapshot 1");
        page._pButtons.First(b => b._pButtonText == "Diff with snapshot 1").Press();
        Assert.Equal("", page._pDebugText);
    }
}
