namespace Platform.Input;

public sealed partial class InputState
{
    private readonly bool[] _keyTaken = new bool[KeyCount];
    private readonly bool[] _padTaken = new bool[GamepadButtonCount];
    private bool _capturing;

    /// <summary>Whether the next key or gamepad button pressed will be taken by a capture.</summary>
    public bool IsCapturing => _capturing;

    /// <summary>The key a capture took this frame; <see cref="Key.None"/> on every other frame.</summary>
    public Key CapturedKey { get; private set; }

    /// <summary>The gamepad button a capture took this frame; <see cref="GamepadButton.None"/> on every other frame.</summary>
    public GamepadButton CapturedButton { get; private set; }

    /// <summary>
    /// Takes the next key or gamepad button pressed, from the next frame on, for a settings row that binds it: that
    /// frame it shows as <see cref="CapturedKey"/> or <see cref="CapturedButton"/>, and nothing else sees it go down,
    /// be held or come up, so the press that binds a key does not also steer, confirm or go back.
    /// </summary>
    public void BeginCapture() => _capturing = true;

    /// <summary>Stops waiting for a key; one taken already stays hidden until it is let go.</summary>
    public void CancelCapture() => _capturing = false;

    /// <summary>Whether the player's confirm went down this frame: Enter, their confirm key or their gamepad confirm button.</summary>
    public bool GetConfirmButtonDown() =>
        GetKeyDown(Key.Enter) || GetKeyDown(Bindings.KeyFor(InputAction.Confirm)) || GetGamepadButtonDown(Bindings.ButtonFor(InputAction.Confirm));

    private void SampleCapture()
    {
        CapturedKey = Key.None;
        if (_capturing)
        {
            for (var i = 1; i < KeyCount; i++)
            {
                if (_keysDown[i])
                {
                    CapturedKey = (Key)i;
                    _keyTaken[i] = true;
                    _capturing = false;
                    break;
                }
            }
        }
        for (var i = 1; i < KeyCount; i++)
        {
            if (_keyTaken[i])
            {
                _keyTaken[i] = !_keysUp[i] || _keysDown[i];
                _keys[i] = _keysDown[i] = _keysUp[i] = false;
            }
        }
    }

    private void SampleCapturedButtons()
    {
        CapturedButton = GamepadButton.None;
        var anyDown = false;
        for (var i = 1; i < GamepadButtonCount; i++)
        {
            if (_capturing && _padDown[i])
            {
                CapturedButton = (GamepadButton)i;
                _padTaken[i] = true;
                _capturing = false;
            }
            if (_padTaken[i])
            {
                _padTaken[i] = !_padUp[i] || _padDown[i];
                _pad[i] = _padDown[i] = _padUp[i] = false;
            }
            anyDown |= _padDown[i];
        }
        AnyGamepadButtonDown = anyDown;
    }
}
