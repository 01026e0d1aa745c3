/*
 * Checks how touches arise from the primary mouse button and from injected fingers, and how their
 * phases advance. A new touch reads Began in the first frame that samples it, then Moved or
 * Stationary, and stays listed as Ended for one frame before it goes. Most tests inject through
 * InputState, step the headless host and read the touch list, with Step bundling those three moves
 * for the tests that follow a single touch.
 */
using System.Numerics;

namespace Platform.Tests.Input;

public sealed class TouchTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private InputState Input => _host.Engine.Input;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns what the first touch looks like after one frame. GetTouch(0) throws when the list is
    /// empty, so that case is answered with a null phase and a default position instead.
    /// </summary>
    private (int Count, TouchPhase? Phase, Vector2 Position) Step(Action? inject = null)
    {
        inject?.Invoke();
        _host.StepFrame();
        return Input.TouchCount == 0 ? (0, null, default) : (Input.TouchCount, Input.GetTouch(0).Phase, Input.GetTouch(0).Position);
    }

    [Fact]
    public void PrimaryMouseButtonIsFingerZeroAtThePointer()
    {
        var a = new Vector2(10, 20);
        var b = new Vector2(40, 20);
        // Moving the pointer with no button down makes no touch.
        Assert.Equal((0, null, default), Step(() => Input.SetMousePosition(a)));
        Assert.Equal((1, TouchPhase.Began, a), Step(() => Input.PressMouseButton(0)));
        Assert.Equal((1, TouchPhase.Stationary, a), Step());
        Assert.Equal((1, TouchPhase.Moved, b), Step(() => Input.SetMousePosition(b)));
        Assert.Equal(new Vector2(30, 0), Input.GetTouch(0).DeltaPosition);
        // The ended touch still counts as 1 here and keeps its last position; the next step drops
        // it.
        Assert.Equal((1, TouchPhase.Ended, b), Step(() => Input.ReleaseMouseButton(0)));
        Assert.Equal((0, null, default), Step());
        Assert.Equal(InputState.MouseFingerId, 0);
    }

    [Fact]
    public void OtherMouseButtonsMakeNoTouch()
    {
        Input.PressMouseButton(1);
        _host.StepFrame();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void QuickClickBetweenFramesStillBeginsAndEndsATouch()
    {
        Input.PressMouseButton(0);
        Input.ReleaseMouseButton(0);
        // A touch holds one phase per frame, so a click that began and ended between frames is
        // spread over two frames. A key tap differs: it shows both edges in one.
        Assert.Equal(TouchPhase.Began, Step().Phase);
        Assert.Equal(TouchPhase.Ended, Step().Phase);
        Assert.Equal(0, Step().Count);
    }

    [Fact]
    public void InjectedFingersKeepTheirIdsAndPhases()
    {
        Input.SetTouch(1, new Vector2(10, 10));
        Input.SetTouch(2, new Vector2(20, 10));
        Input.SetTouch(3, new Vector2(30, 10));
        _host.StepFrame();
        Assert.Equal(3, Input.TouchCount);
        Assert.Equal(new[] { 1, 2, 3 }, Input.Touches.ToArray().Select(t => t.FingerId));
        Assert.All(Input.Touches.ToArray(), t => Assert.Equal(TouchPhase.Began, t.Phase));

        Input.SetTouch(2, new Vector2(25, 10));
        Input.ReleaseTouch(1);
        _host.StepFrame();
        // Keyed by finger id, so the comparison does not depend on the order of the list.
        var phases = Input.Touches.ToArray().ToDictionary(t => t.FingerId, t => t.Phase);
        Assert.Equal(new Dictionary<int, TouchPhase> { [1] = TouchPhase.Ended, [2] = TouchPhase.Moved, [3] = TouchPhase.Stationary }, phases);

        _host.StepFrame();
        Assert.Equal(new[] { 2, 3 }, Input.Touches.ToArray().Select(t => t.FingerId));
    }

    [Fact]
    public void InjectedFingerZeroTakesThePlaceOfTheMouse()
    {
        Input.SetMousePosition(new Vector2(5, 5));
        Input.PressMouseButton(0);
        Input.SetTouch(0, new Vector2(100, 100));
        _host.StepFrame();
        // Finger 0 is also the mouse's finger id, so the two share one touch, and the injected
        // position wins over the pointer's (5, 5).
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(new Vector2(100, 100), Input.GetTouch(0).Position);
    }

    [Fact]
    public void FingerLimitIsEnforced()
    {
        for (var i = 0; i < InputState.MaxTouches; i++)
        {
            Input.SetTouch(i, new Vector2(i, i));
        }
        // The loop has used up the limit, and a further finger is refused at the call itself, not
        // at the next frame. GetTouch(0) then throws because no frame has sampled the fingers yet.
        Assert.Throws<InvalidOperationException>(() => Input.SetTouch(99, Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    /// <summary>
    /// A second tap counts as 2 only when it is both soon and near: 60 frames later, or 100 units
    /// away, the count starts again at 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0f, 2)]
    [InlineData(60, 0f, 1)]
    [InlineData(5, 100f, 1)]
    public void QuickTapsAtOnePlaceCountUp(int framesBetween, float moveBy, int secondTapCount)
    {
        Input.SetTouch(7, new Vector2(50, 50));
        _host.StepFrame();
        Assert.Equal(1, Input.GetTouch(0).TapCount);
        Input.ReleaseTouch(7);
        // The first of these frames is the one that ends the first touch, so the gap is counted
        // from the release.
        _host.StepFrames(framesBetween);

        Input.SetTouch(7, new Vector2(50 + moveBy, 50));
        _host.StepFrame();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.Equal(secondTapCount, Input.GetTouch(0).TapCount);
    }
}
