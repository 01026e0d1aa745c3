/*
 * Checks the on-screen joystick as driven by touch, mouse, keys and gamepad, and how it is drawn
 * and looked up by name. Tests inject input into a TestHost engine, step frames, then read the
 * stick's axes and the Gui commands of that frame. Input counts y from the bottom of a 960-pixel
 * picture while the stick's centres count from the top, so a touch at y 300 shows as 660. Dragging
 * sets the axis at once, while keys and the d-pad ease it out and back over KeyPushSeconds and
 * KeyReturnSeconds.
 */
using System.Numerics;

namespace Platform.Tests.Controls;

public class JoystickTests
{
    private sealed class AxisReader : Component
    {
        /// <summary>
        /// One value for each update. NaN stands for a stick that was not found, which keeps it
        /// apart from a centred stick that reads 0.
        /// </summary>
        public readonly List<float> Seen = new();

        protected override void OnUpdate() => Seen.Add(Joystick.Find("Joystick")?.Horizontal ?? float.NaN);
    }

    /// <summary>
    /// The stick is found under its object's name unless RegisteredName is set, so the default name
    /// here is the one AxisReader looks for.
    /// </summary>
    private static Joystick Make(TestHost t, string name = "Joystick") =>
        new SceneObject(name, t.Engine).AddComponent<Joystick>();

    // Input positions are pixels from the bottom left of the 540 x 960 picture.
    private static void Touch(TestHost t, float x, float y)
    {
        // Sets touch 0 and runs one frame, since the stick reads its input during a frame. The
        // first call acts as a press and later ones as a drag.
        t.Engine.Input.SetTouch(0, new Vector2(x, y));
        t.Host.StepFrame();
    }

    [Fact]
    public void TheAxisFollowsAnInjectedDragAndTheKnobStaysWithinTheBase()
    {
        using var t = new TestHost();
        var stick = Make(t);
        var radius = stick.BaseRadius;
        Assert.Equal(540 * 0.11f, radius, 3);

        Touch(t, 270, 300);
        Assert.True(stick.IsDragging);
        Assert.Equal(new Vector2(270, 660), stick.BaseCenter);
        Assert.Equal(0f, stick.Horizontal);

        // The axis is the offset divided by the radius of 59.4 pixels, so 29.7 pixels to the right
        // give 0.5.
        Touch(t, 270 + radius / 2, 300);
        Assert.Equal(0.5f, stick.Horizontal, 3);
        // Moving up gives a positive Vertical, although up means a smaller y in the stick's own
        // picture coordinates.
        Touch(t, 270 - radius / 4, 300 + radius / 2);
        Assert.Equal(-0.25f, stick.Horizontal, 3);
        Assert.Equal(0.5f, stick.Vertical, 3);

        // 630 pixels to the right is far past the radius, so the axis stops at 1 and the knob at
        // the rim.
        Touch(t, 900, 300);
        Assert.Equal(1f, stick.Horizontal, 3);
        Assert.Equal(stick.BaseCenter + new Vector2(radius, 0), stick.KnobCenter);
        Touch(t, -500, 300);
        Assert.Equal(-1f, stick.Horizontal, 3);
        // The base stays where the pointer went down.
        Assert.Equal(new Vector2(270, 660), stick.BaseCenter);

        t.Engine.Input.ReleaseTouch(0);
        t.Host.StepFrame();
        Assert.False(stick.IsDragging);
        Assert.Equal(0f, stick.Horizontal);

        // A new press puts the base where it lands.
        Touch(t, 100, 100);
        Assert.Equal(new Vector2(100, 860), stick.BaseCenter);
    }

    [Fact]
    public void TheMouseDragsItAsTouchZero()
    {
        using var t = new TestHost();
        var stick = Make(t);
        var input = t.Engine.Input;
        input.SetMousePosition(new Vector2(300, 200));
        input.PressMouseButton(0);
        t.Host.StepFrame();
        // The drag is given as a share of the radius, so the expected axis is that share itself:
        // 0.8 to the left is -0.8.
        input.SetMousePosition(new Vector2(300 - stick.BaseRadius * 0.8f, 200));
        t.Host.StepFrame();
        Assert.Equal(-0.8f, stick.Horizontal, 3);
        input.ReleaseMouseButton(0);
        t.Host.StepFrames(2);
        Assert.Equal(0f, stick.Horizontal);
    }

