
/*
 * Checks how held keys and analog values become axis values between -1 and 1, raw and smoothed.
 * Each test case gets its own host, sets the input, and steps a frame before reading, since axes
 * are worked out as frames run.
 */
namespace Platform.Tests.Input;

public sealed class AxisTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private InputState Input => _host.Engine.Input;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Opposite keys cancel to 0, two keys for the same side still give -1 and not -2, and a key of
    /// another axis has no effect.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", new[] { Key.A }, -1f)]
    [InlineData("Horizontal", new[] { Key.LeftArrow }, -1f)]
    [InlineData("Horizontal", new[] { Key.D }, 1f)]
    [InlineData("Horizontal", new[] { Key.RightArrow }, 1f)]
    [InlineData("Horizontal", new[] { Key.A, Key.D }, 0f)]
    [InlineData("Horizontal", new[] { Key.A, Key.LeftArrow }, -1f)]
    [InlineData("Horizontal", new[] { Key.W }, 0f)]
    [InlineData("Vertical", new[] { Key.W }, 1f)]
    [InlineData("Vertical", new[] { Key.DownArrow }, -1f)]
    public void RawAxisFollowsItsKeysAtOnce(string axis, Key[] held, float expected)
    {
        foreach (var key in held)
        {
            Input.PressKey(key);
        }
        _host.StepFrame();
        Assert.Equal(expected, Input.GetAxisRaw(axis));
    }

    [Fact]
    public void SmoothedAxisRampsUpFallsBackAndSnapsOnReversal()
    {
        Input.PressKey(Key.D);
        _host.StepFrames(10);
        // 3 units per second over 10 frames of 1/60 s.
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 3);
        _host.StepFrames(30);
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 4);

        // With no key held the value falls back at the same 3 units per second: 5 frames take off
        // 0.25 and leave 0.75.
        Input.ReleaseKey(Key.D);
        _host.StepFrames(5);
        Assert.Equal(0.75f, Input.GetAxis("Horizontal"), 3);

        // Pressing the opposite key drops the value to 0 before the ramp starts, so one frame
        // gives -3 / 60 = -0.05. Without the snap it would still be at 0.70.
        Input.PressKey(Key.A);
        _host.StepFrame();
        Assert.Equal(-0.05f, Input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void AnalogValueAddsToTheKeysAndStaysInRange()
    {
        // An analog value is not ramped: after one frame the smoothed and the raw axis both have
        // it in full.
        Input.SetAxisValue("Vertical", 0.95f);
        _host.StepFrame();
        Assert.Equal(0.95f, Input.GetAxis("Vertical"), 5);
        Assert.Equal(0.95f, Input.GetAxisRaw("Vertical"), 5);

        // The key adds 1 to the 0.95 already there, and the sum of 1.95 is limited to 1.
        Input.PressKey(Key.UpArrow);
        _host.StepFrame();
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void AxesCanBeAddedAndReplaced()
    {
        // The first key list pulls towards -1 and the second towards 1. With sensitivity and
        // gravity at zero there is no smoothing, so the axis reaches 1 and returns to 0 within a
        // frame each.
        Input.DefineAxis(new InputAxis("Turn", [Key.Q], [Key.E], sensitivity: 0f, gravity: 0f));
        Input.PressKey(Key.E);
        _host.StepFrame();
        Assert.Equal(1f, Input.GetAxis("Turn"));
        Input.ReleaseKey(Key.E);
        _host.StepFrame();
        Assert.Equal(0f, Input.GetAxis("Turn"));

        // Defining an axis under a name in use replaces it, keys included. D is held as well as J
        // to prove this: if D still counted, the two would cancel to 0.
        Input.DefineAxis(new InputAxis("Horizontal", [Key.J], [Key.L]));
        Input.PressKey(Key.D);
        Input.PressKey(Key.J);
        _host.StepFrame();
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Assert.True(Input.HasAxis("Turn"));
    }
}
