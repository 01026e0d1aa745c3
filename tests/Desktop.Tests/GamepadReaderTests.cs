/*
 * Checks how GamepadReader turns a device's raw state into the engine's input, with no window or
 * hardware. Pad plays the device and Feed makes the reader the engine's input source. Each test
 * fills the pad first and then steps a frame, because the source is polled as the frame runs; the
 * results are read back through the engine's Input.
 */
using Platform.Desktop;
using Raylib_cs;
using EngineAxis = Platform.Input.GamepadAxis;
using EngineButton = Platform.Input.GamepadButton;

namespace Desktop.Tests;

/// <summary>The window's gamepad reader over a stand-in device: the first pad present, buttons by place, sticks with Y up, triggers from 0.</summary>
public sealed class GamepadReaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own engine and
    /// no held button carries over.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Pad : GamepadReader.IDevice
    {
        public readonly HashSet<int> Present = new();
        public readonly HashSet<Raylib_cs.GamepadButton> Down = new();
        public readonly Dictionary<Raylib_cs.GamepadAxis, float> Axes = new();

        public bool IsAvailable(int slot) => Present.Contains(slot);

        /// <summary>
        /// Neither this nor Axis looks at Present, so a pad that has gone away still reports its
        /// held buttons and pushed sticks; the disconnect test relies on that.
        /// </summary>
        public bool IsDown(int slot, Raylib_cs.GamepadButton button) => Down.Contains(button);

        /// <summary>
        /// An axis the test has not set reads as at rest: -1 for a trigger, 0 for a stick.
        /// </summary>
        public float Axis(int slot, Raylib_cs.GamepadAxis axis) =>
            Axes.TryGetValue(axis, out var v) ? v : axis is Raylib_cs.GamepadAxis.LeftTrigger or Raylib_cs.GamepadAxis.RightTrigger ? -1f : 0f;
    }

    private InputState Input => _host.Engine.Input;

    [Theory]
    [InlineData(Raylib_cs.GamepadButton.RightFaceDown, EngineButton.FaceDown)]
    [InlineData(Raylib_cs.GamepadButton.RightFaceRight, EngineButton.FaceRight)]
    [InlineData(Raylib_cs.GamepadButton.LeftFaceUp, EngineButton.DpadUp)]
    [InlineData(Raylib_cs.GamepadButton.LeftFaceLeft, EngineButton.DpadLeft)]
    [InlineData(Raylib_cs.GamepadButton.MiddleLeft, EngineButton.Select)]
    [InlineData(Raylib_cs.GamepadButton.MiddleRight, EngineButton.Start)]
    [InlineData(Raylib_cs.GamepadButton.LeftTrigger1, EngineButton.LeftShoulder)]
    [InlineData(Raylib_cs.GamepadButton.RightThumb, EngineButton.RightStick)]
    public void ButtonsArriveByPlace(Raylib_cs.GamepadButton device, EngineButton expected)
    {
        var pad = new Pad { Present = { 0 }, Down = { device } };
        var reader = new GamepadReader(pad);
        _host.Engine.Input.Source = new Feed(reader);
        _host.StepFrame();
        Assert.True(Input.IsGamepadConnected);
        Assert.True(Input.GetGamepadButtonDown(expected));
        // Exactly one button may be held, which catches a device button that arrives in two
        // places; None is left out as it is no real button.
        Assert.Equal(1, Enum.GetValues<EngineButton>().Count(b => b != EngineButton.None && Input.GetGamepadButton(b)));
    }

    [Fact]
    public void SticksReadYUpTriggersFromZeroAndAPadGoingAwayLetsGo()
    {
        // Only slot 2 is filled, so the reader has to look past the empty slots 0 and 1.
        var pad = new Pad { Present = { 2 } };
        // Device sticks read -1 when pushed up, so the engine must see +1. The NaN on LeftX must
        // come out as 0, and the untouched left trigger's -1 as 0 while the right one's 1 stays 1.
        pad.Axes[Raylib_cs.GamepadAxis.LeftY] = -1f;
        pad.Axes[Raylib_cs.GamepadAxis.LeftX] = float.NaN;
        pad.Axes[Raylib_cs.GamepadAxis.RightTrigger] = 1f;
        pad.Down.Add(Raylib_cs.GamepadButton.LeftFaceRight);
        var reader = new GamepadReader(pad);
        _host.Engine.Input.Source = new Feed(reader);
        _host.StepFrame();
        Assert.Equal(2, reader.Slot);
        Assert.Equal(1f, Input.GetGamepadAxis(EngineAxis.LeftY));
        Assert.Equal(0f, Input.GetGamepadAxis(EngineAxis.LeftX));
        Assert.Equal(1f, Input.GetGamepadAxis(EngineAxis.RightTrigger));
        Assert.Equal(0f, Input.GetGamepadAxis(EngineAxis.LeftTrigger));
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));

        // Only the presence is cleared; Down and Axes keep their values. The release of the d-pad
        // and the zero on Vertical must therefore come from the reader noticing the loss.
        pad.Present.Clear();
        _host.StepFrame();
        Assert.Equal(-1, reader.Slot);
        Assert.False(Input.IsGamepadConnected);
        Assert.True(Input.GetGamepadButtonUp(EngineButton.DpadRight));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
    }

    private sealed class Feed(GamepadReader reader) : IInputSource
    {
        public void Poll(InputState input) => reader.Poll(input);
    }
}