    [Theory]
    [InlineData(new[] { Key.RightArrow }, 1f)]
    [InlineData(new[] { Key.D }, 1f)]
    [InlineData(new[] { Key.LeftArrow }, -1f)]
    [InlineData(new[] { Key.A }, -1f)]
    [InlineData(new[] { Key.A, Key.RightArrow }, 0f)]
    [InlineData(new Key[0], 0f)]
    public void AHeldKeyPushesTheAxisOutEasingInAndLettingGoBringsItBack(Key[] keys, float direction)
    {
        using var t = new TestHost();
        var stick = Make(t);
        foreach (var key in keys)
        {
            t.Engine.Input.PressKey(key);
        }
        var seen = new List<float>();
        // Runs slightly longer than the push time, so the last sample is taken at full deflection
        // despite the frame-sized steps.
        for (var time = 0f; time < stick.KeyPushSeconds + 0.05f; time += t.Host.Step)
        {
            t.Host.StepFrame();
            seen.Add(stick.Horizontal);
        }
        // Opposite keys cancel to an axis of 0 but still count as steering, so this depends on
        // keys being held and not on the axis.
        Assert.Equal(keys.Length > 0, stick.IsKeySteering);
        Assert.Equal(direction, seen[^1], 3);
        // It eases in: a tenth of the way through, far less than a tenth of the way out, and it never jumps back.
        Assert.True(MathF.Abs(seen[seen.Count / 10]) < 0.05f, "a short press steers a little: " + seen[seen.Count / 10]);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => MathF.Abs(p.Second) >= MathF.Abs(p.First)), "it only grows while held");

        foreach (var key in keys)
        {
            t.Engine.Input.ReleaseKey(key);
        }
        t.Host.StepFrame();
        Assert.False(stick.IsKeySteering);
        // One frame after release the knob has started back but need not be home yet. The rows
        // with direction 0 had nothing to return from.
        Assert.True(MathF.Abs(stick.Horizontal) < 1f || direction == 0f);
        t.Host.StepSeconds(stick.KeyReturnSeconds + 0.05f);
        Assert.Equal(0f, stick.Horizontal);
    }

    /// <summary>
    /// The expected values fit a dead zone of 0.2 with the rest stretched to the full range: (0.6 -
    /// 0.2) / 0.8 = 0.5, a lean of 0.1 gives 0 and a full lean stays full.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.1f, 0f)]
    public void TheGamepadStickSteersAtOnceAndTheDpadAsTheKeysDo(float lean, float expected)
    {
        using var t = new TestHost();
        var stick = Make(t);
        t.Engine.Input.SetGamepadAxis(GamepadAxis.LeftX, lean);
        t.Host.StepFrame();
        Assert.Equal(expected, stick.Horizontal, 3);
        Assert.Equal(expected != 0f, stick.IsKeySteering);

        t.Engine.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        t.Engine.Input.SetGamepadButton(GamepadButton.DpadLeft, true);
        t.Host.StepFrame();
        Assert.True(stick.IsKeySteering);
        // A single frame of the d-pad gives a small deflection, which tells its easing apart from
        // the analog stick's immediate response.
        Assert.InRange(stick.Horizontal, -0.05f, -0.0001f);
        t.Host.StepSeconds(stick.KeyPushSeconds + 0.05f);
        Assert.Equal(-1f, stick.Horizontal, 3);
    }

    [Fact]
    public void TurningTheOtherWayFirstBringsTheKnobBackAtTheReturnRate()
    {
        using var t = new TestHost();
        var stick = Make(t);
        t.Engine.Input.PressKey(Key.D);
        t.Host.StepSeconds(stick.KeyPushSeconds + 0.05f);
        t.Engine.Input.ReleaseKey(Key.D);
        t.Engine.Input.PressKey(Key.A);
        // Stops just short of the full return time, so that no extra frame pushes the knob out to
        // the other side before the check near the centre. The way out to -1 then takes a push
        // time of its own.
        t.Host.StepSeconds(stick.KeyReturnSeconds * 0.999f);
        Assert.InRange(stick.Horizontal, -0.01f, 0.01f);
        t.Host.StepSeconds(stick.KeyPushSeconds + 0.05f);
        Assert.Equal(-1f, stick.Horizontal, 3);
    }

    [Fact]
    public void DisabledItReadsZeroAndDrawsNothingAndItIsStillFoundByName()
    {
        using var t = new TestHost();
        var stick = Make(t);
        Touch(t, 270, 300);
        // 130 pixels from the base is beyond the radius, so the axis is at its full 1 before the
        // stick is disabled.
        Touch(t, 400, 300);
        Assert.Equal(1f, stick.Horizontal);

        stick.Enabled = false;
        // The key stays held until the end of the test. After the stick is enabled again the
        // pointer sits exactly on the new base and adds nothing, so the positive axis at the end
        // can come only from this key.
        t.Engine.Input.PressKey(Key.D);
        Touch(t, 420, 300);
        Assert.Equal(0f, stick.Horizontal);
        Assert.False(stick.IsDragging);
        Assert.Equal(0, t.Engine.Gui.Count);
        Assert.Same(stick, Joystick.Find("Joystick"));

        stick.Enabled = true;
        Touch(t, 420, 300);
        // Enabled while the pointer is down: the base appears under it, and the keys count again.
        Assert.Equal(new Vector2(420, 660), stick.BaseCenter);
        Assert.True(stick.Horizontal > 0f);
    }

    [Fact]
    public void ItIsDrawnAsARingAndAKnobUnlessItsVisualIsOff()
    {
        using var t = new TestHost();
        var stick = Make(t);
        Touch(t, 270, 300);
        // Moves 20 pixels off the base so that knob and base have different centres and the two
        // filled circles can be told apart.
        Touch(t, 290, 300);
        var circles = t.Engine.Gui.Commands.ToArray();
        Assert.Contains(circles, c => c.Kind == GuiCommandKind.StrokeCircle && c.A == stick.BaseCenter && c.Radius == stick.BaseRadius);
        Assert.Contains(circles, c => c.Kind == GuiCommandKind.FillCircle && c.A == stick.KnobCenter && c.Color.A > 0.9f);
        Assert.Contains(circles, c => c.Kind == GuiCommandKind.FillCircle && c.A == stick.BaseCenter && c.Color.A < 0.5f);

        stick.ShowVisual = false;
        // 30 pixels over 59.4 is about 0.51: hiding the visual stops the drawing, not the
        // steering.
        Touch(t, 300, 300);
        Assert.Equal(0, t.Engine.Gui.Count);
        Assert.True(stick.Horizontal > 0.4f);

        // Idle, it rests low in the middle of the picture, or is hidden.
        stick.ShowVisual = true;
        t.Engine.Input.ReleaseTouch(0);
        t.Host.StepFrame();
        // The idle base sits in the middle of the width and at four fifths of the height: 960 *
        // 0.8 = 768 from the top.
        Assert.Equal(new Vector2(270, 768), stick.BaseCenter);
        Assert.NotEqual(0, t.Engine.Gui.Count);
        stick.ShowWhenIdle = false;
        t.Host.StepFrame();
        Assert.Equal(0, t.Engine.Gui.Count);
    }

    [Fact]
    public void JoysticksAreFoundByTheirNameUntilDestroyed()
    {
        using var t = new TestHost();
        var named = Make(t, "Stick Object");
        // Renaming replaces the name it was registered under, so the object's own name no longer
        // finds it.
        named.RegisteredName = "Joystick";
        var other = Make(t, "Aim");
        Assert.Same(named, Joystick.Find("Joystick"));
        Assert.Same(other, Joystick.Find("Aim"));
        Assert.Null(Joystick.Find("Stick Object"));
        // Destroyed at once and not at the end of a frame, so the lookup below must already come
        // back empty.
        EngineObject.DestroyImmediate(named.SceneObject);
        Assert.Null(Joystick.Find("Joystick"));
    }

    [Fact]
    public void PerFrameHooksSeeTheAxisOfTheSameFrame()
    {
        using var t = new TestHost();
        var stick = Make(t);
        var reader = new SceneObject("Squad", t.Engine).AddComponent<AxisReader>();
        t.Host.StepFrame();
        // Pressed between two frames. If the reader ran before the stick within a frame, its
        // second sample would still be 0, so a positive value equal to the stick's own shows that
        // the stick updates first.
        t.Engine.Input.PressKey(Key.RightArrow);
        t.Host.StepFrame();
        Assert.Equal(0f, reader.Seen[0]);
        Assert.Equal(stick.Horizontal, reader.Seen[1]);
        Assert.True(reader.Seen[1] > 0f);
    }
}
