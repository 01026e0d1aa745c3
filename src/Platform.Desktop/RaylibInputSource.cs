/*
 * Copies the state of the keyboard, mouse buttons, pointer and wheel from Raylib into an
 * InputState on each Poll. Keys go through a static table that pairs engine keys with device keys,
 * built once by BuildKeyTable and also searched by DeviceKey. Raylib refreshes its input once per
 * frame, so Poll belongs once in each frame; a second call would add the same wheel movement
 * again.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Feeds the window's keyboard and mouse into the engine's input, the pointer measured from the bottom left.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Device)[] Keys = BuildKeyTable();

    /// <summary>
    /// The position in this array is the button number given to the engine (0 left, 1 right, 2
    /// middle), so reordering it would remap the buttons.
    /// </summary>
    private static readonly MouseButton[] Buttons =
        [MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra];

    public void Poll(InputState input)
    {
        foreach (var (key, device) in Keys)
        {
            var down = Raylib.IsKeyDown(device);
            if (!down && Raylib.IsKeyPressed(device))
            {
                // Pressed and released since the last poll: report both, so the tap is not lost.
                input.SetKey(key, true);
            }
            // Sent on every poll, for held and idle keys too, not only when the state changes.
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

        // Window coordinates run down from the top left in screen units; the engine's run up from the bottom left in pixels.
        var screenWidth = Math.Max(Raylib.GetScreenWidth(), 1);
        // At least 1, so a window reporting zero size does not cause a division by zero.
        var screenHeight = Math.Max(Raylib.GetScreenHeight(), 1);
        var scaleX = Raylib.GetRenderWidth() / (float)screenWidth;
        var scaleY = Raylib.GetRenderHeight() / (float)screenHeight;
        var mouse = Raylib.GetMousePosition();
        // Y is flipped in screen units before scaling, because the height is in those units too.
        // In an 800 by 600 window rendered at 1600 by 1200, (100, 150) becomes (200, (600 - 150) *
        // 2) = (200, 900).
        input.SetMousePosition(new Vector2(mouse.X * scaleX, (screenHeight - mouse.Y) * scaleY));

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.AddScroll(wheel);
        }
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
