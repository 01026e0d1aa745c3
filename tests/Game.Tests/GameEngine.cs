using VelmoEngine;

namespace Game.Tests;

/// <summary>
/// A headless engine on the program's assets with the game's types and sounds installed and its log captured; the
/// framework's static state is reset around it.
/// </summary>
public sealed class GameEngine : IDisposable
{
    public GameEngine(int seed = 1, float step = 1f / 60f)
    {
        StaticStateReset.ResetAll();
        Host = new HeadlessHost(new EngineOptions
        {
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"),
            InMemoryPreferences = true,
            Seed = seed,
        }, step);
        Log = new CapturingLogSink(Host.Engine.Log);
        GameTypes.Register(Host.Engine);
        GameAudio.Install(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public CapturingLogSink Log { get; }

    /// <summary>Makes a scene of that name and those objects (JSON) loadable, from a bundle in memory; its file is "scenes/name.json" there.</summary>
    public void AddScene(string name, string objects, int? level = null)
    {
        var json = "{ \"scene\": \"" + name + "\", " + (level is { } n ? "\"level\": " + n + ", " : "") + "\"objects\": [ " + objects + " ] }";
        var bytes = new SceneBundleWriter().AddScene(name, System.Text.Encoding.UTF8.GetBytes(json)).ToBytes();
        Engine.Scenes.AddBundle(SceneBundle.Read(bytes, name, components: Engine.Components));
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        StaticStateReset.ResetAll();
    }
}
