
namespace Platform.Tests.Scenes;

/// <summary>Hosts over the test assets (or a scratch assets folder) with the fixture types registered.</summary>
internal static class SceneKit
{
    public static string TestAssets => Path.Combine(AppContext.BaseDirectory, "TestAssets");

    public static HeadlessHost Host(string? assets = null)
    {
        var host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, Seed = 1, AssetsFolder = assets ?? TestAssets });
        var components = host.Engine.Components;
        components.Register<Probe>();
        components.Register<RefChecker>();
        components.Register<Mover>();
        components.Register<AnyRef>();
        host.Engine.Resources.RegisterDataType<Tuning>();
        return host;
    }

    public static List<string> Trail(this HeadlessHost host) => EventTrail.Of(host.Engine);

    /// <summary>A new object in the active scene with a probe of that id.</summary>
    public static SceneObject Probed(this HeadlessHost host, string id)
    {
        // Added while inactive, so that the creation hook sees the id.
        var obj = new SceneObject(id, host.Engine);
        obj.SetActive(false);
        obj.AddComponent<Probe>().Id = id;
        obj.SetActive(true);
        return obj;
    }

    public static IEnumerable<string> Ids(this Engine engine) =>
        engine.FindAll<Probe>(includeInactive: true).Select(p => p.Id);
}

/// <summary>A scratch folder named Assets with a build list, scene files and resources; deleted on dispose.</summary>
internal sealed class ScratchAssets : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "scenes-" + Guid.NewGuid().ToString("N"));

    public ScratchAssets(params string[] scenes)
    {
        Directory.CreateDirectory(Path.Combine(Folder, "Scenes"));
        Directory.CreateDirectory(Path.Combine(Folder, "Resources"));
        File.WriteAllText(Path.Combine(Folder, "build.json"),
            "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => "\"" + s + "\"")) + "] }");
    }

    public string Folder => Path.Combine(_root, "Assets");

    public ScratchAssets Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Folder, "Scenes", name + ".json"), json);
        return this;
    }

    public ScratchAssets Resource(string fileName, string text)
    {
        File.WriteAllText(Path.Combine(Folder, "Resources", fileName), text);
        return this;
    }

    public ScratchAssets Build(string json)
    {
        File.WriteAllText(Path.Combine(Folder, "build.json"), json);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
