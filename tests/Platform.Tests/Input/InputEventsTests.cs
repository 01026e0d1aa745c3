/*
 * Checks how a queue of device events is replayed into the engine's input state, one frame at a
 * time. The tests push events into the queue first and then step the headless host, whose input
 * polls a small source that drains the queue into the state. What one frame may take is the point:
 * an event that would hide an earlier one waits for a later frame. The number of StepFrame calls
 * between assertions is therefore part of what is tested.
 */
using System.Numerics;

namespace Platform.Tests.Input;

/// <summary>A device's events in order, a frame at a time: nothing lost, nothing reordered, presses where they happened.</summary>
public sealed class InputEventsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Eight is enough for the six events of the two clicks, and small enough for the full-queue
    /// test to overflow.
    /// </summary>
    private readonly InputEvents _events = new(capacity: 8);

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with an empty queue and its own
    /// host. The source has to be in place before the first StepFrame.
    /// </summary>
    public InputEventsTests() => _host.Engine.Input.Source = new Feed(_events);

    private InputState Input => _host.Engine.Input;

    public void Dispose() => _host.Dispose();

    private sealed class Feed(InputEvents events) : IInputSource
    {
        public void Poll(InputState input) => events.Drain(input);
    }

    [Fact]
    public void TwoClicksBetweenTwoFramesReachTheInputAsTwoClicksOverFourFrames()
    {
        var a = new Vector2(10, 20);
        var b = new Vector2(300, 400);
        _events.PointerMoved(a);
        _events.ButtonChanged(0, true, a);
        _events.ButtonChanged(0, false, a);
        _events.PointerMoved(b);
        _events.ButtonChanged(0, true, b);
        _events.ButtonChanged(0, false, b);

        // Six events take four frames, because each move shares a frame with the press after it
        // while each release waits for the next. The fifth frame shows the idle state; Canceled
        // stands here for "no touch".
        var seen = new List<(bool Down, bool Up, Vector2 At, TouchPhase Phase)>();
        for (var i = 0; i < 5; i++)
        {
            _host.StepFrame();
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.MousePosition,
                Input.TouchCount > 0 ? Input.GetTouch(0).Phase : TouchPhase.Canceled));
        }

        Assert.Equal(
        [
            (true, false, a, TouchPhase.Began),
            (false, true, a, TouchPhase.Ended),
            (true, false, b, TouchPhase.Began),
            (false, true, b, TouchPhase.Ended),
            (false, false, b, TouchPhase.Canceled),
        ], seen);
        Assert.Equal(0, _events.Count);
    }

    [Fact]
    public void KeysKeepTheirOrderAndDifferentKeysShareAFrame()
    {
        // Frame one takes A and D down and stops at A's release, since A has already changed in
        // it. Frame two takes A up and Escape down, and frame three Escape up.
        _events.KeyChanged(Key.A, true);
        _events.KeyChanged(Key.D, true);
        _events.KeyChanged(Key.A, false);
        _events.KeyChanged(Key.Escape, true);
        _events.KeyChanged(Key.Escape, false);

        _host.StepFrame();
        Assert.True(Input.GetKeyDown(Key.A) && Input.GetKeyDown(Key.D));
        Assert.False(Input.GetKeyDown(Key.Escape));
        _host.StepFrame();
        Assert.True(Input.GetKeyUp(Key.A) && Input.GetKeyDown(Key.Escape) && Input.GetKey(Key.D));
        _host.StepFrame();
        Assert.True(Input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void AMoveAfterAPressWaitsSoThePressIsSeenWhereItHappenedAndMovesInARowAreOne()
    {
        var press = new Vector2(50, 50);
        _events.ButtonChanged(0, true, press);
        _events.PointerMoved(new Vector2(60, 50));
        _events.PointerMoved(new Vector2(70, 50));
        // The press is one entry and the two moves merge into a second that keeps the last
        // position, (70, 50).
        Assert.Equal(2, _events.Count);

        _host.StepFrame();
        Assert.Equal(press, Input.MousePosition);
        _host.StepFrame();
        Assert.Equal(new Vector2(70, 50), Input.MousePosition);
        Assert.True(Input.GetMouseButton(0));
    }

    [Fact]
    public void AFullQueueDropsTheNewestAndCountsThem()
    {
        for (var i = 0; i < 10; i++)
        {
            _events.KeyChanged(Key.A, i % 2 == 0);
        }
        Assert.Equal(8, _events.Count);
        Assert.Equal(2, _events.Dropped);
        // An unusable key or button is ignored rather than counted as dropped, even while the
        // queue is full.
        _events.KeyChanged(Key.None, true);
        _events.ButtonChanged(9, true, Vector2.Zero);
        Assert.Equal(2, _events.Dropped);
    }
}
