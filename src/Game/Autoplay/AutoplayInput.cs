using System.Numerics;

/// <summary>
/// The bot's hand on the joystick: after the real devices are polled it holds the primary pointer down on the
/// joystick's rest point and drags it sideways by the steering asked for, as a player's finger would.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    private bool _pressed;
    private int _clickStage;
    private Vector2 _clickAt;

    /// <summary>Makes the bot's input, polling <paramref name="inner"/> (the real devices, if any) first.</summary>
    public AutoplayInput(IInputSource? inner) => Inner = inner;

    /// <summary>The real devices, polled first.</summary>
    public IInputSource? Inner { get; }

    /// <summary>The steering to hold, -1 (left) to 1 (right); null lets the pointer go.</summary>
    public float? Steering { get; set; }

    /// <summary>The joystick dragged; its rest point and radius place the drag.</summary>
    public Joystick? Joystick { get; set; }

    /// <summary>The screen the pointer moves on.</summary>
    public Screen? Screen { get; set; }

    /// <summary>Whether a click asked for is still being made.</summary>
    public bool IsClicking => _clickStage != 0;

    /// <summary>
    /// Clicks at <paramref name="position"/> (pixels from the bottom left): the primary pointer goes down there in the
    /// next poll and up in the one after, as a tap does. The joystick is let go meanwhile.
    /// </summary>
    public void Click(Vector2 position)
    {
        _clickAt = position;
        _clickStage = 1;
    }

    /// <summary>Polls the real devices, then writes the bot's pointer over them.</summary>
    public void Poll(InputState input)
    {
        Inner?.Poll(input);
        if (_clickStage != 0)
        {
            input.SetMousePosition(_clickAt);
            input.SetMouseButton(0, _clickStage == 1);
            _clickStage = _clickStage == 1 ? 2 : 0;
            _pressed = false;
            return;
        }
        var joystick = Joystick;
        var screen = Screen;
        if (Steering is not { } steering || joystick == null || screen == null || !joystick.IsActiveAndEnabled)
        {
            if (_pressed)
            {
                input.SetMouseButton(0, false);
                _pressed = false;
            }
            return;
        }
        // The joystick reads from the top left; the pointer from the bottom left.
        var rest = new Vector2(joystick.RestPosition.X * screen.Width, screen.Height - joystick.RestPosition.Y * screen.Height);
        // The press lands on the rest point, where the joystick puts its base; the drags that follow steer.
        var offset = _pressed ? Math.Clamp(steering, -1f, 1f) * joystick.BaseRadius : 0f;
        input.SetMousePosition(rest + new Vector2(offset, 0f));
        input.SetMouseButton(0, true);
        _pressed = true;
    }
}
