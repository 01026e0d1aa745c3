/*
 * Records the order in which the engine calls a component's hooks, and lets a test run its own
 * code inside some of them. Each override writes its entry through Note first and only then calls
 * the matching action, so whatever the action triggers lands later in the journal.
 */
using Platform;

namespace Platform.Tests.Kit;

/// <summary>A component that writes each hook it receives, as "name:hook", to a shared journal.</summary>
public class HookRecorder : Component
{
    /// <summary>
    /// Several recorders can share one list, which then shows their relative order. While it is
    /// null nothing is written, but the actions still run.
    /// </summary>
    public List<string>? Journal;

    public Action<HookRecorder>? OnCreateAction;
    public Action<HookRecorder>? OnUpdateAction;
    public Action<HookRecorder>? OnStartAction;
    public Action<HookRecorder>? OnDestroyAction;

    private void Note(string hook) => Journal?.Add(SceneObject.Name + ":" + hook);

    protected internal override void OnCreate() { Note("create"); OnCreateAction?.Invoke(this); }
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() { Note("start"); OnStartAction?.Invoke(this); }
    protected internal override void OnUpdate() { Note("update"); OnUpdateAction?.Invoke(this); }
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() { Note("destroy"); OnDestroyAction?.Invoke(this); }
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "pause" : "resume");
    protected internal override void OnApplicationFocus(bool focused) => Note(focused ? "focus" : "blur");
    protected internal override void OnApplicationQuit() => Note("quit");
}
