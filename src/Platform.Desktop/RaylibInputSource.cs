using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Feeds the window's keyboard and mouse into the engine's input, the pointer measured from the bottom left. Keys,
/// buttons and pointer moves come from the window's events in the order they happened (<see cref="WindowInputEvents"/>),
/// so a press and release between two frames still reaches the input; where those events cannot be heard the state is
/// polled once a frame instead. The first gamepad the library reports is read once a frame (<see cref="GamepadReader"/>).
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Device)[] Keys = BuildKeyTable();

    /// <summary>
    /// The position in this array is the button number given to the engine (0 left, 1 right, 2
    /// middle), so reordering it would remap the buttons.
    /// </summary>
    private static readonly MouseButton[] Buttons =
        [MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra];

    private readonly InputEvents _events = new();
    private readonly GamepadReader _gamepad = new();

    /// <summary>Whether the window's events are heard in order (false: its state is polled).</summary>
    public static bool HearsEvents => WindowInputEvents.IsInstalled;

    /// <summary>Listens to the open window's events; gives why not when it cannot (the state is then polled).</summary>
    public bool Attach(out string? whyNot) => WindowInputEvents.TryInstall(_events, KeyOfDevice, out whyNot);

    /// <summary>Stops listening to the window, which is closing.</summary>
    public static void Detach() => WindowInputEvents.Uninstall();

    public void Poll(InputState input)
    {
        if (!HearsEvents)
        {
            PollState(input);
        }
        else if (_events.Drain(input))
        {
            // Nothing left waiting: the pointer is where the window says, which also covers a move made by the
            // program itself (no event reports it).
            input.SetMousePosition(PointerPixels());
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.AddScroll(wheel);
        }
        _gamepad.Poll(input);
    }

    private static void PollState(InputState input)
    {
        foreach (var (key, device) in Keys)
        {
            var down = Raylib.IsKeyDown(device);
            if (!down && Raylib.IsKeyPressed(device))
            {
                // Pressed and released since the last poll: report both, so the tap is not lost.
                input.SetKey(key, true);
            }
            input.SetKey(key, down);
        }

        for (var i = 0; i < Buttons.Length; i++)
        {
            var down = Raylib.IsMouseButtonDown(Buttons[i]);
            if (!down && Raylib.IsMouseButtonPressed(Buttons[i]))
            {
                input.SetMouseButton(i, true);
            }
            input.SetMouseButton(i, down);
        }

        input.SetMousePosition(PointerPixels());
    }

    /// <summary>The pointer in the engine's pixels from the bottom left.</summary>
    private static Vector2 PointerPixels()
    {
        var mouse = Raylib.GetMousePosition();
        return WindowInputEvents.ToPixels(mouse.X, mouse.Y);
    }

    /// <summary>The engine key of a device key code; <see cref="Key.None"/> for keys the engine does not read.</summary>
    internal static Key KeyOfDevice(int code)
    {
        foreach (var (k, device) in Keys)
        {
            if ((int)device == code)
            {
                return k;
            }
        }
        return Key.None;
    }

    /// <summary>Device key of each engine key.</summary>
    internal static KeyboardKey DeviceKey(Key key)
    {
        foreach (var (k, device) in Keys)
        {
            if (k == key)
            {
                return device;
            }
        }
        // A key missing from the table has no device key, and Poll does not report it either.
        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            // Adding an offset works only while the letters are consecutive and in the same order
            // in both enums; the digit and function key loops rely on the same.
            table.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            table.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }
        for (var i = 0; i < 12; i++)
        {
            table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        // These keys have no shared run of values to count through, and some names differ, such as
        // Quote and Apostrophe, so each pair is written out.
        table.AddRange(
        [
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.LeftArrow, KeyboardKey.Left),
            (Key.RightArrow, KeyboardKey.Right),
            (Key.UpArrow, KeyboardKey.Up),
            (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Insert, KeyboardKey.Insert),
            (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp),
            (Key.PageDown, KeyboardKey.PageDown),
            (Key.Minus, KeyboardKey.Minus),
            (Key.Equals, KeyboardKey.Equal),
            (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe),
            (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash),
            (Key.Backslash, KeyboardKey.Backslash),
            (Key.Grave, KeyboardKey.Grave),
        ]);
        return table.ToArray();
    }
}
