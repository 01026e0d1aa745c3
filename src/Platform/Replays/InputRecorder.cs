using System.Numerics;

namespace Platform.Replays;

/// <summary>
/// Writes down an engine's run from its first frame on: every report its input hears (keys, buttons, pointer, scroll,
/// axes, touches, acceleration, the gamepad; whether the source made it while polled), focus and pause, each change of the screen,
/// each frame's real seconds and the digest of every object's place at each frame's end, with the seed, the start
/// time, the physics step and the screen it started with. <see cref="InputPlayer"/> plays it back to the same end.
/// </summary>
public sealed class InputRecorder : IInputTap, IFrameWatcher
{
    private readonly Engine _engine;
    private ScreenState _screen;
    private bool _stopped;

    private InputRecorder(Engine engine)
    {
        _engine = engine;
        Seed = engine.Random.Seed;
        StartUtc = engine.Time.UtcNow;
        FixedDeltaTime = engine.Time.FixedDeltaTime;
        StartScreen = _screen = ScreenState.Of(engine.Screen);
        engine.Input.Tap = this;
        engine.FrameWatcher = this;
    }

    /// <summary>What has been written so far.</summary>
    public InputTape Tape { get; } = new();

    /// <summary>The seed of the engine's random numbers when the recording began.</summary>
    public int Seed { get; }

    /// <summary>What the engine's wall clock read at its start.</summary>
    public DateTime StartUtc { get; }

    /// <summary>The engine's physics step.</summary>
    public float FixedDeltaTime { get; }

    /// <summary>The screen before the first frame.</summary>
    public ScreenState StartScreen { get; }

    /// <summary>Starts recording an engine that has run no frame yet.</summary>
    /// <exception cref="InvalidOperationException">The engine has run frames, or is recorded or played already.</exception>
    public static InputRecorder Start(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Time.FrameCount != 0)
        {
            throw new InvalidOperationException($"A recording starts before the engine's first frame; this one has run {engine.Time.FrameCount}.");
        }
        if (engine.FrameWatcher != null)
        {
            throw new InvalidOperationException("The engine is being recorded or played back already.");
        }
        return new InputRecorder(engine);
    }

    /// <summary>Stops writing; the tape keeps what it has.</summary>
    public void Stop()
    {
        if (_stopped)
        {
            return;
        }
        _stopped = true;
        if (ReferenceEquals(_engine.Input.Tap, this))
        {
            _engine.Input.Tap = null;
        }
        if (ReferenceEquals(_engine.FrameWatcher, this))
        {
            _engine.FrameWatcher = null;
        }
    }

    void IFrameWatcher.FrameStarting(double realSeconds)
    {
        var screen = ScreenState.Of(_engine.Screen);
        if (screen != _screen)
        {
            _screen = screen;
            Tape.Screen(screen);
        }
        Tape.FrameStart(realSeconds);
    }

    void IFrameWatcher.FrameEnded() => Tape.FrameEnd(WorldHash.Of(_engine));

    void IFrameWatcher.Focus(bool focused) => Tape.Switch(TapeRecord.Focus, focused);

    void IFrameWatcher.Pause(bool paused) => Tape.Switch(TapeRecord.Pause, paused);

    private bool Polled => _engine.Input.IsPolling;

    void IInputTap.Key(Key key, bool down) => Tape.Key(key, down, Polled);

    void IInputTap.MouseButton(int button, bool down) => Tape.MouseButton(button, down, Polled);

    void IInputTap.MousePosition(Vector2 position) => Tape.MousePosition(position, Polled);

    void IInputTap.Scroll(Vector2 delta) => Tape.Scroll(delta, Polled);

    void IInputTap.Axis(string name, float value) => Tape.Axis(name, value, Polled);

    void IInputTap.Touch(int fingerId, Vector2 position) => Tape.Touch(fingerId, position, Polled);

    void IInputTap.TouchReleased(int fingerId) => Tape.TouchReleased(fingerId, Polled);

    void IInputTap.TouchesReleased() => Tape.Plain(TapeRecord.TouchesReleased, Polled);

    void IInputTap.ReleaseAll() => Tape.Plain(TapeRecord.ReleaseAll, Polled);

    void IInputTap.Acceleration(Vector3 acceleration) => Tape.Acceleration(acceleration, Polled);

    void IInputTap.GamepadConnected(bool connected) => Tape.GamepadConnected(connected, Polled);

    void IInputTap.GamepadButton(GamepadButton button, bool down) => Tape.GamepadButton(button, down, Polled);

    void IInputTap.GamepadAxis(GamepadAxis axis, float value) => Tape.GamepadAxis(axis, value, Polled);
}
