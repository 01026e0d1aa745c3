/*
 * Each test sets raw key or button states on the host's InputState, steps a frame so that they
 * take effect, then reads axes, confirm and back, or the captured key. TryBind answers null when
 * it accepts a binding and otherwise the text shown as the reason. Bindings belong to the host's
 * input, and xUnit creates a new host for each test, so a rebinding does not leak into the next.
 */
namespace Platform.Tests.Input;

/// <summary>
/// The player's keys and buttons: a bound key steers, confirms and goes back in place of the default while the fixed
/// keys keep working; a key or button serves one action only and a fixed one is refused with its reason; a capture
/// takes the next key or button and hides it from everything else until it is let go.
/// </summary>
public sealed class BindingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private InputState Input => _host.Engine.Input;

    private InputBindings Bindings => Input.Bindings;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Leaves the key held after the frame; a caller that goes on to another key has to release it.
    /// </summary>
    private void Tap(Key key)
    {
        Input.PressKey(key);
        _host.StepFrame();
    }

    [Fact]
    public void AKeyMovedToAnotherSteersInPlaceOfTheOldOneAndTheArrowsStillSteer()
    {
        // J replaces A for steering left, so A must read 0 afterwards, while the left arrow is
        // fixed and still gives -1.
        Assert.Null(Bindings.TryBind(InputAction.SteerLeft, Key.J));
        Input.PressKey(Key.A);
        _host.StepFrame();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Input.ReleaseKey(Key.A);
        Input.PressKey(Key.J);
        _host.StepFrame();
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Input.ReleaseKey(Key.J);
        Input.PressKey(Key.LeftArrow);
        _host.StepFrame();
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void AKeyGivenToAnActionNoLongerMovesUpOrDown()
    {
        // W moves up until an action takes it; from then on it confirms and the Vertical axis
        // stays at 0.
        Assert.Null(Bindings.TryBind(InputAction.Confirm, Key.W));
        Tap(Key.W);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        Assert.True(Input.GetConfirmButtonDown());
    }

    [Fact]
    public void ConfirmAndBackFollowTheirKeysAndButtonsBesideEnterAndEscape()
    {
        Assert.Null(Bindings.TryBind(InputAction.Confirm, Key.K));
        Assert.Null(Bindings.TryBind(InputAction.Back, Key.Q));
        Assert.Null(Bindings.TryBind(InputAction.Back, GamepadButton.LeftShoulder));
        // Each entry is a key with the expected confirm and back. Space and Backspace answer
        // neither, because K and Q took their places, while Enter and Escape are fixed and still
        // work.
        foreach (var (key, confirm, back) in new[] { (Key.K, true, false), (Key.Enter, true, false), (Key.Space, false, false), (Key.Q, false, true), (Key.Escape, false, true), (Key.Backspace, false, false) })
        {
            Tap(key);
            Assert.Equal((confirm, back), (Input.GetConfirmButtonDown(), Input.GetBackButtonDown()));
            // Without the release and its frame, the keys would pile up as held.
            Input.ReleaseKey(key);
            _host.StepFrame();
        }
        Input.SetGamepadConnected(true);
        Input.SetGamepadButton(GamepadButton.LeftShoulder, true);
        _host.StepFrame();
        Assert.True(Input.GetBackButtonDown());
        Input.SetGamepadButton(GamepadButton.LeftShoulder, false);
        // The right face button goes back by default, but the left shoulder has taken that place.
        Input.SetGamepadButton(GamepadButton.FaceRight, true);
        _host.StepFrame();
        Assert.False(Input.GetBackButtonDown());
    }

    /// <summary>
    /// The first two keys already serve another action and can be moved; the last three are fixed,
    /// which the reason words as "always".
    /// </summary>
    [Theory]
    [InlineData(InputAction.SteerRight, Key.A, "A is already Steer left")]
    [InlineData(InputAction.Back, Key.Space, "SPACE is already Confirm")]
    [InlineData(InputAction.Confirm, Key.Escape, "ESCAPE is always Back")]
    [InlineData(InputAction.SteerLeft, Key.RightArrow, "RIGHT is always Steer right")]
    [InlineData(InputAction.Confirm, Key.F12, "F12 is always the developer menu")]
    public void AKeyAlreadyServingIsRefusedWithItsReasonAndNothingChanges(InputAction action, Key key, string reason)
    {
        // The old key, the unraised Changed event and the returned reason together show that a
        // refusal leaves the binding untouched.
        var before = Bindings.KeyFor(action);
        var changes = 0;
        Bindings.Changed += () => changes++;
        Assert.Equal(reason, Bindings.TryBind(action, key));
        Assert.Equal(before, Bindings.KeyFor(action));
        Assert.Equal(0, changes);
        // Its own key again is no change of meaning.
        Assert.Null(Bindings.TryBind(action, before));
    }

    [Theory]
    [InlineData(InputAction.Back, GamepadButton.FaceDown, "PAD BOTTOM is already Confirm")]
    [InlineData(InputAction.Confirm, GamepadButton.Start, "START is always Pause")]
    [InlineData(InputAction.SteerLeft, GamepadButton.FaceUp, "The stick and the D-pad steer")]
    public void AButtonAlreadyServingIsRefused(InputAction action, GamepadButton button, string reason)
    {
        Assert.Equal(reason, Bindings.TryBind(action, button));
        // The upper face button is free, so Confirm accepts it in all three cases, even after it
        // was refused for steering, which takes no buttons.
        Assert.Null(Bindings.TryBind(InputAction.Confirm, GamepadButton.FaceUp));
        Assert.Equal(GamepadButton.FaceUp, Bindings.ButtonFor(InputAction.Confirm));
    }

    [Fact]
    public void ACaptureTakesTheNextKeyAndHidesItUntilItIsLetGo()
    {
        Input.BeginCapture();
        // A frame with nothing pressed leaves the capture waiting.
        _host.StepFrame();
        Assert.Equal(Key.None, Input.CapturedKey);
        Input.PressKey(Key.D);
        _host.StepFrame();
        // The capture ends with the key it takes. That key is reported for this one frame, and
        // neither GetKeyDown nor the axis sees the press.
        Assert.Equal(Key.D, Input.CapturedKey);
        Assert.False(Input.IsCapturing);
        Assert.False(Input.GetKeyDown(Key.D));
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        _host.StepFrame();
        Assert.Equal(Key.None, Input.CapturedKey);
        Assert.False(Input.GetKey(Key.D), "still hidden while held");
        // The release of a captured key is hidden too; normal reading starts with the next press.
        Input.ReleaseKey(Key.D);
        _host.StepFrame();
        Assert.False(Input.GetKeyUp(Key.D));
        Input.PressKey(Key.D);
        _host.StepFrame();
        Assert.True(Input.GetKeyDown(Key.D), "a later press is seen again");
    }

    [Fact]
    public void ACapturedEscapeIsNoBackPressAndACapturedButtonIsNoConfirm()
    {
        Input.BeginCapture();
        // Starting the capture and pressing in the same frame is enough; no idle frame is needed
        // between them.
        Input.PressKey(Key.Escape);
        _host.StepFrame();
        Assert.Equal(Key.Escape, Input.CapturedKey);
        Assert.False(Input.GetBackButtonDown());

        Input.SetGamepadConnected(true);
        Input.BeginCapture();
        // The lower face button confirms by default, so without the capture this press would count
        // as Confirm.
        Input.SetGamepadButton(GamepadButton.FaceDown, true);
        _host.StepFrame();
        Assert.Equal(GamepadButton.FaceDown, Input.CapturedButton);
        Assert.False(Input.GetConfirmButtonDown());
        Assert.False(Input.AnyGamepadButtonDown);
    }

    [Fact]
    public void ACancelledCaptureTakesNothing()
    {
        // After the cancel, D is an ordinary press again and shows up in GetKeyDown.
        Input.BeginCapture();
        Input.CancelCapture();
        Input.PressKey(Key.D);
        _host.StepFrame();
        Assert.Equal(Key.None, Input.CapturedKey);
        Assert.True(Input.GetKeyDown(Key.D));
    }
}
