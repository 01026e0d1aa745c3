using Framework.Tests.Core;
using VelmoEngine;

namespace Framework.Tests.Scenes;

/// <summary>
/// A headless host over a scratch assets folder of small scenes ("FrontEnd", "Lvl 1".."Lvl 3", two additive ones,
/// "Slow Init" with a start-up object that runs five updates, and "Empty"), with scratch streaming-assets and data folders.
/// </summary>
internal sealed class SceneLoaderScope : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("squadrush-scenes-");

    public SceneLoaderScope()
    {
        StaticStateReset.ResetAll();
        var assets = AssetsFolder = Path.Combine(_root.FullName, "Assets");
        Directory.CreateDirectory(Path.Combine(assets, "Scenes"));
        Directory.CreateDirectory(Path.Combine(assets, "Resources"));
        string[] scenes = ["FrontEnd", "Lvl 1", "Lvl 2", "Lvl 3", "Add A", "Add B", "Slow Init", DefaultSceneLoader.EMPTY_SCENE_NAME];
        File.WriteAllText(Path.Combine(assets, "build.json"), "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => "\"" + s + "\"")) + "] }");
        foreach (var name in scenes)
        {
            var extra = name == "Slow Init"
                ? ", { \"name\": \"Init\", \"components\": [ { \"type\": \"StepInit\", \"UpdatesToFinish\": 5 } ] }"
                : "";
            File.WriteAllText(Path.Combine(assets, "Scenes", name + ".json"),
                "{ \"scene\": \"" + name + "\", \"objects\": [ { \"name\": \"" + name + " marker\" }" + extra + " ] }");
        }
        StreamingFolder = Path.Combine(_root.FullName, "StreamingAssets");
        DataFolder = Path.Combine(_root.FullName, "data");
        Directory.CreateDirectory(StreamingFolder);
        Host = new HeadlessHost(new EngineOptions
        {
            InMemoryPreferences = true,
            Seed = 5,
            AssetsFolder = assets,
            DataFolder = DataFolder,
            StreamingAssetsFolder = StreamingFolder,
        });
        Engine.Components.RegisterAssembly(typeof(Engine).Assembly);
        Engine.Components.RegisterAssembly(typeof(SceneLoader).Assembly);
        Engine.Components.Register<StepInit>();
        Log = new CapturingLogSink(Engine.Log);
        Engine.Scenes.SceneLoaded += (scene, _) => Loads.Add(scene.Name);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public CapturingLogSink Log { get; }

    public string AssetsFolder { get; }

    public string StreamingFolder { get; }

    public string DataFolder { get; }

    /// <summary>Every scene the engine loaded, in order.</summary>
    public List<string> Loads { get; } = new();

    /// <summary>Whether the marker object of a scene is in the world.</summary>
    public bool Has(string scene) => Engine.Find(scene + " marker") != null;

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        StaticStateReset.ResetAll();
        try
        {
            _root.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A file still open by a late reader; the temp folder is cleaned by the system.
        }
    }
}
