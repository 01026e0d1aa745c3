
namespace TestKit;

/// <summary>A headless host with a captured log and a journal for hook recorders.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float step = 1f / 60f)
    {
        Host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, Seed = 7 }, step);
        LogSink = new CapturingLogSink(Host.Engine.Log);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public CapturingLogSink LogSink { get; }

    public List<string> Journal { get; } = new();

    /// <summary>A new object with a recorder attached; its hooks are journaled from the creation hook on.</summary>
    public HookRecorder Recorder(string name, Transform? parent = null, bool active = true)
    {
        var obj = new SceneObject(name, Engine);
        obj.SetActive(false);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, false);
        }
        var r = obj.AddComponent<HookRecorder>();
        r.Journal = Journal;
        if (active)
        {
            obj.SetActive(true);
        }
        return r;
    }

    public void Dispose()
    {
        LogSink.Dispose();
        Host.Dispose();
    }
}
