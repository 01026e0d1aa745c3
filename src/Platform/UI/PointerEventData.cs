using System.Numerics;

namespace Platform.UI;

/// <summary>
/// What one pointer (a finger, or the mouse as pointer 0) is doing over the UI, handed to the event handlers.
/// The event system keeps one per pointer and reuses it; handlers must not keep it past the call.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The finger id of the pointer; the mouse is 0.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Position this frame, in screen pixels (Y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Scroll-wheel movement this frame (Y up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object whose graphic is under the pointer, or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that took the press (the handler of down or click events), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>Whether the pointer is held down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether a drag has begun since the press.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Whether a release over the pressed object still counts as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The latest raycast hit of the pointer.</summary>
    public UiRaycastHit CurrentRaycast { get; internal set; }

    /// <summary>Whether a handler has marked the event used.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event used.</summary>
    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;

    internal void Clear()
    {
        Position = Delta = PressPosition = ScrollDelta = default;
        Hovered = PointerPress = PointerDrag = null;
        IsPressed = Dragging = EligibleForClick = false;
        CurrentRaycast = default;
        Used = false;
    }
}
