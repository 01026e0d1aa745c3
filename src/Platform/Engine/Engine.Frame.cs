namespace Platform;

public sealed partial class Engine
{
    // Beyond this many fixed steps in one frame the rest of the time is dropped, so a long stall does not snowball.
    private const int MaxFixedStepsPerFrame = 16;

    private readonly HandlerList<Action> _frameBegan = new();
    private readonly HandlerList<Action<float>> _fixedStep = new();
    private readonly HandlerList<Action> _lateFrame = new();
    private readonly HandlerList<Action> _rendering = new();
    private readonly HandlerList<Action> _frameEnded = new();
    private readonly HandlerList<Action<bool>> _paused = new();
    private readonly HandlerList<Action<bool>> _focusChanged = new();
    private readonly HandlerList<Action> _quitting = new();

    /// <summary>Raised after the clocks advance, input is sampled and scene loading has taken its step.</summary>
    public event Action? FrameBegan { add => _frameBegan.Add(value); remove => _frameBegan.Remove(value); }

    /// <summary>Raised once per fixed step with the step's length, before the physics step.</summary>
    public event Action<float>? FixedStep { add => _fixedStep.Add(value); remove => _fixedStep.Remove(value); }

    /// <summary>Raised after the late per-frame hooks, the camera brain and the mixer.</summary>
    public event Action? LateFrame { add => _lateFrame.Add(value); remove => _lateFrame.Remove(value); }

    /// <summary>Raised once the render list is built; a drawing host draws here.</summary>
    public event Action? Rendering { add => _rendering.Add(value); remove => _rendering.Remove(value); }

    /// <summary>Raised last in a frame, after deferred destroys and the preference flush.</summary>
    public event Action? FrameEnded { add => _frameEnded.Add(value); remove => _frameEnded.Remove(value); }

    /// <summary>Raised when the application is paused (true) or resumed (false), after the components' hooks.</summary>
    public event Action<bool>? Paused { add => _paused.Add(value); remove => _paused.Remove(value); }

    /// <summary>Raised when the application gains (true) or loses (false) the focus, after the components' hooks.</summary>
    public event Action<bool>? FocusChanged { add => _focusChanged.Add(value); remove => _focusChanged.Remove(value); }

    /// <summary>Raised when the application quits, after the components' quit hooks.</summary>
    public event Action? Quitting { add => _quitting.Add(value); remove => _quitting.Remove(value); }

    /// <summary>Set by a drawing host that runs the GUI pass itself, inside its drawing.</summary>
    public bool SuppressGuiPass { get; set; }

    /// <summary>The input recording or playback following the frames, if any.</summary>
    internal IFrameWatcher? FrameWatcher { get; set; }

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/>. At each step the engine's own services run first, then the
    /// step's event for outside listeners; a failing service, hook or handler is logged and the frame goes on.
    /// </summary>
    public void Frame(double realSeconds)
    {
        if (_current != this)
        {
            MakeCurrent();
        }
        FrameWatcher?.FrameStarting(realSeconds);

        // 1. Clocks, input, one step of scene loading, the web requests' news; the notices, UI controls and joysticks
        // read the input.
        Time.Advance(realSeconds);
        DebugLines.Clear();
        SampleInput();
        AdvanceSceneWork();
        PollWeb();
        SampleNotices();
        ProcessUiInput();
        SampleControls();
        Raise(_frameBegan);

        // 2. As many fixed steps as fit the scaled time: listeners, then physics.
        RunFixedSteps();

        // 3. First-frame hooks of components that woke since.
        RunPendingStarts();

        // 4. Per-frame hooks, in the order components started.
        RunHooks<UpdateHook, int>(_live, HookMask.Update, 0);

        // 5. Routines whose waits have ended.
        Routines.Resume(endOfFrame: false);

        // 6. Animation, then late per-frame hooks.
        AdvanceAnimation();
        RunHooks<LateUpdateHook, int>(_live, HookMask.LateUpdate, 0);

        // 7. Tweens, navigation agents, the camera brain, then the mixer.
        AdvanceTweens();
        StepNavigation();
        UpdateCameraBrain();
        MixFrame();
        Raise(_lateFrame);

        // 8. Render list (when anything reads it), UI and GUI lists, drawing by the host, GUI pass.
        BeginRenderList();
        BuildUiDrawList();
        BeginGui();
        Raise(_rendering);
        if (!SuppressGuiPass)
        {
            RunGuiHooks();
        }

        // 9. End-of-frame routines, deferred destroys, preference flush.
        Routines.Resume(endOfFrame: true);
        FlushDestroys();
        CompactLive();
        FlushPreferences();
        Raise(_frameEnded);
        FrameWatcher?.FrameEnded();
    }

