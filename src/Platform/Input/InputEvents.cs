using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Key and mouse-button changes and pointer moves in the order a device reported them, handed to the input a frame
/// at a time. A frame takes the events in order up to the second change of any one key or button, so a press and a
/// release that arrive between the same two frames reach the input on two frames, the press where the pointer was
/// then: nothing is lost and nothing is reordered. Moves in a row are kept as one. It holds a fixed number of events
/// and allocates nothing once made.
/// </summary>
public sealed class InputEvents
{
    private static readonly int KeyCount = (int)Enum.GetValues<Key>().Max() + 1;

    private readonly Event[] _events;
    private readonly bool[] _keyChanged = new bool[KeyCount];
    private readonly bool[] _buttonChanged = new bool[InputState.MouseButtonCount];
    private int _head;
    private int _count;

    /// <summary>A queue of at most <paramref name="capacity"/> events.</summary>
    public InputEvents(int capacity = 256)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        _events = new Event[capacity];
    }

    /// <summary>Events waiting for a frame.</summary>
    public int Count => _count;

    /// <summary>Events dropped because the queue was full (a frame that never came).</summary>
    public int Dropped { get; private set; }

    /// <summary>Reports a key going down or up.</summary>
    public void KeyChanged(Key key, bool down)
    {
        if (key != Key.None && (int)key < KeyCount)
        {
            Add(new Event { Kind = EventKind.Key, Code = (int)key, Down = down });
        }
    }

    /// <summary>Reports a mouse button going down or up with the pointer at <paramref name="position"/> (pixels from the bottom left).</summary>
    public void ButtonChanged(int button, bool down, Vector2 position)
    {
        if ((uint)button < InputState.MouseButtonCount)
        {
            Add(new Event { Kind = EventKind.Button, Code = button, Down = down, Position = position });
        }
    }

    /// <summary>Reports the pointer at <paramref name="position"/> (pixels from the bottom left).</summary>
    public void PointerMoved(Vector2 position)
    {
        if (_count > 0)
        {
            ref var last = ref _events[(_head + _count - 1) % _events.Length];
            if (last.Kind == EventKind.Move)
            {
                last.Position = position;
                return;
            }
        }
        Add(new Event { Kind = EventKind.Move, Position = position });
    }

    /// <summary>Forgets every waiting event (the window lost its input).</summary>
    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    /// <summary>
    /// Reports to <paramref name="input"/> the waiting events one frame may show, in order, and keeps the rest for
    /// the next frame; false when it stopped early.
    /// </summary>
    public bool Drain(InputState input)
    {
        Array.Clear(_keyChanged);
        Array.Clear(_buttonChanged);
        while (_count > 0)
        {
            ref var e = ref _events[_head];
            switch (e.Kind)
            {
                case EventKind.Key:
                    if (_keyChanged[e.Code])
                    {
                        return false;
                    }
                    _keyChanged[e.Code] = true;
                    input.SetKey((Key)e.Code, e.Down);
                    break;
                case EventKind.Button:
                    if (_buttonChanged[e.Code])
                    {
                        return false;
                    }
                    _buttonChanged[e.Code] = true;
                    input.SetMousePosition(e.Position);
                    input.SetMouseButton(e.Code, e.Down);
                    break;
                default:
                    if (AnyButtonChanged())
                    {
                        // A press and a move after it this frame: the press is seen where it happened.
                        return false;
                    }
                    input.SetMousePosition(e.Position);
                    break;
            }
            _head = (_head + 1) % _events.Length;
            _count--;
        }
        return true;
    }

    private bool AnyButtonChanged()
    {
        foreach (var changed in _buttonChanged)
        {
            if (changed)
            {
                return true;
            }
        }
        return false;
    }

    private void Add(in Event e)
    {
        if (_count == _events.Length)
        {
            Dropped++;
            return;
        }
        _events[(_head + _count) % _events.Length] = e;
        _count++;
    }

    private enum EventKind : byte
    {
        Move,
        Key,
        Button,
    }

    private struct Event
    {
        public EventKind Kind;
        public bool Down;
        public int Code;
        public Vector2 Position;
    }
}
