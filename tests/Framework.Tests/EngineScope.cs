using VelmoEngine;

namespace Framework.Tests;

/// <summary>Tests that touch the framework's static state (singletons, facades) run one at a time in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Framework static state";
}

/// <summary>A headless host with a capturing log and a mixer for the sound facade, and the framework's static state cleared before and after.</summary>
public sealed class EngineScope : IDisposable
{
    public EngineScope(float step = 1f / 60f)
    {
        StaticStateReset.ResetAll();
        Host = new HeadlessHost(step: step);
        Host.Engine.InstallMixer(Audio.FacadeMixer.Create());
        Log = new CapturingLogSink(Host.Engine.Log);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public CapturingLogSink Log { get; }

    /// <summary>Creates an inactive object so that components can be set up before they wake.</summary>
    public SceneObject CreateInactive(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, Engine);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform);
        }
        obj.SetActive(false);
        return obj;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        StaticStateReset.ResetAll();
    }
}
