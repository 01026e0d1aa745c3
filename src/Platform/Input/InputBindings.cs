namespace Platform.Input;

/// <summary>The actions a player may move to keys and gamepad buttons of their own.</summary>
public enum InputAction
{
    SteerLeft,
    SteerRight,
    Confirm,
    Back,
}

/// <summary>
/// The player's keys and gamepad buttons for steering, confirming and going back. Each action has one key of the
/// player's choosing beside the fixed ones that always work (the arrows steer and move, Enter confirms, Escape goes
/// back; on a gamepad the D-pad, select and start), so no choice can lock a player out. A key or button serves one
/// action only: binding one already taken, or a fixed one, is refused with the reason.
/// </summary>
public sealed class InputBindings
{
    /// <summary>The actions in the order settings list them.</summary>
    public static readonly InputAction[] Actions = [InputAction.SteerLeft, InputAction.SteerRight, InputAction.Confirm, InputAction.Back];

    /// <summary>The actions a gamepad button may be chosen for.</summary>
    public static readonly InputAction[] PadActions = [InputAction.Confirm, InputAction.Back];

    private readonly Key[] _keys = new Key[Actions.Length];
    private readonly GamepadButton[] _buttons = new GamepadButton[Actions.Length];

    public InputBindings() => Reset();

    /// <summary>Raised after any key or button changes.</summary>
    public event Action? Changed;

    /// <summary>The key for <paramref name="action"/>.</summary>
    public Key KeyFor(InputAction action) => _keys[(int)action];

    /// <summary>The gamepad button for <paramref name="action"/>; <see cref="GamepadButton.None"/> for the steering actions, which the stick and D-pad serve.</summary>
    public GamepadButton ButtonFor(InputAction action) => _buttons[(int)action];

    /// <summary>Whether <paramref name="key"/> is bound to an action of the player's (not a fixed key).</summary>
    public bool IsBound(Key key) => key != Key.None && Array.IndexOf(_keys, key) >= 0;

    /// <summary>The defaults: A and D steer, Space confirms, Backspace goes back; the lowest face button confirms, the right one goes back.</summary>
    public void Reset()
    {
        _keys[(int)InputAction.SteerLeft] = Key.A;
        _keys[(int)InputAction.SteerRight] = Key.D;
        _keys[(int)InputAction.Confirm] = Key.Space;
        _keys[(int)InputAction.Back] = Key.Backspace;
        _buttons[(int)InputAction.SteerLeft] = GamepadButton.None;
        _buttons[(int)InputAction.SteerRight] = GamepadButton.None;
        _buttons[(int)InputAction.Confirm] = GamepadButton.FaceDown;
        _buttons[(int)InputAction.Back] = GamepadButton.FaceRight;
        Changed?.Invoke();
    }

    /// <summary>What a fixed key always does, or null for a key a player may choose.</summary>
    public static string? FixedUseOf(Key key) => key switch
    {
        Key.Escape => "Back",
        Key.Enter => "Confirm",
        Key.LeftArrow => "Steer left",
        Key.RightArrow => "Steer right",
        Key.UpArrow => "Move up",
        Key.DownArrow => "Move down",
        Key.F11 => "Full screen",
        Key.F12 => "the developer menu",
        _ => null,
    };

    /// <summary>What a fixed gamepad button always does, or null for one a player may choose.</summary>
    public static string? FixedUseOf(GamepadButton button) => button switch
    {
        GamepadButton.DpadUp => "Move up",
        GamepadButton.DpadDown => "Move down",
        GamepadButton.DpadLeft => "Steer left",
        GamepadButton.DpadRight => "Steer right",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Pause",
        _ => null,
    };

    /// <summary>The name an action is shown by.</summary>
    public static string NameOf(InputAction action) => action switch
    {
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Confirm => "Confirm",
        _ => "Back",
    };

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>; null when done, else why not (nothing changes).</summary>
    public string? TryBind(InputAction action, Key key)
    {
        if (key == Key.None)
        {
            return "No key was pressed";
        }
        if (FixedUseOf(key) is { } use)
        {
            return KeyName(key) + " is always " + use;
        }
        var taken = Array.IndexOf(_keys, key);
        if (taken >= 0 && taken != (int)action)
        {
            return KeyName(key) + " is already " + NameOf((InputAction)taken);
        }
        _keys[(int)action] = key;
        Changed?.Invoke();
        return null;
    }

    /// <summary>Binds gamepad <paramref name="button"/> to <paramref name="action"/> (confirm or back); null when done, else why not.</summary>
    public string? TryBind(InputAction action, GamepadButton button)
    {
        if (Array.IndexOf(PadActions, action) < 0)
        {
            return "The stick and the D-pad steer";
        }
        if (button == GamepadButton.None)
        {
            return "No button was pressed";
        }
        if (FixedUseOf(button) is { } use)
        {
            return ButtonName(button) + " is always " + use;
        }
        var taken = Array.IndexOf(_buttons, button);
        if (taken >= 0 && taken != (int)action)
        {
            return ButtonName(button) + " is already " + NameOf((InputAction)taken);
        }
        _buttons[(int)action] = button;
        Changed?.Invoke();
        return null;
    }

    /// <summary>A key as a player reads it on a keycap: "A", "SPACE", "5", "F3".</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.LeftArrow => "LEFT",
        Key.RightArrow => "RIGHT",
        Key.UpArrow => "UP",
        Key.DownArrow => "DOWN",
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        Key.LeftAlt => "LEFT ALT",
        Key.RightAlt => "RIGHT ALT",
        Key.PageUp => "PAGE UP",
        Key.PageDown => "PAGE DOWN",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Semicolon => ";",
        Key.Quote => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.Minus => "-",
        Key.Equals => "=",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>A gamepad button as a player reads it: by its place, since pads label them differently.</summary>
    public static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.FaceDown => "PAD BOTTOM",
        GamepadButton.FaceRight => "PAD RIGHT",
        GamepadButton.FaceLeft => "PAD LEFT",
        GamepadButton.FaceUp => "PAD TOP",
        GamepadButton.LeftShoulder => "LEFT BUMPER",
        GamepadButton.RightShoulder => "RIGHT BUMPER",
        GamepadButton.LeftTrigger => "LEFT TRIGGER",
        GamepadButton.RightTrigger => "RIGHT TRIGGER",
        GamepadButton.LeftStick => "LEFT STICK",
        GamepadButton.RightStick => "RIGHT STICK",
        _ => button.ToString().ToUpperInvariant(),
    };
}
