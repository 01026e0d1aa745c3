
/*
 * Records the order of component hooks in a journal that several recorders can share, and lets a
 * test run its own code inside some of them through the action properties.
 */
namespace TestKit;

/// <summary>A component that writes each hook it receives, as "name:hook", to a shared journal.</summary>
public class HookRecorder : Component
{
    public List<string>? Journal { get; set; }

    public Action<HookRecorder>? OnCreateAction { get; set; }
    public Action<HookRecorder>? OnUpdateAction { get; set; }
    public Action<HookRecorder>? OnStartAction { get; set; }
    public Action<HookRecorder>? OnDestroyAction { get; set; }

    /// <summary>
    /// Without a journal nothing is recorded, but the actions still run. The name is read at each
    /// hook, so a rename shows in later entries.
    /// </summary>
    private void Note(string hook) => Journal?.Add(SceneObject.Name + ":" + hook);

    /// <summary>
    /// The note comes before the action, so entries the action causes follow this one.
    /// </summary>
    protected override void OnCreate() { Note("create"); OnCreateAction?.Invoke(this); }
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() { Note("start"); OnStartAction?.Invoke(this); }
    protected override void OnUpdate() { Note("update"); OnUpdateAction?.Invoke(this); }
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() { Note("destroy"); OnDestroyAction?.Invoke(this); }
    protected override void OnApplicationPause(bool paused) => Note(paused ? "pause" : "resume");
    protected override void OnApplicationFocus(bool focused) => Note(focused ? "focus" : "blur");
    protected override void OnApplicationQuit() => Note("quit");
}
