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

    /// <summary>
    /// The objects of the smallest level the level check passes, as JSON: a squad of three at z 0, road from z -8 to
    /// 56, the end point at z 30 and the level base; <paramref name="more"/> objects follow them, from $.objects[4].
    /// </summary>
    public static string TinyLevel(string more = "") =>
        """
        { "template": "Track/Squad", "name": "Squad", "children": [
          { "template": "Track/Character", "pos": [-0.5, 0, -0.4] }, { "template": "Track/Character", "pos": [0.5, 0, -0.4] },
          { "template": "Track/Character", "pos": [0, 0, -1.2] } ] },
        { "name": "Road", "children": [
          { "template": "Track/Road", "pos": [0, 0, 0] }, { "template": "Track/Road", "pos": [0, 0, 16] },
          { "template": "Track/Road", "pos": [0, 0, 32] }, { "template": "Track/Road", "pos": [0, 0, 48] } ] },
        { "template": "Track/End Point", "name": "End Point", "pos": [0, 0, 30] },
        { "template": "Track/Level Base", "name": "Level Base" }
        """ + (more.Length > 0 ? ", " + more : "");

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
