namespace Platform.UI;

/// <summary>
/// Routes pointer input to the UI's controls through its input module. The earliest enabled event system is the
/// current one; while it is disabled no UI control gets input (presses in progress are let go without a click).
/// </summary>
public sealed class EventSystem : Component
{
    private float _dragThreshold = 10f;
    private PointerInputModule? _module;

    /// <summary>The current event system of the running engine, or null.</summary>
    public static EventSystem? Current => Engine.Current?.UI.CurrentEventSystem;

    /// <summary>How far (in pixels) a pressed pointer moves before it drags instead of clicking.</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A drag threshold is a finite number of pixels, 0 or more.");
    }

    /// <summary>The input module on this object, which reads the pointers.</summary>
    public PointerInputModule Module => _module ??= GetComponent<PointerInputModule>() ?? SceneObject.AddComponent<PointerInputModule>();

    /// <summary>Whether a pointer (any when <paramref name="pointerId"/> is negative) is over a UI graphic that takes the pointer.</summary>
    public bool IsPointerOverUI(int pointerId = -1) => Module.IsPointerOverUI(pointerId);

    internal void Process(InputState input) => Module.Process(this, input);

    protected override void OnCreate()
    {
        base.OnCreate();
        _ = Module;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine?.UI.Register(this);
    }

    protected override void OnDisable()
    {
        Engine?.UI.Unregister(this);
        _module?.CancelAll();
        base.OnDisable();
    }
}
