/*
 * Each test sets raw gamepad state on the headless host's InputState and steps a frame before
 * reading, because presses, releases and axis values take effect at the frame step. The tests
 * follow that state from single buttons and sticks to what is built on them: the Horizontal and
 * Vertical axes, which also take keys, and the back button. The last ones cover letting go of
 * everything and the refusal of bad values.
 */
namespace Platform.Tests.Input;

/// <summary>The gamepad in the engine's input: its buttons by frame, its sticks past the dead zone, and the axes and back button it feeds.</summary>
public sealed class GamepadTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private InputState Input => _host.Engine.Input;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AButtonReadsDownForOneFrameThenHeldThenUpForOne()
    {
        Input.SetGamepadConnected(true);
        Input.SetGamepadButton(GamepadButton.FaceDown, true);
        _host.StepFrame();
        Assert.True(Input.IsGamepadConnected);
        // The tuple is held, went down, went up. Only the first frame reports going down; the next
        // one reports just held.
        Assert.Equal((true, true, false), (Input.GetGamepadButton(GamepadButton.FaceDown), Input.GetGamepadButtonDown(GamepadButton.FaceDown), Input.GetGamepadButtonUp(GamepadButton.FaceDown)));
        Assert.True(Input.AnyGamepadButtonDown);
        _host.StepFrame();
        Assert.Equal((true, false, false), (Input.GetGamepadButton(GamepadButton.FaceDown), Input.GetGamepadButtonDown(GamepadButton.FaceDown), Input.GetGamepadButtonUp(GamepadButton.FaceDown)));
        Assert.False(Input.AnyGamepadButtonDown);

        // Pressed and let go between two frames: still seen going down and up.
        Input.SetGamepadButton(GamepadButton.FaceDown, false);
        // Both changes fall between two frames, so the final state is unpressed. The press must
        // still be remembered, or a quick tap would be lost.
        Input.SetGamepadButton(GamepadButton.Start, true);
        Input.SetGamepadButton(GamepadButton.Start, false);
        _host.StepFrame();
        Assert.True(Input.GetGamepadButtonUp(GamepadButton.FaceDown));
        Assert.True(Input.GetGamepadButtonDown(GamepadButton.Start));
        Assert.True(Input.GetGamepadButtonUp(GamepadButton.Start));
    }

    /// <summary>
    /// The lean is scaled as (length - 0.2) / 0.8, so 0.6 gives 0.5. For 0.17 on both axes the
    /// length is about 0.2404, which scales to 0.0505, and each axis gets 0.0505 * 0.707 = 0.0357.
    /// </summary>
    [Theory]
    // The dead zone of 0.2 reads 0, and past it the lean rises to 1 at the edge.
    [InlineData(0.15f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    // Round, not square: a diagonal beyond the zone reads on both axes although each alone is inside it.
    [InlineData(0.17f, 0.17f, 0.0357f, 0.0357f)]
    [InlineData(0f, -0.6f, 0f, -0.5f)]
    public void SticksReadPastARoundDeadZone(float x, float y, float expectedX, float expectedY)
    {
        Input.SetGamepadAxis(GamepadAxis.LeftX, x);
        Input.SetGamepadAxis(GamepadAxis.LeftY, y);
        _host.StepFrame();
        // The last argument is a number of decimal places, not a tolerance.
        Assert.Equal(expectedX, Input.GetGamepadAxis(GamepadAxis.LeftX), 3);
        Assert.Equal(expectedY, Input.GetGamepadAxis(GamepadAxis.LeftY), 3);
    }

    [Theory]
    [InlineData("D-pad right", "Horizontal", 1f)]
    [InlineData("D-pad left", "Horizontal", -1f)]
    [InlineData("D-pad up", "Vertical", 1f)]
    [InlineData("D-pad down", "Vertical", -1f)]
    [InlineData("stick right", "Horizontal", 1f)]
    [InlineData("stick half down", "Vertical", -0.5f)]
    [InlineData("stick right and key left", "Horizontal", 0f)]
    [InlineData("stick up", "Horizontal", 0f)]
    public void TheHorizontalAndVerticalAxesReadTheDpadAndTheLeftStick(string held, string axis, float raw)
    {
        // A name without a case sets nothing and every axis reads 0, so a new row needs its own
        // case here.
        switch (held)
        {
            case "D-pad right": Input.SetGamepadButton(GamepadButton.DpadRight, true); break;
            case "D-pad left": Input.SetGamepadButton(GamepadButton.DpadLeft, true); break;
            case "D-pad up": Input.SetGamepadButton(GamepadButton.DpadUp, true); break;
            case "D-pad down": Input.SetGamepadButton(GamepadButton.DpadDown, true); break;
            case "stick right": Input.SetGamepadAxis(GamepadAxis.LeftX, 1f); break;
            // A lean of -0.6 comes out as -0.5 once the dead zone is taken off.
            case "stick half down": Input.SetGamepadAxis(GamepadAxis.LeftY, -0.6f); break;
            // The stick's 1 and the key's -1 add up to 0; neither source overrides the other.
            case "stick right and key left":
                Input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
                Input.PressKey(Key.LeftArrow);
                break;
            // The row reads Horizontal, so this checks that a vertical lean does not spill into
            // the other axis.
            case "stick up": Input.SetGamepadAxis(GamepadAxis.LeftY, 1f); break;
        }
        _host.StepFrame();
        Assert.Equal(raw, Input.GetAxisRaw(axis), 4);
    }

    [Fact]
    public void TheDpadEasesTheSmoothedAxisAsKeysDoWhileTheStickCountsAtOnce()
    {
        Input.SetGamepadButton(GamepadButton.DpadRight, true);
        // The D-pad is full on from the first frame, yet the smoothed axis is only halfway after
        // ten.
        _host.StepFrames(10);
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 3);
        Input.SetGamepadButton(GamepadButton.DpadRight, false);
        // Thirty idle frames let the axis ease back, so the -1 one frame later comes from the
        // stick alone, without easing.
        _host.StepFrames(30);
        Input.SetGamepadAxis(GamepadAxis.LeftX, -1f);
        _host.StepFrame();
        Assert.Equal(-1f, Input.GetAxis("Horizontal"), 4);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("right face")]
    [InlineData("select")]
    [InlineData("none")]
    [InlineData("start")]
    public void TheBackButtonIsEscapeOrTheGamepadsRightFaceOrSelectButton(string pressed)
    {
        // "none" has no case on purpose: nothing is pressed and back must stay false. Start is
        // pressed but does not count as back either.
        switch (pressed)
        {
            case "Escape": Input.PressKey(Key.Escape); break;
            case "right face": Input.SetGamepadButton(GamepadButton.FaceRight, true); break;
            case "select": Input.SetGamepadButton(GamepadButton.Select, true); break;
            case "start": Input.SetGamepadButton(GamepadButton.Start, true); break;
        }
        _host.StepFrame();
        Assert.Equal(pressed is not ("none" or "start"), Input.GetBackButtonDown());
        // The button is still held here, so this tells a press apart from a hold.
        _host.StepFrame();
        Assert.False(Input.GetBackButtonDown(), "only the frame it went down");
    }

    [Fact]
    public void AGamepadGoingAwayOrReleaseAllLetsGoOfItsButtonsAndCentresItsSticks()
    {
        Input.SetGamepadConnected(true);
        Input.SetGamepadButton(GamepadButton.DpadUp, true);
        Input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        // A trigger value beyond the range is limited to 1 rather than refused, unlike the NaN in
        // the test below.
        Input.SetGamepadAxis(GamepadAxis.RightTrigger, 3f);
        _host.StepFrame();
        Assert.Equal(1f, Input.GetGamepadAxis(GamepadAxis.RightTrigger));
        Input.SetGamepadConnected(false);
        _host.StepFrame();
        Assert.False(Input.IsGamepadConnected);
        // Disconnecting counts as letting go, so code waiting for the button's release still gets
        // it.
        Assert.True(Input.GetGamepadButtonUp(GamepadButton.DpadUp));
        Assert.Equal((0f, 0f), (Input.GetAxisRaw("Horizontal"), Input.GetGamepadAxis(GamepadAxis.RightTrigger)));

        // The gamepad is still marked as disconnected here, and ReleaseAll must clear the new
        // button and lean all the same.
        Input.SetGamepadButton(GamepadButton.FaceLeft, true);
        Input.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        _host.StepFrame();
        Input.ReleaseAll();
        _host.StepFrame();
        Assert.False(Input.GetGamepadButton(GamepadButton.FaceLeft));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void BadValuesAreRefused()
    {
        // NaN cannot be limited to a range as 3 was for the trigger, so it is refused outright.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.SetGamepadAxis(GamepadAxis.LeftX, float.NaN));
        // The cast makes a value outside the named buttons.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.SetGamepadButton((GamepadButton)99, true));
        // A dead zone of 1 would leave no lean between it and the edge to scale over.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GamepadDeadZone = 1f);
    }
}
