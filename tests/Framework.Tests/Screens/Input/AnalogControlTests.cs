/*
 * Tests three layers of analog input on a headless engine. AnalogDpad turns axis values into
 * pressed and released directions each time OnUpdate is called, so input is set first, then a
 * frame is stepped, then the pad is updated. AnalogButtonCore moves a position between 0 and 1 by
 * the time passed to it and reads its value from one of two curves. AnalogButton does the same as
 * a component over the engine's frames, and adds toggling and an opposite button.
 */
using VelmoEngine;

namespace Framework.Tests.Screens.Input;

/// <summary>Directions from axes at the press threshold, and buttons whose values ramp along curves.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AnalogControlTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private InputState Input => _scope.Engine.Input;

    /// <summary>
    /// Writes the events of all four directions into one list, so that their order across
    /// directions can be checked as well.
    /// </summary>
    private static List<string> Watch(AnalogDpad dpad)
    {
        var seen = new List<string>();
        dpad._pOnJustPressedUp += () => seen.Add("+up");
        dpad._pOnJustReleasedUp += () => seen.Add("-up");
        dpad._pOnJustPressedDown += () => seen.Add("+down");
        dpad._pOnJustReleasedDown += () => seen.Add("-down");
        dpad._pOnJustPressedLeft += () => seen.Add("+left");
        dpad._pOnJustReleasedLeft += () => seen.Add("-left");
        dpad._pOnJustPressedRight += () => seen.Add("+right");
        dpad._pOnJustReleasedRight += () => seen.Add("-right");
        return seen;
    }

    /// <summary>
    /// The order matters: the frame has to be stepped after the axes are set, so that the pad reads
    /// the new values and not those of the frame before.
    /// </summary>
    private void Axes(AnalogDpad dpad, float horizontal, float vertical)
    {
        Input.SetAxisValue("Horizontal", horizontal);
        Input.SetAxisValue("Vertical", vertical);
        _scope.Host.StepFrame();
        dpad.OnUpdate();
    }

    /// <summary>
    /// The threshold is inclusive and serves both ways: 0.9 presses and 0.89 releases. Within one
    /// update the directions are handled as up, down, left, right, so going from 1,-1 to -1,1 gives
    /// +up -down +left -right.
    /// </summary>
    [Theory]
    // Each row: the axes (horizontal, vertical) at successive updates, and the events raised in order.
    [InlineData("0,0.95 0,0.95 0,0.5", "+up -up")]
    [InlineData("0,0.9 0,0.89", "+up -up")]
    [InlineData("0,0.89 0,-0.9 0,-1", "+down")]
    [InlineData("-0.95,0 0.95,0", "+left -left +right")]
    [InlineData("0.95,0.95 0,0", "+up +right -up -right")]
    [InlineData("1,-1 -1,1", "+down +right +up -down +left -right")]
    [InlineData("0.5,0.5 -0.5,-0.5", "")]
    public void DirectionsArePressedAndReleasedAtTheThreshold(string updates, string expected)
    {
        var dpad = new AnalogDpad();
        Assert.Equal(0.9f, dpad._pPressValueThreshold);
        var seen = Watch(dpad);
        foreach (var update in updates.Split(' '))
        {
            var p = update.Split(',');
            // The invariant culture keeps the decimal point readable on machines whose locale uses
            // a comma.
            Axes(dpad, float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void TheStateReadsPressedJustPressedAndJustReleasedFromTheKeysAndTheGamepad()
    {
        var dpad = new AnalogDpad();
        Input.PressKey(Key.UpArrow);
        _scope.Host.StepFrame();
        dpad.OnUpdate();
        // The just-pressed state lasts for one update: the next one, with the key still held,
        // reports pressed alone.
        Assert.Equal((true, true, false), (dpad._pIsPressedUp, dpad._pIsJustPressedUp, dpad._pIsJustReleasedUp));
        _scope.Host.StepFrame();
        dpad.OnUpdate();
        Assert.Equal((true, false, false), (dpad._pIsPressedUp, dpad._pIsJustPressedUp, dpad._pIsJustReleasedUp));
        Input.ReleaseKey(Key.UpArrow);
        Input.SetGamepadButton(GamepadButton.DpadLeft, true);
        _scope.Host.StepFrame();
        dpad.OnUpdate();
        Assert.Equal((false, false, true), (dpad._pIsPressedUp, dpad._pIsJustPressedUp, dpad._pIsJustReleasedUp));
        Assert.True(dpad._pIsJustPressedLeft);
        Input.SetGamepadButton(GamepadButton.DpadLeft, false);
        // The stick takes over in the same frame as the pad button is let go, so one update must
        // show both the release of left and the press of right.
        Input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        _scope.Host.StepFrame();
        dpad.OnUpdate();
        Assert.True(dpad._pIsJustReleasedLeft && dpad._pIsJustPressedRight);
    }

    [Fact]
    public void OtherAxesAndThresholdsCanBeRead()
    {
        Input.DefineAxis(new InputAxis("Turn", [Key.Q], [Key.E], 0f, 0f));
        // Both directions read the same axis, so the single key E raises up and right together.
        var dpad = new AnalogDpad("Turn", "Turn", 0.5f);
        var seen = Watch(dpad);
        Input.PressKey(Key.E);
        _scope.Host.StepFrame();
        dpad.OnUpdate();
        Assert.Equal(["+up", "+right"], seen);
    }

    /// <summary>
    /// A curve left null keeps the default of AnalogButtonParams, which is linear, so that the
    /// value equals the ramp position.
    /// </summary>
    private static AnalogButtonParams Params(float down, float up, AnimationCurve? downCurve = null, AnimationCurve? upCurve = null)
    {
        var source = new AnalogButtonParams { _pDownTime = down, _pUpTime = up };
        if (downCurve != null)
        {
            source._pDownCurve.CopyFrom(downCurve);
        }
        if (upCurve != null)
        {
            source._pUpCurve.CopyFrom(upCurve);
        }
        return source;
    }

    /// <summary>
    /// Position moves by seconds over ramp time and is held within 0 and 1. Held 0.25 s of 0.5 s
    /// gives 0.5; releasing for 0.25 s of a 1 s up time then takes off 0.25 and leaves 0.25. A time
    /// of 0 jumps straight to the end.
    /// </summary>
    [Theory]
    // down time, up time, held seconds, then released seconds: the ramp position and the linear curves' value.
    [InlineData(0.5f, 0.5f, 0.25f, 0f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f, 0f, 1f)]
    [InlineData(0.5f, 0f, 1f, 0.01f, 0f)]
    [InlineData(0.5f, 1f, 0.25f, 0.25f, 0.25f)]
    [InlineData(0f, 0.5f, 0.01f, 0f, 1f)]
    [InlineData(0f, 0.5f, 0.01f, 0.25f, 0.5f)]
    public void TheRampRisesOverTheDownTimeAndFallsOverTheUpTime(float down, float up, float held, float released, float expected)
    {
        var core = new AnalogButtonCore();
        core.SetParams(Params(down, up));
        core.Update(true, held);
        // Zero stands for a button that is still held. An update with false would turn it to the
        // release side even if no time passed.
        if (released > 0f)
        {
            core.Update(false, released);
        }
        Assert.Equal(expected, core._pCurrTime, 4);
        Assert.Equal(expected, core._pValue, 4);
    }

    [Fact]
    public void TheValueFollowsTheDownCurveWhileHeldAndTheUpCurveOnceReleased()
    {
        var core = new AnalogButtonCore();
        // Held it eases in on a square; released it drops by a straight line from 0.8.
        var squared = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.25f), new Keyframe(1f, 1f)) { Interpolation = CurveInterpolation.Linear };
        // Position 0.5 reads 0.25 from the down curve. Another 0.75 s would reach 1.25 but stops
        // at 1. After 0.5 s of release the position is 0.5 again, and the up curve reads 0.5 × 0.8
        // = 0.4.
        core.SetParams(Params(1f, 1f, squared, AnimationCurve.Linear(0f, 0f, 1f, 0.8f)));
        core.Update(true, 0.5f);
        Assert.Equal(0.25f, core._pValue, 4);
        core.Update(true, 0.75f);
        Assert.Equal(1f, core._pValue, 4);
        core.Update(false, 0.5f);
        Assert.Equal(0.4f, core._pValue, 4);
        core.SetFullyUp();
        Assert.Equal((false, 0f, 0f), (core._pIsButtonDown, core._pCurrTime, core._pValue));
    }

    [Fact]
    public void ParametersAreCopiedNotShared()
    {
        var source = Params(0.5f, 0.25f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        var copy = new AnalogButtonParams();
        copy.CopyFrom(source);
        // The source is changed after the copy, in a plain field and in a curve's keys. A shared
        // curve would make the copy read 5 at the start instead of 1.
        source._pDownTime = 9f;
        source._pDownCurve.Keys = [new Keyframe(0f, 5f)];
        Assert.Equal((0.5f, 0.25f), (copy._pDownTime, copy._pUpTime));
        Assert.Equal(1f, copy._pDownCurve.Evaluate(0f));
        Assert.Equal(0.5f, copy._pDownCurve.Evaluate(0.5f), 4);
    }

    /// <summary>
    /// Sets the parameters and the toggle mode while the object is inactive, so that they are in
    /// place when the button is activated.
    /// </summary>
    private AnalogButton Button(string name, float down, float up, bool toggle = false)
    {
        var obj = _scope.CreateInactive(name);
        var button = obj.AddComponent<AnalogButton>();
        button._params = Params(down, up);
        button._isToggle = toggle;
        obj.SetActive(true);
        return button;
    }

    [Fact]
    public void AButtonRampsOverFramesAndItsOppositeSnapsItUp()
    {
        // 1/60 s frames: 15 frames is a quarter of a second.
        var left = Button("Left", 0.5f, 0.5f);
        var right = Button("Right", 0.5f, 0.5f);
        left._pOppositeButton = right;
        _scope.Host.StepFrame();
        left.OnPressed();
        // 15 frames of 1/60 s are 0.25 s, half of the 0.5 s down time, hence 0.5.
        _scope.Host.StepFrames(15);
        Assert.Equal(0.5f, left._pValue, 3);

        // Letting go and pressing the opposite: the ramp goes back to its start at once, not over the up time.
        left.OnReleased();
        _scope.Host.StepFrame();
        // One frame of release takes off about 0.033 and leaves about 0.467. The drop to 0 after
        // the next frame is therefore the work of the opposite button, not of the ramp.
        Assert.True(left._pValue > 0.4f);
        right.OnPressed();
        _scope.Host.StepFrame();
        Assert.Equal(0f, left._pValue);
        Assert.True(right._pValue > 0f);
    }

    [Fact]
    public void AToggleButtonStaysDownAfterItsReleaseAndGoesUpOnTheNextPress()
    {
        // With both ramp times at 0 the value is either 0 or 1, so the test sees the toggle state
        // without any ramp.
        var toggle = Button("Toggle", 0f, 0f, toggle: true);
        _scope.Host.StepFrame();
        toggle.OnPressed();
        toggle.OnReleased();
        _scope.Host.StepFrames(3);
        Assert.True(toggle._pIsButtonDown);
        Assert.Equal(1f, toggle._pValue);
        // The second press takes effect within the call: the button is up and its value is 0
        // before another frame is stepped.
        toggle.OnPressed();
        Assert.False(toggle._pIsButtonDown);
        Assert.Equal(0f, toggle._pValue);
        // The release that belongs to the second press must not flip the state again.
        toggle.OnReleased();
        Assert.False(toggle._pIsButtonDown);
    }
}
