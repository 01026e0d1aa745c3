using Raylib_cs;
using GamepadAxis = Platform.Input.GamepadAxis;
using GamepadButton = Platform.Input.GamepadButton;

namespace Platform.Desktop;

/// <summary>
/// Reads the first gamepad the drawing library reports into the engine's input once a frame: its buttons by place
/// and its axes with the sticks' Y turned up and the triggers from 0 (at rest) to 1. A gamepad that goes away lets go
/// of everything it held.
/// </summary>
internal sealed class GamepadReader
{
    // Highest gamepad slot the library looks at.
    private const int Slots = 4;

    private static readonly (GamepadButton Engine, Raylib_cs.GamepadButton Device)[] Buttons =
    [
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.FaceUp, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.FaceRight, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.FaceDown, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.FaceLeft, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    ];

    private readonly IDevice _device;

    /// <summary>A reader of the drawing library's gamepads.</summary>
    public GamepadReader()
        : this(new LibraryDevice())
    {
    }

    /// <summary>A reader of <paramref name="device"/> (tests give a stand-in).</summary>
    internal GamepadReader(IDevice device) => _device = device;

    /// <summary>The slot read last frame, or -1 when no gamepad was there.</summary>
    public int Slot { get; private set; } = -1;

    /// <summary>What the reader asks of the device.</summary>
    internal interface IDevice
    {
        bool IsAvailable(int slot);

        bool IsDown(int slot, Raylib_cs.GamepadButton button);

        float Axis(int slot, Raylib_cs.GamepadAxis axis);
    }

    /// <summary>Reports the first available gamepad's state to <paramref name="input"/>.</summary>
    public void Poll(InputState input)
    {
        var slot = -1;
        for (var i = 0; i < Slots; i++)
        {
            if (_device.IsAvailable(i))
            {
                slot = i;
                break;
            }
        }
        if (slot != Slot)
        {
            // Another pad (or none) from here on: what the old one held is let go.
            input.SetGamepadConnected(false);
            Slot = slot;
        }
        if (slot < 0)
        {
            return;
        }
        input.SetGamepadConnected(true);
        foreach (var (engine, device) in Buttons)
        {
            input.SetGamepadButton(engine, _device.IsDown(slot, device));
        }
        input.SetGamepadAxis(GamepadAxis.LeftX, Finite(_device.Axis(slot, Raylib_cs.GamepadAxis.LeftX)));
        input.SetGamepadAxis(GamepadAxis.LeftY, -Finite(_device.Axis(slot, Raylib_cs.GamepadAxis.LeftY)));
        input.SetGamepadAxis(GamepadAxis.RightX, Finite(_device.Axis(slot, Raylib_cs.GamepadAxis.RightX)));
        input.SetGamepadAxis(GamepadAxis.RightY, -Finite(_device.Axis(slot, Raylib_cs.GamepadAxis.RightY)));
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, Trigger(_device.Axis(slot, Raylib_cs.GamepadAxis.LeftTrigger)));
        input.SetGamepadAxis(GamepadAxis.RightTrigger, Trigger(_device.Axis(slot, Raylib_cs.GamepadAxis.RightTrigger)));
    }

    // The library reports a trigger from -1 at rest to 1 fully pulled.
    private static float Trigger(float value) => (Finite(value) + 1f) * 0.5f;

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    private sealed class LibraryDevice : IDevice
    {
        public bool IsAvailable(int slot) => Raylib.IsGamepadAvailable(slot);

        public bool IsDown(int slot, Raylib_cs.GamepadButton button) => Raylib.IsGamepadButtonDown(slot, button);

        public float Axis(int slot, Raylib_cs.GamepadAxis axis) => Raylib.GetGamepadAxisMovement(slot, axis);
    }
}
