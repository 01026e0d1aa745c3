using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Reads the frame's pointers once per frame for its event system: every touch (the mouse's primary button is
/// touch 0), the mouse's hover and its scroll wheel. A click is a press and a release over the same topmost
/// handler with no drag between; a press that drags past the threshold goes to the nearest drag handler instead.
/// Touches come from <see cref="Input"/> when it is set, else from the engine's input.
/// </summary>
public class PointerInputModule : Component
{
    /// <summary>
    /// The three arrays run in parallel: slot i holds a pointer's state, its id and whether it is
    /// taken, and an id means nothing while its flag is false. The slot beyond MaxTouches leaves
    /// room for a hovering mouse, which keeps its slot between presses.
    /// </summary>
    private readonly PointerEventData[] _pointers = new PointerEventData[InputState.MaxTouches + 1];
    private readonly int[] _ids = new int[InputState.MaxTouches + 1];
    private readonly bool[] _inUse = new bool[InputState.MaxTouches + 1];

    /// <summary>A module with one reusable state per possible pointer.</summary>
    public PointerInputModule()
    {
        for (var i = 0; i < _pointers.Length; i++)
        {
            _pointers[i] = new PointerEventData();
        }
    }

    /// <summary>The source of the touches the module reads each frame; the engine's input when unset.</summary>
    public UiInput? Input { get; set; }

    /// <summary>Whether a pointer (any when <paramref name="pointerId"/> is negative) was over a UI graphic that takes the pointer this frame.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        for (var i = 0; i < _pointers.Length; i++)
        {
            if (_inUse[i] && (pointerId < 0 || _ids[i] == pointerId) && _pointers[i].Hovered != null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The state of pointer <paramref name="pointerId"/>, or null when it is not being tracked.</summary>
    public PointerEventData? GetPointer(int pointerId)
    {
        for (var i = 0; i < _pointers.Length; i++)
        {
            if (_inUse[i] && _ids[i] == pointerId)
            {
                // This is the live, reused object: once a finger lifts, it is cleared and may
                // serve another pointer.
                return _pointers[i];
            }
        }
        return null;
    }

    internal void Process(EventSystem system, InputState input)
    {
        var ui = Engine!.UI;
        var mouseTouched = false;
        // Each touch is read once a frame: a source may change what it reports from one read to the next.
        var source = Input is { IsDestroyed: false } given ? given : null;
        var count = source?.TouchCount ?? input.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = source != null ? source.GetTouch(i) : input.Touches[i];
            mouseTouched |= touch.FingerId == InputState.MouseFingerId;
            ProcessTouch(system, ui, touch);
        }
        if (!mouseTouched)
        {
            ProcessHover(ui, input.MousePosition);
        }
        var scroll = input.MouseScrollDelta;
        if (scroll != Vector2.Zero)
        {
            var d = Pointer(InputState.MouseFingerId);
            if (d != null)
            {
                d.ResetUsed();
                d.ScrollDelta = scroll;
                UiEvents.ExecuteHierarchy(Hit(ui, input.MousePosition, d), d, UiEvents.Scroll);
                d.ScrollDelta = Vector2.Zero;
            }
        }
    }

    /// <summary>Lets go of every pointer: presses end without a click, drags end, hovered elements are left.</summary>
    internal void CancelAll()
    {
        for (var i = 0; i < _pointers.Length; i++)
        {
            if (!_inUse[i])
            {
                continue;
            }
            var d = _pointers[i];
            // Handlers run before Clear so that they still see the pointer's position and press
            // data. A second CancelAll finds no slot in use and sends nothing.
            Release(d, null, click: false);
            SetHovered(d, null);
            d.Clear();
            _inUse[i] = false;
        }
    }

    protected override void OnDisable()
    {
        CancelAll();
        base.OnDisable();
    }

    private void ProcessTouch(EventSystem system, UiSystem ui, Touch touch)
    {
        var d = Pointer(touch.FingerId);
        if (d == null)
        {
            return;
        }
        d.ResetUsed();
        var position = touch.Position;
        // At Began the stored position is blank or left from hovering, so the difference would not
        // be a movement of this touch.
        d.Delta = touch.Phase == TouchPhase.Began ? Vector2.Zero : position - d.Position;
        d.Position = position;
        var hit = Hit(ui, position, d);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                SetHovered(d, hit);
                d.PressPosition = position;
                d.IsPressed = true;
                d.Dragging = false;
                d.EligibleForClick = true;
                // The object that handles the down event owns the press; only if none does is the
                // nearest click handler taken. Release compares against this object, so a down
                // handler without a click handler gets no click.
                d.PointerPress = UiEvents.ExecuteHierarchy(hit, d, UiEvents.Down) ?? UiEvents.FindHandler<IPointerClickHandler>(hit);
                d.PointerDrag = UiEvents.FindHandler<IDragHandler>(hit);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                SetHovered(d, hit);
                if (d.IsPressed)
                {
                    ProcessDrag(system, d);
                }
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (d.IsPressed)
                {
                    // The last movement is applied before the release. With a threshold of 10, a
                    // press at (100, 100) released at (106, 108) has moved exactly 10, so it
                    // begins a drag here even if no earlier frame did.
                    ProcessDrag(system, d);
                }
                Release(d, hit, click: touch.Phase == TouchPhase.Ended);
                if (touch.FingerId == InputState.MouseFingerId)
                {
                    // The mouse stays where it is and goes on hovering.
                    SetHovered(d, hit);
                }
                else
                {
                    SetHovered(d, null);
                    Free(touch.FingerId);
                }
                break;
        }
    }

