namespace Platform.Input;

/// <summary>What drives an input axis.</summary>
public enum InputAxisKind
{
    /// <summary>A pair of key sets, smoothed towards -1, 0 or 1.</summary>
    Keys,

    /// <summary>Horizontal pointer movement.</summary>
    PointerX,

    /// <summary>Vertical pointer movement.</summary>
    PointerY,

    /// <summary>Scroll wheel movement.</summary>
    Scroll,
}

/// <summary>
/// A named input axis. A key axis moves towards 1 while a positive key (or gamepad button) is held and towards -1
/// while a negative one is, at <see cref="Sensitivity"/> units per second, and back to 0 at <see cref="Gravity"/>;
/// with <see cref="Snap"/> a reversal jumps to 0 first. A gamepad <see cref="Stick"/> adds its lean at once. Pointer
/// axes read the movement times the sensitivity.
/// </summary>
public sealed class InputAxis
{
    public InputAxis(string name, Key[] negative, Key[] positive, float sensitivity = 3f, float gravity = 3f, bool snap = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Kind = InputAxisKind.Keys;
        Negative = negative ?? [];
        Positive = positive ?? [];
        Sensitivity = sensitivity;
        Gravity = gravity;
        Snap = snap;
    }

    public InputAxis(string name, InputAxisKind kind, float sensitivity)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Kind = kind;
        Negative = [];
        Positive = [];
        Sensitivity = sensitivity;
    }

    public string Name { get; }

    public InputAxisKind Kind { get; }

    /// <summary>Keys that push the axis towards -1.</summary>
    public Key[] Negative { get; }

    /// <summary>Keys that push the axis towards 1.</summary>
    public Key[] Positive { get; }

    /// <summary>Gamepad buttons that push the axis towards -1, as its keys do.</summary>
    public GamepadButton[] NegativeButtons { get; init; } = [];

    /// <summary>Gamepad buttons that push the axis towards 1, as its keys do.</summary>
    public GamepadButton[] PositiveButtons { get; init; } = [];

    /// <summary>The gamepad axis whose lean (past the dead zone) adds to a key axis, unsmoothed; none when null.</summary>
    public GamepadAxis? Stick { get; init; }

    /// <summary>Units per second towards a held direction; for pointer axes, the factor on the movement.</summary>
    public float Sensitivity { get; }

    /// <summary>Units per second back to 0 when no key is held.</summary>
    public float Gravity { get; }

    /// <summary>Whether pressing the opposite direction first jumps to 0.</summary>
    public bool Snap { get; }
}
