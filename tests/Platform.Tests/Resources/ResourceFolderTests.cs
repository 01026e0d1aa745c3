
/*
 * Checks loading texts, data assets and templates by name from the resource folder, and what is
 * kept, hidden or freed. Most tests take a host from SceneKit over the test assets and, where
 * errors matter, attach a log sink before the load. A failed load returns null. The log tells a
 * quiet miss from a refused name or a broken file.
 */
using Platform.Tests.Scenes;

namespace Platform.Tests.Resources;

public class ResourceFolderTests
{
    [Fact]
    public void TextsAndDataAssetsLoadFromFilesAndAreKept()
    {
        using var host = SceneKit.Host();
        var resources = host.Engine.Resources;

        var tuning = resources.Load<Tuning>("Tuning")!;

        Assert.Equal("hello from the resource folder", resources.LoadText("Greeting"));
        Assert.Equal(2.5f, tuning.speed);
        Assert.Equal(["a", "b"], tuning.names);
        Assert.Equal("hello from the resource folder", tuning.intro);
        Assert.Same(tuning, resources.Load<Tuning>("Tuning"));
        // The kept object is found by its name even when asked for as a base type, so no second
        // copy is read.
        Assert.Same(tuning, resources.Load<object>("Tuning"));
        Assert.Equal("Saw", resources.LoadTemplate("Enemies/Saw")!.Name);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Greeting")]
    [InlineData("Tuning")]
    public void AWrongOrUnknownNameGivesNull(string name)
    {
        using var host = SceneKit.Host();
        using var log = new CapturingLogSink(host.Engine.Log);

        Assert.Null(host.Engine.Resources.LoadTemplate(name));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("../Scenes/Boot")]
    [InlineData("/etc/passwd")]
    [InlineData("Enemies//Saw")]
    [InlineData("..\\Scenes\\Boot")]
    public void ANameOutsideTheFolderGivesNullAndIsLogged(string name)
    {
        using var host = SceneKit.Host();
        using var log = new CapturingLogSink(host.Engine.Log);

        Assert.Null(host.Engine.Resources.LoadText(name));
        Assert.True(log.Contains($"Resource name [{name}] is not a valid name", LogLevel.Error));
    }

    [Fact]
    public void AMalformedFileGivesNullAndLogsFileAndPath()
    {
        using var host = SceneKit.Host();
        using var log = new CapturingLogSink(host.Engine.Log);

        Assert.Null(host.Engine.Resources.Load<Tuning>("BrokenData"));
        Assert.True(log.Contains("Resource [BrokenData] cannot be loaded: TestAssets/Resources/BrokenData.json: $.speed: expected a number, got \"fast\"", LogLevel.Error));
    }

    [Fact]
    public void ADataAssetOfAnUnregisteredTypeIsRefused()
    {
        // This host is built directly, without registering Tuning, so the file's type name cannot
        // be resolved.
        using var host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, AssetsFolder = SceneKit.TestAssets });
        using var log = new CapturingLogSink(host.Engine.Log);

        Assert.Null(host.Engine.Resources.Load<Tuning>("Tuning"));
        Assert.True(log.Contains("TestAssets/Resources/Tuning.json: $.type: unknown data type [Tuning]", LogLevel.Error));
    }

    [Fact]
    public void RegisteredResourcesHideFiles()
    {
        using var host = SceneKit.Host();
        host.Engine.Resources.Register("Greeting", "from memory");

        Assert.Equal("from memory", host.Engine.Resources.LoadText("Greeting"));
        // Unregister returns true because an entry was there, and the file shows through again.
        Assert.True(host.Engine.Resources.Unregister("Greeting"));
        Assert.Equal("hello from the resource folder", host.Engine.Resources.LoadText("Greeting"));
    }

    [Fact]
    public void UnloadingUnusedAssetsFreesOnlyWhatNothingHolds()
    {
        using var host = SceneKit.Host();
        var resources = host.Engine.Resources;
        // The data asset holds the text it was read with.
        var held = resources.Load<Tuning>("Tuning")!;
        LoadAndDrop(resources);
        // The three are the data asset, the text it refers to and the dropped template.
        Assert.Equal(3, resources.LoadedCount);

        var operation = resources.UnloadUnusedAssets();

        // The operation is done on return, with no frame stepped.
        Assert.True(operation.IsDone);
        Assert.Equal(1, resources.LastUnloadedCount);
        Assert.Equal(2, resources.LoadedCount);
        // Using held after the unload also keeps it reachable during it. Without a later use the
        // runtime could collect it early and the counts would change.
        Assert.Same(held, resources.Load<Tuning>("Tuning"));
        Assert.Same(held.intro, resources.LoadText("Greeting"));
        // An unloaded resource can be loaded again from its file.
        Assert.NotNull(resources.LoadTemplate("Enemies/Saw"));
    }

    // Kept out of line so that nothing on the test's stack holds what it loads.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LoadAndDrop(ResourceFolder resources) => Assert.NotNull(resources.LoadTemplate("Enemies/Saw"));
}
