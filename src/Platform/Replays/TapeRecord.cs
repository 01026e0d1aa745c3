namespace Platform.Replays;

/// <summary>The kinds of record on an <see cref="InputTape"/>, one byte each; an input's byte has <see cref="InPoll"/> set when its source reported it while being polled.</summary>
internal enum TapeRecord : byte
{
    FrameStart = 1,
    FrameEnd = 2,
    Key = 10,
    MouseButton = 11,
    MousePosition = 12,
    Scroll = 13,
    Axis = 14,
    Touch = 15,
    TouchReleased = 16,
    TouchesReleased = 17,
    ReleaseAll = 18,
    Acceleration = 19,
    GamepadConnected = 20,
    GamepadButton = 21,
    GamepadAxis = 22,
    Focus = 30,
    Pause = 31,
    Screen = 32,

    /// <summary>The flag of a report made while the input's source was polled, inside the frame.</summary>
    InPoll = 0x80,
}
