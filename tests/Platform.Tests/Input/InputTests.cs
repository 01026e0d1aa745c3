/*
 * Checks how injected key, mouse, pointer, scroll, touch and axis events turn into input state
 * that is read frame by frame. Events go into the engine's InputState between frames, StepFrame on
 * the host samples them, and only then do the getters show the change, so the tests inject, step
 * and assert in that order. xUnit builds a new instance of the class for each test case, so each
 * case has its own headless host and a key left down in one cannot reach another. ScriptedSource
 * covers the other route, where the engine polls a source during the frame.
 */
using System.Numerics;

namespace Platform.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private InputState Input => _host.Engine.Input;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void KeyReadsDownForOneFrameThenHeldThenUpForOneFrame()
    {
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // Injects, steps, then samples the three getters. A sample taken before the step would
        // still show the former frame.
        void Frame(Action? inject = null)
        {
            inject?.Invoke();
            _host.StepFrame();
            seen.Add((Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));
        }

        Frame(() => Input.PressKey(Key.Space));
        Frame();
        Frame();
        Frame(() => Input.ReleaseKey(Key.Space));
        Frame();

        // The press falls in the first frame and the release in the fourth. Held is already true
        // in the down frame and already false in the up frame, so down overlaps held and up does
        // not.
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void PressAndReleaseBetweenFramesStillReadsAsATap()
    {
        Input.PressKey(Key.Enter);
        Input.ReleaseKey(Key.Enter);
        _host.StepFrame();
        Assert.True(Input.GetKeyDown(Key.Enter));
        Assert.True(Input.GetKeyUp(Key.Enter));
        // Held reports where the key ended up when the frame sampled it, so it is false although
        // both edges are reported in this same frame.
        Assert.False(Input.GetKey(Key.Enter));
        Assert.True(Input.AnyKeyDown);

        _host.StepFrame();
        Assert.False(Input.GetKeyDown(Key.Enter));
        Assert.False(Input.GetKeyUp(Key.Enter));
        Assert.False(Input.AnyKeyDown);
    }

    [Fact]
    public void InjectionBetweenFramesIsSeenOnlyAtTheNextFrame()
    {
        _host.StepFrame();
        Input.PressKey(Key.Escape);
        Assert.False(Input.GetKey(Key.Escape));
        _host.StepFrame();
        Assert.True(Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void MouseButtonsHaveTheSameEdges()
    {
        Input.PressMouseButton(1);
        _host.StepFrame();
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.True(Input.GetMouseButton(1));
        Assert.True(Input.AnyKey);
        _host.StepFrame();
        Assert.False(Input.GetMouseButtonDown(1));
        Input.ReleaseMouseButton(1);
        _host.StepFrame();
        Assert.True(Input.GetMouseButtonUp(1));
        Assert.False(Input.GetMouseButton(1));
    }

    [Fact]
    public void PointerMovementIsMeasuredFromTheFirstPosition()
    {
        Input.SetMousePosition(new Vector2(100, 200));
        _host.StepFrame();
        Assert.Equal(new Vector2(100, 200), Input.MousePosition);
        // With no earlier position to subtract, the first one gives zero rather than a jump of
        // (100, 200) from the origin.
        Assert.Equal(Vector2.Zero, Input.MouseDelta);

        Input.SetMousePosition(new Vector2(130, 190));
        Input.AddScroll(new Vector2(0, 1));
        Input.AddScroll(new Vector2(0, 2));
        _host.StepFrame();
        // (130 - 100, 190 - 200) gives (30, -10), and the scrolls of 1 and 2 add up to 3 within
        // the frame. The axes read a tenth of these: 3, -1 and 0.3.
        Assert.Equal(new Vector2(30, -10), Input.MouseDelta);
        Assert.Equal(new Vector2(0, 3), Input.MouseScrollDelta);
        Assert.Equal(3f, Input.GetAxis("Pointer X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Pointer Y"), 4);
        Assert.Equal(0.3f, Input.GetAxis("Scroll"), 4);

        // Nothing is injected before this frame, so both deltas must fall back to zero instead of
        // repeating.
        _host.StepFrame();
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
    }

    public static TheoryData<string, Action<InputState>> Misuse => new()
    {
        { "mouse button 5", i => i.GetMouseButton(5) },
        { "mouse button -1", i => i.PressMouseButton(-1) },
        { "key outside the set", i => i.GetKey((Key)999) },
        { "pointer not a number", i => i.SetMousePosition(new Vector2(float.NaN, 0)) },
        { "negative finger", i => i.SetTouch(-1, Vector2.Zero) },
        { "unknown axis", i => i.GetAxis("Sideways") },
        { "analog value not finite", i => i.SetAxisValue("Horizontal", float.PositiveInfinity) },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void RefusesMisuse(string what, Action<InputState> act)
    {
        // The label only tells the rows apart in the test output.
        _ = what;
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, whereas Throws
        // would demand the exact type.
        Assert.ThrowsAny<ArgumentException>(() => act(Input));
    }

    [Fact]
    public void UnknownAxisNamesTheAxis()
    {
        var e = Assert.Throws<ArgumentException>(() => Input.GetAxisRaw("Sideways"));
        Assert.Contains("[Sideways]", e.Message);
    }

    [Fact]
    public void SourceIsPolledOncePerFrameBeforeSampling()
    {
        var source = new ScriptedSource();
        Input.Source = source;
        source.Script = i => i.SetKey(Key.W, true);
        _host.StepFrame();
        Assert.Equal(1, source.Polls);
        Assert.True(Input.GetKeyDown(Key.W));

        source.Script = i => i.SetKey(Key.W, false);
        _host.StepFrames(2);
        // One poll from the first step plus one for each of these two frames makes 3.
        Assert.Equal(3, source.Polls);
        Assert.False(Input.GetKey(Key.W));
    }

    [Fact]
    public void ReleaseAllLetsEverythingGo()
    {
        Input.PressKey(Key.LeftShift);
        Input.PressMouseButton(0);
        Input.SetTouch(3, new Vector2(5, 5));
        Input.SetAxisValue("Vertical", 0.5f);
        _host.StepFrame();
        // The primary mouse button counts as a touch beside finger 3, hence 2.
        Assert.Equal(2, Input.TouchCount);

        Input.ReleaseAll();
        // The releases need a frame to show, and the touches stay listed as Ended for that frame
        // before they leave in the next.
        _host.StepFrame();
        Assert.True(Input.GetKeyUp(Key.LeftShift));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.All(Input.Touches.ToArray(), t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        _host.StepFrame();
        Assert.Equal(0, Input.TouchCount);
    }

    private sealed class ScriptedSource : IInputSource
    {
        public Action<InputState>? Script { get; set; }

        public int Polls { get; private set; }

        public void Poll(InputState input)
        {
            Polls++;
            Script?.Invoke(input);
        }
    }
}