    private void ProcessHover(UiSystem ui, Vector2 position)
    {
        var d = Pointer(InputState.MouseFingerId);
        if (d == null)
        {
            return;
        }
        d.ResetUsed();
        d.Delta = position - d.Position;
        d.Position = position;
        SetHovered(d, Hit(ui, position, d));
    }

    /// <summary>
    /// Begins a drag once the distance from the press point, not the path travelled, reaches the
    /// threshold. Drag can follow BeginDrag in the same call; without a drag handler nothing
    /// happens and the press stays a possible click.
    /// </summary>
    private static void ProcessDrag(EventSystem system, PointerEventData d)
    {
        if (d.PointerDrag == null)
        {
            return;
        }
        if (!d.Dragging && Vector2.Distance(d.Position, d.PressPosition) >= system.DragThreshold)
        {
            d.Dragging = true;
            UiEvents.Execute(d.PointerDrag, d, UiEvents.BeginDrag);
            if (d.PointerPress != d.PointerDrag)
            {
                // A drag takes the press away from the control under it: no click will follow.
                UiEvents.Execute(d.PointerPress, d, UiEvents.Up);
                d.PointerPress = null;
                d.EligibleForClick = false;
            }
        }
        if (d.Dragging && d.Delta != Vector2.Zero)
        {
            UiEvents.Execute(d.PointerDrag, d, UiEvents.Drag);
        }
    }

    /// <summary>
    /// Sends Up, then Click if earned, then EndDrag, and only then resets the press state, so
    /// handlers can still read it. The click handler is looked up again from the object now under
    /// the pointer, so sliding off a button before letting go gives no click.
    /// </summary>
    private static void Release(PointerEventData d, SceneObject? hit, bool click)
    {
        var press = d.PointerPress;
        UiEvents.Execute(press, d, UiEvents.Up);
        if (click && press != null && d.EligibleForClick && UiEvents.FindHandler<IPointerClickHandler>(hit) == press)
        {
            UiEvents.Execute(press, d, UiEvents.Click);
        }
        if (d.Dragging)
        {
            UiEvents.Execute(d.PointerDrag, d, UiEvents.EndDrag);
        }
        d.PointerPress = null;
        d.PointerDrag = null;
        d.IsPressed = false;
        d.Dragging = false;
        d.EligibleForClick = false;
    }

    /// <summary>Moves the pointer's hover to <paramref name="target"/>: leaves the old object's branch and enters the new one's, up to their common parent.</summary>
    private static void SetHovered(PointerEventData d, SceneObject? target)
    {
        var old = d.Hovered;
        if (old == target)
        {
            return;
        }
        // Finds the nearest object on the target's branch that also holds the old one. Moving
        // between two children of one panel sends Exit to the first and Enter to the second, and
        // the panel gets neither. With no old or new object it stays null and the walks run to the
        // root.
        Transform? common = null;
        if (old != null && target != null)
        {
            for (var t = target.Transform; t != null; t = t.Parent)
            {
                if (old.Transform.IsChildOf(t))
                {
                    common = t;
                    break;
                }
            }
        }
        for (var t = old?.Transform; t != null && t != common; t = t.Parent)
        {
            UiEvents.Execute(t.SceneObject, d, UiEvents.Exit);
        }
        // Set between the two walks: Exit handlers still see the old object in Hovered, Enter
        // handlers the new one.
        d.Hovered = target;
        for (var t = target?.Transform; t != null && t != common; t = t.Parent)
        {
            UiEvents.Execute(t.SceneObject, d, UiEvents.Enter);
        }
    }

    private static SceneObject? Hit(UiSystem ui, Vector2 position, PointerEventData d)
    {
        if (ui.Raycast(position, out var hit))
        {
            d.CurrentRaycast = hit;
            return hit.SceneObject;
        }
        d.CurrentRaycast = default;
        return null;
    }

    /// <summary>
    /// Returns the slot already tracking this id, or claims the first free one, blanked. The whole
    /// array is searched before claiming, since the id may sit behind a freed slot. Null means all
    /// slots are taken, and callers then drop the input.
    /// </summary>
    private PointerEventData? Pointer(int id)
    {
        var free = -1;
        for (var i = 0; i < _pointers.Length; i++)
        {
            if (_inUse[i])
            {
                if (_ids[i] == id)
                {
                    return _pointers[i];
                }
            }
            else if (free < 0)
            {
                free = i;
            }
        }
        if (free < 0)
        {
            return null;
        }
        _inUse[free] = true;
        _ids[free] = id;
        var d = _pointers[free];
        d.Clear();
        d.PointerId = id;
        return d;
    }

    /// <summary>
    /// Called for lifted or cancelled fingers but not for the mouse, after their exit events have
    /// been sent.
    /// </summary>
    private void Free(int id)
    {
        for (var i = 0; i < _pointers.Length; i++)
        {
            if (_inUse[i] && _ids[i] == id)
            {
                _pointers[i].Clear();
                _inUse[i] = false;
                return;
            }
        }
    }
}
