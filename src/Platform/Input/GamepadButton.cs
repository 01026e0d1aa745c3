namespace Platform.Input;

/// <summary>The buttons of a gamepad, by place: the four face buttons, the D-pad, shoulders, triggers, the two middle buttons and the sticks' clicks.</summary>
public enum GamepadButton
{
    None,

    /// <summary>The lowest of the four face buttons: confirm.</summary>
    FaceDown,

    /// <summary>The right face button: back.</summary>
    FaceRight,

    /// <summary>The left face button.</summary>
    FaceLeft,

    /// <summary>The top face button.</summary>
    FaceUp,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,

    /// <summary>The left trigger, pressed past half way.</summary>
    LeftTrigger,

    /// <summary>The right trigger, pressed past half way.</summary>
    RightTrigger,

    /// <summary>The left middle button (select, back, view): back.</summary>
    Select,

    /// <summary>The right middle button (start, menu).</summary>
    Start,
    LeftStick,
    RightStick,
}

/// <summary>The analog axes of a gamepad: the sticks, -1 to 1 with Y up, and the triggers, 0 to 1.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