    /// <summary>Calls every live component's GUI hook, then draws the notices over what they drew.</summary>
    public void RunGuiHooks()
    {
        RunHooks<GuiHook, int>(_live, HookMask.Gui, 0);
        DrawNotices();
        Widgets.EndPass();
    }

    /// <summary>Tells every component, the preference store (which writes itself on pause) and the listeners that the application paused or resumed.</summary>
    public void RaisePause(bool paused)
    {
        FrameWatcher?.Pause(paused);
        RunHooks<PauseHook, bool>(AllComponents(), HookMask.ApplicationPause, paused);
        if (paused)
        {
            FlushPreferences();
        }
        Raise(_paused, paused);
    }

    /// <summary>Tells every component, the preference store (which writes itself on focus loss) and the listeners that the focus changed.</summary>
    public void RaiseFocus(bool focused)
    {
        FrameWatcher?.Focus(focused);
        RunHooks<FocusHook, bool>(AllComponents(), HookMask.ApplicationFocus, focused);
        if (!focused)
        {
            FlushPreferences();
        }
        Raise(_focusChanged, focused);
    }

    /// <summary>Tells every component, the preference store (which writes itself) and the listeners that the application quits.</summary>
    public void RaiseQuit()
    {
        RunHooks<QuitHook, int>(AllComponents(), HookMask.ApplicationQuit, 0);
        FlushPreferences();
        Raise(_quitting);
    }

    /// <summary>Physics step: steps the physics world by one fixed step.</summary>
    partial void StepPhysics(float step);

    /// <summary>Animation step: advances every animator and clip player by the frame's time.</summary>
    partial void AdvanceAnimation();

    /// <summary>Camera step: the camera brain places the drawing camera from the live virtual cameras.</summary>
    partial void UpdateCameraBrain();

    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.DeltaTime;
        var step = Time.FixedDeltaTime;
        var steps = 0;
        while (step > 0 && _fixedAccumulator >= step - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
            Raise(_fixedStep, step);
            StepPhysics(step);
        }
        if (steps == MaxFixedStepsPerFrame)
        {
            _fixedAccumulator = 0;
        }
    }

    /// <summary>One component hook; a struct, so the hook runner is compiled for each hook with a direct call.</summary>
    private interface IHook<in TArg>
    {
        void Call(Component component, TArg arg);
    }

    private readonly struct UpdateHook : IHook<int>
    {
        public void Call(Component component, int arg) => component.CallUpdate();
    }

    private readonly struct LateUpdateHook : IHook<int>
    {
        public void Call(Component component, int arg) => component.CallLateUpdate();
    }

    private readonly struct GuiHook : IHook<int>
    {
        public void Call(Component component, int arg) => component.CallGui();
    }

    private readonly struct PauseHook : IHook<bool>
    {
        public void Call(Component component, bool arg) => component.CallApplicationPause(arg);
    }

    private readonly struct FocusHook : IHook<bool>
    {
        public void Call(Component component, bool arg) => component.CallApplicationFocus(arg);
    }

    private readonly struct QuitHook : IHook<int>
    {
        public void Call(Component component, int arg) => component.CallApplicationQuit();
    }

    /// <summary>
    /// Calls one hook on each component of <paramref name="components"/> that overrides it and is enabled, with
    /// <paramref name="arg"/>; a hook that throws is logged and the rest still run. Components that join the list
    /// meanwhile wait for the next pass; those that leave it (their slot emptied) are skipped.
    /// </summary>
    private void RunHooks<THook, TArg>(List<Component?> components, HookMask hook, TArg arg) where THook : struct, IHook<TArg>
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c == null || (c.Hooks & hook) == 0 || !c.EnableHooked)
            {
                continue;
            }
            try
            {
                default(THook).Call(c, arg);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Every component of the loaded scenes in hierarchy order, for the rare application events.</summary>
    private List<Component?> AllComponents()
    {
        var all = new List<Component>();
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(all);
            }
        }
        // Only the annotation differs: RunHooks also walks the live list, whose removed slots are null.
        return all!;
    }

    // Small enough to inline, so an event nobody listens to costs a load and a test.
    private void Raise(HandlerList<Action> handlers)
    {
        if (!handlers.IsEmpty)
        {
            handlers.Raise(0, static (h, _) => h(), Log);
        }
    }

    private void Raise<T>(HandlerList<Action<T>> handlers, T arg)
    {
        if (!handlers.IsEmpty)
        {
            handlers.Raise(arg, static (h, a) => h(a), Log);
        }
    }
}
