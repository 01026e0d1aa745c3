namespace Platform.UI;

/// <summary>
/// The engine's UI: the live canvases and event systems, the layout pass that places every element each frame,
/// pointer raycasts against the placed graphics, and the draw list the host draws. Each frame it lays out and
/// feeds the input to the current event system once, after the input is sampled, and lays out again and builds
/// the draw list when the frame is drawn.
/// </summary>
public sealed partial class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<EventSystem> _eventSystems = new();

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>Counts layout passes; an element whose pass number is this one was placed by the latest pass.</summary>
    public int LayoutPass { get; private set; }

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The event system that routes pointer input to controls: the earliest enabled one still enabled; null when none is.</summary>
    public EventSystem? CurrentEventSystem => _eventSystems.Count > 0 ? _eventSystems[0] : null;

    /// <summary>What the UI draws this frame, built when the frame is drawn.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>The part of the screen free of notches and rounded corners, in pixels (Y up): the screen's safe area.</summary>
    public Rect SafeArea => _engine.Screen.SafeArea;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(EventSystem system)
    {
        if (!_eventSystems.Contains(system))
        {
            _eventSystems.Add(system);
        }
    }

    internal void Unregister(EventSystem system) => _eventSystems.Remove(system);

    /// <summary>Lays out every canvas and gives the frame's pointer input to the current event system.</summary>
    internal void ProcessInput(bool pointerCaptured = false)
    {
        Layout();
        var system = CurrentEventSystem;
        // While the GUI overlay holds the pointer, the controls beneath it hear nothing.
        if (system != null && system.IsActiveAndEnabled && !pointerCaptured)
        {
            system.Process(_engine.Input);
        }
    }

    /// <summary>Lays out every canvas again and fills the draw list.</summary>
    internal void BuildDrawList()
    {
        Layout();
        FillDrawList();
    }
}
